/*
 * Holds one chest entry as it is read; type stays unchecked text, and a key left out is null.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class ChestData
{
    public string? type { get; set; }
    public string[]? names { get; set; }
    public string? worldSprite { get; set; }
    public string? uiSprite { get; set; }
}
