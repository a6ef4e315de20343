using System.Globalization;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>One row of the upgrade screen: a levelled line's worn item, its level and the price of the next one.</summary>
public sealed class UpgradeLine : Behaviour
{
    public itemType line;
    [SceneRef] public Image icon;
    [SceneRef] public Text nameText;
    [SceneRef] public Text levelText;
    [SceneRef] public Text gainText;
    [SceneRef] public Text priceText;
    [SceneRef] public Image buttonImage;

    public void Refresh(CollectionManager collection)
    {
        // The piggy bank stays out of sight until the player has been deep enough for it to take part.
        var shown = line != itemType.PiggyBank || collection.RequestAmount("Hiscore") >= Run.GameManager.hiscoreReqPiggyBank;
        SceneObject.SetActive(shown);
        if (!shown)
        {
            return;
        }
        if (DefinitionsManager.instance.GetItemList(line) is not { Count: > 0 } list)
        {
            return;
        }
        var level = Math.Clamp(collection.GetItemLevel(line), 0, list.Count - 1);
        var item = list[level];
        icon.Sprite = item.uiSprite;
        nameText.Content = item.names[Math.Clamp(SettingsManager.instance.selectedLanguage, 0, item.names.Count - 1)];
        StaticTextTranslator.Bind(levelText, TextKeys.UpgradeLevel,
            (level + 1).ToString(CultureInfo.InvariantCulture) + "/" + list.Count.ToString(CultureInfo.InvariantCulture));
        var gains = level + 1 < list.Count ? string.Join(", ", CollectionManager.UpgradeGainLines(item, list[level + 1])) : "";
        gainText.Content = gains;
        if (collection.GetUpgradesAvailable(line) < 1)
        {
            StaticTextTranslator.Bind(priceText, TextKeys.UpgradeMax);
            buttonImage.Colour = UiFactory.Unavailable;
            return;
        }
        // The price follows no language: take the text off the translator that showed the last level's word.
        StaticTextTranslator.Bind(priceText, default);
        var symbol = line == itemType.PiggyBank ? CollectionManager.specialCurrencyTmproId : CollectionManager.currencyTmproId;
        priceText.Content = symbol + " " + UtilitiesManager.HandleBigNumbers(collection.GetUpgradePrice(line), true);
        buttonImage.Colour = collection.CanAffordUpgrade(line) ? UiFactory.Affordable : UiFactory.Unavailable;
    }
}
