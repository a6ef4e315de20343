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
public sealed partial class GameManager : Manager<GameManager>
{
    public const string versionType = "Production";
    public const string versionNumber = "1";
    public const float playerNormalGs = 2.5f;
    public const float playerDrillingGs = 4.0f;

    // A booster's full cooldown is the reward table's.
    public static float booster0cooldownMax => BoosterCooldownMax(0);
    public static float booster1cooldownMax => BoosterCooldownMax(1);
    public static float booster2cooldownMax => BoosterCooldownMax(2);
    public static float booster3cooldownMax => BoosterCooldownMax(3);

    /// <summary>The full cooldown in seconds of booster <paramref name="index"/> ("Booster" followed by it); 0 for no such booster.</summary>
    public static float BoosterCooldownMax(int index)
    {
        var boosters = Definitions.DefinitionsManager.instance.rewards.boosters;
        return index >= 0 && index < boosters.Count ? boosters[index].cooldown : 0f;
    }

    // Class-wide values: other parts (node generation, offers) read them. They live in this scene's
    // run values; with no run controller published they read as the initial values.
    public RunValues runValues { get; } = new();

    private static RunValues Run => TryGet(out var live) ? live.runValues : RunValues.Idle;

    /// <summary>
    /// Reading and writing differ in this whole group: a get falls back to Idle, but a set goes
    /// straight to the published controller and throws when there is none. That keeps Idle at its
    /// initial values, so set these only once a controller exists.
    /// </summary>
    public static float liquidUpdateRate { get => Run.liquidUpdateRate; set => instance.runValues.liquidUpdateRate = value; }
    public static float continueGameTimer { get => Run.continueGameTimer; set => instance.runValues.continueGameTimer = value; }
    /// <summary>
    /// Starts at 2.5 from RunValues rather than 0, and reads as 2.5 with no controller too.
    /// </summary>
    public static float continueGameTimerMax { get => Run.continueGameTimerMax; set => instance.runValues.continueGameTimerMax = value; }
    public static float startOffersTimer { get => Run.startOffersTimer; set => instance.runValues.startOffersTimer = value; }
    public static float startOffersTimerMax { get => Run.startOffersTimerMax; set => instance.runValues.startOffersTimerMax = value; }
    public static bool hasBoughtAllStartOffers { get => Run.hasBoughtAllStartOffers; set => instance.runValues.hasBoughtAllStartOffers = value; }
    public static bool characterFalling { get => Run.characterFalling; set => instance.runValues.characterFalling = value; }
    /// <summary>
    /// False until a run sets it, and false with no controller.
    /// AudioManager.GetVolumeDistanceModifier relies on that: it returns 0 outside a run before it
    /// asks for the miner's position.
    /// </summary>
    public static bool gameOn { get => Run.gameOn; set => instance.runValues.gameOn = value; }
    public static float oreSpawnLikeliness { get => Run.oreSpawnLikeliness; set => instance.runValues.oreSpawnLikeliness = value; }
    public static float chestSpawnLikeliness { get => Run.chestSpawnLikeliness; set => instance.runValues.chestSpawnLikeliness = value; }
    public static bool oreHighlightOn { get => Run.oreHighlightOn; set => instance.runValues.oreHighlightOn = value; }
    public static bool spikeImmunityOn { get => Run.spikeImmunityOn; set => instance.runValues.spikeImmunityOn = value; }
    public static int nodeHealthDecreaser { get => Run.nodeHealthDecreaser; set => instance.runValues.nodeHealthDecreaser = value; }
    public static bool rockStall { get => Run.rockStall; set => instance.runValues.rockStall = value; }
    /// <summary>
    /// Starts at 150, the initial value in RunValues, also while no controller is published.
    /// </summary>
    public static int hiscoreReqPiggyBank { get => Run.hiscoreReqPiggyBank; set => instance.runValues.hiscoreReqPiggyBank = value; }
    public static bool playingFirstGame { get => Run.playingFirstGame; set => instance.runValues.playingFirstGame = value; }

    public int continueGameCost;
    public float biomeProgress;
    public bool gameOver;

    /// <summary>
    /// An in-run overlay is open (the chest or crystal screen, the pause panel) or the run was paused by its
    /// control: moves, life losses and the end of the run wait while the world goes on. The open screens decide it.
    /// </summary>
    public bool gamePaused => Screens.ScreenStack.instance.RunPaused;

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

    /// <summary>The run tries a biome out (<see cref="StartTryOut"/>): its depth counts for nothing.</summary>
    public bool tryOutRun;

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
    [SceneRef] public Animator transition;
    [SceneRef] public SceneObject mainmenuUi;
    [SceneRef] public ConfirmScreen confirmScreen;

    /// <summary>The player confirmed quitting the game; the host closes the window.</summary>
    public bool quitConfirmed;
    [SceneRef] public SceneObject ingameUi;
    [SceneRef] public SceneObject topBar;
    [SceneRef] public SceneObject menuTalentsButton;
    /// <summary>The menu's sections (<see cref="MenuSections"/>), swiped through between runs.</summary>
    [SceneRef] public MenuSystem menuSystem;
    [SceneRef] public SceneObject menuGuideCrystals;
    [SceneRef] public SceneObject menuGuideItems;
    [SceneRef] public SceneObject menuGuidePlay;
    [SceneRef] public SceneObject gameoverScreen;
    [SceneRef] public SceneObject gameoverScreenContinueHolder;
    [SceneRef] public SceneObject gameoverScreenSellingHolder;
    [SceneRef] public Text gameoverScoreText;
    [SceneRef] public PriceSlot continueGamePriceSlot;
    [SceneRef] public Text continueGameLivesAmount;

    /// <summary>The continue button's face: green while the continue can be paid, grey while it cannot.</summary>
    [SceneRef] public Image continueGameButtonImage;

    /// <summary>Under the offer while it cannot be paid: the diamonds held and how many are missing.</summary>
    [SceneRef] public Text continueGameShortfallText;
    [SceneRef] public Text gameoverReasonText;
    [SceneRef] public TimerCircle continueGameCircleTimer;
    [SceneRef] public SceneObject gameOverNewHiscore;
    [SceneRef] public SceneObject gameOverNoNewHiscore;

    // In-run head-up display.
    [SceneRef] public SceneObject startOffers;
    [SceneRef] public Animator startOffersAnim;
    [SceneRef] public TimerCircle startOffersCircleTimer;

    /// <summary>The start-offer slots; holds one slot as built, copied when more offers are shown.</summary>
    [SceneRef] public SceneObject startOffersContentHolder;
    [SceneRef] public Text biomeProgressScoreText;
    [SceneRef] public Text biomeProgressPercentageText;
    [SceneRef] public SceneObject biomeProgressFill;
    [SceneRef] public SceneObject joystickHolder;
    [SceneRef] public SceneObject livesHeartsHolder;
    [SceneRef] public Animator sideBoostersAnim;
    [SceneRef] public Animator ingameTopInfoAnim;
    [SceneRef] public SceneObject newAreaPopup;
    [SceneRef] public Text newAreaPopupName;

    // Camera.
    [SceneRef] public Camera mainGameCamera;
    [SceneRef] public Animator cameraWorldMenuAnims;
    [SceneRef] public Animator cameraAnimations;

    // Miner.
    [SceneRef] public SceneObject playerHeadHolder;
    [SceneRef] public SceneObject playerRotated;
    [SceneRef] public Rigidbody2D playerRb;
    [SceneRef] public Animator playerWalkAnimator;
    [SceneRef] public readonly List<SpriteLayer> allPlayerSrs = [];
    [SceneRef] public SceneObject deathAnimation;
    [SceneRef] public Animator deathAnimator;

    // World markers.
    public const string CarTag = "Car";
    public const string CarRattleClip = "Rattle";
    [SceneRef] public SceneObject recordLineWorld;
    [SceneRef] public Animator carAnim;
    [SceneRef] public SceneObject petFollorPointRotator;
    [SceneRef] public Text recordLineText;
    [SceneRef] public SceneObject minecart;

    // Effects hidden at a run's start.
    [SceneRef(Optional = true)] public SceneObject? extraLifeEffect;
    /// <summary>
    /// Optional in the scene, so it can be null; check before use.
    /// </summary>
    [SceneRef(Optional = true)] public SceneObject? miningBoostEffect;
    [SceneRef(Optional = true)] public SceneObject? miningBoostEffectUI;

    // Treasure map.
    [SceneRef] public SceneObject treasureMapScreen;

    /// <summary>The device's preferences (guide flags and the like).</summary>
    public ILocalSettings localSettings = new MemoryLocalSettings();

    /// <summary>Runs the creation steps; the composition root calls it once every reference is wired.</summary>
    public void OnCreated()
    {
        DeactivateDrill();
        // A bar without a parent is skipped. ResetWorld hides the same parent again, so each world
        // reset also starts with it off.
        miningBarToScale.Parent?.SetActive(false);
        Scene.Time.TargetFrameRate = 60;
        // The list is readonly and lives as long as the controller, so a repeated call would list
        // each layer twice without this.
        allPlayerSrs.Clear();
        var transforms = new List<SceneObject>();
        // Collects the objects under playerRotated as they are now. A sprite layer attached to the
        // miner later is not in allPlayerSrs until this step runs again.
        UtilitiesManager.instance.GatherAllTransforms(playerRotated, transforms);
        foreach (var t in transforms)
        {
            // Objects without a SpriteLayer, such as pure pivots, are passed over, so the list
            // holds no nulls.
            if (t.GetComponent<SpriteLayer>() is { } sr)
            {
                allPlayerSrs.Add(sr);
            }
        }
    }

    /// <summary>The world stands behind the menu before anybody logs in.</summary>
    public void OnSceneStart()
    {
        // Puts the miner at the origin before filling, so the window is rows -1 to -13 and columns
        // -4 to 5, which is 130 cells; rows 0 to 6 stay empty because only negative rows get
        // blocks.
        ResetWorld();
        // ResetWorld has already ended with one such pass. The miner is still on cell (0, 0), so
        // this pass covers the same window and spawns only where IsCellOccupied reports a free
        // cell.
        GenerateWorld();
    }

    /// <summary>
    /// Returns a compile-time constant, so the answer does not depend on OnCreated having run.
    /// </summary>
    public string RequestVersionType() => versionType;

    public string RequestVersionNumber() => versionNumber;
}
