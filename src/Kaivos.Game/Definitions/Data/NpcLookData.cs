/*
 * Holds a creature's look as written, with sprites and colours still text and tints listed per
 * biome.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class NpcLookData
{
    public float? frameSeconds { get; set; }
    public string[]? idle { get; set; }
    public string[]? move { get; set; }
    public string[]? hit { get; set; }
    public string[]? death { get; set; }
    public GlowData? glow { get; set; }
    public string? color { get; set; }
    public BiomeTintData[]? tints { get; set; }
}

internal sealed class BiomeTintData
{
    /// <summary>
    /// Nullable, so a biome left out is not mistaken for 0.
    /// </summary>
    public int? biome { get; set; }
    public string? color { get; set; }
}
