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
        statText.Content = CollectionManager.GetStatDesc(stat).ToLowerInvariant();
        // Accessories have no levels: their rows tell only what they give.
        upgradeText.Content = item.itemType == itemType.Accessory ? "" : collection.GetStatUpgradeDesc(stat, item, -1, false).ToLowerInvariant();
    }

    /// <summary>A stat the item lacks and its line's next level brings: the stat's word, and the gain.</summary>
    public void ShowGainOnly(statType stat, Item item)
    {
        var collection = CollectionManager.instance;
        if (statIcon is not null && collection.statIconSprites.TryGetValue(stat, out var icon))
        {
            statIcon.Sprite = icon;
        }
        statText.Content = CollectionManager.StatWord(stat).ToLowerInvariant();
        upgradeText.Content = collection.GetStatUpgradeDesc(new Stat { statType = stat, statLevel = 0 }, item, -1, false).ToLowerInvariant();
    }
}
