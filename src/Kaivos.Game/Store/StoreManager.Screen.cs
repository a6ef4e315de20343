using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

// The store screen: its groups of product elements and the top bar's currency buttons.
public sealed partial class StoreManager
{
    /// <summary>Rebuilds the groups when a timer, a purchase or the language asked for it.</summary>
    public void UpdateStore()
    {
        Scene.Log.Info("Updating store");
        if (storeRebuildRequired)
        {
            storeRebuildRequired = false;
            BuildElements(diamondsGroupIds, diamondsContentGroup);
            BuildElements(boostersGroupIds, boostersContentGroup);
            BuildElements(ticketsGroupIds, ticketsContentGroup);
        }
        else
        {
            // Prices turn affordable or not as balances change, without a rebuild.
            RefreshPrices(diamondsContentGroup);
            RefreshPrices(boostersContentGroup);
            RefreshPrices(ticketsContentGroup);
        }
        if (storeMainGroup.GetComponent<UiRect>() is { } main)
        {
            LayoutRebuilder.RebuildImmediate(main);
        }
        UpdateStoreSpinnerPanel();
        UpdateSpinnerSideButton();
    }

    /// <summary>Fills <paramref name="group"/> with an element per listed product, reusing hidden elements first.</summary>
    public void BuildElements(IReadOnlyList<string> ids, SceneObject group)
    {
        for (var i = 0; i < group.ChildCount; i++)
        {
            group.GetChild(i).SetActive(false);
        }
        for (var k = 0; k < ids.Count; k++)
        {
            if (GetProductWithId(ids[k]) is not { } product)
            {
                Scene.Log.Error("No product for the store: " + ids[k]);
                continue;
            }
            SceneObject? element = null;
            for (var i = 0; i < group.ChildCount && element is null; i++)
            {
                if (!group.GetChild(i).ActiveSelf)
                {
                    element = group.GetChild(i);
                }
            }
            element ??= SceneObject.Instantiate(storeElementPrefab, group);
            // Keeps the order of the list even when a reused element stood elsewhere.
            element.SetSiblingIndex(k);
            element.SetActive(true);
            element.GetRequiredComponent<StoreElement>().Fill(product, HasUsesLeft(product));
        }
        if (group.GetComponent<UiRect>() is { } rect)
        {
            LayoutRebuilder.RebuildImmediate(rect);
        }
    }

    private static void RefreshPrices(SceneObject group)
    {
        for (var i = 0; i < group.ChildCount; i++)
        {
            if (group.GetChild(i) is { ActiveSelf: true } child && child.GetComponent<StoreElement>() is { thisProduct: { } p } element)
            {
                element.priceSlot.UpdateSlot(p.id, p.purchaseType, p.purchaseCost);
            }
        }
    }

    /// <summary>The menu moves to its store section.</summary>
    public void OpenStore()
    {
        UpdateStore();
        GameManager.instance.ShowMenuSection(MenuSections.Store);
    }

    /// <summary>The menu goes home from the store, refreshed with what was bought.</summary>
    public void CloseStore()
    {
        GameManager.instance.ShowMenuSection(MenuSections.Home);
        GameManager.instance.OnEnterMenu();
    }

    public void PressTopBarCoins() => OpenOffersScreen("Currency", 0, true);

    public void PressTopBarDiamonds() => OpenOffersScreen("SpecialCurrency", 0, true);

    public void PressTopBarTickets() => OpenOffersScreen("Ticket", 0, true);
}
