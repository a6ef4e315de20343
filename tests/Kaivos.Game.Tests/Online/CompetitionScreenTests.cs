/*
 * Runs the whole game in a harness over a seeded document store and checks what the competition
 * panel, the winner screen and the remote links show, and how often the leaderboard is read. Game
 * writes the board, settings and winner documents first, then puts a recording store in front of
 * the real one, so a test can count reads or make collections unreachable. The tests act through
 * the game's singletons; EnterMenu together with a manual clock decides when the board is due to
 * be read again.
 */
using Kaivos.Engine.Platform;
using Kaivos.Engine.UI;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

/// <summary>The menu's competition panel, the leaderboard's reading schedule and the winner screen, in the whole game.</summary>
public sealed class CompetitionScreenTests
{
    private static readonly (string, string) Board = (CloudManager.leaderboardsKey, CloudManager.leaderboardDocument);

    /// <summary>
    /// The best score becomes the profile's hiscore, which the panel shows doubled as metres, so
    /// the default 50 reads as 100m. A null settings or winner leaves that document missing
    /// altogether, which is a different case from a document without the expected field. The names
    /// in unreachable are collections whose reads fail.
    /// </summary>
    private static GameHarness Game(out RecordingDocumentStore store, int best = 50, Dictionary<string, object?>? settings = null,
        Dictionary<string, object?>? winner = null, params string[] unreachable)
    {
        // A lambda may not capture an out parameter, so the store goes into this local and is
        // handed out once the harness is built. That relies on the constructor having run adjust
        // before it returns.
        RecordingDocumentStore? recorder = null;
        var h = new GameHarness(profile: new() { ["hiscore"] = (long)best }, beforeBuild: h =>
        {
            h.Documents.Write(h.Dispatcher, Board.Item1, Board.Item2, new()
            {
                ["Scores"] = new Dictionary<string, object?>
                {
                    ["a"] = new Dictionary<string, object?> { ["score"] = 80L },
                    ["b"] = new Dictionary<string, object?> { ["score"] = 100L },
                    ["c"] = new Dictionary<string, object?> { ["score"] = 20L },
                },
                ["playerCount"] = 3L,
            });
            if (settings is not null)
            {
                h.Documents.Write(h.Dispatcher, CloudManager.gameSettingsCollection, CloudManager.gameSettingsDocument, settings);
            }
            if (winner is not null)
            {
                h.Documents.Write(h.Dispatcher, CloudManager.winnersCollection, GameHarness.PlayerId, winner);
            }
        }, adjust: s =>
        {
            recorder = new RecordingDocumentStore(s.Documents!);
            recorder.Unreachable.UnionWith(unreachable);
            return s with { Documents = recorder };
        });
        store = recorder!;
        return h;
    }

    /// <summary>
    /// Compares collection and document id together, so reads of settings or winners do not count.
    /// </summary>
    private static int BoardReads(RecordingDocumentStore store) => store.Reads.Count(r => r == Board);

    /// <summary>
    /// The frame after the call lets a read that it started finish and reach the panel before the
    /// test looks.
    /// </summary>
    private static void EnterMenu(GameHarness h)
    {
        GameManager.instance.OnEnterMenu();
        h.Frame();
    }

    [Fact]
    public void The_panel_shows_the_players_the_best_depth_and_the_placement_in_the_selected_language()
    {
        using var h = Game(out _);
        var cloud = CloudManager.instance;
        // The 100 is the top score on the seeded board, entry "b"; the 100m checked below is the
        // player's own 50 times two. Asking the game for the placement keeps the test independent
        // of the curve's shape.
        var placement = CloudManager.Placement(50, 100, cloud.leaderboardPlacementCurve);

        Assert.True(cloud.menuCompetitionHolder.ActiveInHierarchy);
        Assert.False(cloud.menuCompetitionDisabledHolder.ActiveSelf);
        Assert.Equal("3 players", cloud.menuCompetitionPlayerCountText.Content);
        Assert.Equal("100m", cloud.menuCompetitionYourScoreText.Content);
        Assert.Equal($"You're in top {placement}%", cloud.menuCompetitionPlacementInfo.Content);
        SettingsManager.instance.selectedLanguage = 1;
        h.Frame();
        Assert.Equal("3 pelaajaa", cloud.menuCompetitionPlayerCountText.Content);
        Assert.Equal($"Olet top {placement}%", cloud.menuCompetitionPlacementInfo.Content);
    }

    /// <summary>
    /// A best of 0 hides both panels, yet the board is still read once, when the game starts. With
    /// the leaderboards off the closed panel shows whatever the best is, and the board is not read.
    /// The menu entry in the test adds no read, because no minute has passed.
    /// </summary>
    [Theory]
    [InlineData(50, null, true, false, 1)]
    [InlineData(0, null, false, false, 1)]
    [InlineData(50, "off", false, true, 0)]
    [InlineData(0, "off", false, true, 0)]
    public void Which_panel_shows(int best, string? leaderboardsOn, bool open, bool closed, int reads)
    {
        using var h = Game(out var store, best, leaderboardsOn is null ? null : new() { ["leaderboardsOn"] = leaderboardsOn });
        var cloud = CloudManager.instance;
        EnterMenu(h);

        Assert.Equal(open, cloud.menuCompetitionHolder.ActiveSelf);
        Assert.Equal(closed, cloud.menuCompetitionDisabledHolder.ActiveSelf);
        // This text is filled in even while its panel is hidden, so each row can check it: 50
        // gives 100m and 0 gives 0m.
        Assert.Equal($"{best * 2}m", cloud.menuCompetitionDisabledYourScoreText.Content);
        Assert.Equal(reads, BoardReads(store));
    }

    [Fact]
    public void The_leaderboard_is_read_once_a_minute_in_the_menus_and_always_after_a_run()
    {
        using var h = Game(out var store);
        var clock = (ManualClock)h.Services.Clock;
        Assert.Equal(1, BoardReads(store));

        // Back to the menu from the store or the items within the minute: the panel keeps what it showed.
        clock.Advance(TimeSpan.FromSeconds(30));
        EnterMenu(h);
        clock.Advance(TimeSpan.FromSeconds(29));
        EnterMenu(h);
        Assert.Equal(1, BoardReads(store));
        // 30 + 29 = 59 seconds kept the old reading; this one makes it 60, which is already
        // enough, so the limit is inclusive.
        clock.Advance(TimeSpan.FromSeconds(1));
        GameManager.instance.OnEnterMenu();
        GameManager.instance.OnEnterMenu(); // while that read is under way, no second one starts
        h.Frame();
        Assert.Equal(2, BoardReads(store));

        var game = GameManager.instance;
        // The test does not advance the clock around the run, so the third read comes from
        // returning after a run and not from a minute having passed.
        game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        game.EndGame("Left");
        h.Until(() => game.gameOver);
        game.LeaveGame();
        h.Until(() => game.mainmenuUi!.ActiveSelf && !game.leavingGame);
        Assert.Equal(3, BoardReads(store));

        // After a long pause each entry reads again until the schedule has caught up with the clock.
        clock.Advance(TimeSpan.FromSeconds(200));
        // Five entries give only three reads, 3 + 3 = 6. That fits a due time which moves on by
        // one minute per read instead of jumping to the present: 200 seconds are used up in a few
        // steps, and the remaining entries find nothing due.
        for (var i = 0; i < 5; i++)
        {
            EnterMenu(h);
        }
        Assert.Equal(6, BoardReads(store));
    }

    [Theory]
    [InlineData("KAIVOS-7Q2X", "KAIVOS-7Q2X")]
    [InlineData(null, "-")]
    public void A_winner_finds_their_code_on_the_winner_screen_and_closes_it(string? code, string shown)
    {
        // Having a document is what makes the player a winner; one without a code still opens the
        // screen, with a dash in place of the code.
        var winner = code is null ? new Dictionary<string, object?> { ["note"] = "no code yet" } : new() { ["code"] = code };
        using var h = Game(out _, winner: winner);
        var cloud = CloudManager.instance;

        Assert.True(cloud.winnerScreen.ActiveInHierarchy);
        Assert.Equal(shown, cloud.winnerScreenCodeText.Content);
        Assert.Equal(GameHarness.PlayerId, cloud.winnerScreenUserIdText.Content);

        cloud.winnerScreen.GetComponentInChildren<BackButton>()!.ClickBack();
        Assert.False(cloud.winnerScreen.ActiveSelf);
    }

    [Fact]
    public void Unreadable_leaderboard_and_winner_documents_leave_the_panel_loading_and_show_no_winner_screen_until_read_again()
    {
        // The winner document does exist here, so a hidden winner screen can only come from the
        // failed read.
        using var h = Game(out var store, winner: new() { ["code"] = "X" }, unreachable: [CloudManager.leaderboardsKey, CloudManager.winnersCollection]);
        var cloud = CloudManager.instance;

        Assert.Equal("Loading..", cloud.menuCompetitionPlayerCountText.Content);
        Assert.Equal("Loading..", cloud.menuCompetitionPlacementInfo.Content);
        // The player's own depth comes from the profile, so it shows even when the board cannot be
        // read.
        Assert.Equal("100m", cloud.menuCompetitionYourScoreText.Content);
        Assert.False(cloud.winnerScreen.ActiveSelf);
        Assert.Contains(h.Log.Lines, l => l.Message.StartsWith("Exception: ", StringComparison.Ordinal));
        Assert.Contains(h.Log.Lines, l => l.Message.StartsWith("Checking winner failed", StringComparison.Ordinal));

        // The store answers again, but a minute must also pass so that the next menu entry is due
        // to read.
        store.Unreachable.Clear();
        ((ManualClock)h.Services.Clock).Advance(TimeSpan.FromSeconds(60));
        EnterMenu(h);
        Assert.Equal("3 players", cloud.menuCompetitionPlayerCountText.Content);
    }

    [Fact]
    public void A_player_who_did_not_win_sees_no_winner_screen()
    {
        using var h = Game(out var store);
        Assert.False(CloudManager.instance.winnerScreen.ActiveSelf);
        // Shows that the winner document was asked for, so the screen stays hidden because nothing
        // was found and not because nobody looked.
        Assert.Contains((CloudManager.winnersCollection, GameHarness.PlayerId), store.Reads);
    }

    /// <summary>
    /// "AndroidTos" is absent from the map and "Privacy" holds a number; both must give null
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("AndroidStore", "https://example.invalid/store")]
    [InlineData("AndroidTos", null)]
    public void Links_come_from_the_remote_settings(string key, string? address)
    {
        using var h = Game(out _, settings: new()
        {
            ["Links"] = new Dictionary<string, object?> { ["AndroidStore"] = "https://example.invalid/store", ["Privacy"] = 5L },
        });
        Assert.Equal(address, SettingsManager.instance.GetLink(key));
        Assert.Null(SettingsManager.instance.GetLink("Privacy"));
    }

    [Fact]
    public void Links_that_are_not_a_map_give_no_address()
    {
        using var h = Game(out _, settings: new() { ["Links"] = "https://example.invalid/store" });
        Assert.Null(SettingsManager.instance.GetLink("AndroidStore"));
    }
}
