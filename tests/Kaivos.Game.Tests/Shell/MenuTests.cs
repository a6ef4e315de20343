/*
 * Drives the main menu through simulated pointer, wheel and key input in a full game, then reads
 * the section index, scroll position and counters. OnMenu builds the game and waits for the menu
 * to settle. Drag and Press then feed input over several frames and leave time for the easing to
 * finish, so they need a harness that OnMenu has returned. The counter tests change the
 * collection, new items or spins and check the NotiBall objects on the tabs. The managers are
 * reached through static instances, so the harness must be disposed after each test.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

/// <summary>
/// The main menu as a player moves through it: mouse drags, the wheel, keys and tabs move one section at a time,
/// back goes home before it asks to quit, and the counters on the tabs count what waits there.
/// </summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose can end the game. The test framework makes a new MenuTests
    /// for each case, so no case sees another's harness.
    /// </summary>
    private GameHarness? harness;

    public void Dispose() => harness?.Dispose();

    private static GameManager Game => GameManager.instance;
    private static MenuSystem Menu => Game.menuSystem;

    /// <summary>
    /// Without a profile the player has a best depth of 40 and 50 coins. The half second after the
    /// menu appears lets it come to rest before a test sends input.
    /// </summary>
    private GameHarness OnMenu(Dictionary<string, object?>? profile = null)
    {
        harness = new GameHarness(profile: profile ?? new Dictionary<string, object?> { ["hiscore"] = 40L, ["currency"] = 50 });
        harness.Until(() => Game.mainmenuUi.ActiveInHierarchy);
        harness.Seconds(0.5f);
        return harness;
    }

    // A point of the sections clear of any control: under the competition panel, over the Play button.
    private static readonly Vector2 Clear = new(540f, 800f);

    /// <summary>
    /// Spreads the travel evenly over the given frames, so the frame count sets how long the swipe
    /// lasts: the same distance can be a flick or a slow look. The last move lands exactly on dx,
    /// and the second afterwards lets the row settle on its section.
    /// </summary>
    private static void Drag(GameHarness h, float dx, int frames)
    {
        h.Input.PointerDown(Clear);
        h.Frame();
        for (var i = 1; i <= frames; i++)
        {
            h.Input.PointerMove(Clear + new Vector2(dx * i / frames, 0f));
            h.Frame();
        }
        h.Input.PointerUp();
        h.Frame();
        h.Seconds(1f);
    }

    /// <summary>
    /// The key is held for one frame and then released, so it acts as a single press. The wait lets
    /// the menu finish moving before the next one.
    /// </summary>
    private static void Press(GameHarness h, Key key)
    {
        h.Input.SetKey(key, true);
        h.Frame();
        h.Input.SetKey(key, false);
        h.Seconds(0.5f);
    }

    [Fact]
    public void The_menu_starts_at_home_with_only_home_drawn_and_touchable()
    {
        OnMenu();
        Assert.Equal(MenuSections.Home, Menu.currentHoriIndex);
        Assert.Equal(MenuSections.Count, Menu.activeElements);
        var row = Menu.contentToMove.SceneObject;
        for (var i = 0; i < row.ChildCount; i++)
        {
            var section = row.GetChild(i);
            var content = section.GetRequiredComponent<MenuElement>().contentToDisable!;
            // Both checks compare against the index, so they fail when home is hidden or locked as
            // well as when another section is drawn or touchable.
            Assert.True(content.ActiveSelf == (i == MenuSections.Home), $"{section.Name} drawn: {content.ActiveSelf}");
            Assert.True(section.GetRequiredComponent<OpacityGroup>().Interactable == (i == MenuSections.Home), $"{section.Name} touchable");
        }
        // The scroll runs from 0 to 1 over four sections, so home at index 2 stands at 2 / (4 -
        // 1).
        Assert.Equal(2f / 3f, Menu.ScrollPosition, 3);
    }

    [Fact]
    public void A_mouse_drag_swipes_one_section_and_a_slow_short_drag_does_not()
    {
        var h = OnMenu();
        // By the 4.6% given for 150 below, 300 is about 9% of the row. In a tenth of a second that
        // is well past the threshold, which is 0.01 plus a tenth of the seconds.
        Drag(h, -300f, 6); // the row follows the finger to the left: the next section comes in
        Assert.Equal(MenuSections.Talents, Menu.currentHoriIndex);
        Assert.Equal(1f, Menu.ScrollPosition, 3);
        Drag(h, -300f, 6); // past the last it stays
        Assert.Equal(MenuSections.Talents, Menu.currentHoriIndex);
        Assert.Equal(1f, Menu.ScrollPosition, 2);
        // Two separate swipes are needed to get from talents over home to items, as one swipe
        // moves one section.
        Drag(h, 300f, 6);
        Drag(h, 300f, 6);
        Assert.Equal(MenuSections.Items, Menu.currentHoriIndex);
        // After a full second the threshold stands at its highest, 0.07, so 0.046 is not enough
        // and the row eases back to items at 1/3.
        Drag(h, 150f, 60); // a second long, 4.6% of the row: only a look
        Assert.Equal(MenuSections.Items, Menu.currentHoriIndex);
        Assert.Equal(1f / 3f, Menu.ScrollPosition, 3);
    }

    [Fact]
    public void The_wheel_and_the_keys_move_one_section_but_not_under_a_screen_or_in_a_run()
    {
        var h = OnMenu();
        h.Input.PointerMove(Clear);
        h.Input.ScrollWheel = -1f; // towards the player: the next section
        h.Seconds(0.5f);
        Assert.Equal(MenuSections.Talents, Menu.currentHoriIndex);
        // Three notches at once still move a single section: from talents the menu lands at home,
        // not further on.
        h.Input.ScrollWheel = 3f;
        h.Seconds(0.5f);
        Assert.Equal(MenuSections.Home, Menu.currentHoriIndex);
        Press(h, Key.Left);
        Assert.Equal(MenuSections.Items, Menu.currentHoriIndex);
        Press(h, Key.PageUp);
        Assert.Equal(MenuSections.Store, Menu.currentHoriIndex);
        // The store is the first section, so another step to the left changes nothing.
        Press(h, Key.Left);
        Assert.Equal(MenuSections.Store, Menu.currentHoriIndex);
        // One step with each key, from the store over items back to home, shows that Page Down and
        // Right do the same.
        Press(h, Key.PageDown);
        Press(h, Key.Right);
        Assert.Equal(MenuSections.Home, Menu.currentHoriIndex);

        // The same key that moved the menu above must do nothing while a screen lies over it.
        // Escape then closes that screen, so the run below starts with an empty stack.
        SettingsManager.instance.OpenSettingsScreen();
        h.Frame();
        Press(h, Key.Right);
        Assert.Equal(MenuSections.Home, Menu.currentHoriIndex);
        Press(h, Key.Escape);
        Assert.Empty(ScreenStack.instance.OpenScreens);

        Game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        Press(h, Key.Right);
        Assert.Equal(MenuSections.Home, Menu.currentHoriIndex);
    }

    [Fact]
    public void A_tab_moves_the_menu_to_its_section_and_the_highlight_and_label_follow()
    {
        var h = OnMenu();
        var tabs = Menu.bottomBar!.SceneObject.Find("Tabs")!;
        // The tabs stand in the same order as the sections, so a section's index also finds its
        // tab.
        var store = tabs.GetChild(MenuSections.Store);
        // Taken before the press, so it can be compared with the highlight once the menu has
        // moved.
        var at = store.GetRequiredComponent<UiRect>().WorldRect.Center;
        h.Input.PointerDown(at);
        h.Frame();
        h.Input.PointerUp();
        h.Frame();
        h.Seconds(1f);
        Assert.Equal(MenuSections.Store, Menu.currentHoriIndex);
        Assert.True(Kaivos.Game.Store.StoreManager.instance.storeScreen.ActiveInHierarchy);
        var highlight = Menu.bottomBarSliderToMove!;
        // Compared to the whole unit only, because the highlight eases towards its place.
        Assert.Equal(at.X, highlight.WorldRect.Center.X, 0);
        var storeTab = store.GetRequiredComponent<BottomBarButtonScript>();
        var homeTab = tabs.GetChild(MenuSections.Home).GetRequiredComponent<BottomBarButtonScript>();
        // The opacities are rounded to two decimals because they follow the eased scroll: the
        // label of the open section is full and that of home is gone.
        Assert.Equal((1f, 0f), (MathF.Round(storeTab.textCg.Alpha, 2), MathF.Round(homeTab.textCg.Alpha, 2)));
    }

    [Theory]
    [InlineData(MenuSections.Store)]
    [InlineData(MenuSections.Items)]
    [InlineData(MenuSections.Talents)]
    public void Back_on_another_section_goes_home_and_back_at_home_asks_to_quit(int section)
    {
        var h = OnMenu();
        Game.ShowMenuSection(section);
        h.Seconds(1f);
        Press(h, Key.Escape);
        Assert.Equal(MenuSections.Home, Menu.currentHoriIndex);
        // The first press is used up by going home. An open screen here would mean that it had
        // also asked to quit.
        Assert.Empty(ScreenStack.instance.OpenScreens);
        Press(h, Key.Escape);
        Assert.True(ScreenStack.instance.IsOpen(Game.confirmScreen.SceneObject), "back at home asks whether to quit");
    }

    [Fact]
    public void Back_from_a_run_lands_at_home()
    {
        var h = OnMenu();
        // Leaves the menu on the store before the run, so that ending at home shows the menu was
        // reset and did not just stay where it was.
        Game.ShowMenuSection(MenuSections.Store);
        h.Seconds(1f);
        Game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        Game.LeaveGame();
        h.Until(() => Game.mainmenuUi.ActiveInHierarchy, 10f);
        Assert.Equal(MenuSections.Home, Menu.currentHoriIndex);
    }

    [Theory]
    // best depth, coins, diamonds (the piggy bank's price): it counts only from a best depth of 150
    [InlineData(149L, 1_000_000, 1_000_000, 3)]
    [InlineData(150L, 1_000_000, 1_000_000, 4)]
    [InlineData(150L, 1_000_000, 0, 3)]
    [InlineData(150L, 0, 1_000_000, 1)]
    [InlineData(150L, 0, 0, 0)]
    public void The_items_tab_counts_the_upgrades_that_can_be_bought_now(long best, int coins, int diamonds, int expected)
    {
        var h = OnMenu(new Dictionary<string, object?> { ["hiscore"] = best, ["currency"] = coins, ["specialCurrency"] = diamonds });
        var balls = NotiBallsManager.instance;
        // With plenty of both currencies the count is 3 at depth 149 and 4 at 150, the extra one
        // being the piggy bank. Diamonds alone leave just that one, coins alone the other three.
        Assert.Equal(expected, NotiBallsManager.CountItemUpgrades(CollectionManager.instance, GameManager.hiscoreReqPiggyBank));
        var ball = balls.menuItemsUpgradesNotiball;
        // The number is checked even when it is zero and the ball is hidden, while the text is
        // compared only when there is something to count.
        Assert.Equal((expected > 0, expected), (ball.ActiveSelf, ball.GetRequiredComponent<NotiBall>().Value));
        if (expected > 0)
        {
            Assert.Equal(expected.ToString(), ball.GetRequiredComponent<NotiBall>().amountText.Content);
        }
        h.Frame();
    }

    [Fact]
    public void Spending_the_coins_on_an_upgrade_takes_it_off_the_items_tab_at_once()
    {
        OnMenu(new Dictionary<string, object?> { ["hiscore"] = 40L, ["currency"] = 0 });
        var collection = CollectionManager.instance;
        // Grants exactly the price of one pickaxe upgrade, so buying it leaves zero coins and
        // nothing else can be paid for.
        collection.ModifyAmount("Currency", collection.GetUpgradePrice(Kaivos.Game.Definitions.itemType.Pickaxe), null);
        NotiBallsManager.instance.UpdateNotiBalls();
        var ball = NotiBallsManager.instance.menuItemsUpgradesNotiball;
        Assert.True(ball.ActiveSelf);

        // No UpdateNotiBalls call follows, so the upgrade itself has to refresh the counter for
        // the check below to pass.
        collection.Upgrade("Pickaxe");

        Assert.Equal(0, collection.RequestAmount("Currency"));
        Assert.False(ball.ActiveSelf, "the items tab still counts an upgrade the coins no longer pay for");
    }

    [Fact]
    public void New_items_are_marked_once_counted_on_the_items_tab_and_miners_on_their_button()
    {
        OnMenu();
        var balls = NotiBallsManager.instance;
        var definitions = DefinitionsManager.instance;
        var accessory = definitions.accessories[0];
        var miner = definitions.miners[1];
        Assert.False(balls.menuItemsNotiBall.ActiveSelf);

        // The accessory is reported twice and null once, and neither adds to the count: one
        // accessory and one miner make 2. The miner counts on the items tab as well as on its own
        // button.
        balls.HandleNewItems(accessory, true);
        balls.HandleNewItems(accessory, true);
        balls.HandleNewItems(miner, true);
        balls.HandleNewItems(null, true);
        Assert.True(balls.IsEntryItemNew(accessory) && balls.IsEntryItemNew(miner));
        Assert.False(balls.IsEntryItemNew(definitions.accessories[1]));
        Assert.False(balls.IsEntryItemNew(null));
        Assert.Equal((true, "2"), (balls.menuItemsNotiBall.ActiveSelf, balls.menuItemsNotiBall.GetRequiredComponent<NotiBall>().amountText.Content));
        Assert.Equal((true, "1"), (balls.minersNotiball!.ActiveSelf, balls.minersNotiball.GetRequiredComponent<NotiBall>().amountText.Content));

        // Clearing the same miner twice takes off only one, so the items tab falls from 2 to 1 and
        // still shows the accessory.
        balls.HandleNewItems(miner, false);
        balls.HandleNewItems(miner, false);
        Assert.False(balls.minersNotiball.ActiveSelf);
        Assert.Equal("1", balls.menuItemsNotiBall.GetRequiredComponent<NotiBall>().amountText.Content);
        balls.HandleNewItems(accessory, false);
        Assert.False(balls.menuItemsNotiBall.ActiveSelf);
        Assert.Empty(balls.newItems);
    }

    [Fact]
    public void The_store_tab_and_the_spinner_count_the_free_and_advert_spins()
    {
        var h = OnMenu();
        var timers = Kaivos.Game.Store.TimersManager.instance;
        // One free spin and two advert spins, so each of the three balls must show the sum, 3.
        timers.SetMiscTimerInfo(Kaivos.Game.Store.TimersManager.miscTimerTypeFreeSpinner, Kaivos.Game.Store.TimersManager.amountInfo, 1);
        timers.SetMiscTimerInfo(Kaivos.Game.Store.TimersManager.miscTimerTypeAdSpinner, Kaivos.Game.Store.TimersManager.amountInfo, 2);
        NotiBallsManager.instance.UpdateNotiBalls();
        var balls = NotiBallsManager.instance;
        foreach (var ball in new[] { balls.menuStoreNotiBall, balls.storeSpinnerNotiball, balls.spinnerScreenNotiball })
        {
            Assert.Equal(3, ball.GetRequiredComponent<NotiBall>().Value);
        }
        Assert.True(balls.menuStoreNotiBall.ActiveSelf);
        h.Frame();
    }

    [Fact]
    public void A_pressed_button_shrinks_bounces_back_on_release_and_a_back_symbol_clicks_its_own_sound()
    {
        var h = OnMenu();
        var settings = Game.mainmenuUi.Find("Sections/Row/Home Section/Content/Settings Button")!;
        // The label inside the button is what shrinks and bounces, so its scale is measured and
        // not that of the button.
        var label = settings.GetChild(0);
        var at = settings.GetRequiredComponent<UiRect>().WorldRect.Center;
        h.Input.PointerDown(at);
        h.Seconds(0.5f);
        Assert.Equal(ButtonScript.PressedScale, label.LocalScale.X, 2);
        h.Input.PointerUp();
        var largest = 0f;
        // The frame of the bounce's peak is not known beforehand, so the largest scale over twenty
        // frames is kept and must pass 1 before the label settles there.
        for (var i = 0; i < 20; i++)
        {
            h.Frame();
            largest = MathF.Max(largest, label.LocalScale.X);
        }
        Assert.True(largest > 1f, $"the label never bounced past its size (at most {largest})");
        h.Seconds(0.5f);
        Assert.Equal(1f, label.LocalScale.X, 3);

        var screen = SettingsManager.instance.settingsScreen;
        Assert.True(screen.ActiveSelf, "the settings button opened its screen");
        var back = new List<BackButton>();
        screen.GetComponentsInChildren(back);
        // Forgets the sounds played so far, including any from opening the screen, so the list
        // below holds just what the back button plays.
        h.Audio.OneShots.Clear();
        back[0].SceneObject.GetRequiredComponent<Button>().Click();
        h.Frame();
        var clicks = h.Audio.OneShots.Select(s => s.Clip).ToList();
        // Comparing the whole list also fails if the ordinary click sounds along with the back
        // sound.
        Assert.Equal([AudioManager.instance.clickSoundBack!], clicks);
        Assert.False(screen.ActiveSelf);
    }
}
