using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

// The collection screens: the items screen (the levelled lines with their upgrades, the worn miner, what is
// worn in the five slots and a grid of every accessory, owned ones first), the screen that wears one picked
// accessory into a slot, and the miners screen, where miners are bought and chosen.
public sealed partial class CollectionManager
{
    /// <summary>The items screen, its line tiles, the worn miner's tile, its grid and its five display-only slots.</summary>
    [SceneRef] public SceneObject itemsScreen;
    [SceneRef] public ScrollList itemsScreenScroll;
    [SceneRef] public ItemElement itemsScreenPickaxeElement;
    [SceneRef] public ItemElement itemsScreenBagElement;
    [SceneRef] public ItemElement itemsScreenLightElement;
    [SceneRef] public ItemElement itemsScreenPiggyBankElement;
    [SceneRef] public ItemElement itemsScreenMinerElement;
    [SceneRef] public SceneObject itemsScreenAccessoriesHolder;
    [SceneRef] public SceneObject itemsScreenAccessoriesSlotsHolder;

    /// <summary>The picture of each stat's row (see <see cref="StatIcons"/>).</summary>
    public readonly Dictionary<statType, Sprite> statIconSprites = [];

    /// <summary>A tile of the accessories grid; copies fill the grid.</summary>
    [SceneRef] public SceneObject itemElementPrefab;

    /// <summary>The screen that wears the picked accessory: its tile, its description and five slots to tap.</summary>
    [SceneRef] public SceneObject accessoryScreen;
    [SceneRef] public SceneObject accessoryScreenSlotsHolder;
    [SceneRef] public ItemElement accessoryScreenHighlightedItem;
    [SceneRef] public Text accessoryScreenDescText;
    [SceneRef(Optional = true)] public Text? accessoryScreenCoveredText;
    public Colour accessoryScreenDescEquippedColor = UiFactory.Affordable;
    public Colour accessoryScreenDescNormalColor = UiFactory.TextColour;

    /// <summary>The miners screen and its tiles, one per miner in catalogue order.</summary>
    [SceneRef] public SceneObject minersScreen;
    [SceneRef] public SceneObject minersGroup;
    [SceneRef] public MenuSystem minersMenu;
    [SceneRef] public SceneObject minerElementPrefab;

    /// <summary>A text of <paramref name="texts"/> in <paramref name="language"/>; <paramref name="missing"/> when it has none there.</summary>
    public static string InLanguage(IReadOnlyList<string> texts, int language, string missing) =>
        language >= 0 && language < texts.Count ? texts[language] : missing;

    private int shownLanguage = -1;

    // The items screen stands in the menu all the time: its names, descriptions and stat words are written in
    // code, so a change of language refills it (and an open miners or accessory screen) on the next frame.
    private void FollowLanguage()
    {
        var language = SettingsManager.instance.selectedLanguage;
        if (language == shownLanguage)
        {
            return;
        }
        var first = shownLanguage < 0;
        shownLanguage = language;
        if (first || !CloudManager.instance.IsLoaded())
        {
            return;
        }
        UpdateItemsScreen();
        if (minersScreen.ActiveSelf)
        {
            UpdateMinersScreen();
        }
        UpdateAccessoryScreen();
    }

    /// <summary>Shows the items screen from its top, refreshed: the menu moves to its items section, which holds it.</summary>
    public void OpenItemsScreen()
    {
        Run.GameManager.instance.ShowMenuSection(MenuSections.Items);
        itemsScreenScroll.VerticalNormalizedPosition = 1f;
        UpdateItemsScreen();
    }

    /// <summary>The menu goes home from the items screen, with the screen that wears an accessory closed.</summary>
    public void CloseItemsScreen()
    {
        CloseAccessoryScreen();
        Run.GameManager.instance.ShowMenuSection(MenuSections.Home);
        Run.GameManager.instance.OnEnterMenu();
    }

    /// <summary>
    /// Refreshes the items screen: each levelled line at its level (the piggy bank only from the best depth
    /// that lets it take part), the worn miner, and the accessories grid with the slots.
    /// </summary>
    public void UpdateItemsScreen()
    {
        ShowLine(itemsScreenPickaxeElement, itemType.Pickaxe);
        ShowLine(itemsScreenBagElement, itemType.Inventory);
        ShowLine(itemsScreenLightElement, itemType.Light);
        var piggy = RequestAmount("Hiscore") >= Run.GameManager.hiscoreReqPiggyBank;
        itemsScreenPiggyBankElement.SceneObject.SetActive(piggy);
        if (piggy)
        {
            ShowLine(itemsScreenPiggyBankElement, itemType.PiggyBank);
        }
        if (selectedMiner is { } miner)
        {
            itemsScreenMinerElement.UpdateVisuals(miner);
        }
        UpdateAccessoryGrid();
    }

    private void ShowLine(ItemElement tile, itemType line)
    {
        if (DefinitionsManager.instance.GetItemList(line) is { Count: > 0 } list)
        {
            tile.UpdateVisuals(list[Math.Clamp(GetItemLevel(line), 0, list.Count - 1)]);
        }
    }

    // The accessories grid of the items screen: every accessory in a tile, owned ones first.
    private void UpdateAccessoryGrid()
    {
        var holder = itemsScreenAccessoriesHolder;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            holder.GetChild(i).SetActive(false);
        }
        var accessories = DefinitionsManager.instance.accessories;
        for (var i = 0; i < accessories.Count; i++)
        {
            var tile = FirstHidden(holder) ?? SceneObject.Instantiate(itemElementPrefab, holder);
            tile.SetActive(true);
            tile.GetRequiredComponent<ItemElement>().UpdateVisuals(accessories[i]);
        }
        UpdateAccessorySlots();
        SortCollection(holder);
    }

    /// <summary>
    /// Opens <paramref name="accessory"/> for wearing: its tile and the five slots to put it in. One not owned
    /// yet only tells where accessories come from.
    /// </summary>
    public void OpenAccessoryScreen(Item? accessory)
    {
        if (!IsItemOwned(accessory))
        {
            Run.GameManager.instance.ShowPopUpMessage(SettingsManager.Text(TextKeys.AccessoryFindChests));
            return;
        }
        ScreenStack.instance.Open(accessoryScreen);
        accessorySelectedForEquipping = accessory;
        UpdateAccessoryScreen();
        UpdateAccessorySlots();
    }

    public void CloseAccessoryScreen() => ScreenStack.instance.Close(accessoryScreen);

    /// <summary>While the screen is up with an accessory picked: its tile, and its description coloured when worn.</summary>
    public void UpdateAccessoryScreen()
    {
        if (!accessoryScreen.ActiveSelf || accessorySelectedForEquipping is not { } accessory)
        {
            return;
        }
        accessoryScreenHighlightedItem.UpdateVisuals(accessory);
        var language = SettingsManager.instance.selectedLanguage;
        accessoryScreenDescText.Content = InLanguage(accessory.descriptions, language, "<desc>");
        accessoryScreenDescText.Colour = IsItemEquipped(accessory) ? accessoryScreenDescEquippedColor : accessoryScreenDescNormalColor;
        // Worn but out of sight: the player is told what takes its spot on the character.
        if (accessoryScreenCoveredText is { } covered)
        {
            var over = CoveringItem(accessory);
            covered.SceneObject.SetActive(over is not null);
            if (over is not null)
            {
                covered.Content = SettingsManager.Text(TextKeys.AccessoryCovered).Replace("{0}", InLanguage(over.names, language, "N/A"), StringComparison.Ordinal);
            }
        }
    }

    private readonly List<Item> coveringCheck = [];

    /// <summary>The worn item that holds the spot of <paramref name="item"/>, worn too but not shown; none when it shows or is not worn.</summary>
    public Item? CoveringItem(Item item)
    {
        if (item.worldObject is not { } name || !IsItemEquipped(item))
        {
            return null;
        }
        GatherShownWorn(coveringCheck);
        var place = WornPlaces.Of(name);
        foreach (var shown in coveringCheck)
        {
            if (ReferenceEquals(shown, item))
            {
                return null;
            }
        }
        foreach (var shown in coveringCheck)
        {
            if (WornPlaces.Of(shown.worldObject!) == place && string.Equals(shown.wornSpot, item.wornSpot, StringComparison.Ordinal))
            {
                return shown;
            }
        }
        return null;
    }

    /// <summary>Refreshes the slots of both screens, then the picked accessory's tile.</summary>
    public void UpdateAccessorySlots()
    {
        RefreshSlots(itemsScreenAccessoriesSlotsHolder);
        RefreshSlots(accessoryScreenSlotsHolder);
        if (accessorySelectedForEquipping is { } accessory && accessoryScreen.ActiveSelf)
        {
            accessoryScreenHighlightedItem.UpdateVisuals(accessory);
        }
    }

    private static void RefreshSlots(SceneObject holder)
    {
        for (var i = 0; i < holder.ChildCount; i++)
        {
            holder.GetChild(i).GetComponent<AccessorySlot>()?.UpdateVisuals();
        }
    }

    /// <summary>Shows the miners screen at the worn miner's page.</summary>
    public void OpenMinersScreen()
    {
        ScreenStack.instance.Open(minersScreen);
        UpdateMinersScreen();
        minersMenu.ForceToIndex(Math.Max(0, DefinitionsManager.instance.GetItemIndex(selectedMiner)), true);
    }

    public void CloseMinersScreen() => ScreenStack.instance.Close(minersScreen);

    /// <summary>One tile per miner, in catalogue order; tiles are made only when there are fewer than miners.</summary>
    public void UpdateMinersScreen()
    {
        var miners = DefinitionsManager.instance.miners;
        var group = minersGroup;
        for (var i = 0; i < miners.Count; i++)
        {
            var tile = i < group.ChildCount ? group.GetChild(i) : SceneObject.Instantiate(minerElementPrefab, group);
            tile.SetActive(true);
            tile.GetRequiredComponent<MinerElement>().UpdateVisuals(miners[i]);
        }
    }
}
