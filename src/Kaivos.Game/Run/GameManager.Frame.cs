using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Input;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// The per-frame step, in the menu and in runs: each duty is one call, in the order the frame runs them.
public sealed partial class GameManager
{
    /// <summary>Blocks the camera may trail the miner by on each axis.</summary>
    public const float MaxCameraLag = 4f;

    private string? lastDepthText;
    private long lastDepthShown = -1;
    private int lastPercentShown = int.MinValue;

    protected override void Update() => OnFrame();

    public void OnFrame()
    {
        var dt = Scene.Time.DeltaTime;
        var player = GetPlayerRawPos();
        var input = Scene.Input;
        var tapped = input.PointerPressed || AnyTouchBegan(input);

        FollowRecordLineSideways(player);
        TickLiquids(dt);
        if (tapped)
        {
            ForceHideTooltip();
        }
        TurnPetOrbit(dt);
        UpdateInvincibility(dt);
        CheckBiomeEntry(player);
        CheckRecordPassed(player);
        MarkDebugCell(player);
        CountDownContinue(dt);
        CountDownStartOffers(dt);
        UpdateMiningCooldowns(dt);
        if (gameOn)
        {
            CountRunTime(dt);
            UpdateDangerEvents(dt, player);
            UpdateWalkAnimation();
            StreamWorldOnCellChange();
            if (tapped)
            {
                TapCar(input);
            }
            HandleHammerTap(tapped);
        }
        FollowCamera(dt);
        HandleArrowKeys();
        HandleBoosterKeys();
        PauseWhenFocusLost();
        UpdateDepthDisplay(GetPlayerRawPos().Y);
        UpdateDrillTime(dt);
        if (gameOn)
        {
            UpdateBoosterCooldowns(dt);
        }
        UpdateLight();
    }

    private void FollowRecordLineSideways(Vector2 player)
    {
        var p = recordLineWorld.Position;
        recordLineWorld.Position = new Vector3(player.X, p.Y, p.Z);
    }

    // The liquids flow three times a second; the first frame already runs a step.
    private void TickLiquids(float dt)
    {
        if (liquidUpdateRate < 0f)
        {
            return;
        }
        liquidUpdateRate -= dt;
        if (liquidUpdateRate < 0f)
        {
            liquidUpdateRate = 0.33f;
            UpdateLiquids();
        }
    }

    /// <summary>One liquid tick over every live liquid cell.</summary>
    public void UpdateLiquids() => NodeManager.instance.LiquidFlow.Tick();

    // The pet's orbit point turns slowly.
    private void TurnPetOrbit(float dt) =>
        petFollorPointRotator.LocalRotation = (petFollorPointRotator.LocalRotation + 30f * dt) % 360f;

    // Entering a biome deeper than any before this run.
    private void CheckBiomeEntry(Vector2 player)
    {
        var level = NodeManager.instance.GetBiomeLevelWithDepth(MathF.Abs(player.Y));
        if (level <= lastBiomeEntered)
        {
            return;
        }
        lastBiomeEntered = level;
        var highest = NodeManager.instance.GetBiomeIndex(NodeManager.instance.GetHighestReachedBiome());
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{lastBiomeEntered} {highest}"));
        if (lastBiomeEntered > highest)
        {
            var names = DefinitionsManager.instance.biomes[lastBiomeEntered].names;
            newAreaPopupName.Content = names[Math.Clamp(SettingsManager.instance.selectedLanguage, 0, names.Count - 1)];
            ShowPopUpMessage(NewRouteMessage);
        }
    }

    // Passing the best depth takes the record line away and marks the run as a new best (a try-out is never one).
    private void CheckRecordPassed(Vector2 player)
    {
        if (recordLineWorld is { ActiveSelf: true } line && line.Position.Y >= -MathF.Abs(player.Y))
        {
            line.SetActive(false);
            reachedNewHiscore = !tryOutRun;
        }
    }

    private void MarkDebugCell(Vector2 player) => blockDebug.Position = new Vector3(GetBlockWithRawPos(player), blockDebug.Position.Z);

    // The continue countdown on the game-over screen; it waits while the offers screen is open.
    private void CountDownContinue(float dt)
    {
        if (!gameOver)
        {
            return;
        }
        if (gameoverScreenContinueHolder is { ActiveInHierarchy: true }
            && Collection.CollectionManager.instance.RequestAmount("SpecialCurrency") is var diamonds && diamonds != continueShownFor)
        {
            ShowContinueAffordability(diamonds);
        }
        if (continueGameTimer > 0f && !StoreManager.instance.IsOfferScreenShown)
        {
            continueGameTimer -= dt;
            if (continueGameTimer < 0f)
            {
                continueGameTimer = 0f;
                if (gameoverScreenContinueHolder is { ActiveInHierarchy: true })
                {
                    NoContinue();
                }
            }
        }
        continueGameCircleTimer.UpdateFill(continueGameTimer, continueGameTimerMax);
    }

    // The start offers count down once the miner has moved, three times as fast once all are bought.
    private void CountDownStartOffers(float dt)
    {
        if (startOffersTimer <= 0f || StoreManager.instance.IsOfferScreenShown || gameoverScreen is { ActiveInHierarchy: true } || !hasMoved)
        {
            return;
        }
        startOffersTimer -= dt;
        if (hasBoughtAllStartOffers)
        {
            startOffersTimer -= 2f * dt;
        }
        startOffersCircleTimer.UpdateFill(startOffersTimer, startOffersTimerMax);
        if (startOffersTimer <= 0f)
        {
            startOffersAnim.SetInteger(Animator.StateParameter, 1);
            sideBoostersAnim.SetInteger(Animator.StateParameter, 1);
            ingameTopInfoAnim.SetInteger(Animator.StateParameter, 1);
        }
    }

    // The camera eases after the miner, looking a little below it near the start; on the menu it rests.
    private void FollowCamera(float dt)
    {
        var player = GetPlayerRawPos();
        if (mainmenuUi is { ActiveInHierarchy: true })
        {
            cameraHolder.Position = new Vector3(0f, 3.4f, 0f);
            return;
        }
        var f = Math.Clamp(1f - player.Length() / 3f, 0f, 1f);
        cameraWantedPos = new Vector2(player.X, player.Y - 2f * f);
        var k = Math.Clamp(dt * 5f, 0f, 1f);
        var c = cameraHolder.Position;
        var x = c.X + (cameraWantedPos.X - c.X) * k;
        var y = c.Y + (cameraWantedPos.Y - c.Y) * k;
        // The easing trails a fast fall by a fifth of its speed; a long drop would leave the miner
        // off the bottom of the screen, so the camera never trails him by more than a few blocks.
        x = Math.Clamp(x, cameraWantedPos.X - MaxCameraLag, cameraWantedPos.X + MaxCameraLag);
        y = Math.Clamp(y, cameraWantedPos.Y - MaxCameraLag, cameraWantedPos.Y + MaxCameraLag);
        cameraHolder.Position = new Vector3(x, y, 0f);
    }

    private static bool AnyTouchBegan(IInput input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
            {
                return true;
            }
        }
        return false;
    }

    // Every danger of the biome that is a missile flies in; the last one sets when the next check comes.
    private void UpdateDangerEvents(float dt, Vector2 player)
    {
        nextEventCooldown -= dt;
        if (nextEventCooldown >= 0f)
        {
            return;
        }
        if (InStartGrace(GetBlockWithRawPos(player)))
        {
            // Nothing flies at a miner still standing where the run began; the event waits for the grace to end.
            nextEventCooldown = StartGraceSeconds - runSeconds;
            return;
        }
        var random = Scene.Random;
        if (drillOn)
        {
            nextEventCooldown = random.Range(3f, 6f);
            return;
        }
        var level = NodeManager.instance.GetBiomeLevelWithDepth(player.Y);
        var dangers = DefinitionsManager.instance.biomes[level].dangers;
        var anyMissile = false;
        var missiles = MissileManager.instance;
        for (var i = 0; i < dangers.Count; i++)
        {
            if (missiles is null || !missiles.TryGetMissile(dangers[i], out var missile))
            {
                continue;
            }
            anyMissile = true;
            missiles.SpawnMissile(null, missile);
            nextEventCooldown = missile.spawnRateSecs * random.Range(0.75f, 1.25f);
            if (random.Range(0, 5) == 0)
            {
                nextEventCooldown *= 0.75f;
            }
            if (random.Range(0, 5) == 0)
            {
                nextEventCooldown *= 0.75f;
            }
        }
        if (!anyMissile)
        {
            nextEventCooldown = random.Range(3f, 6f);
        }
    }

    // A tap on the minecart makes it rattle.
    private void TapCar(IInput input)
    {
        worldPhysics ??= Scene.GetSystem<PhysicsWorld>();
        if (worldPhysics is null)
        {
            return;
        }
        var world = mainGameCamera.ScreenToWorld(input.PointerPosition, input.ScreenSize);
        worldPhysics.OverlapPoint(GetBlockWithRawPos(world), enterHits);
        for (var i = 0; i < enterHits.Count; i++)
        {
            if (enterHits[i].Tag == CarTag)
            {
                carAnim.Stop();
                carAnim.Play(CarRattleClip);
                AudioManager.instance.RandomCarSound();
            }
        }
        enterHits.Clear();
    }

    private void UpdateDepthDisplay(float y)
    {
        // PERF: the texts only change when what they show changes, so steady frames build no strings.
        // The text is keyed by exactly the tenths it shows, so whichever depth made it first reads the same.
        var tenths = DepthText.Tenths(y);
        if ((tenths != lastDepthShown || lastDepthText is null))
        {
            lastDepthShown = tenths;
            lastDepthText = depthTexts.Of(tenths);
            biomeProgressScoreText.Content = lastDepthText;
        }
        var nodes = NodeManager.instance;
        var start = nodes.GetBiomeLevelEndingDepth(lastBiomeEntered);
        var end = nodes.GetBiomeLevelEndingDepth(lastBiomeEntered + 1);
        biomeProgress = end > start ? (MathF.Abs(y) - start) / (end - start) : 0f;
        var s = biomeProgressFill.LocalScale;
        biomeProgressFill.LocalScale = new Vector3(biomeProgress, s.Y, s.Z);
        var percent = MathUtil.RoundToInt(biomeProgress * 100f);
        if (percent != lastPercentShown)
        {
            lastPercentShown = percent;
            biomeProgressPercentageText.Content = Cached(percentTexts, percent, static v => v.ToString(CultureInfo.InvariantCulture) + "%");
        }
    }

    // PERF: the depth changes by a tenth of a metre every frame or few while digging or falling; its texts
    // are made a stretch at a time and kept, so a run over ground already passed builds no strings. The
    // percentages are few; each is made once and kept, up to a cap.
    private const int TextCacheLimit = 40000;
    private readonly DepthTextTable depthTexts = new();
    private readonly Dictionary<long, string> percentTexts = new(256);

    private static string Cached(Dictionary<long, string> cache, long key, Func<long, string> make)
    {
        if (cache.TryGetValue(key, out var text))
        {
            return text;
        }
        text = make(key);
        if (cache.Count < TextCacheLimit)
        {
            cache[key] = text;
        }
        return text;
    }
}
