/*
 * Carries the chest list and card settings as read, null where absent.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class ChestsFile
{
    public ChestData?[]? chests { get; set; }
    public string? coinCard { get; set; }
    public ChestCardData?[]? boosterCard { get; set; }
}
