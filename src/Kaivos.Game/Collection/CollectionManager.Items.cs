using System.Collections;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.Run;

namespace Kaivos.Game.Collection;

// Items: what the player owns, the levels of the four levelled lines, and what is worn. Ownership and
// equipment live in the profile; the fields here are their copies in memory.
public sealed partial class CollectionManager
{
    /// <summary>The profile map of owned miners and accessories, and its two entries.</summary>
    public const string inventoryKey = "Inventory";
    public const string ownedMinersKey = "Miners";
    public const string ownedAccessoriesKey = "Accessories";

    /// <summary>The accessory slots a player can wear at once.</summary>
    public const int accessorySlotCount = 5;

    /// <summary>The miner worn; never none once the profile is loaded.</summary>
    public Item? selectedMiner;
    public Item? selectedAccessory0;
    public Item? selectedAccessory1;
    public Item? selectedAccessory2;
    public Item? selectedAccessory3;
    public Item? selectedAccessory4;

    /// <summary>The accessory picked on the items screen; the next slot tapped receives it.</summary>
    public Item? accessorySelectedForEquipping;

    /// <summary>The device's settings, where the equip and upgrade guides remember they are done.</summary>
    public ILocalSettings localSettings = new MemoryLocalSettings();

    private static readonly string[] SlotKeys = ["selectedAccessory0", "selectedAccessory1", "selectedAccessory2", "selectedAccessory3", "selectedAccessory4"];

    /// <summary>The stored level of a line, from its "…Level" profile key; 0 when absent or not a number.</summary>
    public int GetItemLevel(itemType type) =>
        ProfileValues.TryParseInt(CloudManager.instance.Read(LevelKey(type)), out var level) ? level : 0;

    /// <summary>The profile key of a line's level: the line's name followed by "Level".</summary>
    public static string LevelKey(itemType type) => type switch
    {
        itemType.Pickaxe => "PickaxeLevel",
        itemType.Light => "LightLevel",
        itemType.Inventory => "InventoryLevel",
        itemType.PiggyBank => "PiggyBankLevel",
        itemType.Miner => "MinerLevel",
        itemType.Accessory => "AccessoryLevel",
        // PERF: the named lines above make no text; stats read levels on every pickup.
        _ => type + "Level",
    };

    /// <summary>Every entry of a levelled line is owned; a miner or an accessory when the profile lists it.</summary>
    public bool IsItemOwned(Item? item)
    {
        if (item is null)
        {
            return false;
        }
        if (OwnedEntryOf(item.itemType) is not { } entry)
        {
            return true;
        }
        var owned = OwnedMap(entry, null);
        return owned is not null && owned.Contains(item.itemId) && ProfileValues.TryParseInt(owned[item.itemId], out var v) && v == 1;
    }

    /// <summary>Makes a miner or an accessory the player's own; <paramref name="notify"/> marks it as a new find.</summary>
    public void ObtainItem(Item? item, bool notify)
    {
        if (item is null)
        {
            return;
        }
        if (OwnedEntryOf(item.itemType) is not { } entry)
        {
            Scene.Log.Error("Unknown key: " + item.itemType);
            return;
        }
        if (IsItemOwned(item))
        {
            // Already listed: nothing to save, so loading a profile that owns the first miner writes nothing.
            MarkNew(item, notify);
            return;
        }
        var cloud = CloudManager.instance;
        // A copy is written, so the map in memory changes only through the profile's own write.
        var inventory = cloud.Read(inventoryKey) is IDictionary stored ? ProfileValues.CopyMap(stored) : [];
        var owned = OwnedMap(entry, inventory) is { } existing ? ProfileValues.CopyMap(existing) : [];
        owned[item.itemId] = 1;
        inventory[entry] = owned;
        cloud.Write(inventoryKey, inventory);
        MarkNew(item, notify);
    }

    private static void MarkNew(Item item, bool notify)
    {
        if (notify)
        {
            NotiBallsManager.instance.HandleNewItems(item, true);
        }
    }

    /// <summary>Worn: an accessory in any slot, the selected miner, or a levelled line's entry at its level.</summary>
    public bool IsItemEquipped(Item? item)
    {
        if (item is null)
        {
            return false;
        }
        return item.itemType switch
        {
            itemType.Accessory => SlotOf(item) >= 0,
            itemType.Miner => ReferenceEquals(item, selectedMiner),
            _ => DefinitionsManager.instance.GetItemIndex(item) == GetItemLevel(item.itemType),
        };
    }

    /// <summary>Wears a miner and stores the choice.</summary>
    public void EquipMiner(Item miner)
    {
        selectedMiner = miner;
        CloudManager.instance.Write("selectedMiner", miner.itemId);
        UpdateMinersScreen();
        UpdateItemsScreen();
        UpdatePlayerVisuals();
    }

    /// <summary>
    /// Puts <see cref="accessorySelectedForEquipping"/> into <paramref name="slot"/> (0 … 4). An accessory worn in
    /// another slot swaps places with what the slot held. <paramref name="blockEquip"/> makes slots shown for
    /// display only; <paramref name="equipAnim"/> is the tapped slot's animation, fired on success.
    /// </summary>
    public void EquipAccessory(int slot, bool blockEquip, Animator? equipAnim)
    {
        if (blockEquip)
        {
            return;
        }
        var accessory = accessorySelectedForEquipping;
        if (slot is >= 0 and < accessorySlotCount && accessory is { itemType: itemType.Accessory } && IsItemOwned(accessory))
        {
            var previous = GetSelectedAccessoryWithSlot(slot);
            for (var t = 0; t < accessorySlotCount; t++)
            {
                if (t != slot && ReferenceEquals(GetSelectedAccessoryWithSlot(t), accessory))
                {
                    SetSlot(t, previous);
                }
            }
            SetSlot(slot, accessory);
            AudioManager.instance.PlayRequestedClip(AudioManager.instance.equipSound, 0.5f);
            UpdateItemsScreen();
            var cloud = CloudManager.instance;
            for (var t = 0; t < accessorySlotCount; t++)
            {
                cloud.Write(SlotKeys[t], GetSelectedAccessoryWithSlot(t)?.itemId);
            }
            localSettings.SetInt(SettingsManager.tutorialPrefEquipAcce, 1);
            UpdateAccessoryScreen();
            equipAnim?.SetTrigger("Equip");
        }
        UpdatePlayerVisuals();
    }

    /// <summary>The accessory in slot 0 … 4; none for an empty slot or another number.</summary>
    public Item? GetSelectedAccessoryWithSlot(int slot) => slot switch
    {
        0 => selectedAccessory0,
        1 => selectedAccessory1,
        2 => selectedAccessory2,
        3 => selectedAccessory3,
        4 => selectedAccessory4,
        _ => null,
    };

    /// <summary>The worn miner's id for <see cref="itemType.Miner"/>; the empty text for every other line.</summary>
    public string GetSelectedItemId(itemType type) => type == itemType.Miner && selectedMiner is not null ? selectedMiner.itemId : "";

    /// <summary>
    /// Buys a miner at its price and wears it. False, with nothing owned, when the balance is short (the
    /// player is told) or the miner is not sold for an amount (free or for an advert). A price of more than
    /// half the balance is asked first, as the store asks: false until the player says yes, and a cancel
    /// spends nothing.
    /// </summary>
    public bool BuyMiner(Item miner)
    {
        if (miner.itemType == itemType.Miner && StoreManager.AsksFirst(miner.purchaseType, miner.purchaseCost))
        {
            GameManager.instance.confirmScreen.Ask(StoreManager.PurchaseQuestion(miner.purchaseType, miner.purchaseCost),
                TextKeys.ConfirmPurchaseYes, () => PayForMiner(miner));
            AudioManager.instance.PlayRequestedClip(AudioManager.instance.clickSound, 1f);
            return false;
        }
        return PayForMiner(miner);
    }

    private bool PayForMiner(Item miner)
    {
        var audio = AudioManager.instance;
        var bought = miner.itemType == itemType.Miner && ModifyAmount(miner.purchaseType.ToString(), -miner.purchaseCost, null);
        if (bought)
        {
            ObtainItem(miner, false);
            EquipMiner(miner);
            audio.PlayRequestedClip(audio.purchaseSound, 0.5f);
        }
        audio.PlayRequestedClip(audio.clickSound, 1f);
        return bought;
    }

    /// <summary>The item half of loading the profile: owned items, the worn miner and the accessory slots.</summary>
    public void LoadItemsAndEquipment()
    {
        var definitions = DefinitionsManager.instance;
        var cloud = CloudManager.instance;
        if (definitions.miners.Count > 0)
        {
            ObtainItem(definitions.miners[0], false);
        }
        if (cloud.Read("selectedMiner") is { } minerId)
        {
            selectedMiner = definitions.GetItemWithId(minerId.ToString());
        }
        if (selectedMiner is not { itemType: itemType.Miner } && definitions.miners.Count > 0)
        {
            selectedMiner = definitions.miners[0];
        }
        for (var t = 0; t < accessorySlotCount; t++)
        {
            // An absent or empty slot key leaves the slot as it is; an id that no longer exists empties it.
            if (cloud.Read(SlotKeys[t]) is { } value)
            {
                SetSlot(t, definitions.GetItemWithId(value.ToString()) is { itemType: itemType.Accessory } worn ? worn : null);
            }
        }
    }

    /// <summary>Empties an accessory slot in memory only (a new player starts with nothing worn).</summary>
    public void ClearSlot(int slot) => SetSlot(slot, null);

    private void SetSlot(int slot, Item? item)
    {
        switch (slot)
        {
            case 0: selectedAccessory0 = item; break;
            case 1: selectedAccessory1 = item; break;
            case 2: selectedAccessory2 = item; break;
            case 3: selectedAccessory3 = item; break;
            case 4: selectedAccessory4 = item; break;
        }
    }

    private int SlotOf(Item item)
    {
        for (var t = 0; t < accessorySlotCount; t++)
        {
            if (ReferenceEquals(GetSelectedAccessoryWithSlot(t), item))
            {
                return t;
            }
        }
        return -1;
    }

    // The entry of the "Inventory" map that lists owned items of a collected line; null for a levelled line.
    private static string? OwnedEntryOf(itemType type) => type switch
    {
        itemType.Miner => ownedMinersKey,
        itemType.Accessory => ownedAccessoriesKey,
        _ => null,
    };

    // The owned-items map under an entry of the inventory (the profile's when none is given); null when absent or not a map.
    private static IDictionary? OwnedMap(string entry, IDictionary? inventory)
    {
        inventory ??= CloudManager.instance.Read(inventoryKey) as IDictionary;
        return inventory is not null && inventory.Contains(entry) ? inventory[entry] as IDictionary : null;
    }
}
