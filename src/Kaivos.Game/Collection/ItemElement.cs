using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One item tile of the collection screens: a small grid tile of the accessories grid, or the large tile of
/// the accessory picked for wearing, with its stat rows and life icons. Lists sort by its item.
/// </summary>
public sealed class ItemElement : Behaviour
{
    /// <summary>The not-owned look, the owned look and the worn badge; any may be left out.</summary>
    [SceneRef(Optional = true)] public SceneObject? hidden;
    [SceneRef(Optional = true)] public SceneObject? revealed;
    [SceneRef(Optional = true)] public SceneObject? equipped;

    [SceneRef] public Image slotImage;
    [SceneRef] public Image itemImage;
    [SceneRef(Optional = true)] public Text? nameText;
    [SceneRef(Optional = true)] public Text? descText;

    public Item? assignedItem;

    /// <summary>Rows of <see cref="StatElement"/>, the first a template; and the life icons, the first a template.</summary>
    [SceneRef(Optional = true)] public SceneObject? statsHolder;
    [SceneRef(Optional = true)] public SceneObject? livesHolder;

    /// <summary>A small tile of the grid: no stat rows, and the slot tinted by ownership.</summary>
    public bool isGridElement;
    public Colour normalColor = Colour.White;
    public Colour hiddenColor = Colour.White;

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
        itemImage.Sprite = item.uiSprite;
        itemImage.Colour = owned ? Colour.White : silhouette;
        equipped?.SetActive(collection.IsItemEquipped(item));
        revealed?.SetActive(owned);
        hidden?.SetActive(!owned);
        if (isGridElement)
        {
            slotImage.Colour = owned ? normalColor : hiddenColor;
            return;
        }
        ShowStats(item, statsHolder, livesHolder);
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
