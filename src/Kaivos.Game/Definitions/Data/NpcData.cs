/*
 * Holds one creature as plain names, numbers and flags, with its optional look nested in
 * NpcLookData.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class NpcData
{
    public string? name { get; set; }
    public string? sprite { get; set; }
    public Dictionary<string, string>? parts { get; set; }
    public string? tag { get; set; }
    public string? behaviour { get; set; }
    /// <summary>
    /// Numbers keyed by setting name; CatalogueReferences.Behaviours gives the settings each
    /// behaviour reads.
    /// </summary>
    public Dictionary<string, float>? settings { get; set; }
    public float[]? size { get; set; }
    /// <summary>
    /// Like the other flags here, reads as false when left out, so absence and a written false look
    /// alike.
    /// </summary>
    public bool requiresSolidBlock { get; set; }
    public bool requiresSolidBlockMineable { get; set; }
    public bool requiresEmptyBlock { get; set; }
    public bool breakIntoParts { get; set; }
    public bool pet { get; set; }
    public string? immunityStat { get; set; }
    public string[]? hitPlayerSounds { get; set; }
    public string[]? destroyedSounds { get; set; }
    public string[]? randomSounds { get; set; }
    public NpcLookData? looks { get; set; }
}
