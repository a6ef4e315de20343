/*
 * Follows runs from the menu through start, end, continue offer and selling panel back to the
 * menu, and checks the pure calculations used on the way. A run begins with StartGame or
 * StartTryOut, which need a first frame before them and are finished only when gameOn turns true.
 * EndGame or AbandonGame clears gameOn, and gameOver follows later, so the tests wait with Until
 * between the steps. Managers are reached through static instances, and a harness is therefore
 * disposed with its test, by a using or through the run field.
 */
using System.Numerics;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.Tests.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Run;

public sealed class RunLifecycleTests : IDisposable
{
    // The run a helper below started, ended with the test.
    private GameHarness? run;

    public void Dispose() => run?.Dispose();

    /// <summary>
    /// Half way through biome 2 a first continue costs 4, and one already used raises it to 6. The
    /// biome 0 rows still cost 1, so a continue is not free there. Halves go to the even number,
    /// which matters when the rounding is touched.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 2, 4)]
    [InlineData(0.5f, 1, 2, 6)]
    [InlineData(0.9f, 0, 0, 1)]
    [InlineData(0.0f, 1, 0, 1)]
    [InlineData(0.25f, 0, 1, 1)] // 0.5 rounds to the even 0, plus the level
    [InlineData(0.75f, 0, 1, 3)] // 1.5 rounds to the even 2
    public void Continue_price_grows_with_the_biome_and_each_continue(float progress, int continuesUsed, int biome, int price) =>
        Assert.Equal(price, GameManager.ContinuePrice(progress, continuesUsed, biome));

    /// <summary>
    /// One point of speed takes the full second down to 0.8 and a percentage of 0.5 halves it.
    /// Large values of either kind of row stop at 0.05, so the cooldown cannot reach zero or turn
    /// negative. Results are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(1, 0f, 0.8f)]
    [InlineData(14, 0f, 0.05f)]
    [InlineData(0, 0.5f, 0.5f)]
    [InlineData(10, 0.9f, 0.05f)]
    public void Mining_cooldown_comes_from_the_speed_stats_with_a_floor(int speed, float percent, float cooldown) =>
        Assert.Equal(cooldown, GameManager.MiningCooldownFor(speed, percent), 4);

    /// <summary>
    /// Metres are twice the distance below the surface: -120.4 gives 240.8. With -0.375 the depth
    /// is 0.75, and the half goes up to 0.8 because 8 is even, where 0.25 goes down to 0.2.
    /// </summary>
    [Theory]
    [InlineData(-120.4f, "240.8m")]
    [InlineData(0f, "0.0m")]
    [InlineData(-300f, "600.0m")]
    [InlineData(-0.125f, "0.2m")]   // 0.25 m: the half goes to the even tenth
    [InlineData(-0.375f, "0.8m")]
    public void Depth_reads_in_metres_with_one_decimal(float y, string text) => Assert.Equal(text, Kaivos.Game.Shell.DepthText.OfPosition(y));

    /// <summary>
    /// "Drowned" has no text of its own and shows the general one, in either language.
    /// </summary>
    [Theory]
    [InlineData("Left", 0, "You ended the game")]
    [InlineData("Left", 1, "Lopetit pelin")]
    [InlineData("Spikes", 0, "You hit the spikes!")]
    [InlineData("Laser", 1, "Osuit laseriin!")]
    [InlineData("SpikeBall", 0, "You hit the spikeball!")]
    [InlineData("Spider", 1, "Hämähäkki sai sinut!")]
    [InlineData("Drowned", 0, "Game over")]
    [InlineData("Drowned", 1, "Peli päättyi")]
    public void The_end_reason_is_told_in_the_selected_language(string cause, int language, string text)
    {
        // The texts are the shipped data's.
        var scene = new Kaivos.Engine.Scene.Scene();
        Kaivos.Game.Definitions.DefinitionsManager.Load(scene.CreateObject("Definitions"), Tests.Definitions.CatalogueFixture.ShippedContentRoot,
            Tests.Definitions.CatalogueFixture.ShippedReferences);
        // EndReasonText is static and takes no language, so the choice and the text table have to
        // be in place on a settings component before it is called.
        var settings = scene.CreateObject("Settings").AddComponent<SettingsManager>();
        settings.selectedLanguage = language;
        settings.texts = TextTable.Load(Tests.Definitions.CatalogueFixture.ShippedContentRoot);
        try
        {
            Assert.Equal(text, GameManager.EndReasonText(cause));
        }
        finally
        {
            // Unloading in the finally keeps this scene from outliving a failed row and reaching
            // the next test.
            scene.Unload();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the same run started from the map counts
    public void A_try_out_run_leaves_the_best_the_unlocks_and_the_board_alone(bool tryOut)
    {
        // The best of 10 is low enough for the run to beat, so the try-out row shows that the
        // result was held back and not merely too small.
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 10L });
        h.Frame();
        var game = GameManager.instance;
        if (tryOut)
        {
            game.StartTryOut(9);
        }
        else
        {
            game.StartGame(9, false);
        }
        h.Until(() => GameManager.gameOn);
        h.Seconds(0.5f); // past the record line, which stands far above

        game.AbandonGame();
        h.Until(() => game.gameoverScreenSellingHolder.ActiveSelf);
        h.Frame();
        // Saving goes through the document store. The wait lets its pending work finish, and the
        // frame after it lets the game take in what came back, before best and board are read.
        h.Documents.WaitIdle();
        h.Frame();

        // An unreadable value becomes -1, which matches neither expected best and so fails the
        // test.
        var best = Kaivos.Game.Online.ProfileValues.TryParseInt(Kaivos.Game.Online.CloudManager.instance.Read("hiscore"), out var b) ? b : -1;
        var board = h.Documents.Read(h.Dispatcher, Kaivos.Game.Online.CloudManager.leaderboardsKey, Kaivos.Game.Online.CloudManager.leaderboardDocument).Fields;
        if (tryOut)
        {
            Assert.Equal(10, best);
            Assert.Equal(10, Kaivos.Game.Collection.CollectionManager.instance.RequestAmount("Hiscore")); // what opens the miners
            // Null fields mean that no board document was written at all.
            Assert.Null(board);
            Assert.False(game.gameOverNewHiscore.ActiveSelf);
            Assert.True(game.gameOverNoNewHiscore.ActiveSelf);
        }
        else
        {
            Assert.Equal(2250, best);
            Assert.NotNull(board);
            Assert.True(game.gameOverNewHiscore.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, "You have <sprite=0> 4: 5 short")]
    [InlineData(1, "Sinulla on <sprite=0> 4: 5 puuttuu")]
    public void A_continue_that_cannot_be_paid_says_so_and_can_be_declined(int language, string shortfall)
    {
        // Four diamonds against a price of 9 leave the shortfall of 5 that the text names.
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 10L, ["specialCurrency"] = 4L }, language: language);
        h.Frame();
        var game = GameManager.instance;
        game.StartGame(9, false);
        h.Until(() => GameManager.gameOn);
        h.Frame();
        game.lives = 1;
        // A start below the surface comes with a short grace, and a hit during it would cost
        // nothing. With that cleared and one life left, the next hit ends the run.
        game.invincibility = 0f;
        game.LoseLife("Laser");
        h.Until(() => game.gameOver);
        h.Frame();

        Assert.Equal(9, game.continueGameCost); // the deepest biome, nothing of it passed
        Assert.True(game.gameoverScreenContinueHolder.ActiveInHierarchy);
        Assert.Equal(UiFactory.Unavailable, game.continueGameButtonImage.Colour);
        Assert.True(game.continueGameShortfallText.SceneObject.ActiveInHierarchy);
        Assert.Equal(shortfall, game.continueGameShortfallText.Content);

        // Diamonds that come while the offer stands turn it green.
        Kaivos.Game.Collection.CollectionManager.instance.ModifyAmount("SpecialCurrency", 5, null);
        // 4 + 5 = 9 is exactly the price, so this also checks that having just enough counts as
        // affordable. The button is updated on the next frame.
        h.Frame();
        Assert.Equal(UiFactory.Affordable, game.continueGameButtonImage.Colour);
        Assert.False(game.continueGameShortfallText.SceneObject.ActiveInHierarchy);

        // Declining does at once what the countdown's end does, and the countdown's end then does nothing more.
        h.Scene.Find("Canvas/Safe Area/In Run/Game Over/Panel/Continue/Decline Button")!.GetRequiredComponent<Button>().Click();
        Assert.False(game.gameoverScreenContinueHolder.ActiveSelf);
        Assert.True(game.gameoverScreenSellingHolder.ActiveSelf);
        // All nine diamonds are still there, so declining took no payment.
        Assert.Equal(9, Kaivos.Game.Collection.CollectionManager.instance.RequestAmount("SpecialCurrency"));
        // Waits past the moment the countdown would have ended, to show that it neither reopens
        // the offer nor closes the selling panel.
        h.Seconds(GameManager.continueGameTimerMax + 0.5f);
        Assert.True(game.gameoverScreenSellingHolder.ActiveSelf);
        Assert.False(GameManager.gameOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_is_opened_and_closed_with_a_server_that_keeps_the_board_and_a_try_out_is_not(bool tryOut)
    {
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 10L });
        h.Frame();
        var cloud = Kaivos.Game.Online.CloudManager.instance;
        var server = new Kaivos.Game.Tests.Online.ScoreServerStore(cloud.db!, new ScoreSubmission(true, false, null));
        // The recording store wraps the existing one and must be in place before the run starts,
        // since opening the run is the first call it should see.
        cloud.db = server;
        var game = GameManager.instance;
        if (tryOut)
        {
            game.StartTryOut(1);
        }
        else
        {
            game.StartGame(1, false);
        }
        h.Until(() => GameManager.gameOn);
        game.AbandonGame();
        h.Until(() => game.gameoverScreenSellingHolder.ActiveSelf);

        // The order is part of the check: the run is opened, then closed, and only then is its
        // score sent. A try-out makes none of these calls.
        Assert.Equal(tryOut ? [] : ["open 50", "close 50", "score 50"], server.Calls);
    }

    [Fact]
    public void A_new_best_the_server_never_saw_begin_tells_the_player_it_is_not_on_the_board()
    {
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 10L });
        h.Frame();
        var cloud = Kaivos.Game.Online.CloudManager.instance;
        // This store answers a score with RunNotOpened, so the player has to be told although the
        // run itself went normally.
        cloud.db = new Kaivos.Game.Tests.Online.ScoreServerStore(cloud.db!, ScoreSubmission.RunNotOpened);
        var game = GameManager.instance;
        game.StartGame(1, false);
        h.Until(() => GameManager.gameOn);
        game.AbandonGame();
        h.Until(() => game.gameoverScreenSellingHolder.ActiveSelf);

        Assert.True(game.popUpMessage.ActiveSelf);
        Assert.Equal(SettingsManager.Text(TextKeys.CompetitionRunNotSeen), game.popUpMessageText.Content);
    }

    [Fact]
    public void The_game_opens_on_the_menu_with_the_world_behind_it()
    {
        using var h = new GameHarness();
        h.Frame();
        var game = GameManager.instance;

        Assert.False(GameManager.gameOn);
        Assert.True(game.mainmenuUi!.ActiveSelf);
        Assert.False(game.ingameUi!.ActiveSelf);
        Assert.True(game.topBar!.ActiveSelf);
        // The same count is expected after a run has been left, so a return to the menu may
        // neither lose nodes nor pile up new ones.
        Assert.Equal(130, game.activeNodeHolder!.Children.Count);
    }

    [Fact]
    public void A_run_at_biome_0_starts_at_the_surface_without_a_minecart()
    {
        using var h = new GameHarness();
        var game = GameManager.instance;
        h.Frame();
        game.StartGame(0, false);

        h.Until(() => GameManager.gameOn);

        Assert.Equal(Vector2.Zero, game.GetPlayerRawPos());
        Assert.False(game.minecart!.ActiveSelf);
        Assert.False(game.mainmenuUi!.ActiveSelf);
        Assert.True(game.ingameUi!.ActiveSelf);
        Assert.False(game.topBar!.ActiveSelf);
        Assert.Equal(0.8f, game.miningCooldownMax, 4); // the rusty pickaxe's mining speed 1
        Assert.Equal(1.75f, game.movementSpeed, 4);
        Assert.Equal(0.125f, GameManager.oreSpawnLikeliness, 4);
        Assert.Equal(0.015f, GameManager.chestSpawnLikeliness, 4);
        // The line holds the biome and the starting depth in blocks; biome 3 gives "3 300".
        Assert.Contains(h.Log.Lines, l => l.Message == "0 0");
    }

    [Fact]
    public void A_run_at_biome_3_starts_300_blocks_down_next_to_the_minecart()
    {
        using var h = new GameHarness();
        var game = GameManager.instance;
        h.Frame();
        game.StartGame(3, false);

        h.Until(() => GameManager.gameOn);

        Assert.Equal(new Vector2(0f, -300f), game.GetPlayerRawPos());
        Assert.True(game.minecart!.ActiveSelf);
        // The cart stands one cell to the left of the miner, at the same depth.
        Assert.Equal(new Vector2(-1f, -300f), game.minecart.Position2);
        Assert.Contains(h.Log.Lines, l => l.Message == "3 300");

        // The new cell streams the world in around the miner on the next frame.
        h.Frame();
        // Looks for an active block in the row just below the miner at -300. The cast cuts off the
        // fraction, so a height such as -301.2 would count too.
        Assert.Contains(game.activeNodeHolder!.Children, n => n.ActiveSelf && (int)n.Position.Y == -301);
    }

    /// <summary>
    /// Starts a run at the surface by way of the menu. The harness is stored before the run is
    /// started, so Dispose still ends it if the wait for gameOn fails.
    /// </summary>
    private (GameHarness H, GameManager Game) InRun()
    {
        var h = new GameHarness();
        run = h;
        var game = GameManager.instance;
        h.Frame();
        game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        return (h, game);
    }

    [Fact]
    public void Quitting_goes_to_the_selling_panel_without_a_continue()
    {
        var (h, game) = InRun();

        game.AbandonGame();
        Assert.False(GameManager.gameOn);
        h.Until(() => game.gameOver);

        // AbandonGame ends the run with the text that belongs to the cause "Left".
        Assert.Equal("You ended the game", game.gameoverReasonText!.Content);
        Assert.True(game.gameoverScreen!.ActiveSelf);
        Assert.False(game.gameoverScreenContinueHolder!.ActiveSelf);
        Assert.True(game.gameoverScreenSellingHolder!.ActiveSelf);
        Assert.True(game.topBar!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_continue_is_offered_until_two_were_bought(int continuesUsed, bool offered)
    {
        var (h, game) = InRun();
        // Set directly, to reach the limit without buying continues: with 0 or 1 used the offer
        // appears, with 2 the selling panel comes straight away.
        game.continuesUsed = continuesUsed;

        game.EndGame("Spikes");
        h.Until(() => game.gameOver);

        Assert.Equal(offered, game.gameoverScreenContinueHolder!.ActiveSelf);
        Assert.Equal(!offered, game.gameoverScreenSellingHolder!.ActiveSelf);
        Assert.Equal("You hit the spikes!", game.gameoverReasonText!.Content);
    }

    [Fact]
    public void The_continue_countdown_runs_out_into_the_selling_panel()
    {
        var (h, game) = InRun();
        game.EndGame("Skeleton");
        h.Until(() => game.gameOver);
        Assert.True(game.gameoverScreenContinueHolder!.ActiveSelf);

        // The extra tenth of a second carries the clock past the end of the countdown.
        h.Seconds(GameManager.continueGameTimerMax + 0.1f);

        Assert.False(game.gameoverScreenContinueHolder.ActiveSelf);
        Assert.True(game.gameoverScreenSellingHolder!.ActiveSelf);
        // The circle fills up as time passes, so it is full at 1 when the offer ends.
        Assert.Equal(1f, game.continueGameCircleTimer!.fill!.FillAmount, 3);
    }

    [Fact]
    public void The_game_over_screen_shows_the_depth_reached_and_a_second_end_does_nothing()
    {
        var (h, game) = InRun();
        // Freezing holds the miner at the depth set next, so that falling or landing cannot change
        // the result while the end plays out.
        game.playerRb!.FreezePosition = true;
        game.playerRb.Position = new Vector2(0.2f, -120.4f);

        game.EndGame("Spikes");
        // The second call comes before gameOver is set. It must already be ignored, or the reason
        // would change to "You ended the game".
        game.EndGame("Left");
        h.Until(() => game.gameOver);

        Assert.Equal("240.8m", game.gameoverScoreText!.Content);
        Assert.Equal("You hit the spikes!", game.gameoverReasonText!.Content);
    }

    /// <summary>
    /// Covers both sides of the comparison. With no earlier best, 0.2 blocks down is still too
    /// little to count while 12.4 is enough; otherwise the depth must pass the stored best, as 260
    /// m does with 100 and 240 m does not with 250.
    /// </summary>
    [Theory]
    [InlineData(0L, -12.4f, true)] // a first run has no record line to pass, and any depth is a best
    [InlineData(0L, -0.2f, false)]
    [InlineData(250L, -120f, false)]
    [InlineData(100L, -130f, true)]
    public void The_selling_panel_tells_a_new_best_depth(long best, float endY, bool newBest)
    {
        var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = best });
        run = h;
        var game = GameManager.instance;
        h.Frame();
        game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        game.playerRb.FreezePosition = true;
        game.playerRb.Position = new Vector2(0f, endY);

        game.AbandonGame();
        h.Until(() => game.gameoverScreenSellingHolder.ActiveInHierarchy, 3f);

        Assert.Equal(newBest, game.gameOverNewHiscore.ActiveSelf);
        Assert.Equal(!newBest, game.gameOverNoNewHiscore.ActiveSelf);
    }

    [Fact]
    public void Leaving_returns_to_the_menu_through_the_transition()
    {
        var (h, game) = InRun();
        game.AbandonGame();
        h.Until(() => game.gameOver);

        game.LeaveGame();
        Assert.True(game.leavingGame);
        // leavingGame stays true while the transition plays. The menu and the moved miner are
        // checked only after it has cleared.
        h.Until(() => !game.leavingGame);

        Assert.True(game.mainmenuUi!.ActiveSelf);
        Assert.False(game.ingameUi!.ActiveSelf);
        // Checks the whole hierarchy, because a panel can be hidden by its parent while its own
        // flag is still on.
        Assert.False(game.gameoverScreen!.ActiveInHierarchy, "the end screen goes with the run");
        Assert.Equal(Vector2.Zero, game.GetPlayerRawPos());
        Assert.Equal(130, game.activeNodeHolder!.Children.Count);
    }

    [Fact]
    public void Freezing_stops_time_only_during_a_run()
    {
        var (_, game) = InRun();

        game.FreezeUnfreezeGame(true);
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        game.FreezeUnfreezeGame(false);
        Assert.Equal(1f, game.Scene.Time.TimeScale);

        // The scale is back at 1 before the run is marked as over, so the last check shows that
        // freezing outside a run is ignored.
        GameManager.gameOn = false;
        game.FreezeUnfreezeGame(true);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
    }

    [Fact]
    public void The_first_run_of_a_session_starts_in_ground_with_ore()
    {
        // A fresh session: no earlier run has set the run's chances yet.
        using var h = new GameHarness();
        h.Frame();
        GameManager.instance.StartGame(0, false);
        h.Until(() => GameManager.gameOn);

        var ores = 0;
        var live = GameManager.instance.activeNodeHolder;
        for (var i = 0; i < live.ChildCount; i++)
        {
            // Matches only children that have a NodeScript with an ore set; other children are
            // passed over.
            if (live.GetChild(i).GetComponent<Game.World.NodeScript>() is { ore: not null })
            {
                ores++;
            }
        }
        // One ore is enough. Ore is placed by chance, so the test asks for some and not for a
        // number.
        Assert.True(ores > 0, "the first screen of the session holds no ore");
    }
}
