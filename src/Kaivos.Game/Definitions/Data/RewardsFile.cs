/*
 * Carries two separate lists, so either can be missing alone.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class RewardsFile
{
    public RewardData?[]? amounts { get; set; }
    public TreasureData?[]? treasures { get; set; }
}
