/*
 * Reads one ore entry; value is nullable so a missing one differs from 0.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class OreData
{
    public string[]? names { get; set; }
    public string? worldSprite { get; set; }
    public string? uiSprite { get; set; }
    public int? value { get; set; }
    public string? color { get; set; }
}
