using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One item tile of the collection screens: a small grid tile of the accessories grid, a tile of a levelled
/// line (pickaxe, bag, light, piggy bank) with its upgrade button and price, the worn miner's tile with its
/// change button, or the large tile of the accessory picked for wearing. The large tiles list the item's
/// stats and life icons. Lists sort by its item.
/// </summary>
public sealed class ItemElement : Behaviour
{
    /// <summary>The not-owned look, the owned look and the worn badge; any may be left out.</summary>
    [SceneRef(Optional = true)] public SceneObject? hidden;
    [SceneRef(Optional = true)] public SceneObject? revealed;
    [SceneRef(Optional = true)] public SceneObject? equipped;
    [SceneRef(Optional = true)] public SceneObject? newHolder;

    [SceneRef] public Image slotImage;
    /// <summary>The item's picture; the worn miner's tile shows the dressed character instead.</summary>
    [SceneRef(Optional = true)] public Image? itemImage;
    [SceneRef(Optional = true)] public Text? nameText;
    [SceneRef(Optional = true)] public Text? descText;

    public Item? assignedItem;

    /// <summary>A levelled line's upgrade button and its price, and the word shown in its place at the last level.</summary>
    [SceneRef(Optional = true)] public SceneObject? upgradeButton;
    [SceneRef(Optional = true)] public PriceSlot? priceSlot;
    [SceneRef(Optional = true)] public SceneObject? maxedHolder;

    /// <summary>The worn miner's button to the miners screen.</summary>
    [SceneRef(Optional = true)] public SceneObject? changeButton;

    /// <summary>Rows of <see cref="StatElement"/>, the first a template; and the life icons, the first a template.</summary>
    [SceneRef(Optional = true)] public SceneObject? statsHolder;
    [SceneRef(Optional = true)] public SceneObject? livesHolder;

    /// <summary>A small tile of the grid: no stat rows, and the slot tinted by ownership.</summary>
    public bool isGridElement;
    public Colour normalColor = Colour.White;
    public Colour hiddenColor = Colour.White;

    /// <summary>Points at the pickaxe's upgrade button until the first upgrade.</summary>
    [SceneRef(Optional = true)] public SceneObject? guideHand;

    /// <summary>How an item that is not owned yet is drawn: a dark shape of itself.</summary>
    public static readonly Colour silhouette = Colour.Black.WithAlpha(0.55f);

    public Item? GetAssignedItem() => assignedItem;

    // A copy of a grid tile comes without the template's click handler: each tile listens to its own tap.
    protected override void RemapReferences(CloneMap map)
    {
        if (isGridElement && GetComponent<Button>() is { } tap)
        {
            tap.OnClick += EquipItem;
        }
    }

    /// <summary>Shows <paramref name="item"/>: its name and picture, whether it is owned, worn and new, and on a large tile its stats.</summary>
    public void UpdateVisuals(Item item)
    {
        var collection = CollectionManager.instance;
        assignedItem = item;
        var language = SettingsManager.instance.selectedLanguage;
        if (nameText is not null)
        {
            nameText.Content = CollectionManager.InLanguage(item.names, language, "N/A");
        }
        if (descText is not null)
        {
            descText.Content = CollectionManager.InLanguage(item.descriptions, language, "N/A");
        }
        var owned = collection.IsItemOwned(item);
        if (itemImage is not null)
        {
            itemImage.Sprite = item.uiSprite;
            itemImage.Colour = owned ? Colour.White : silhouette;
        }
        equipped?.SetActive(collection.IsItemEquipped(item));
        newHolder?.SetActive(NotiBallsManager.instance.IsEntryItemNew(item));
        revealed?.SetActive(owned);
        hidden?.SetActive(!owned);
        ShowUpgrade(collection, item);
        changeButton?.SetActive(item.itemType == itemType.Miner);
        if (guideHand is not null)
        {
            guideHand.SetActive(item.itemType == itemType.Pickaxe && collection.GetItemLevel(itemType.Pickaxe) == 0
                                && collection.RequestAmount("Currency") >= collection.GetUpgradePrice(itemType.Pickaxe)
                                && collection.localSettings.GetInt(SettingsManager.tutorialPrefUpgrade) == 0);
        }
        if (isGridElement)
        {
            slotImage.Colour = owned ? normalColor : hiddenColor;
            return;
        }
        ShowStats(item, statsHolder, livesHolder);
    }

    // A levelled line's price is the next level's, in diamonds for the piggy bank and coins for the rest; at
    // the last level the button gives way to the word that says so.
    private void ShowUpgrade(CollectionManager collection, Item item)
    {
        if (item.itemType is not (itemType.Pickaxe or itemType.Light or itemType.Inventory or itemType.PiggyBank))
        {
            upgradeButton?.SetActive(false);
            maxedHolder?.SetActive(false);
            return;
        }
        var line = item.itemType;
        var more = collection.GetUpgradesAvailable(line) > 0;
        priceSlot?.UpdateSlot(item.itemId, line == itemType.PiggyBank ? purchaseType.SpecialCurrency : purchaseType.Currency,
            collection.GetUpgradePrice(line));
        upgradeButton?.SetActive(more);
        maxedHolder?.SetActive(!more);
        if (more && upgradeButton?.GetComponent<Image>() is { } face)
        {
            face.Colour = collection.CanAffordUpgrade(line) ? UiFactory.Affordable : UiFactory.Unavailable;
        }
    }

    /// <summary>
    /// Fills the stat rows under <paramref name="stats"/> and the life icons under <paramref name="lives"/>
    /// (each pool's first child is its template) from the item's stat entries: at most four icons show.
    /// </summary>
    public static void ShowStats(Item item, SceneObject? stats, SceneObject? lives)
    {
        HideAll(stats);
        HideAll(lives);
        var entries = item.stats;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.statType == statType.Lives)
            {
                ShowLives(lives, entry.statLevel);
                // A miner's card counts its lives in words of its own; anything else says what its hearts add.
                if (item.itemType == itemType.Miner)
                {
                    continue;
                }
            }
            if (stats is not null)
            {
                var row = Take(stats);
                row.SetActive(true);
                row.GetRequiredComponent<StatElement>().UpdateVisuals(entry, item);
            }
        }
        ShowNewStats(item, stats);
    }

    // A levelled line's next level may bring a stat the worn level lacks (the first piggy bank gives nothing):
    // its row names the stat with the gain, so the tile still tells what the upgrade buys.
    private static void ShowNewStats(Item item, SceneObject? stats)
    {
        if (stats is null || item.itemType is not (itemType.Pickaxe or itemType.Light or itemType.Inventory or itemType.PiggyBank)
            || DefinitionsManager.instance.GetItemList(item.itemType) is not { } line)
        {
            return;
        }
        var index = DefinitionsManager.instance.GetItemIndex(item);
        if (index < 0 || index + 1 >= line.Count)
        {
            return;
        }
        // Indexed, not enumerated: the tiles are refreshed each time their screen comes into view.
        var nextStats = line[index + 1].stats;
        for (var i = 0; i < nextStats.Count; i++)
        {
            var entry = nextStats[i];
            if (entry.statType == statType.Lives || Has(item, entry.statType) || HasEarlier(line[index + 1], entry))
            {
                continue;
            }
            var row = Take(stats);
            row.SetActive(true);
            row.GetRequiredComponent<StatElement>().ShowGainOnly(entry.statType, item);
        }
    }

    private static bool Has(Item item, statType type)
    {
        var entries = item.stats;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].statType == type)
            {
                return true;
            }
        }
        return false;
    }

    // A stat listed twice by the next level gets one row.
    private static bool HasEarlier(Item item, Stat entry)
    {
        var entries = item.stats;
        for (var i = 0; i < entries.Count; i++)
        {
            var other = entries[i];
            if (ReferenceEquals(other, entry))
            {
                return false;
            }
            if (other.statType == entry.statType)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Up to four life icons for <paramref name="count"/> lives; the pool never grows past four.</summary>
    public static void ShowLives(SceneObject? lives, int count)
    {
        if (lives is null)
        {
            return;
        }
        for (var position = 0; position < maxLifeIcons; position++)
        {
            var icon = Take(lives);
            var image = icon.GetComponent<Image>();
            if (position < count)
            {
                if (image is not null)
                {
                    image.Colour = Colour.White;
                }
                icon.SetActive(true);
            }
            else
            {
                if (image is not null)
                {
                    image.Colour = Colour.Black.WithAlpha(0.2f);
                }
                icon.SetActive(false);
            }
        }
    }

    public const int maxLifeIcons = 4;

    /// <summary>The tap on a grid tile: opens the accessory for wearing, and it is no longer new.</summary>
    public void EquipItem()
    {
        var collection = CollectionManager.instance;
        collection.OpenAccessoryScreen(assignedItem);
        AudioManager.instance.PlayRequestedClip(AudioManager.instance.clickSound, 1f);
        newHolder?.SetActive(false);
        if (assignedItem is not null)
        {
            NotiBallsManager.instance.HandleNewItems(assignedItem, false);
        }
    }

    private static void HideAll(SceneObject? holder)
    {
        if (holder is null)
        {
            return;
        }
        var children = holder.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SetActive(false);
        }
    }

    // The first hidden child of a pool, or a new copy of its first child.
    private static SceneObject Take(SceneObject holder)
    {
        var children = holder.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf)
            {
                return children[i];
            }
        }
        return SceneObject.Instantiate(children[0], holder);
    }
}
