using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Store;
using Kaivos.Game.Talents;

namespace Kaivos.Game.Shell;

/// <summary>
/// The screens of the game scene: the top bar, the main menu, the in-run display, the game-over
/// screen, the new-area banner and the full-screen transition, wired into the run controller.
/// </summary>
public static class GameScreensBuilder
{
    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upwards. An offset from Top
    /// therefore needs a negative y to move into the parent, and an offset from Bottom a positive
    /// one.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    // Wide enough for the deepest depth text, narrow enough to leave the lives and the bag outside it.
    private const float DepthPanelWidth = 500f;

    /// <summary>Where the mining bar floats, in world units from the miner's position: just over his head.</summary>
    public static readonly Vector2 MiningBarOffset = new(0f, 0.95f);

    /// <summary>
    /// The canvas the screens go on, and what building them needs, handed from one part to the next: the
    /// parts below run in order, one a frame while the intro shows, since their order is the screens' drawing order.
    /// </summary>
    public sealed class Layout(UiFactory ui, GameManager game, Canvas canvas, SceneObject canvasObject, SceneObject root)
    {
        public UiFactory Ui { get; } = ui;
        public GameManager Game { get; } = game;
        public Canvas Canvas { get; } = canvas;
        public SceneObject CanvasObject { get; } = canvasObject;

        /// <summary>The safe area every screen sits in.</summary>
        public SceneObject Root { get; } = root;
    }

    /// <summary>The canvas with its safe area, the labels that follow the world and the in-run display.</summary>
    public static Layout Begin(UiFactory ui, GameManager game)
    {
        var scene = ui.Scene;
        var system = UiSystem.Install(scene);
        system.Icons = GameIcons.From(ui.Atlas);

        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var safe = ui.Rect("Safe Area", canvasObject);
        safe.SceneObject.AddComponent<SafeAreaFitter>();
        var root = safe.SceneObject;

        BuildWorldLabels(ui, canvasObject, game);
        BuildInRun(ui, root, game);
        return new Layout(ui, game, canvas, canvasObject, root);
    }

    /// <summary>The main menu, the treasure map over it and the end of a run.</summary>
    public static void BuildMenuAndGameOver(Layout layout)
    {
        var (ui, root, game) = (layout.Ui, layout.Root, layout.Game);
        BuildMenu(ui, root, game);
        // Over the menu and under the top bar, which shows the tickets it spends.
        TreasureMapBuilder.Build(ui, root, game);
        // The end screen belongs to the run: leaving the run hides it with the rest of the in-run screens.
        BuildGameOver(ui, game.ingameUi, game);
        OffersScreenBuilder.BuildEndGameOffer(ui, game.gameoverScreen, StoreManager.instance);
    }

    /// <summary>The upgrades, the collection and the talents.</summary>
    public static void BuildCollection(Layout layout)
    {
        var (ui, root) = (layout.Ui, layout.Root);
        UpgradeScreenBuilder.Build(ui, root, Collection.CollectionManager.instance);
        CollectionScreensBuilder.Build(ui, root, Collection.CollectionManager.instance);
        TalentScreenBuilder.BuildCrystalPickup(ui, root, Talents.TalentsManager.instance);
    }

    /// <summary>The spinner, the offers and the chest screen (the store itself is a section of the menu).</summary>
    public static void BuildStore(Layout layout)
    {
        var (ui, root, game) = (layout.Ui, layout.Root, layout.Game);
        var home = MenuBuilder.SectionContent(game.menuSystem, MenuSections.Home);
        // Over the store, which opens the spinner and offers; under the chest screen, which a spin or an offer may open.
        SpinnerScreenBuilder.Build(ui, root, home, StoreManager.instance.storeScreen, StoreManager.instance, TimersManager.instance);
        // Beside the button rather than on its corner, where a long label ("Ilmainen pyöräytys!") runs under it.
        NotiBallsManager.instance.spinnerScreenNotiball = MenuBuilder.NotiBall(ui, StoreManager.instance.menuSpinnerSideButton, TopRight,
            new Vector2(36f, -50f), MenuBuilder.NewColour);
        NotiBallsManager.instance.storeSpinnerNotiball = MenuBuilder.NotiBall(ui, StoreManager.instance.storeScreen.Find("Spinner Panel")!, TopLeft,
            new Vector2(10f, -10f), MenuBuilder.NewColour);
        OffersScreenBuilder.BuildOffersScreen(ui, root, StoreManager.instance);
        ChestScreenBuilder.Build(ui, root, Collection.ChestManager.instance);
    }

    /// <summary>What lies over the rest: the top bar, the settings, pop-ups and questions, the transition and the sign-in screen.</summary>
    public static void BuildOverlays(Layout layout)
    {
        var (ui, root, game, canvasObject) = (layout.Ui, layout.Root, layout.Game, layout.CanvasObject);
        SettingsScreenBuilder.BuildRatingScreen(ui, root, SettingsManager.instance);
        BuildTopBar(ui, root, game);
        BuildNewAreaPopup(ui, root, game);
        // Over the menu and its top bar; under the pop-ups, which tell how its links and commands went.
        SettingsScreenBuilder.Build(ui, root, SettingsManager.instance);
        ControlsBuilder.BuildPopUps(ui, root, game);
        PauseScreenBuilder.Build(ui, root, game);
        BuildConfirmScreen(ui, root, game);
        CompetitionBuilder.BuildWinnerScreen(ui, root, Online.CloudManager.instance);
        StoreScreenBuilder.BuildAdverts(ui, root, StoreManager.instance);
        BuildTransition(ui, canvasObject, game);
        LoginScreenBuilder.Build(ui, canvasObject, Online.CloudManager.instance);
        LoginScreenBuilder.BuildStorageNotice(ui, canvasObject, game.localSettings);
    }

    /// <summary>
    /// The game's name at the top of a full screen. The sign-in screen and the menu share it, so the one
    /// fades into the other without the title jumping.
    /// </summary>
    public static Text Title(UiFactory ui, SceneObject screen)
    {
        var title = ui.Label("Title", screen, Top, new Vector2(0f, -250f), new Vector2(1000f, 220f), "KAIVOS", 170f, true, UiFactory.Accent);
        title.WrapWidth = false;
        return title;
    }

    private static void BuildWorldLabels(UiFactory ui, SceneObject canvas, GameManager game)
    {
        var label = ui.Rect("Record Line Label", canvas);
        // With the pivot in the bottom-left corner, the anchored point is where the text begins,
        // and the label grows to the right and upwards from it.
        label.Pivot = new Vector2(0f, 0f);
        label.SetSize(360f, 56f);
        game.recordLineText = ui.Label(label, TextKeys.RunRecordLine, 36f, true, UiFactory.Accent, UiAlignment.BottomLeft);
        // Drawn first of the canvas, under every screen: it belongs to the world, not over the end screen.
        label.SceneObject.SetAsFirstSibling();
        var anchor = label.SceneObject.AddComponent<UiWorldAnchor>();
        // Target and camera are read once, here, so both must already be set on the game when the
        // interface is built.
        anchor.Target = game.recordLineWorld;
        anchor.Camera = game.mainGameCamera;
        // In world units from the record line's object: 4.2 to the left and 0.06 above, which
        // makes the text stand on the line instead of crossing it.
        anchor.Offset = new Vector2(-4.2f, 0.06f);
    }

    private static void BuildTopBar(UiFactory ui, SceneObject root, GameManager game)
    {
        var bar = ui.Rect("Top Bar", root, Top, Vector2.Zero, new Vector2(1080f, 150f));
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        // The anchors now span the parent's whole width, so the x of SizeDelta is what gets added
        // to that width. It must go back to 0 after the anchors change; the 1080 from the first
        // call would make the bar that much too wide.
        bar.SizeDelta = new Vector2(0f, 150f);
        ui.Image(bar, "white", Colour.FromHex("#140e0b").WithAlpha(0.72f)).RaycastTarget = false;
        var row = bar.SceneObject.AddComponent<HorizontalLayout>();
        row.Padding = new UiPadding(40f, 40f, 20f, 20f);
        row.Spacing = 20f;
        row.ChildAlignment = UiAlignment.MiddleCenter;
        // The row sets the width and height of the counters itself and stretches them to fill the
        // bar, so a change to a counter's own size does not show here.
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.ForceExpandWidth = true;
        row.ForceExpandHeight = true;
        CurrencyBarBuilder.BuildCounters(ui, bar.SceneObject);
        game.topBar = bar.SceneObject;
        // Built on the root, not the bar, so the bar's layout does not line the symbols up among
        // the counters.
        CurrencyBarBuilder.BuildFlyingSymbols(ui, root);
    }

    private static SceneObject BuildMenu(UiFactory ui, SceneObject root, GameManager game)
    {
        var menu = ui.Fill("Main Menu", root);
        game.mainmenuUi = menu.SceneObject;
        var sections = MenuBuilder.Build(ui, menu.SceneObject);
        game.menuSystem = sections.Menu;
        var home = sections.Home;
        Title(ui, home);
        // Under the row of small buttons at the upper left, which a wide window's font would reach.
        ui.Label("Tagline", home, Top, new Vector2(0f, -490f), new Vector2(900f, 80f), TextKeys.MenuTagline, 48f, false, UiFactory.TextColour);
        ui.Button("Play Button", home, Bottom, new Vector2(0f, 80f), new Vector2(600f, 180f), TextKeys.MenuPlay, 84f,
            UiFactory.Accent, game.OpenTreasureMap);
        game.menuGuidePlay = ui.Label("Play Guide", home, Bottom, new Vector2(0f, 270f), new Vector2(800f, 70f),
            TextKeys.MenuPlayGuide, 40f, false, UiFactory.TextColour).SceneObject;
        CompetitionBuilder.BuildMenuPanel(ui, home, Online.CloudManager.instance, new Vector2(0f, -600f));
        SettingsScreenBuilder.BuildMenuButtons(ui, home, SettingsManager.instance);

        BuildItemsSection(ui, sections.Items);
        StoreScreenBuilder.BuildStore(ui, sections.Store, StoreManager.instance);
        TalentScreenBuilder.BuildTalents(ui, sections.Talents, Talents.TalentsManager.instance);
        sections.Menu.OnSectionEnterMethods += RefreshSection;

        var balls = NotiBallsManager.instance;
        balls.menuStoreNotiBall = MenuBuilder.NotiBall(ui, sections.StoreTab.Find("Look")!, TopRight, new Vector2(-70f, -40f), MenuBuilder.NewColour);
        var itemsLook = sections.ItemsTab.Find("Look")!;
        balls.menuItemsNotiBall = MenuBuilder.NotiBall(ui, itemsLook, TopRight, new Vector2(-70f, -40f), MenuBuilder.NewColour);
        balls.menuItemsUpgradesNotiball = MenuBuilder.NotiBall(ui, itemsLook, TopLeft, new Vector2(70f, -40f), MenuBuilder.UpgradeColour);
        balls.menuTalentsUpgradesNotiball = MenuBuilder.NotiBall(ui, sections.TalentsTabContent, TopRight, new Vector2(-70f, -40f),
            MenuBuilder.UpgradeColour);
        balls.talentUpgradeButtonNotiball = MenuBuilder.NotiBall(ui, Talents.TalentsManager.instance.upgradeButton, TopRight, new Vector2(-20f, -20f),
            MenuBuilder.UpgradeColour);

        // The guides stand at the foot of home, just over the tabs they lead to and under the Play button; they
        // go with home when the menu moves.
        game.menuGuideItems = ui.Label("Items Guide", home, Vector2.Zero, new Vector2(MenuBuilder.TabCentre(MenuSections.Items) - 210f, 8f),
            new Vector2(420f, 60f), TextKeys.MenuItemsGuide, 36f, true, UiFactory.Affordable).SceneObject;
        game.menuGuideItems.SetActive(false);
        game.menuTalentsButton = sections.TalentsTabContent;
        game.menuTalentsButton.SetActive(false);
        game.menuGuideCrystals = ui.Label("Crystals Guide", home, new Vector2(1f, 0f), new Vector2(-10f, 8f), new Vector2(360f, 60f),
            TextKeys.MenuNewTalent, 36f, true, UiFactory.Affordable).SceneObject;
        game.menuGuideCrystals.SetActive(false);
        return home;
    }

    // The items screen of the collection, under the section's heading.
    private static void BuildItemsSection(UiFactory ui, SceneObject items)
    {
        var collection = Collection.CollectionManager.instance;
        ui.Image(ui.Fill("Backdrop", items), "white", Colour.FromHex("#140e0b").WithAlpha(0.92f));
        ui.Label("Heading", items, Top, new Vector2(0f, -170f), new Vector2(900f, 110f), TextKeys.MenuItems, 80f, true, UiFactory.Accent);
        var body = ui.Rect("Body", items);
        body.FillParent(0f, 10f, 0f, 290f);
        CollectionScreensBuilder.BuildItemsScreen(ui, body.SceneObject, collection);
        NotiBallsManager.instance.minersNotiball = MenuBuilder.NotiBall(ui, collection.itemsScreenMinerElement.changeButton!, TopRight,
            new Vector2(-10f, -10f), MenuBuilder.NewColour);
    }

    // A section coming into view shows what changed while it was away.
    private static void RefreshSection(int section)
    {
        switch (section)
        {
            case MenuSections.Store:
                StoreManager.instance.UpdateStore();
                break;
            case MenuSections.Items:
                Collection.CollectionManager.instance.UpdateItemsScreen();
                break;
            case MenuSections.Talents:
                Talents.TalentsManager.instance.UpdateTalentsScreen(true);
                break;
        }
    }

    private static void BuildInRun(UiFactory ui, SceneObject root, GameManager game)
    {
        var run = ui.Fill("In Run", root);
        game.ingameUi = run.SceneObject;
        game.ingameUiGroup = run.SceneObject.AddComponent<OpacityGroup>();

        // A hit washes the view red for a moment, under the head-up display so the hearts still read.
        var flash = ui.Fill("Damage Flash", run.SceneObject);
        ui.Image(flash, "white", Colour.FromHex("#d8261c")).RaycastTarget = false;
        var flashGroup = flash.SceneObject.AddComponent<OpacityGroup>();
        flashGroup.Alpha = 0f;
        flashGroup.BlocksTouches = false;
        game.damageFlashAnim = flash.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip(GameManager.DamageFlashClip).Alpha("", Easing.EaseOut, (0f, 0.45f), (0.4f, 0f)));

        // The top information: lives and bag on the left, the depth with the biome's progress in its own
        // panel. It fades in once the start offers are gone and out when the run ends, so nothing of it
        // shows through the end screen.
        var top = ui.Rect("Top Info", run.SceneObject, Top, new Vector2(0f, -30f), new Vector2(1000f, 250f));
        game.ingameTopInfoAnim = top.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Hidden").Alpha("", Easing.Smooth, (0f, 1f), (0.2f, 0f)))
            .AddClip(new AnimationClip("Shown").Alpha("", Easing.Smooth, (0f, 0f), (0.25f, 1f)))
            .MapState(0, "Hidden").MapState(1, "Shown");
        top.SceneObject.AddComponent<OpacityGroup>().BlocksTouches = false;
        var backdrop = ui.Rect("Backdrop", top.SceneObject, Top, new Vector2(0f, 10f), new Vector2(DepthPanelWidth, 230f));
        ui.Image(backdrop, "panel_shadow", Colour.Black.WithAlpha(0.45f), sliced: true).RaycastTarget = false;
        // The lives and the bag have a backing of their own, so ore and creatures behind them never cross their counts.
        var leftBackdrop = ui.Rect("Lives Backdrop", top.SceneObject, TopLeft, new Vector2(-16f, 6f), new Vector2((1000f - DepthPanelWidth) / 2f + 4f, 206f));
        ui.Image(leftBackdrop, "panel_shadow", Colour.Black.WithAlpha(0.45f), sliced: true).RaycastTarget = false;

        var depth = ui.Label("Depth", top.SceneObject, Top, new Vector2(0f, 0f), new Vector2(DepthPanelWidth - 40f, 120f), "0.0m", 96f, true);
        depth.WrapWidth = false;
        game.biomeProgressScoreText = depth;
        // The share of the biome passed reads inside its own bar, so the bar is never taken for the bag's.
        var (progress, fill) = ui.Bar("Biome Progress", top.SceneObject, Top, new Vector2(0f, -132f), new Vector2(DepthPanelWidth - 120f, 56f),
            UiFactory.Accent);
        game.biomeProgressFill = fill.SceneObject;
        game.biomeProgressPercentageText = ui.Label(ui.Fill("Percentage", progress.SceneObject), "0%", 36f, true, UiFactory.TextColour);

        // The hearts keep to the left of the depth panel however many lives the miner has (they shrink to fit).
        var hearts = ui.Rect("Hearts", top.SceneObject, TopLeft, new Vector2(-4f, -10f), new Vector2((1000f - DepthPanelWidth) / 2f - 8f, 84f));
        var heartRow = hearts.SceneObject.AddComponent<HorizontalLayout>();
        heartRow.Spacing = 10f;
        heartRow.ChildAlignment = UiAlignment.MiddleLeft;
        // Each heart is a pale rim with the heart itself inside: red while the life is left, black once lost,
        // so an empty heart still reads against a dark cave.
        for (var i = 0; i < 3; i++)
        {
            var heart = ui.Rect("Heart", hearts.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(74f, 74f));
            ui.Image(heart, "heart", Colour.White.WithAlpha(0.55f)).RaycastTarget = false;
            var inner = ui.Rect("Fill", heart.SceneObject);
            inner.FillParent(7f, 7f, 7f, 7f);
            ui.Image(inner, "heart", Colour.White).RaycastTarget = false;
        }
        game.livesHeartsHolder = hearts.SceneObject;

        // The mining bar rides over the miner's head, wherever the camera is.
        var (miningBar, miningFill) = ui.Bar("Mining Bar", run.SceneObject, Centre, Vector2.Zero, new Vector2(160f, 28f), UiFactory.Affordable);
        miningBar.Pivot = Centre;
        var overMiner = miningBar.SceneObject.AddComponent<UiWorldAnchor>();
        overMiner.Target = game.playerHolder;
        overMiner.Camera = game.mainGameCamera;
        overMiner.Offset = MiningBarOffset;
        game.miningBarToScale = miningFill.SceneObject;
        var barGroup = miningBar.SceneObject.AddComponent<OpacityGroup>();
        barGroup.BlocksTouches = false;
        game.miningIndicator = miningBar.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Resting").Alpha("", Easing.Smooth, (0f, 1f), (0.3f, 0.45f)))
            .AddClip(new AnimationClip("Mining").Alpha("", Easing.Smooth, (0f, 0.45f), (0.1f, 1f)))
            .MapState(0, "Resting").MapState(1, "Mining");
        miningBar.SceneObject.SetActive(false);

        // The run's controls, the stick and the quit button, go away together when the run ends.
        game.joystickHolder = ui.Fill("Joystick", run.SceneObject).SceneObject;
        ControlsBuilder.BuildJoystick(ui, game.joystickHolder);
        ui.Button("Quit Button", game.joystickHolder, TopRight, new Vector2(-30f, -40f), new Vector2(200f, 96f), TextKeys.RunQuit, 40f,
            UiFactory.Secondary, game.AskEndRun);
        StartOffersBuilder.Build(ui, run.SceneObject, game, Collection.CollectionManager.instance);
        run.SceneObject.SetActive(false);
        BoostersBuilder.BuildHammerUi(ui, root, game);
    }

    // A dimmed screen with one panel: the question, the step's button in the warning colour and Cancel.
    private static void BuildConfirmScreen(UiFactory ui, SceneObject root, GameManager game)
    {
        var screen = ui.Fill("Confirm Screen", root);
        ui.Image(screen, "white", Colour.Black.WithAlpha(0.6f)); // takes every touch meant for what is beneath
        var confirm = screen.SceneObject.AddComponent<ConfirmScreen>();
        Screens.Screen.Mark(screen.SceneObject, Screens.GameScreens.ConfirmScreen, confirm.Cancel);
        var panel = ui.Panel("Panel", screen.SceneObject, Centre, Vector2.Zero, new Vector2(860f, 620f));
        panel.Pivot = Centre;
        confirm.question = ui.Label("Question", panel.SceneObject, Top, new Vector2(0f, -50f), new Vector2(760f, 230f), "", 64f, true,
            UiFactory.TextColour);
        var yes = ui.Button("Yes Button", panel.SceneObject, Bottom, new Vector2(0f, 210f), new Vector2(600f, 140f), "", 56f,
            Colour.FromHex("#c0392b"), confirm.Yes, UiFactory.TextColour);
        confirm.yesLabel = yes.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        ui.BackButton("Cancel Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(600f, 130f), TextKeys.ConfirmCancel, 56f,
            UiFactory.Secondary, UiFactory.DarkText);
        game.confirmScreen = confirm;
        screen.SceneObject.SetActive(false);
    }

    private static void BuildGameOver(UiFactory ui, SceneObject root, GameManager game)
    {
        var screen = ui.Fill("Game Over", root);
        ui.Image(screen, "white", Colour.Black.WithAlpha(0.55f));
        game.gameoverScreen = screen.SceneObject;
        Screens.Screen.Mark(screen.SceneObject, Screens.GameScreens.GameoverScreen, game.DeclineContinue);

        var panel = ui.Panel("Panel", screen.SceneObject, Centre, new Vector2(0f, 60f), new Vector2(900f, 1080f));
        panel.Pivot = Centre;
        game.gameoverReasonText = ui.Label("Reason", panel.SceneObject, Top, new Vector2(0f, -70f), new Vector2(800f, 110f), "", 60f, true,
            UiFactory.TextColour);
        ui.Label("Depth Caption", panel.SceneObject, Top, new Vector2(0f, -190f), new Vector2(800f, 60f), TextKeys.GameOverDepthCaption, 40f,
            false, UiFactory.TextColour.Shade(0.8f));
        game.gameoverScoreText = ui.Label("Depth", panel.SceneObject, Top, new Vector2(0f, -250f), new Vector2(800f, 170f), "0.0m", 140f, true,
            UiFactory.Accent);

        // The continue offer: price in diamonds, lives it gives, and the countdown circle; under the button,
        // what is missing when it cannot be paid, and a way to let it go without waiting for the circle.
        var cont = ui.Rect("Continue", panel.SceneObject, Bottom, new Vector2(0f, 30f), new Vector2(800f, 620f));
        game.gameoverScreenContinueHolder = cont.SceneObject;
        // Back declines the offer, as the end of the countdown does.
        Screens.Screen.Mark(cont.SceneObject, Screens.GameScreens.ContinueOffer, game.DeclineContinue);
        ui.Label("Question", cont.SceneObject, Top, Vector2.Zero, new Vector2(800f, 90f), TextKeys.GameOverContinueQuestion, 64f, true);
        game.continueGameCircleTimer = ui.TimerCircle("Timer", cont.SceneObject, Top, new Vector2(0f, -100f), 130f);
        game.continueGameLivesAmount = ui.Label("Lives", cont.SceneObject, Top, new Vector2(0f, -234f), new Vector2(400f, 60f), "+3", 50f,
            true, Colour.FromHex("#ff6b6b"));
        var button = ui.Button("Continue Button", cont.SceneObject, Bottom, new Vector2(0f, 162f), new Vector2(560f, 160f), "", 64f,
            UiFactory.Affordable, game.ContinueGame);
        game.continueGameButtonImage = button.SceneObject.GetRequiredComponent<Image>();
        var price = button.SceneObject.AddComponent<PriceSlot>();
        price.priceText = button.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        game.continueGamePriceSlot = price;
        game.continueGameShortfallText = ui.Label("Shortfall", cont.SceneObject, Bottom, new Vector2(0f, 108f), new Vector2(780f, 48f), "", 36f,
            false, Colour.FromHex("#ffb4a8"));
        game.continueGameShortfallText.SceneObject.SetActive(false);
        // The offer's back symbol: declining, as the end of the countdown does.
        ui.BackButton("Decline Button", cont.SceneObject, Bottom, new Vector2(0f, 0f), new Vector2(380f, 100f), TextKeys.GameOverDecline, 44f,
            UiFactory.Secondary);

        // After the offer: where the loot is sold before going back.
        var selling = ui.Rect("Selling", panel.SceneObject, Bottom, new Vector2(0f, 30f), new Vector2(820f, 640f));
        game.gameoverScreenSellingHolder = selling.SceneObject;
        // The run ends with the sale: back has nothing to do here.
        Screens.Screen.Mark(selling.SceneObject, Screens.GameScreens.SellingPanel, null);
        game.gameOverNewHiscore = ui.Label("New Best", selling.SceneObject, Top, Vector2.Zero, new Vector2(800f, 100f),
            TextKeys.GameOverNewBest, 64f, true, UiFactory.Affordable).SceneObject;
        game.gameOverNoNewHiscore = ui.Label("No New Best", selling.SceneObject, Top, Vector2.Zero, new Vector2(800f, 100f),
            TextKeys.GameOverNoNewBest, 48f, false, UiFactory.TextColour).SceneObject;
        SellingPanelBuilder.Build(ui, selling.SceneObject, game);
        selling.SceneObject.SetActive(false);
        screen.SceneObject.SetActive(false);
    }

    private static void BuildNewAreaPopup(UiFactory ui, SceneObject root, GameManager game)
    {
        // Placed 330 down, clear of the run's top information, which ends at 30 + 250 = 280. It is
        // a child of the root and not of the run, so hiding the run does not hide the banner.
        var popup = ui.Panel("New Area", root, Top, new Vector2(0f, -330f), new Vector2(760f, 200f), UiFactory.Accent.Shade(0.55f));
        ui.Label("Caption", popup.SceneObject, Top, new Vector2(0f, -20f), new Vector2(700f, 60f), TextKeys.RunNewArea, 40f, false);
        game.newAreaPopupName = ui.Label("Name", popup.SceneObject, Bottom, new Vector2(0f, 24f), new Vector2(700f, 90f), "", 64f, true);
        game.newAreaPopup = popup.SceneObject;
        ControlsBuilder.AnimateNewAreaBanner(popup.SceneObject);
        popup.SceneObject.SetActive(false);
    }

    private static void BuildTransition(UiFactory ui, SceneObject canvas, GameManager game)
    {
        var cover = ui.Fill("Transition", canvas);
        ui.Image(cover, "white", Colour.FromHex("#0e0b0a")).RaycastTarget = false;
        var group = cover.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        // The cover stays active at alpha 0 between transitions, so it must not block touches, or
        // nothing under it could be pressed.
        group.BlocksTouches = false;
        // No state numbers are mapped here, unlike the animators above, so the clips are reached
        // by their names and renaming one breaks its caller. TransitionShow brings the cover in
        // over 0.35 seconds and TransitionHide takes it away over 0.45.
        game.transition = cover.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("TransitionShow").Alpha("", Easing.Smooth, (0f, 0f), (0.35f, 1f)))
            .AddClip(new AnimationClip("TransitionHide").Alpha("", Easing.Smooth, (0f, 1f), (0.45f, 0f)));
    }
}
