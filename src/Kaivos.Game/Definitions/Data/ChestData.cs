/*
 * Keeps a chest entry's type and sprites as unresolved names; anything left out stays null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class ChestData
{
    public string? type { get; set; }
    public string[]? names { get; set; }
    public string? worldSprite { get; set; }
    public string? uiSprite { get; set; }
}
