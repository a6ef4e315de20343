using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>One reward card of the chest screen: dealt face up, turned over when tapped, which claims it.</summary>
public sealed class ChestCard : Behaviour
{
    [SceneRef] public Text titleText;
    [SceneRef] public Text descText;
    [SceneRef] public Text amountText;
    [SceneRef] public Image itemImage;

    /// <summary>The "new" badge of an accessory the player did not own.</summary>
    [SceneRef] public SceneObject newTag;

    /// <summary>"Dealt" when it appears; state 1 turns it over once claimed.</summary>
    [SceneRef] public Animator cardAnimator;

    public bool claimed;
    public ChestManager.ChestLootItem? thisLoot;

    // Each card listens to its own button: the pool's copies of the template do not carry its click handlers.
    protected override void Awake() => SceneObject.GetRequiredComponent<Button>().OnClick += ClaimThisCard;

    /// <summary>Shows <paramref name="loot"/> on the card, unclaimed.</summary>
    public void OnSpawn(ChestManager.ChestLootItem loot)
    {
        Scene.Log.Info("Chest card spawn.. " + loot.itemId);
        thisLoot = loot;
        claimed = false;
        titleText.Content = "";
        descText.Content = "";
        amountText.Content = "";
        newTag.SetActive(false);
        cardAnimator.SetInteger(Animator.StateParameter, 0);
        cardAnimator.Play("Dealt");
        if (ChestManager.IsAmountReward(loot))
        {
            amountText.Content = "x" + UtilitiesManager.HandleBigNumbers(loot.itemAmount, true);
            titleText.Content = UtilitiesManager.ReturnWord(loot.itemId);
            itemImage.Sprite = UtilitiesManager.instance.ReturnSprite(loot.itemId, loot.itemAmount);
            return;
        }
        newTag.SetActive(true);
        if (DefinitionsManager.instance.GetItemWithId(loot.itemId) is { } item)
        {
            var language = SettingsManager.instance.selectedLanguage;
            itemImage.Sprite = item.uiSprite;
            titleText.Content = item.names[Math.Clamp(language, 0, item.names.Count - 1)];
            descText.Content = item.descriptions.Count > 0 ? item.descriptions[Math.Clamp(language, 0, item.descriptions.Count - 1)] : "";
        }
    }

    /// <summary>The card's tap: claims it once.</summary>
    public void ClaimThisCard()
    {
        if (claimed || thisLoot is null)
        {
            return;
        }
        claimed = true;
        cardAnimator.SetInteger(Animator.StateParameter, 1);
        ChestManager.instance.CardClaimed(thisLoot, SceneObject);
    }
}
