/*
 * Describes one liquid by names and strings; a null light means none was written.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class LiquidData
{
    public string? name { get; set; }
    public string? sprite { get; set; }
    public string? color { get; set; }
    public GlowData? light { get; set; }
    public string[]? surface { get; set; }
}
