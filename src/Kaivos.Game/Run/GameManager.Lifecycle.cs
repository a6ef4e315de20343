using System.Collections;
using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Routines;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.Talents;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// From the menu into a run, out of it through the game-over screen, and back to the menu.
public sealed partial class GameManager
{
    /// <summary>The end-of-run text for a cause, in the selected language; "Game over" for a cause without one.</summary>
    public static string EndReasonText(string cause) =>
        DefinitionsManager.instance.endReasons.TryGetValue(cause, out var own)
            ? SettingsManager.Pick(own[0], own[1])
            : SettingsManager.Text(TextKeys.GameOverOtherReason);

    /// <summary>
    /// Diamonds for the next continue: the share of the biome passed times a price that grows with each
    /// continue and with the biome, plus the biome level, and never less than one.
    /// </summary>
    public static int ContinuePrice(float biomeProgress, int continuesUsed, int lastBiomeEntered)
    {
        // At half a biome, one continue used and level 3: 0.5 * (4 * 3) = 6, plus 3 makes 9. At
        // level 0 both parts are zero, so the floor makes the price 1 however far the miner got.
        var p = MathUtil.RoundToInt(biomeProgress * ((2 * continuesUsed + 2) * lastBiomeEntered));
        return Math.Max(1, p + lastBiomeEntered);
    }


    /// <summary>Cooldown between mining hits from the mining-speed stats, never below 0.05 s.</summary>
    public static float MiningCooldownFor(int miningSpeed, float miningSpeedPercentages)
    {
        var cooldown = 1f;
        for (var i = 0; i < miningSpeed; i++)
        {
            // Three points give 0.8 * 0.8 * 0.8 = 0.512 s; from 14 points on the product falls
            // under the 0.05 floor.
            cooldown *= 0.8f;
        }
        cooldown = MathF.Max(cooldown, 0.05f);
        // The percentage is a share taken off the floored cooldown: 0.512 s with 0.25 becomes
        // 0.384 s. The floor is applied again because this cut can go below it.
        cooldown *= 1f - miningSpeedPercentages;
        return MathF.Max(cooldown, 0.05f);
    }

    /// <summary>
    /// The menu is set up first; a profile with no stored hiscore then goes straight on into a
    /// first run at biome 0.
    /// </summary>
    public void OnLogin()
    {
        Scene.Log.Info("******** ON LOGIN");
        OnEnterMenu();
        CloudManager.instance.CheckForWinner();
        if (CloudManager.instance.Read("hiscore") is null)
        {
            StartGame(0, true);
        }
    }

    public void OnEnterMenu()
    {
        ResetCharacter();
        cameraWorldMenuAnims.SetInteger("State", 0);
        topBar.SetActive(true);
        NotiBallsManager.instance.UpdateNotiBalls();
        menuGuidePlay.SetActive(false);
        var collection = CollectionManager.instance;
        // The upgrade hint needs all three: enough currency for the pickaxe's price, a pickaxe
        // still at level 0, and guidUpgr unset or 0 in the device settings.
        menuGuideItems.SetActive(collection.RequestAmount("Currency") >= collection.GetUpgradePrice(itemType.Pickaxe)
                                  && collection.GetItemLevel(itemType.Pickaxe) == 0
                                  && localSettings.GetInt("guidUpgr") == 0);
        menuTalentsButton.SetActive(TalentsManager.instance.GetTotalCrystalAmount(true) > 0);
        menuGuideCrystals.SetActive(TalentsManager.instance.GetAvailableUpgradeAmount(true) > 0 && localSettings.GetInt("guidTalUp") == 0);
        CloudManager.instance.UpdateLeaderboards();
        collection.UpdatePlayerVisuals();
        StoreManager.instance.UpdateSpinnerSideButton();
    }

    public void StartGame(int biomeIndex, bool firstGame) => StartGame(biomeIndex, firstGame, tryOut: false);

    /// <summary>
    /// A run started only to try a biome out (the start-biome option): however deep it goes, it is no best
    /// depth, opens nothing that a best depth opens and sends no score to the board.
    /// </summary>
    public void StartTryOut(int biomeIndex) => StartGame(biomeIndex, false, tryOut: true);

    private void StartGame(int biomeIndex, bool firstGame, bool tryOut)
    {
        if (runStarting)
        {
            return;
        }
        runStarting = true;
        playingFirstGame = firstGame;
        tryOutRun = tryOut;
        Transition(true);
        StartRoutine(StartGameOrder(biomeIndex));
    }

    private IEnumerator StartGameOrder(int biomeIndex)
    {
        yield return new WaitSeconds(0.75f);
        Transition(false);
        runStarting = false;
        ScreenStack.instance.Close(treasureMapScreen);
        reachedNewHiscore = false;
        // The run's generation chances come before its world is built: otherwise the first run of a session
        // would start in ground generated with no ore and no chests, and each later one with the chances of
        // the run before it.
        var collection = CollectionManager.instance;
        oreSpawnLikeliness = collection.GetStatModifier(statType.OreSpawns) + 0.125f;
        chestSpawnLikeliness = (collection.GetStatModifier(statType.ChestSpawns) + 1f) * 0.015f;
        nodeHealthDecreaser = collection.GetStat(statType.NodeHealthDecreasedBy);
        oreHighlightOn = collection.GetStat(statType.OreHighlight) > 0;
        spikeImmunityOn = collection.GetStat(statType.SpikeImmunity) > 0;
        var startDepth = NodeManager.instance.GetBiomeLevelEndingDepth(biomeIndex);
        var start = new Vector2(0f, -startDepth);
        // Before any cell of the run is made, so the start area is generated quiet.
        BeginStartGrace(start);
        ResetWorld();
        ResetCharacter();

        playerRb.Position = start;
        playerRb.Velocity = Vector2.Zero;
        cameraHolder.Position = new Vector3(start, cameraHolder.Position.Z);
        cameraWantedPos = start;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{biomeIndex} {startDepth}"));
        if (!tryOutRun)
        {
            CloudManager.instance.OpenRun(MathUtil.RoundToInt(startDepth));
        }

        if (biomeIndex > 0)
        {
            minecart.SetActive(true);
            minecart.Position = new Vector3(-1f, -startDepth, minecart.Position.Z);
            var audio = AudioManager.instance;
            audio.PlayRequestedClip(audio.minecartSound1, 0.5f);
            audio.PlayRequestedClip(audio.minecartSound2, 0.5f);
        }

        playerRb.GravityScale = playerNormalGs;
        cameraWorldMenuAnims.SetInteger("State", 1);

        movementSpeed = (1.75f + collection.GetStatModifier(statType.MovementSpeed)) * (1f + collection.GetStatModifier(statType.MovementSpeedPercentages));
        boosters3usedThisRun = 0;
        blocksDestroyedThisRun = 0;
        boosters0usedThisRun = 0;
        boosters1usedThisRun = 0;
        boosters2usedThisRun = 0;
        miningCooldownMax = MiningCooldownFor(collection.GetStat(statType.MiningSpeed), collection.GetStatModifier(statType.MiningSpeedPercentages));

        maxLives = collection.GetStat(statType.Lives);
        if (ProfileValues.TryParseInt(CloudManager.instance.Read("OneLifeMode"), out var flag) && flag == 1)
        {
            maxLives = 1;
        }
        invincibility = 0f;
        lives = maxLives;
        ForgetLoggedHits();
        lightStatModifier = collection.GetStatModifier(statType.Light) * (1f + collection.GetStatModifier(statType.VisibilityPercentages));
        lastBiomeEntered = 0;
        hasMoved = false;

        mainmenuUi.SetActive(false);
        ingameUi.SetActive(true);
        topBar.SetActive(false);
        ScreenStack.instance.Close(gameoverScreen);
        miningBarToScale.Parent?.SetActive(true);

        Scene.Log.Info("Run started");
        gameOn = true;
        gameOver = false;
        leavingGame = false;
        // A hammer left waiting by the last run would hold this one's world still and its controls hidden.
        if (hammerModeOn)
        {
            DisableHammer();
        }
        drillOn = false;
        drillDuratinBlocks = 0;
        drillDurationSecs = 0f;
        miningBoostOn = false;
        usedExtraLife = false;
        extraLifeEffect?.SetActive(false);
        miningBoostEffect?.SetActive(false);
        miningBoostEffectUI?.SetActive(false);
        if (biomeIndex > 0)
        {
            // The minecart's grace: given once the run is on, as invincibility is only given in a run and
            // the lives above start it from nothing.
            AddInvincibility(HitInvincibility);
        }

        continuesUsed = 0;
        nextEventCooldown = 5f;
        joystickHolder.SetActive(true);
        FreezePlayerRb(false);
        collection.UpdatePlayerVisuals();
        collection.UpdateInventoryCapacity();

        // A new run's offers stand up again and the side boosters wait off-screen until the countdown ends.
        startOffersAnim.SetInteger(Animator.StateParameter, 0);
        sideBoostersAnim.SetInteger(Animator.StateParameter, 0);
        var best = collection.RequestAmount("Hiscore");
        if (best >= 50)
        {
            startOffers.SetActive(true);
            startOffersTimer = startOffersTimerMax;
            // The circle starts empty, not where the last run's countdown left it.
            startOffersCircleTimer.UpdateFill(startOffersTimer, startOffersTimerMax);
            StoreManager.instance.UpdateStartOffers(true);
        }
        else
        {
            startOffers.SetActive(false);
            startOffersTimer = 0.01f;
        }

        var bestDepth = Math.Abs(best);
        recordLineWorld.Position = new Vector3(0f, -bestDepth, recordLineWorld.Position.Z);
        recordLineWorld.SetActive(bestDepth > 0);
        hasBoughtAllStartOffers = false;
        UpdateHearts();
        HandleBoosterCooldown("Booster0", "Ready", false);
        HandleBoosterCooldown("Booster1", "Ready", false);
        HandleBoosterCooldown("Booster2", "Ready", false);
        HandleBoosterCooldown("Booster3", "Ready", false);
        mainGameCamera.SceneObject.LocalPosition = new Vector3(0f, 0f, -10f - collection.GetStat(statType.CameraDistance));
        newAreaPopup.SetActive(false);
    }

    public void EndGame(string cause)
    {
        if (!gameOn || gamePaused)
        {
            return;
        }
        gameOn = false;
        // A run that ends inside its grace leaves none behind for the menu's world or a continue.
        startGraceOn = false;
        var end = GetPlayerRawPos();
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Run ended ({cause}) with the miner at ({end.X:0.00}, {end.Y:0.00})"));
        gameoverReasonText.Content = EndReasonText(cause);

        var cloud = CloudManager.instance;
        cloud.AddStat("gamesPlayed", 1, true);
        cloud.AddStat("blocksDestroyed", blocksDestroyedThisRun, true);
        cloud.AddStat("booster0used", boosters0usedThisRun, true);
        cloud.AddStat("booster1used", boosters1usedThisRun, true);
        cloud.AddStat("booster2used", boosters2usedThisRun, true);
        cloud.AddStat("booster3used", boosters3usedThisRun, true);

        var newScore = MathUtil.RoundToInt(MathF.Abs(GetPlayerRawPos().Y));
        var oldBest = CollectionManager.instance.RequestAmount("Hiscore");
        if (!tryOutRun)
        {
            cloud.CloseRun(newScore);
        }
        if (oldBest < newScore && !tryOutRun)
        {
            // A first run has no record line to pass, yet every depth it reaches is a new best.
            reachedNewHiscore = true;
            var firstScore = cloud.Read("hiscore") is null;
            cloud.Write("hiscore", newScore);
            cloud.SubmitScore(newScore, firstScore, false);
            foreach (var miner in DefinitionsManager.instance.miners)
            {
                if (oldBest < miner.hiscoreRequirement && miner.hiscoreRequirement <= newScore)
                {
                    NotiBallsManager.instance.HandleNewItems(miner, true);
                }
            }
        }

        continueGameCost = ContinuePrice(biomeProgress, continuesUsed, lastBiomeEntered);
        continueGameLivesAmount.Content = "+" + maxLives.ToString(CultureInfo.InvariantCulture);
        continueGamePriceSlot.UpdateSlot("ContinueGame", purchaseType.SpecialCurrency, continueGameCost);

        ShakeView();
        deathAnimator.Play("Death");
        joystickHolder.SetActive(false);
        FreezePlayerRb(true);
        DeactivateDrill();
        AudioManager.instance.PlayRequestedClip(AudioManager.instance.deathSound2, 0.1f);
        StartRoutine(EndGameOrder(cause));
        cloud.ResetLeaderboardFetchCooldown();
    }

    private IEnumerator EndGameOrder(string cause)
    {
        yield return new WaitSeconds(0.5f);
        gameOver = true;
        continueGameTimer = continueGameTimerMax;
        var screens = ScreenStack.instance;
        screens.Open(gameoverScreen);
        screens.Close(gameoverScreenSellingHolder);
        screens.Open(gameoverScreenContinueHolder);
        gameoverScoreText.Content = DepthText.OfPosition(GetPlayerRawPos().Y);
        ShowContinueAffordability(CollectionManager.instance.RequestAmount("SpecialCurrency"));
        if (cause == "Left" || continuesUsed > 1)
        {
            NoContinue();
        }
    }

    // The diamonds the continue offer was last shown for; diamonds bought meanwhile show at once.
    private int continueShownFor = -1;

    /// <summary>
    /// Shows whether the continue can be paid with <paramref name="diamonds"/>: a green button, or a grey one
    /// with what is held and what is missing. The button still leads to the store's offer of diamonds.
    /// </summary>
    public void ShowContinueAffordability(int diamonds)
    {
        continueShownFor = diamonds;
        var missing = continueGameCost - diamonds;
        continueGameButtonImage.Colour = missing > 0 ? UiFactory.Unavailable : UiFactory.Affordable;
        continueGameShortfallText.SceneObject.SetActive(missing > 0);
        if (missing > 0)
        {
            continueGameShortfallText.Content = SettingsManager.Text(TextKeys.GameOverShortfall,
                UtilitiesManager.HandleBigNumbers(diamonds, false), UtilitiesManager.HandleBigNumbers(missing, false));
        }
    }

    public void ContinueGame()
    {
        if (!CollectionManager.instance.ModifyAmount("SpecialCurrency", -continueGameCost, null))
        {
            return;
        }
        continuesUsed++;
        gameOn = true;
        gameOver = false;
        lives = maxLives;
        UpdateHearts();
        ScreenStack.instance.Close(gameoverScreen);
        ResetCharacter();
        joystickHolder.SetActive(true);
        FreezePlayerRb(false);
        AddInvincibility(5f);
        AnalyticsManager.instance.AnalyticsEvent("ContinueGame", "Continue", continueGameCost);
    }

    public void NoContinue()
    {
        topBar.SetActive(true);
        var screens = ScreenStack.instance;
        screens.Close(gameoverScreenContinueHolder);
        screens.Open(gameoverScreenSellingHolder);
        gameOverNewHiscore.SetActive(reachedNewHiscore);
        gameOverNoNewHiscore.SetActive(!reachedNewHiscore);
        ingameTopInfoAnim.SetInteger("State", 0);
        // The side boosters go with the top information, so nothing of the run stands beside the selling panel.
        sideBoostersAnim.SetInteger("State", 0);
        CollectionManager.instance.UpdateInventory();
        StoreManager.instance.ShowMidroll();
    }

    public void LeaveGame()
    {
        // Stops the continue countdown at once, while the world stays in place until the
        // transition has covered it.
        gameOver = false;
        leavingGame = true;
        StartRoutine(LeaveGameOrder());
    }

    private IEnumerator LeaveGameOrder()
    {
        Transition(true);
        yield return new WaitSeconds(0.75f);
        CollectionManager.instance.updatingCurrencyAmount = true;
        leavingGame = false;
        mainmenuUi.SetActive(true);
        // The end screen goes with the run's screens; nothing of the run stays open over the menu.
        ScreenStack.instance.Close(gameoverScreen);
        ingameUi.SetActive(false);
        // Back from a run the menu stands at home, under the Play button.
        menuSystem.ForceToIndex(MenuSections.Home, true);
        ResetWorld();
        Transition(false);
        OnEnterMenu();
        if (CollectionManager.instance.RequestAmount("Hiscore") > 75)
        {
            SettingsManager.instance.OpenRateGameScreen();
        }
    }

    /// <summary>Back on the game-over screen: declines the continue offer, as the end of its countdown does.</summary>
    public void DeclineContinue()
    {
        if (gameOver && ScreenStack.instance.IsOpen(gameoverScreenContinueHolder))
        {
            NoContinue();
        }
    }

    public void AbandonGame()
    {
        // Ignored in hammer mode. EndGame also does nothing while gamePaused is set, so a pause
        // must be lifted before leaving; the cause "Left" then skips the continue offer.
        if (!hammerModeOn)
        {
            EndGame("Left");
        }
    }

    /// <summary>Stops run time while <paramref name="freeze"/> and a run is on; the pause panel over it keeps it stopped until both let go.</summary>
    public void FreezeUnfreezeGame(bool freeze) => ScreenStack.instance.Hold(GameScreens.Frozen, freeze && gameOn);

    public void PauseUnpauseGame(bool pause) => ScreenStack.instance.Hold(GameScreens.Paused, pause);

    /// <summary>
    /// True covers the screen and false uncovers it. Callers pair the two with a 0.75 s wait
    /// between them and must make the second call themselves.
    /// </summary>
    public void Transition(bool show)
    {
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(show ? audio.transitionInSound : audio.transitionOutSound, 0.4f);
        transition.Play(show ? "TransitionShow" : "TransitionHide");
    }

    public void ResetCharacter()
    {
        playerRotated.LocalScale = new Vector3(1f, 1f, 0f);
        // Stopped before the transforms are put back, so that the death clip cannot write its pose
        // over them. Menu, new run and continue all rely on this to stand the miner up again.
        deathAnimator.Stop();
        deathAnimation.LocalPosition = Vector3.Zero;
        deathAnimation.LocalRotation = 0f;
        deathAnimation.LocalScale = Vector3.One;
        playerHeadHolder.LocalRotation = 0f;
        playerWalkAnimator.SetInteger("State", 0);
        HideShowAllPlayerSrs("Show");
    }
}
