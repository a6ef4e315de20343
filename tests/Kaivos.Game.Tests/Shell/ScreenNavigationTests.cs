/*
 * Plays the game through its input and managers to check that screens open, stack, block touches,
 * stop time and close as they should. Menu and Run bring a fresh harness to a known starting
 * point, and the Screens table feeds one theory that opens and closes each entry in two ways. That
 * theory compares a text Snapshot taken before opening with one taken after closing, so anything
 * left changed shows up as a difference. The other tests cover cases with rules of their own, such
 * as sign-in, game over and nested pauses. Game and Stack are globals of the running game, so a
 * harness must exist before they are used.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.Talents;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Shell;

/// <summary>
/// Every screen and panel of the menu and of a run: it opens the way the game opens it, closes with Esc (and
/// with its own back control), and leaves what was under it exactly as it was.
/// </summary>
public sealed class ScreenNavigationTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose can end the game even when an assertion fails halfway. xUnit
    /// makes a new instance of the class for each test case, so no harness is shared between cases.
    /// </summary>
    private GameHarness? harness;

    public void Dispose() => harness?.Dispose();

    /// <summary>
    /// Read afresh on each use and not cached, because each harness brings up its own game.
    /// </summary>
    private static GameManager Game => GameManager.instance;
    private static ScreenStack Stack => ScreenStack.instance;

    /// <summary>
    /// Starts a returning player with a profile and waits for the main menu to be really visible,
    /// since sign-in and loading take some frames.
    /// </summary>
    private GameHarness Menu()
    {
        harness = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 40L, ["currency"] = 5000 });
        harness.Until(() => Game.mainmenuUi!.ActiveInHierarchy);
        harness.Frame();
        return harness;
    }

    /// <summary>
    /// Goes through the menu first, then waits for gameOn: StartGame only begins the change, and
    /// the run is not there when it returns.
    /// </summary>
    private GameHarness Run()
    {
        var h = Menu();
        Game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        h.Frame();
        return h;
    }

    /// <summary>
    /// How each screen is reached: from the menu or a run, the screen it stands on (opened first, and still
    /// open afterwards), and what the player (or the game) does to open it.
    /// </summary>
    private static readonly Dictionary<string, (bool InRun, Action<GameHarness>? Under, Action<GameHarness> Open, Func<SceneObject> Screen)> Screens = new()
    {
        ["upgradeAnimScreen"] = (false, OnItems,
            _ => CollectionManager.instance.ItemUpgradeOrder(itemType.Pickaxe, 0), () => CollectionManager.instance.upgradeAnimScreen),
        ["minersScreen"] = (false, OnItems, h => Click(h, Game.mainmenuUi!, "Change Button"), () => CollectionManager.instance.minersScreen),
        ["accessoryScreen"] = (false, h =>
        {
            // Obtained here and not in the opening step, so that whatever the new item changes is
            // already part of the snapshot taken before the screen opens.
            CollectionManager.instance.ObtainItem(DefinitionsManager.instance.accessories[0], false);
            OnItems(h);
        }, _ => CollectionManager.instance.OpenAccessoryScreen(DefinitionsManager.instance.accessories[0]),
            () => CollectionManager.instance.accessoryScreen),
        ["chestScreen on the menu"] = (false, null, OpenChestAndClaim, () => ChestManager.instance.chestScreen),
        ["winnerScreen"] = (false, null, h =>
        {
            // The check reads the winners collection, so the player's document has to be written
            // first; the answer comes over later frames, hence the wait for the screen.
            h.Documents.Write(h.Dispatcher, CloudManager.winnersCollection, GameHarness.PlayerId, new() { ["code"] = "WIN-1" });
            CloudManager.instance.CheckForWinner();
            h.Until(() => CloudManager.instance.winnerScreen.ActiveSelf);
        }, () => CloudManager.instance.winnerScreen),
        ["spinnerScreen"] = (false, null, h => Click(h, Game.mainmenuUi!, "Spinner Button"), () => StoreManager.instance.spinnerScreen),
        ["offerScreen on the menu"] = (false, null, _ => StoreManager.instance.PressTopBarDiamonds(), () => StoreManager.instance.offerScreen),
        ["offerScreen over the store"] = (false, h =>
        {
            // The store is opened as the ground below and given a second to settle, so the offer
            // must close back to an open store and not to the bare menu.
            StoreManager.instance.OpenStore();
            h.Seconds(1f);
        }, _ => StoreManager.instance.PressTopBarTickets(),
            () => StoreManager.instance.offerScreen),
        ["storageNotice"] = (false, null, _ => Stack.Open(StorageNoticePanel()), StorageNoticePanel),
        ["pauseScreen"] = (true, null, h => Press(h, Key.Escape), () => Game.pauseScreen),
        ["crystalPickupScreen"] = (true, null, _ => TalentsManager.instance.OpenCrystalPickupScreen(), () => TalentsManager.instance.crystalPickupScreen),
        ["chestScreen in a run"] = (true, null, OpenChestAndClaim, () => ChestManager.instance.chestScreen),
        ["offerScreen in a run"] = (true, null, _ => StoreManager.instance.PressTopBarDiamonds(), () => StoreManager.instance.offerScreen),
    };

    // The items section of the menu, come to rest.
    private static void OnItems(GameHarness h)
    {
        Game.menuSystem.TabPressed(MenuSections.Items); // the player presses the items tab
        h.Seconds(1f);
    }

    /// <summary>
    /// Gives two rows per table entry, one for each way of closing. Only names are passed, and the
    /// test looks the delegates up again; the table holds functions instead of scene objects
    /// because these rows are read before any game exists.
    /// </summary>
    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var name in Screens.Keys)
        {
            rows.Add(name, "Esc");
            rows.Add(name, "back control");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_screen_opens_closes_with_back_and_leaves_what_was_under_it_as_it_was(string name, string closeWith)
    {
        // The name is a label for a situation and not for a screen: the same offer screen is
        // tested on the menu, over the store and in a run.
        var (inRun, under, open, screenOf) = Screens[name];
        var h = inRun ? Run() : Menu();
        if (under is not null)
        {
            under(h);
            h.Frame();
        }
        // Taken after the screen below is open and before the tested one opens; moving it either
        // way would compare the wrong two states.
        var before = Snapshot(h);

        open(h);
        h.Frame();
        var screen = screenOf();
        Assert.True(screen.ActiveInHierarchy, $"{name} did not open");
        // Being visible is not enough: the screen must also be the top of the stack, because back
        // acts on the top entry. An empty stack gives null here and fails.
        Assert.Same(screen, Stack.Top?.SceneObject);

        if (closeWith == "Esc")
        {
            Press(h, Key.Escape);
        }
        else
        {
            ClickBackControl(h, screen);
        }

        // ActiveSelf looks at the screen's own flag, so a screen that is merely hidden by an
        // inactive parent does not pass as closed.
        Assert.False(screen.ActiveSelf, $"{name} is still shown after {closeWith}");
        Assert.Equal(before, Snapshot(h));
    }

    [Fact]
    public void A_gamepads_back_closes_the_screen_on_top_as_Esc_does()
    {
        var h = Menu();
        CollectionManager.instance.OpenMinersScreen();
        h.Frame();
        Press(h, Key.Back);
        Assert.False(CollectionManager.instance.minersScreen.ActiveSelf);
        Assert.Empty(Stack.OpenScreens);
    }

    [Fact]
    public void Back_on_the_sign_in_screen_waits_for_the_sign_in()
    {
        // Built directly instead of through Menu, which would wait for a main menu that a player
        // who has not signed in does not reach here.
        harness = new GameHarness(returningPlayer: false);
        harness.Frame();
        var login = CloudManager.instance.loginScreen;
        Assert.Same(login, Stack.Top?.SceneObject);
        Press(harness, Key.Escape);
        Assert.True(login.ActiveSelf);
    }

    [Fact]
    public void Back_on_the_menu_with_nothing_open_asks_to_quit_and_back_again_changes_nothing()
    {
        var h = Menu();
        var before = Snapshot(h);
        Press(h, Key.Escape);
        Assert.True(Stack.IsOpen(Game.confirmScreen!.SceneObject), "back on the menu asks whether to quit");
        // The second Esc closes the question itself and so counts as a no: the snapshot is back to
        // the start and quitConfirmed stays false.
        Press(h, Key.Escape);
        Assert.Equal(before, Snapshot(h));
        Assert.False(GameManager.gameOn);
        Assert.False(Game.quitConfirmed);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("back control")]
    public void Back_at_game_over_declines_the_continue_and_the_selling_panel_stays_until_the_loot_is_sold(string declineWith)
    {
        var h = Run();
        Game.EndGame("Spikes");
        // The end of a run plays out over several frames, and the continue offer is only looked
        // for once gameOver is set.
        h.Until(() => Game.gameOver);
        h.Frame();
        Assert.True(Stack.IsOpen(Game.gameoverScreenContinueHolder));

        if (declineWith == "Esc")
        {
            Press(h, Key.Escape);
        }
        else
        {
            ClickBackControl(h, Game.gameoverScreenContinueHolder);
        }
        Assert.False(Game.gameoverScreenContinueHolder.ActiveSelf);
        Assert.True(Game.gameoverScreenSellingHolder.ActiveInHierarchy, "declining goes on to selling as the countdown would");
        Assert.Same(Game.gameoverScreenSellingHolder, Stack.Top?.SceneObject);

        // The selling panel is on top of the stack yet refuses back, unlike the continue offer
        // before it, so the loot cannot be left unsold by pressing Esc.
        Press(h, Key.Escape);
        Assert.True(Game.gameoverScreenSellingHolder.ActiveInHierarchy, "back does not skip the sale");

        // Selling leaves for the menu with nothing of the run left open on the stack.
        Game.LeaveGame();
        h.Until(() => Game.mainmenuUi!.ActiveInHierarchy);
        Assert.Empty(Stack.OpenScreens);
    }

    [Fact]
    public void A_modal_screen_blocks_the_touches_below_it_and_a_notice_beside_the_game_does_not()
    {
        var h = Menu();
        CollectionManager.instance.OpenMinersScreen();
        h.Frame();
        // Where the play button is drawn, under the miners screen.
        Click(h, Game.mainmenuUi!, "Play Button");
        // A started run needs time to show itself, so the check waits a second before concluding
        // that the click did nothing.
        h.Seconds(1f);
        Assert.False(GameManager.gameOn, "a click through the miners screen started a run");
        CollectionManager.instance.CloseMinersScreen();

        Stack.Open(StorageNoticePanel());
        h.Frame();
        // The same click at the same button now starts a run, which also proves that the first one
        // was aimed well and was stopped by the miners screen.
        Click(h, Game.mainmenuUi!, "Play Button");
        h.Until(() => GameManager.gameOn);
    }

    [Fact]
    public void A_notice_shown_before_a_modal_screen_stays_over_it_touchable_and_first_to_go_back()
    {
        var h = Menu();
        var notice = StorageNoticePanel();
        Stack.Open(notice);
        // The winner screen comes in after sign-in, while the notice is still up.
        Stack.Open(CloudManager.instance.winnerScreen);
        h.Frame();
        // The notice was opened first and is still on top, so the order of opening alone does not
        // decide who is first to go back.
        Assert.Same(notice, Stack.Top?.SceneObject);

        ClickBackControl(h, notice);
        Assert.False(notice.ActiveSelf, "the notice's OK under a modal screen opened later was blocked");
        Assert.True(CloudManager.instance.winnerScreen.ActiveSelf);

        // Reopened this time above a winner screen that is already there, so both orders of
        // opening are covered; the two presses then close the notice first and the winner screen
        // second.
        Stack.Open(notice);
        h.Frame();
        Press(h, Key.Escape);
        Assert.False(notice.ActiveSelf);
        Press(h, Key.Escape);
        Assert.False(CloudManager.instance.winnerScreen.ActiveSelf);
    }

    [Fact]
    public void In_a_run_the_pause_panel_takes_the_stick_and_the_world_taps()
    {
        var h = Run();
        Press(h, Key.Escape);
        var ui = h.Scene.GetSystem<UiSystem>()!;
        // The touch area is the rect on the joystick's own object, found through the holder; its
        // centre is in canvas units and must be converted before the raycast.
        var stick = Game.joystickHolder!.GetComponentInChildren<VirtualJoystick>()!.SceneObject.GetRequiredComponent<UiRect>();
        var at = stick.SceneObject.GetComponentInParent<Canvas>()!.CanvasToScreen(stick.WorldRect.Center);
        Assert.Same(Game.pauseScreen, ui.Raycast(at));
        // A point near the corner, away from the stick, also counts as over the UI, which is what
        // keeps a tap there from reaching the world.
        Assert.True(ui.IsOverUi(new Vector2(5f, 5f)));
    }

    /// <summary>
    /// The text doubles as the case's label and its switch: the test branches on how it ends, so
    /// rewording the first row sends it down the other branch.
    /// </summary>
    [Theory]
    [InlineData("freeze, then pause; the pause closes first")]
    [InlineData("freeze, then pause; the freeze lets go first")]
    public void Run_time_stays_stopped_until_every_screen_and_hold_that_stopped_it_has_let_go(string order)
    {
        var h = Run();
        Game.FreezeUnfreezeGame(true);
        Assert.Equal(0f, h.Scene.Time.TimeScale);
        Game.OpenPauseScreen();
        Assert.True(Game.IsPauseScreenShown);

        if (order.EndsWith("the pause closes first", StringComparison.Ordinal))
        {
            Game.ClosePauseScreen();
            // Time is still stopped by the freeze although the pause flag is already down: the two
            // are separate, and a freeze by itself does not count as paused.
            Assert.Equal(0f, h.Scene.Time.TimeScale);
            Assert.False(Game.gamePaused);
            Game.FreezeUnfreezeGame(false);
        }
        else
        {
            Game.FreezeUnfreezeGame(false);
            // The other way round, the open pause panel alone keeps time at 0 and the flag up.
            Assert.Equal(0f, h.Scene.Time.TimeScale);
            Assert.True(Game.gamePaused);
            Game.ClosePauseScreen();
        }
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.False(Game.gamePaused);
    }

    [Fact]
    public void Screens_nested_three_deep_restore_the_pause_and_the_time_of_each_level()
    {
        var h = Run();
        var stack = Stack;
        // A hold with no screen (the hammer waiting for its tap stops time this way), a screen that pauses the
        // run (a chest), and the pause panel over both.
        var hammer = new ScreenKind("hammer wait", Modal: false, StopsRunTime: true);
        stack.Hold(hammer, true);
        TalentsManager.instance.OpenCrystalPickupScreen();
        var states = new List<(float Time, bool Paused)> { (h.Scene.Time.TimeScale, Game.gamePaused) };
        stack.Open(Game.pauseScreen);
        states.Add((h.Scene.Time.TimeScale, Game.gamePaused));
        Press(h, Key.Escape); // the pause panel
        states.Add((h.Scene.Time.TimeScale, Game.gamePaused));
        Press(h, Key.Escape); // the crystal screen
        states.Add((h.Scene.Time.TimeScale, Game.gamePaused));
        stack.Hold(hammer, false);
        states.Add((h.Scene.Time.TimeScale, Game.gamePaused));

        // Read in order: hammer and crystal screen, pause panel added, pause panel closed, crystal
        // screen closed, hammer released. The fourth state shows the difference between the two
        // values: only the hammer is left, so time stands still but the run is no longer paused.
        Assert.Equal([(0f, true), (0f, true), (0f, true), (0f, false), (1f, false)], states);
        Assert.Empty(stack.OpenScreens);
    }

    [Fact]
    public void A_chest_being_dealt_is_not_closed_by_back()
    {
        var h = Menu();
        ChestManager.instance.OpenChestScreen(0);
        // One frame is too short for the cards to be dealt and claimed, so Esc meets the chest in
        // the middle of its work; OpenChestAndClaim shows the state in which back does close it.
        h.Frame();
        Press(h, Key.Escape);
        Assert.True(ChestManager.instance.chestScreen.ActiveSelf);
        Assert.True(Game.gamePaused);
    }

    // What the player could tell apart: every screen's state, the stack, what the menu and the run show, the
    // run's pause and its time.
    private static string Snapshot(GameHarness h)
    {
        // The open screens are listed in stack order, so a screen that ends up in another place
        // changes the text as well as one that is missing.
        var lines = new List<string>
        {
            "open: " + string.Join(", ", Stack.OpenScreens.Select(s => s.Kind.Name)),
            $"paused {Game.gamePaused}, time scale {h.Scene.Time.TimeScale}, in run {GameManager.gameOn}",
        };
        var screens = new List<Screen>();
        foreach (var root in h.Scene.Roots)
        {
            screens.Clear();
            // Inactive objects are included because closed screens must be written down as hidden;
            // the list is reused and cleared for each root.
            root.GetComponentsInChildren(screens, includeInactive: true);
            foreach (var s in screens)
            {
                lines.Add($"{s.Kind.Name} {(s.SceneObject.ActiveSelf ? "shown" : "hidden")}");
            }
        }
        // Only parts visible in the hierarchy are named, so on the menu the in-game part adds just
        // its own name with nothing after it.
        foreach (var part in new[] { Game.mainmenuUi!, Game.ingameUi!, Game.topBar! })
        {
            var rects = new List<UiRect>();
            part.GetComponentsInChildren(rects);
            // The counters count what a screen gave (a chest's new item); they are not what stood under it.
            lines.Add(part.Name + ": " + string.Join(", ", rects.Where(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.GetComponentInParent<NotiBall>() is null)
                .Select(r => r.SceneObject.Name)));
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Looked up by name in the current scene on each call, and found while still closed, so
    /// callers can use it to open the notice.
    /// </summary>
    private static SceneObject StorageNoticePanel() =>
        GameManager.instance.Scene.Roots.First(r => r.Name == "Canvas").Find("Storage Notice")!;

    private static void OpenChestAndClaim(GameHarness h)
    {
        var chests = ChestManager.instance;
        chests.OpenChestScreen(0);
        // Three active cards mean the deal is complete. Claiming earlier would miss cards, and
        // back would not close the chest.
        h.Until(() => chests.rewardCardPool.Children.Count(c => c.ActiveSelf) == 3);
        // ToList fixes the set of cards first, since claiming may change which of them are active
        // while the loop runs.
        foreach (var card in chests.rewardCardPool.Children.Where(c => c.ActiveSelf).ToList())
        {
            card.GetRequiredComponent<ChestCard>().ClaimThisCard();
        }
        // The claimed rewards fly to their counters before anything is compared.
        h.Seconds(2f);
    }

    /// <summary>
    /// Down and up each get a frame of their own, so the game sees a full press and a second call
    /// counts as a new one.
    /// </summary>
    private static void Press(GameHarness h, Key key)
    {
        h.Input.SetKey(key, true);
        h.Frame();
        h.Input.SetKey(key, false);
        h.Frame();
    }

    // The screen's own back symbol, clicked where it is drawn: the close, resume or continue button, or for
    // the chest its whole ground.
    private static void ClickBackControl(GameHarness h, SceneObject screen)
    {
        var controls = new List<BackButton>();
        screen.GetComponentsInChildren(controls);
        // Screens can lie inside one another, so the button must belong to this very screen and
        // not to one nested below it. The search upwards includes the object itself, which is how
        // the chest's ground finds its own screen.
        var own = controls.First(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.GetComponentInParent<Screen>()!.SceneObject == screen);
        var rect = own.SceneObject.GetRequiredComponent<UiRect>();
        // The chest's ground is the whole screen: a spot clear of its cards and texts.
        var point = own.SceneObject == screen ? new Vector2(rect.WorldRect.X + 20f, rect.WorldRect.Y + 20f) : rect.WorldRect.Center;
        ClickAt(h, rect.SceneObject.GetComponentInParent<Canvas>()!.CanvasToScreen(point));
    }

    /// <summary>
    /// Finds the named rect and clicks its centre through the input, without asking what covers it;
    /// the tests of blocked touches depend on that. A missing name throws.
    /// </summary>
    private static void Click(GameHarness h, SceneObject under, string name)
    {
        var rects = new List<UiRect>();
        under.GetComponentsInChildren(rects);
        var button = rects.First(r => r.SceneObject.Name == name);
        ClickAt(h, button.SceneObject.GetComponentInParent<Canvas>()!.CanvasToScreen(button.WorldRect.Center));
    }

    private static void ClickAt(GameHarness h, Vector2 at)
    {
        // The press and the release fall in separate frames, as with a key, so that the UI can
        // take them as one complete click.
        h.Input.PointerDown(at);
        h.Frame();
        h.Input.PointerUp();
        h.Frame();
    }
}
