namespace Kaivos.Game.Screens;

/// <summary>
/// Every screen and panel the game opens on the <see cref="ScreenStack"/>, by the names the rest of the game
/// gives them. A new screen is one line here and a <see cref="Screen.Mark"/> in its builder.
/// </summary>
public static class GameScreens
{
    /// <summary>Stands over the world from start-up until the profile is in, and again while an account is linked or signed back in.</summary>
    public static readonly ScreenKind LoginScreen = new("loginScreen");

    // The menu's screens.
    public static readonly ScreenKind UpgradeAnimScreen = new("upgradeAnimScreen");
    public static readonly ScreenKind MinersScreen = new("minersScreen");
    public static readonly ScreenKind AccessoryScreen = new("accessoryScreen");
    public static readonly ScreenKind WinnerScreen = new("winnerScreen");
    /// <summary>The daily spinner; opened from the top bar during a run it holds the run (its wheel turns on unscaled time).</summary>
    public static readonly ScreenKind SpinnerScreen = new("spinnerScreen", PausesRun: true, StopsRunTime: true);
    public static readonly ScreenKind SettingsScreen = new("settingsScreen");
    public static readonly ScreenKind RatingScreen = new("ratingScreen");
    public static readonly ScreenKind TreasureMapScreen = new("treasureMapScreen");

    /// <summary>
    /// The offers of a lacking currency; in a run it freezes the game itself while it is open. Not modal: its own
    /// backdrop takes the touches below it, and the top bar drawn over it stays touchable, so another currency's
    /// offers can be stacked on it.
    /// </summary>
    public static readonly ScreenKind OfferScreen = new("offerScreen", Modal: false);

    /// <summary>Covers the game while a rewarded advert is asked for and shown; it holds a run as the advert plays.</summary>
    public static readonly ScreenKind AdWatchingScreen = new("adWatchingScreen", PausesRun: true, StopsRunTime: true);

    /// <summary>The house advert's own card, over the covering screen.</summary>
    public static readonly ScreenKind HouseAdvert = new("houseAdvert", PausesRun: true, StopsRunTime: true);

    /// <summary>Tells of trouble with a save or settings file, over everything; it stands aside, so the game goes on under it.</summary>
    public static readonly ScreenKind StorageNotice = new("storageNotice", Modal: false, StaysOnTop: true);

    // Over a run (the chest screen also opens on the menu, with the same pause flag).
    public static readonly ScreenKind ChestScreen = new("chestScreen", PausesRun: true);
    public static readonly ScreenKind CrystalPickupScreen = new("crystalPickupScreen", PausesRun: true);
    public static readonly ScreenKind PauseScreen = new("pauseScreen", PausesRun: true, StopsRunTime: true);

    /// <summary>Asks before a step that cannot be undone (ending a run, quitting the game); over a run it holds it.</summary>
    public static readonly ScreenKind ConfirmScreen = new("confirmScreen", PausesRun: true, StopsRunTime: true);

    // The end of a run: the screen, and the two panels on it that follow one another.
    public static readonly ScreenKind GameoverScreen = new("gameoverScreen");
    public static readonly ScreenKind ContinueOffer = new("gameoverScreenContinueHolder", Modal: false);
    public static readonly ScreenKind SellingPanel = new("gameoverScreenSellingHolder", Modal: false);

    // Holds without a screen of their own.

    /// <summary>The run frozen by <c>FreezeUnfreezeGame</c> (the offers screen holds it while it is open in a run).</summary>
    public static readonly ScreenKind Frozen = new("frozen", Modal: false, StopsRunTime: true);

    /// <summary>The hammer waiting for its tap: the world stands still, the hammer's panel and the world take touches.</summary>
    public static readonly ScreenKind Hammer = new("hammer", Modal: false, StopsRunTime: true);

    /// <summary>The run paused by <c>PauseUnpauseGame</c>, a control of its own.</summary>
    public static readonly ScreenKind Paused = new("paused", Modal: false, PausesRun: true);
}
