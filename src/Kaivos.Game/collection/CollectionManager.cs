using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// Keeper of balances, the bag, items and stats. Split by concern into partial files: the balances and
/// their counters, the bag and the loot sale, items and equipment, stats.
/// </summary>
public sealed partial class CollectionManager : Manager<CollectionManager>
{

    /// <summary>Coins (diamonds for the piggy bank) from the current level of a line to the next.</summary>
    public int GetUpgradePrice(itemType type)
    {
        var list = DefinitionsManager.instance.GetItemList(type);
        var level = GetItemLevel(type);
        return list is not null && level >= 0 && level < list.Count ? list[level].upgradePrice : 0;
    }

    public void UpdatePlayerVisuals()
    {
    }
}
