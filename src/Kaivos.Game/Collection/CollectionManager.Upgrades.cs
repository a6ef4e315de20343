using System.Collections;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

// Upgrades: the four levelled lines go up one level at a time for the current entry's price, coins for
// the pickaxe, light and bag, diamonds for the piggy bank, from their tiles on the items screen. A short
// screen then shows what improved.
public sealed partial class CollectionManager
{
    /// <summary>The screen that shows an upgrade's old and new item; hidden until an upgrade.</summary>
    [SceneRef] public SceneObject upgradeAnimScreen;
    [SceneRef] public Image upgradeAnimScreenOldImage;
    [SceneRef] public Image upgradeAnimScreenNewImage;
    [SceneRef] public Text upgradeAnimOldNameText;
    [SceneRef] public Text upgradeAnimNewNameText;

    /// <summary>The lines listing the improvements; its first child is the template line.</summary>
    [SceneRef] public SceneObject upgradeAnimScreenDescsHolder;

    /// <summary>How much larger the two item pictures grow once the upgrade is shown.</summary>
    public const float upgradeImageGrowth = 1.75f;

    private static readonly WaitSeconds FirstUpgradeBeat = new(0.2f);
    private static readonly WaitSeconds SecondUpgradeBeat = new(0.5f);

    private Routine? upgradeRoutine;

    /// <summary>Coins (diamonds for the piggy bank) from the current level of a line to the next.</summary>
    public int GetUpgradePrice(itemType type)
    {
        var list = DefinitionsManager.instance.GetItemList(type);
        var level = GetItemLevel(type);
        return list is not null && level >= 0 && level < list.Count ? list[level].upgradePrice : 0;
    }

    /// <summary>Levels left above the current one; 0 for miners, accessories and a line at its last level.</summary>
    public int GetUpgradesAvailable(itemType type)
    {
        if (type is itemType.Miner or itemType.Accessory || DefinitionsManager.instance.GetItemList(type) is not { } list)
        {
            return 0;
        }
        return Math.Max(0, list.Count - 1 - GetItemLevel(type));
    }

    /// <summary>The stored balance covers the next level: diamonds for the piggy bank, coins for the rest.</summary>
    public bool CanAffordUpgrade(itemType type) => RequestAmount(UpgradeCurrency(type)) >= GetUpgradePrice(type);

    /// <summary>The amount kind an upgrade of the line is paid in.</summary>
    public static string UpgradeCurrency(itemType type) => type == itemType.PiggyBank ? "SpecialCurrency" : "Currency";

    /// <summary>
    /// The upgrade buttons, bound with the line's name: "Pickaxe", "Light", "Inventory" or "PiggyBank" (any
    /// other text is the pickaxe). Pays the current entry's price and stores the next level; a short balance
    /// is refused and told to the player, a line at its last level charges nothing.
    /// </summary>
    public void Upgrade(string type)
    {
        var line = type switch
        {
            "Light" => itemType.Light,
            "PiggyBank" => itemType.PiggyBank,
            "Inventory" => itemType.Inventory,
            _ => itemType.Pickaxe,
        };
        var count = DefinitionsManager.instance.GetItemList(line)?.Count ?? 0;
        if (GetItemLevel(line) is var level && (level < 0 || level >= count))
        {
            // A level the line does not have has no price and no next entry: nothing is charged or stored.
            Scene.Log.Error($"Upgrade of {line} refused at level {level}, which the line does not have (0 to {count - 1})");
        }
        else if (GetUpgradesAvailable(line) >= 1 && ModifyAmount(UpgradeCurrency(line), -GetUpgradePrice(line), null))
        {
            var old = GetItemLevel(line);
            CloudManager.instance.Write(LevelKey(line), old + 1);
            localSettings.SetInt(SettingsManager.tutorialPrefUpgrade, 1);
            ItemUpgradeOrder(line, old);
        }
        UpdateItemsScreen();
        UpdatePlayerVisuals();
        // The upgrade buttons sit in the menu itself: what is affordable now shows on its tab at once.
        NotiBallsManager.instance.UpdateNotiBalls();
    }

    /// <summary>Starts the upgrade screen for the line that went from <paramref name="oldLevel"/> to the next.</summary>
    public void ItemUpgradeOrder(itemType type, int oldLevel)
    {
        StopRoutine(upgradeRoutine);
        upgradeRoutine = StartRoutine(ItemUpgradeRoutine(type, oldLevel));
    }

    /// <summary>The close button of the screen that shows an upgrade.</summary>
    public void CloseUpgradeAnimScreen() => ScreenStack.instance.Close(upgradeAnimScreen);

    private IEnumerator ItemUpgradeRoutine(itemType type, int oldLevel)
    {
        var list = DefinitionsManager.instance.GetItemList(type);
        if (list is null || oldLevel < 0 || oldLevel + 1 >= list.Count)
        {
            yield break;
        }
        var oldItem = list[oldLevel];
        var newItem = list[oldLevel + 1];
        var language = SettingsManager.instance.selectedLanguage;
        ScreenStack.instance.Open(upgradeAnimScreen);
        ShowItem(upgradeAnimScreenOldImage, upgradeAnimOldNameText, oldItem, language);
        ShowItem(upgradeAnimScreenNewImage, upgradeAnimNewNameText, newItem, language);

        var holder = upgradeAnimScreenDescsHolder;
        var lines = holder.Children;
        for (var i = 0; i < lines.Count; i++)
        {
            lines[i].SetActive(false);
        }
        var template = lines[0];
        foreach (var gain in UpgradeGainLines(oldItem, newItem))
        {
            var line = FirstHidden(holder) ?? SceneObject.Instantiate(template, holder);
            line.SetActive(true);
            line.GetRequiredComponent<Text>().Content = gain;
        }

        Grow(upgradeAnimScreenOldImage);
        Grow(upgradeAnimScreenNewImage);
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.upgradeSound1, 0.5f);
        yield return FirstUpgradeBeat;
        audio.PlayRequestedClip(audio.upgradeSound2, 0.5f);
        yield return SecondUpgradeBeat;
        audio.PlayRequestedClip(audio.upgradeSound3, 0.75f);
    }

    private static void ShowItem(Image image, Text name, Item item, int language)
    {
        image.Sprite = item.uiSprite;
        image.SetNativeSize();
        name.Content = item.names[Math.Clamp(language, 0, item.names.Count - 1)];
    }

    private static void Grow(Image image) => image.Rect.SetSize(image.Rect.SizeDelta * upgradeImageGrowth);

    private static SceneObject? FirstHidden(SceneObject holder)
    {
        var children = holder.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf)
            {
                return children[i];
            }
        }
        return null;
    }
}
