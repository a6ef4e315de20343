using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// Keeper of balances, the bag, items and stats. Split by concern into partial files: the balances and
/// their counters, the bag and the loot sale. Items and stats come later; until then every query here
/// answers "nothing held".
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

    public int GetItemLevel(itemType type) => 0;

    /// <summary>Ownership comes with the profile; until then nothing is owned.</summary>
    public bool IsItemOwned(Item item) => false;

    /// <summary>The miner worn; never none once the profile is loaded.</summary>
    public Item? selectedMiner;
    public Item? selectedAccessory0;
    public Item? selectedAccessory1;
    public Item? selectedAccessory2;
    public Item? selectedAccessory3;
    public Item? selectedAccessory4;

    /// <summary>The item half of loading the profile: owned items, the worn miner and the accessory slots.</summary>
    public void LoadItemsAndEquipment()
    {
        var definitions = DefinitionsManager.instance;
        var cloud = Online.CloudManager.instance;
        if (definitions.miners.Count > 0)
        {
            ObtainItem(definitions.miners[0], false);
        }
        if (cloud.Read("selectedMiner") is string minerId)
        {
            selectedMiner = definitions.GetItemWithId(minerId);
        }
        if (selectedMiner is null && definitions.miners.Count > 0)
        {
            selectedMiner = definitions.miners[0];
        }
        selectedAccessory0 = SlotFromProfile("selectedAccessory0", selectedAccessory0);
        selectedAccessory1 = SlotFromProfile("selectedAccessory1", selectedAccessory1);
        selectedAccessory2 = SlotFromProfile("selectedAccessory2", selectedAccessory2);
        selectedAccessory3 = SlotFromProfile("selectedAccessory3", selectedAccessory3);
        selectedAccessory4 = SlotFromProfile("selectedAccessory4", selectedAccessory4);
    }

    // An absent or empty slot key leaves the slot as it is; an id that no longer exists empties it.
    private static Item? SlotFromProfile(string key, Item? current) =>
        Online.CloudManager.instance.Read(key) is { } value ? DefinitionsManager.instance.GetItemWithId(value.ToString()) : current;

    /// <summary>Makes the item the player's own; <paramref name="notify"/> marks it as a new find.</summary>
    public void ObtainItem(Item item, bool notify)
    {
    }

    public void UpdatePlayerVisuals()
    {
    }
}
