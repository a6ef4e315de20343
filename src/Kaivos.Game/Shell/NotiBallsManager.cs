using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Store;
using Kaivos.Game.Talents;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// The counters on the menu's tabs and buttons: affordable item and talent upgrades, new items and new miners,
/// free and advert spins. Which items are new is kept for this session only: after a restart nothing is new.
/// </summary>
public sealed class NotiBallsManager : Manager<NotiBallsManager>
{
    private static readonly itemType[] UpgradeLines = [itemType.Pickaxe, itemType.Light, itemType.Inventory];

    [SceneRef] public SceneObject menuStoreNotiBall = null!;
    [SceneRef] public SceneObject menuItemsNotiBall = null!;

    /// <summary>Not counted: the talents tab shows the affordable upgrades (<see cref="menuTalentsUpgradesNotiball"/>).</summary>
    [SceneRef(Optional = true)] public SceneObject? menuTalentsNotiBall;

    [SceneRef] public SceneObject storeSpinnerNotiball = null!;
    [SceneRef] public SceneObject spinnerScreenNotiball = null!;
    [SceneRef] public SceneObject talentUpgradeButtonNotiball = null!;

    /// <summary>On the way to the miners; optional while the items screen shows no such button.</summary>
    [SceneRef(Optional = true)] public SceneObject? minersNotiball;

    [SceneRef] public SceneObject menuItemsUpgradesNotiball = null!;
    [SceneRef] public SceneObject menuTalentsUpgradesNotiball = null!;

    /// <summary>The items marked new this session, oldest first.</summary>
    public readonly List<Item> newItems = [];

    public void UpdateNotiBalls()
    {
        // Before the profile is in there is nothing to count, and the counts would read an empty profile.
        if (!CloudManager.TryGet(out var cloud) || !cloud.IsLoaded())
        {
            return;
        }
        var collection = CollectionManager.instance;
        var talents = TalentsManager.instance;
        var timers = TimersManager.instance;

        Show(menuItemsUpgradesNotiball, CountItemUpgrades(collection, GameManager.hiscoreReqPiggyBank));
        Show(menuTalentsUpgradesNotiball, talents.GetAvailableUpgradeAmount(true));
        Show(menuItemsNotiBall, newItems.Count);
        var newMiners = 0;
        for (var i = 0; i < newItems.Count; i++)
        {
            if (newItems[i].itemType == itemType.Miner)
            {
                newMiners++;
            }
        }
        if (minersNotiball is { } miners)
        {
            Show(miners, newMiners);
        }
        var spins = (int)Math.Min(int.MaxValue, timers.GetMiscTimerInfo(TimersManager.miscTimerTypeFreeSpinner, TimersManager.amountInfo)
                    + timers.GetMiscTimerInfo(TimersManager.miscTimerTypeAdSpinner, TimersManager.amountInfo));
        Show(storeSpinnerNotiball, spins);
        Show(spinnerScreenNotiball, spins);
        Show(menuStoreNotiBall, spins);
        Show(talentUpgradeButtonNotiball, talents.GetAvailableUpgradeAmount(false));
    }

    /// <summary>
    /// The upgrade lines that can be bought now (affordable, with a level left): pickaxe, light and bag, and
    /// the piggy bank once the best depth reaches <paramref name="piggyBankFrom"/>.
    /// </summary>
    public static int CountItemUpgrades(CollectionManager collection, int piggyBankFrom)
    {
        var count = 0;
        foreach (var line in UpgradeLines)
        {
            if (collection.CanAffordUpgrade(line) && collection.GetUpgradesAvailable(line) > 0)
            {
                count++;
            }
        }
        if (collection.RequestAmount("Hiscore") >= piggyBankFrom
            && collection.CanAffordUpgrade(itemType.PiggyBank) && collection.GetUpgradesAvailable(itemType.PiggyBank) > 0)
        {
            count++;
        }
        return count;
    }

    /// <summary>Marks <paramref name="item"/> new (<paramref name="add"/>) or no longer new, and recounts.</summary>
    public void HandleNewItems(Item? item, bool add)
    {
        if (item is null)
        {
            return;
        }
        if (add)
        {
            if (!newItems.Contains(item))
            {
                newItems.Add(item);
            }
        }
        else
        {
            newItems.Remove(item);
        }
        UpdateNotiBalls();
    }

    /// <summary>Whether <paramref name="item"/> shows a "new" tag.</summary>
    public bool IsEntryItemNew(Item? item) => item is not null && newItems.Contains(item);

    private static void Show(SceneObject ball, int value) => ball.GetRequiredComponent<NotiBall>().UpdateNotiBall(value);
}
