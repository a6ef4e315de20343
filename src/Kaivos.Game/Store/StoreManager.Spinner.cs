using System.Collections;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

// The daily spinner: one free spin a local day and three advert spins a local hour. A spin draws a tier by
// fixed odds, then one section of it; the wheel slows onto that section and the reward is credited a second later.
public sealed partial class StoreManager
{
    /// <summary>The profile key of a spin's reward drawn but not yet credited; the next start credits it.</summary>
    public const string spinnerWinKey = "spinnerWin";

    public int currentSpinnerJackpot = 25000;

    /// <summary>The decorative wheel of the store screen.</summary>
    [SceneRef] public SpinnerScript storeSpinner;
    [SceneRef] public SpinnerScript spinnerScreenSpinner;
    [SceneRef] public SpinnerScript offerScreenSpinner;
    [SceneRef] public Text offerScreenSpinnerJackpotText;

    /// <summary>The price of a spin on the store's spinner panel, and what shows there when none is left.</summary>
    [SceneRef] public PriceSlot storeSpinnerPriceSlot;
    [SceneRef] public SceneObject storeSpinnerCooldownHolder;

    [SceneRef] public SceneObject spinnerScreen;
    [SceneRef] public SceneObject spinnerScreenExitButton;
    [SceneRef] public SceneObject spinnerScreenSpinButton;
    [SceneRef] public SceneObject spinnerScreenOnCooldown;
    [SceneRef] public PriceSlot spinnerButtonPriceSlot;
    public bool spinningInProgress;
    [SceneRef] public SceneObject menuSpinnerSideButton;
    public readonly List<string> spinnerRewards = [];
    private int spinnerRewardsBase = -1;
    public string winningRewardType = "";
    public int winningRewardInt;

    /// <summary>The section the last spin landed on.</summary>
    public int winningSection = -1;

    private Routine? spinnerRewardRoutine;

    /// <summary>Rebuilds the ten rewards for the player's best ore, sets the jackpot and shows the rewards on every wheel.</summary>
    public void UpdateSpinner()
    {
        var b = SpinnerBase();
        var sections = DefinitionsManager.instance.spinnerSections;
        // The rewards only follow the best ore: the store refreshes them each time it comes into view, and the
        // same entries and jackpot text are not made again.
        if (b != spinnerRewardsBase || spinnerRewards.Count != sections.Count)
        {
            spinnerRewardsBase = b;
            spinnerRewards.Clear();
            foreach (var section in sections)
            {
                spinnerRewards.Add(SpinnerRules.Entry(section, b));
                if (section.jackpot)
                {
                    currentSpinnerJackpot = SpinnerRules.Amount(section, b);
                }
            }
            offerScreenSpinnerJackpotText.Content = UtilitiesManager.HandleBigNumbers(currentSpinnerJackpot, true) + " " + UtilitiesManager.GetTextSymbol(RewardKinds.Currency);
        }
        storeSpinner.UpdateSpinnerVisuals(spinnerRewards);
        spinnerScreenSpinner.UpdateSpinnerVisuals(spinnerRewards);
        offerScreenSpinner.UpdateSpinnerVisuals(spinnerRewards);
    }

    /// <summary>The store's spinner panel: the price of the next spin, or the time until one; then the rewards on every wheel.</summary>
    public void UpdateStoreSpinnerPanel()
    {
        storeSpinner.SceneObject.SetActive(true);
        var timers = TimersManager.instance;
        if (timers.GetMiscTimerInfo(TimersManager.miscTimerTypeFreeSpinner, TimersManager.amountInfo) > 0)
        {
            storeSpinnerPriceSlot.SceneObject.SetActive(true);
            storeSpinnerPriceSlot.UpdateSlot(ProductItems.FreeSpinner, purchaseType.FREE, 0);
        }
        else if (timers.GetMiscTimerInfo(TimersManager.miscTimerTypeAdSpinner, TimersManager.amountInfo) > 0)
        {
            storeSpinnerPriceSlot.SceneObject.SetActive(true);
            storeSpinnerPriceSlot.UpdateSlot(ProductItems.AdSpinner, purchaseType.Ad, 0);
        }
        else
        {
            storeSpinnerPriceSlot.SceneObject.SetActive(false);
        }
        storeSpinnerCooldownHolder.SetActive(!storeSpinnerPriceSlot.SceneObject.ActiveSelf);
        UpdateSpinner();
    }

    /// <summary>The worth coin sections scale with: the best ore of the band at the best depth, at least 100.</summary>
    public static int SpinnerBase()
    {
        // Optional: a scene that keeps only the profile (a tool, a test) has no world; its spinner pays the base worth.
        if (!NodeManager.TryGet(out var nodes))
        {
            return SpinnerRules.MinBestOre;
        }
        var best = CollectionManager.instance.RequestAmount(RewardKinds.Hiscore);
        var level = nodes.GetBiomeLevelWithDepth(best);
        var biomes = DefinitionsManager.instance.biomes;
        return SpinnerRules.BestOre(level >= 0 && level < biomes.Count ? nodes.GetBiomesHighestOreValue(biomes[level]) : 0);
    }

    public void OpenSpinnerScreen(bool instaSpin)
    {
        ForceCloseOffferScreen();
        var screens = ScreenStack.instance;
        if (screens.IsOpen(spinnerScreen))
        {
            return;
        }
        screens.Open(spinnerScreen);
        UpdateSpinner();
        UpdateSpinnerScreen();
        if (instaSpin)
        {
            BuyASpin();
        }
    }

    /// <summary>The spin button: the free spin while there is one, else an advert spin, else nothing.</summary>
    public void PressSpin() => BuyASpin();

    private void BuyASpin()
    {
        if (spinningInProgress)
        {
            return;
        }
        var timers = TimersManager.instance;
        var id = timers.GetMiscTimerInfo(TimersManager.miscTimerTypeFreeSpinner, TimersManager.amountInfo) > 0 ? ProductItems.FreeSpinner
            : timers.GetMiscTimerInfo(TimersManager.miscTimerTypeAdSpinner, TimersManager.amountInfo) > 0 ? ProductItems.AdSpinner
            : null;
        if (id is null)
        {
            return;
        }
        if (GetProductWithId(id) is { } product)
        {
            BuyProduct(product);
        }
        else
        {
            Scene.Log.Error("No product for a spin: " + id);
        }
    }

    /// <summary>
    /// Starts a spin; called when a spin product is credited. The reward is drawn now and kept in the profile in
    /// the same change as the spent use, until it is credited: a game closed mid-spin pays it at the next start.
    /// </summary>
    public void SpinSpinner(bool free)
    {
        var random = Scene.Random;
        if (spinnerRewards.Count == 0)
        {
            UpdateSpinner();
        }
        var tier = SpinnerRules.DrawTier(random);
        var win = SpinnerRules.PickSection(DefinitionsManager.instance.spinnerSections, tier, random);
        if (win < 0 || win >= spinnerRewards.Count)
        {
            Scene.Log.Error("The spinner has no section of tier " + tier);
            return;
        }
        if (spinningInProgress)
        {
            // A second spin credited while one turns (an advert finishing late) is paid at once rather than lost.
            Scene.Log.Warning("A spin was credited while another was turning; its reward is paid at once");
            if (SpinnerRules.TryParse(spinnerRewards[win], out var type, out var amount, out _))
            {
                CreditSpin(type, amount, clearKept: false);
            }
            return;
        }
        if (!ScreenStack.instance.IsOpen(spinnerScreen))
        {
            // A spin credited from elsewhere (a product, an offer) turns where the player sees it: the wheel only turns while shown.
            OpenSpinnerScreen(false);
        }
        spinningInProgress = true;
        UpdateSpinnerSideButton();
        NotiBallsManager.instance.UpdateNotiBalls();
        UpdateStore();
        spinnerScreenExitButton.SetActive(false);
        spinnerScreenSpinButton.SetActive(false);
        storeSpinnerCooldownHolder.SetActive(false);

        winningSection = win;
        Scene.Log.Info($"Spin drew tier {tier}: section {win} ({spinnerRewards[win]})");
        SpinnerRules.TryParse(spinnerRewards[win], out winningRewardType, out winningRewardInt, out _);
        CloudManager.instance.Write(spinnerWinKey, spinnerRewards[win]);
        spinnerScreenSpinner.Spin(win, tier);
    }

    /// <summary>The wheel has landed: the reward a second later, the wheel back to idle a second after that.</summary>
    public void SpinnerReward()
    {
        StopRoutine(spinnerRewardRoutine);
        spinnerRewardRoutine = StartRoutine(SpinnerRewardOrder());
    }

    /// <summary>Starts the reward routine as a landing does. Bound to no control: it would pay a second time.</summary>
    public void FinishSpinner() => SpinnerReward();

    private IEnumerator SpinnerRewardOrder()
    {
        yield return Wait.Unscaled(1f);
        CreditSpin(winningRewardType, winningRewardInt, clearKept: true);
        yield return Wait.Unscaled(1f);
        spinnerScreenSpinner.BackToIdle();
        spinnerScreenExitButton.SetActive(true);
        spinningInProgress = false;
        UpdateSpinnerScreen();
    }

    // Pays a spin's reward; the kept win goes in the same profile change.
    private void CreditSpin(string type, int amount, bool clearKept)
    {
        using var change = CloudManager.instance.BeginChange();
        if (clearKept)
        {
            CloudManager.instance.Write(spinnerWinKey, null);
        }
        if (type == SpinnerSection.ChestKind)
        {
            // A chest section holds the chest's type; the chest screen opens a chest by its place in the chest list.
            var chests = ChestManager.instance;
            chests.OpenChestScreen(chests.GetChestIndexWithType((ChestType)amount));
        }
        else if (DefinitionsManager.instance.rewards.TryGet(type, out _))
        {
            CollectionManager.instance.ModifyAmount(type, amount, null);
        }
        else
        {
            Scene.Log.Error("Spinner reward of unexpected type: " + type);
        }
    }

    /// <summary>A spin's reward drawn before the game closed and never credited is paid now, once.</summary>
    public void CreditKeptSpin()
    {
        if (CloudManager.instance.Read(spinnerWinKey) is not { } kept)
        {
            return;
        }
        if (kept is string entry && SpinnerRules.TryParse(entry, out var type, out var amount, out _))
        {
            Scene.Log.Info("Crediting the spin left unfinished: " + entry);
            CreditSpin(type, amount, clearKept: true);
        }
        else
        {
            Scene.Log.Error($"An unfinished spin could not be read and is dropped: {kept}");
            CloudManager.instance.Write(spinnerWinKey, null);
        }
    }

    /// <summary>The spin button shows the free or the advert price, or gives way to the time until the next spin.</summary>
    public void UpdateSpinnerScreen()
    {
        if (spinningInProgress)
        {
            return;
        }
        var timers = TimersManager.instance;
        if (timers.GetMiscTimerInfo(TimersManager.miscTimerTypeFreeSpinner, TimersManager.amountInfo) >= 1)
        {
            spinnerButtonPriceSlot.UpdateSlot("Spinner", purchaseType.FREE, 0);
            spinnerScreenSpinButton.SetActive(true);
        }
        else if (timers.GetMiscTimerInfo(TimersManager.miscTimerTypeAdSpinner, TimersManager.amountInfo) >= 1)
        {
            spinnerButtonPriceSlot.UpdateSlot("Spinner", purchaseType.Ad, 0);
            spinnerScreenSpinButton.SetActive(true);
        }
        else
        {
            spinnerScreenSpinButton.SetActive(false);
            endGameOfferSpinner.SetActive(false);
        }
        spinnerScreenOnCooldown.SetActive(!spinnerScreenSpinButton.ActiveSelf);
        // A free spin refilled while the menu is up shows its shortcut at once.
        UpdateSpinnerSideButton();
    }

    /// <summary>The spinner screen's close: nothing while a spin turns or pays out.</summary>
    public void CloseSpinnerScreen()
    {
        if (spinningInProgress)
        {
            return;
        }
        ScreenStack.instance.Close(spinnerScreen);
    }

    /// <summary>The menu's shortcut to the spinner shows exactly while a free spin is waiting.</summary>
    public void UpdateSpinnerSideButton() =>
        menuSpinnerSideButton.SetActive(TimersManager.instance.GetMiscTimerInfo(TimersManager.miscTimerTypeFreeSpinner, TimersManager.amountInfo) > 0);
}
