/*
 * Wraps the chest list, whose order decides each chest's tier.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class ChestsFile
{
    public ChestData?[]? chests { get; set; }
}
