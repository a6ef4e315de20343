using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>One stat row of an item tile: its picture, what the stat gives, and what the item's next level would add.</summary>
public sealed class StatElement : Behaviour
{
    [SceneRef] public Text statText;
    [SceneRef] public Text upgradeText;
    [SceneRef(Optional = true)] public Image? statIcon;

    public void UpdateVisuals(Stat stat, Item item)
    {
        var collection = CollectionManager.instance;
        if (statIcon is not null && collection.statIconSprites.TryGetValue(stat.statType, out var icon))
        {
            statIcon.Sprite = icon;
        }
        if (Unchanged(collection, stat.statType, stat.statLevel, item, false))
        {
            return;
        }
        // Accessories have no levels: their rows tell only what they give.
        Show(CollectionManager.GetStatDesc(stat).ToLowerInvariant(),
            item.itemType == itemType.Accessory ? "" : collection.GetStatUpgradeDesc(stat, item, -1, false).ToLowerInvariant());
    }

    /// <summary>A stat the item lacks and its line's next level brings: the stat's word, and the gain.</summary>
    public void ShowGainOnly(statType stat, Item item)
    {
        var collection = CollectionManager.instance;
        if (statIcon is not null && collection.statIconSprites.TryGetValue(stat, out var icon))
        {
            statIcon.Sprite = icon;
        }
        if (Unchanged(collection, stat, 0, item, true))
        {
            return;
        }
        Show(CollectionManager.StatWord(stat).ToLowerInvariant(),
            collection.GetStatUpgradeDesc(new Stat { statType = stat, statLevel = 0 }, item, -1, false).ToLowerInvariant());
    }

    // Tiles are refreshed each time their screen comes into view: the row's texts are made again only when what
    // they say changed (another stat or item, the line's owned level that the gain is counted from, the language).
    private bool Unchanged(CollectionManager collection, statType stat, int amount, Item item, bool gainOnly)
    {
        var language = Shell.SettingsManager.instance.selectedLanguage;
        var owned = collection.GetItemLevel(item.itemType);
        if (ReferenceEquals(item, shownItem) && stat == shownStat && amount == shownAmount && gainOnly == shownGainOnly
            && owned == shownOwnedLevel && language == shownLanguage
            && string.Equals(statText.Content, shownStatText, StringComparison.Ordinal)
            && string.Equals(upgradeText.Content, shownUpgradeText, StringComparison.Ordinal))
        {
            return true;
        }
        shownItem = item;
        shownStat = stat;
        shownAmount = amount;
        shownGainOnly = gainOnly;
        shownOwnedLevel = owned;
        shownLanguage = language;
        return false;
    }

    private void Show(string statLine, string upgradeLine)
    {
        shownStatText = statLine;
        shownUpgradeText = upgradeLine;
        statText.Content = statLine;
        upgradeText.Content = upgradeLine;
    }

    private Item? shownItem;
    private statType shownStat;
    private int shownAmount;
    private bool shownGainOnly;
    private int shownOwnedLevel;
    private int shownLanguage = -1;
    private string? shownStatText;
    private string? shownUpgradeText;
}
