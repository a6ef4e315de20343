/*
 * Describes a glow; intensity is 1 when left out, while radius is 0.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class GlowData
{
    public string? color { get; set; }
    public float intensity { get; set; } = 1f;
    public float radius { get; set; }
}
