using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// Keeper of balances, the bag, items and stats. Balances, loot and stats come with the profile; until
/// then every query answers "nothing held" and every change is refused.
/// </summary>
public sealed class CollectionManager : Behaviour
{
    public static CollectionManager instance = null!;

    /// <summary>The coin counter is counting towards the balance.</summary>
    public static bool updatingCurrencyAmount = true;

    /// <summary>Takes what it holds from the profile once it is loaded.</summary>
    public void SubLoaded()
    {
    }

    public int RequestAmount(string type) => 0;

    public bool ModifyAmount(string type, int amount, SceneObject? source) => false;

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

    /// <summary>
    /// Records a pickup: "Ore" with the ore, "Currency" with no item, "Chest" with the chest record;
    /// <paramref name="source"/> is the block it came from.
    /// </summary>
    public void CollectLoot(string type, object? item, int amount, SceneObject? source)
    {
    }

    public void UpdatePlayerVisuals()
    {
    }

    public void UpdateInventoryCapacity()
    {
    }

    public void UpdateInventory()
    {
    }
}
