using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// Keeper of balances, the bag, items and stats. Split by concern into partial files: the balances and
/// their counters, the bag and the loot sale. Items and stats come later; until then every query here
/// answers "nothing held".
/// </summary>
public sealed partial class CollectionManager : Behaviour
{
    public static CollectionManager instance = null!;

    public int GetStat(statType stat) => 0;

    public float GetStatModifier(statType stat) => 0f;

    /// <summary>Coins (diamonds for the piggy bank) from the current level of a line to the next.</summary>
    public int GetUpgradePrice(itemType type)
    {
        var list = DefinitionsManager.instance.GetItemList(type);
        var level = GetItemLevel(type);
        return list is not null && level >= 0 && level < list.Count ? list[level].upgradePrice : 0;
    }

    public int GetItemLevel(itemType type) => 0;

    /// <summary>Ownership comes with the profile; until then nothing is owned.</summary>
    public bool IsItemOwned(Item item) => false;

    /// <summary>The item half of loading the profile: owned items, the worn miner and the accessory slots.</summary>
    public void LoadItemsAndEquipment()
    {
    }

    public void UpdatePlayerVisuals()
    {
    }
}
