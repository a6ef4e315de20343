/*
 * Describes a light; left-out intensity stays 1, left-out radius reads 0.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class GlowData
{
    public string? color { get; set; }
    public float intensity { get; set; } = 1f;
    public float radius { get; set; }
}
