/*
 * Holds a mining run's state and the scene objects it drives, and performs the controller's
 * creation steps. Values shared across the program are static and outlive a scene, while the run's
 * counters, cooldowns and scene references belong to the instance. The order of calls matters:
 * ResetClassValues runs before a scene is built, OnCreated once the references are wired, and
 * OnSceneStart then resets and generates the world. OnCreated publishes the controller through the
 * static instance field and collects the miner's sprite layers into allPlayerSrs.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Run;

/// <summary>
/// The run controller: owns a mining run from the menu to the end screen. Split by concern into
/// partial files; this one holds the run's state and the scene parts it drives.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>
    /// A const is compiled into the code that reads it, so an assembly using this value must be
    /// rebuilt after a change. RequestVersionType and RequestVersionNumber hand both values out at
    /// run time.
    /// </summary>
    public const string versionType = "Production";
    public const string versionNumber = "1";
    public const float playerNormalGs = 2.5f;
    public const float playerDrillingGs = 4.0f;
    /// <summary>
    /// The four limits are constants, so nothing can alter them during a run; the changing values
    /// are the instance fields booster0cooldown to booster3cooldown.
    /// </summary>
    public const float booster0cooldownMax = 30f;
    public const float booster1cooldownMax = 60f;
    public const float booster2cooldownMax = 60f;
    public const float booster3cooldownMax = 30f;

    // Class-wide values: other parts (node generation, offers) read them.
    public static float liquidUpdateRate;
    /// <summary>
    /// Static, so the value survives the scene that set it. A non-zero initial value, such as 2.5
    /// for the next field, is written again in ResetClassValues, and the two places must agree or a
    /// second scene would start differently from the first.
    /// </summary>
    public static float continueGameTimer;
    public static float continueGameTimerMax = 2.5f;
    public static float startOffersTimer;
    public static float startOffersTimerMax = 3f;
    public static bool hasBoughtAllStartOffers;
    /// <summary>
    /// Null until OnCreated assigns it; the null! only quiets the nullable check, so a read before
    /// that point yields null.
    /// </summary>
    public static GameManager instance = null!;
    public static bool characterFalling;
    public static bool gameOn;
    public static float oreSpawnLikeliness;
    public static float chestSpawnLikeliness;
    public static bool oreHighlightOn;
    public static bool spikeImmunityOn;
    public static int nodeHealthDecreaser;
    public static bool rockStall;
    public static int hiscoreReqPiggyBank = 150;
    public static bool playingFirstGame;

    /// <summary>
    /// From here on the state belongs to the instance: a new controller starts from these
    /// initialisers, or from zero, false or null where there is none. ResetClassValues does not
    /// touch it.
    /// </summary>
    public int continueGameCost;
    public float biomeProgress;
    public bool gameOver;
    public bool gamePaused;
    public bool leavingGame;
    public float miningCooldown;
    public float miningCooldownMax = 0.01f;
    public float miningStartingCooldown = 0.05f;
    public float miningStartingCooldownMax = 0.1f;
    public float movementSpeed = 1.5f;
    public int lives;
    public int maxLives;
    public bool usedExtraLife;
    public float invincibility;
    public float lastInvincibilityFlash;
    public Vector2 currentPosToMine;
    public string? currentDirectionToMine;
    public bool drillOn;
    public int drillDuratinBlocks;
    public float drillDurationSecs;
    public float drillRate = 0.02f;
    public bool miningBoostOn;
    public float nextEventCooldown;
    public bool hasMoved;
    public bool reachedNewHiscore;
    /// <summary>
    /// AddToDestroyedBlocksCount raises this by one per call.
    /// </summary>
    public int blocksDestroyedThisRun;
    public int boosters0usedThisRun;
    public int boosters1usedThisRun;
    public int boosters2usedThisRun;
    public int boosters3usedThisRun;
    public int continuesUsed;
    public Vector2 playerPosLastFrame;
    public int lastBiomeEntered;
    public float booster0cooldown;
    public float booster1cooldown;
    public float booster2cooldown;
    public float booster3cooldown;
    public bool hammerModeOn;

    // Menu and end screens.
    public Animator? transition;
    /// <summary>
    /// The scene references are nullable because they are filled in after construction. They must
    /// be in place before OnCreated, which skips what is null instead of failing: without
    /// playerRotated, for example, allPlayerSrs stays empty.
    /// </summary>
    public SceneObject? mainmenuUi;
    public SceneObject? ingameUi;
    public SceneObject? topBar;
    public SceneObject? menuTalentsButton;
    public SceneObject? menuGuideCrystals;
    public SceneObject? menuGuideItems;
    public SceneObject? menuGuidePlay;
    public SceneObject? gameoverScreen;
    public SceneObject? gameoverScreenContinueHolder;
    public SceneObject? gameoverScreenSellingHolder;
    public Text? gameoverScoreText;
    public PriceSlot? continueGamePriceSlot;
    public Text? continueGameLivesAmount;
    public Text? gameoverReasonText;
    public TimerCircle? continueGameCircleTimer;
    public SceneObject? gameOverNewHiscore;
    public SceneObject? gameOverNoNewHiscore;

    // In-run head-up display.
    public SceneObject? startOffers;
    public Animator? startOffersAnim;
    public TimerCircle? startOffersCircleTimer;
    public Text? biomeProgressScoreText;
    public Text? biomeProgressPercentageText;
    public SceneObject? biomeProgressFill;
    public SceneObject? joystickHolder;
    public SceneObject? livesHeartsHolder;
    public Animator? sideBoostersAnim;
    public Animator? ingameTopInfoAnim;
    public SceneObject? newAreaPopup;
    public Text? newAreaPopupName;

    // Camera.
    public Camera? mainGameCamera;
    public Animator? cameraWorldMenuAnims;
    public Animator? cameraAnimations;

    // Miner.
    public SceneObject? playerHeadHolder;
    public SceneObject? playerRotated;
    public Rigidbody2D? playerRb;
    public Animator? playerWalkAnimator;
    /// <summary>
    /// The list itself is never replaced, only cleared and refilled by OnCreated, so a holder of
    /// the reference sees the new contents.
    /// </summary>
    public readonly List<SpriteLayer> allPlayerSrs = [];
    public SceneObject? deathAnimation;
    public Animator? deathAnimator;

    // World markers.
    public const string CarTag = "Car";
    public const string CarRattleClip = "Rattle";
    public SceneObject? recordLineWorld;
    public Animator? carAnim;
    public SceneObject? petFollorPointRotator;
    public Text? recordLineText;
    public SceneObject? minecart;

    // Effects hidden at a run's start.
    public SceneObject? extraLifeEffect;
    public SceneObject? miningBoostEffect;
    public SceneObject? miningBoostEffectUI;

    // Treasure map.
    public SceneObject? treasureMapScreen;

    /// <summary>The device's preferences (guide flags and the like).</summary>
    public ILocalSettings localSettings = new MemoryLocalSettings();

    /// <summary>
    /// Puts the class-wide run values back to how a fresh process has them. The composition root calls
    /// it before building a scene, so a second scene in one process (tests, benchmarks) starts clean.
    /// </summary>
    internal static void ResetClassValues()
    {
        // Covers the static values above except instance, which OnCreated overwrites. A new static
        // run value needs a line here too, or it carries over from one scene to the next in the
        // same process.
        liquidUpdateRate = 0f;
        continueGameTimer = 0f;
        continueGameTimerMax = 2.5f;
        startOffersTimer = 0f;
        startOffersTimerMax = 3f;
        hasBoughtAllStartOffers = false;
        characterFalling = false;
        gameOn = false;
        oreSpawnLikeliness = 0f;
        chestSpawnLikeliness = 0f;
        oreHighlightOn = false;
        spikeImmunityOn = false;
        nodeHealthDecreaser = 0;
        rockStall = false;
        hiscoreReqPiggyBank = 150;
        playingFirstGame = false;
    }

    /// <summary>Runs the creation steps; the composition root calls it once every reference is wired.</summary>
    public void OnCreated()
    {
        // Set first, so that code reached from the steps below can already find the controller
        // through the static field.
        instance = this;
        DeactivateDrill();
        // Hides the parent and not just the bar, so whatever else sits under that parent
        // disappears with it. A missing bar or parent skips the step.
        miningBarToScale?.Parent?.SetActive(false);
        Scene.Time.TargetFrameRate = 60;
        // Clearing first keeps a repeated call from listing each layer twice.
        allPlayerSrs.Clear();
        if (playerRotated is not null)
        {
            var transforms = new List<SceneObject>();
            // Needs UtilitiesManager.instance to be set already. The list begins with
            // playerRotated itself and goes on depth first, so allPlayerSrs has a parent's layer
            // ahead of its children's.
            UtilitiesManager.instance.GatherAllTransforms(playerRotated, transforms);
            foreach (var t in transforms)
            {
                // Objects without a sprite layer, such as plain holders, are passed over.
                if (t.GetComponent<SpriteLayer>() is { } sr)
                {
                    allPlayerSrs.Add(sr);
                }
            }
        }
    }

    /// <summary>The world stands behind the menu before anybody logs in.</summary>
    public void OnSceneStart()
    {
        // The reset has to come first: run after generation, it would act on the world just made.
        ResetWorld();
        GenerateWorld();
    }

    public string RequestVersionType() => versionType;

    public string RequestVersionNumber() => versionNumber;
}
