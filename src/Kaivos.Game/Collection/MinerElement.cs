using System.Globalization;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One page of the miners screen: the miner dressed on a card of its colour, its name, its lives and what
/// else it gives, and either its price to buy it, the button to choose it, or the badge of the miner worn. A
/// miner the player has not been deep enough for shows the depth that reveals it instead.
/// </summary>
public sealed class MinerElement : Behaviour, IMenuHighlightReceiver
{
    /// <summary>The "new" badge of a miner not looked at yet.</summary>
    [SceneRef(Optional = true)] public SceneObject? newTag;
    [SceneRef] public SceneObject revealed;
    [SceneRef] public SceneObject hidden;
    [SceneRef] public Image slotImage;
    [SceneRef] public Text nameText;
    [SceneRef] public SceneObject livesHolder;
    [SceneRef] public Text livesText;
    [SceneRef] public SceneObject statsHolder;
    [SceneRef] public PriceSlot buyPriceSlot;
    [SceneRef] public SceneObject buyButton;
    [SceneRef] public Image buyButtonImage;
    [SceneRef] public SceneObject selectButton;
    [SceneRef] public SceneObject equipped;
    [SceneRef] public UiCharacter character;
    [SceneRef] public UiCharacter characterOutline;
    [SceneRef] public Text unlockReqText;
    public Item? thisMiner;

    // A copy's buttons come without the template's click handlers: each tile listens to its own.
    protected override void RemapReferences(CloneMap map)
    {
        buyButton.GetRequiredComponent<Button>().OnClick += BuyThis;
        selectButton.GetRequiredComponent<Button>().OnClick += SelectThis;
    }

    public void UpdateVisuals(Item miner)
    {
        var collection = CollectionManager.instance;
        var language = SettingsManager.instance.selectedLanguage;
        thisMiner = miner;
        newTag?.SetActive(NotiBallsManager.instance.IsEntryItemNew(miner));
        slotImage.Colour = miner.customColor0;
        nameText.Content = CollectionManager.InLanguage(miner.names, language, "N/A");
        if (collection.LookOf(miner) is { } look)
        {
            character.UpdateVisuals(look);
            characterOutline.UpdateVisuals(look);
        }

        var owned = collection.IsItemOwned(miner);
        var worn = collection.IsItemEquipped(miner);
        equipped.SetActive(worn);
        selectButton.SetActive(owned && !worn);
        buyButton.SetActive(!owned);
        if (!owned)
        {
            buyPriceSlot.UpdateSlot(miner.itemId, miner.purchaseType, miner.purchaseCost);
            var kind = miner.purchaseType.ToString();
            buyButtonImage.Colour = collection.RequestAmount(kind) >= miner.purchaseCost ? UiFactory.Affordable : UiFactory.Unavailable;
        }

        ItemElement.ShowStats(miner, statsHolder, livesHolder);
        livesText.Content = "";
        foreach (var stat in miner.stats)
        {
            if (stat.statType == statType.Lives)
            {
                livesText.Content = LivesText(stat.statLevel, language);
            }
        }

        var shown = owned || collection.RequestAmount("Hiscore") >= miner.hiscoreRequirement;
        revealed.SetActive(shown);
        hidden.SetActive(!shown);
        // Until it is reached, only the miner's dark outline shows.
        character.SceneObject.SetActive(shown);
        if (!shown)
        {
            // Depths are stored in blocks; a block is two metres.
            unlockReqText.Content = DepthText.OfBlocks(miner.hiscoreRequirement);
        }
    }

    /// <summary>The menu tells the page it became the one in view: the miner has been seen.</summary>
    public void OnHighlightedOnMenuSystem() => RemoveNewTag();

    public void RemoveNewTag()
    {
        if (newTag is { ActiveSelf: true } tag && thisMiner is { } miner)
        {
            tag.SetActive(false);
            NotiBallsManager.instance.HandleNewItems(miner, false);
        }
    }

    /// <summary>"1 life", "3 lives"; in Finnish "1 elämä", "3 elämää".</summary>
    public static string LivesText(int lives, int language) =>
        SettingsManager.TextIn(lives < 2 ? TextKeys.MinersLife : TextKeys.MinersLives, language)
            .Replace("{0}", lives.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The buy button: pays the miner's price and wears it; a short balance is told by the store (coins in a pop-up, the rest with their offers).</summary>
    public void BuyThis()
    {
        if (thisMiner is { } miner)
        {
            CollectionManager.instance.BuyMiner(miner);
        }
    }

    /// <summary>The choose button of an owned miner.</summary>
    public void SelectThis()
    {
        if (thisMiner is { } miner)
        {
            CollectionManager.instance.EquipMiner(miner);
        }
        AudioManager.instance.PlayRequestedClip(AudioManager.instance.clickSound, 1f);
    }
}
