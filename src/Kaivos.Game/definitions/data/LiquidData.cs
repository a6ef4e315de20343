/*
 * Describes one liquid with sprite and colour as plain text; light is null when none is given.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class LiquidData
{
    public string? name { get; set; }
    public string? sprite { get; set; }
    public string? color { get; set; }
    public GlowData? light { get; set; }
}
