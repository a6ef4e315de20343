/*
 * Checks how a submitted score changes the shared leaderboard document, who may submit one, and
 * what happens when a server keeps the board instead. A test first stores the board or settings it
 * needs, then signs in and loads, then calls Submit, and at last reads the document back from the
 * database with Board. The expected logs, "Success" or "Failed?", tell whether the submission took
 * effect.
 */
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

/// <summary>Scores entered into the shared leaderboard through the real store's transaction.</summary>
public sealed class LeaderboardSubmissionTests : IDisposable
{
    private const string Me = "u1";
    /// <summary>
    /// Deliberately different from the fifty entries on the board, so a player count worked out
    /// from the entries would be noticed.
    /// </summary>
    private const long PlayersBefore = 77;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no board or signed-in player
    /// carries over; Dispose releases the fixture after each.
    /// </summary>
    private readonly CloudFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Waits for the database to finish queued work before reading, otherwise a write still under
    /// way could be missed. Null means that the document does not exist.
    /// </summary>
    private Dictionary<string, object?>? Board()
    {
        f.Sqlite.WaitIdle();
        return f.Sqlite.Read(f.Dispatcher, CloudManager.leaderboardsKey, CloudManager.leaderboardDocument).Fields;
    }

    private static Dictionary<string, object?> Entry(long score) => new() { ["score"] = score };

    /// <summary>
    /// The casts throw on an entry that is not a map with a long score, so this also checks the
    /// shape of each entry.
    /// </summary>
    private static Dictionary<string, long> Scores(Dictionary<string, object?> board) =>
        ((Dictionary<string, object?>)board["Scores"]!).ToDictionary(e => e.Key, e => (long)((Dictionary<string, object?>)e.Value!)["score"]!);

    /// <summary>
    /// Fifty entries whose lowest score, 300, is held by two players: "p00" comes first and is the one to go.
    /// With <paramref name="mine"/> the player already holds the place of "p49".
    /// </summary>
    private void PutFullBoard(long? mine = null)
    {
        var scores = new Dictionary<string, object?> { ["p00"] = Entry(300), ["p01"] = Entry(300) };
        for (var i = 2; i < 50; i++)
        {
            // Runs from p02 with 320 to p49 with 790, so 300 stays the lowest score and is held by
            // p00 and p01 alone.
            scores[$"p{i:00}"] = Entry(300 + i * 10);
        }
        // The player replaces p49 instead of being added, which keeps the board at exactly fifty
        // entries.
        if (mine is { } m)
        {
            scores.Remove("p49");
            scores[Me] = Entry(m);
        }
        // 777 shows whether lastSubmitScore was touched, and "note" is a field the submission must
        // carry over unchanged.
        f.Put(CloudManager.leaderboardsKey, CloudManager.leaderboardDocument,
            new() { ["Scores"] = scores, ["playerCount"] = PlayersBefore, ["lastSubmitScore"] = 777L, ["note"] = "kept" });
    }

    /// <summary>
    /// Submits a real score, the last argument being the fake flag, and runs two frames so that the
    /// transaction's result can come back.
    /// </summary>
    private void Submit(int score, bool firstScore)
    {
        f.Cloud.SubmitScore(score, firstScore, false);
        f.Frames(2);
    }

    [Fact]
    public void The_first_score_on_a_missing_board_creates_it_and_counts_the_player()
    {
        f.SignInAndLoad(Me);
        Submit(120, firstScore: true);

        var board = Board()!;
        Assert.Equal(new Dictionary<string, long> { [Me] = 120 }, Scores(board));
        Assert.Equal(1L, board["playerCount"]);
        Assert.Equal(120L, board["lastSubmitScore"]);
        Assert.Contains(f.Log.Lines, l => l.Message == "Success");
    }

    /// <summary>
    /// The rows are the server's three answers: entered, not yet answered, and refused. An error
    /// text is given only when the first two are both false, and each answer has its own log line.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Success")]
    [InlineData(false, true, "Waiting for the server")]
    [InlineData(false, false, "Failed?")]
    public void A_board_kept_by_a_server_gets_the_run_and_the_score_and_no_transaction_of_the_game(bool entered, bool waiting, string logged)
    {
        var server = new ScoreServerStore(f.Store, new ScoreSubmission(entered, waiting, entered || waiting ? null : "refused"));
        f.Cloud.db = server;
        f.SignInAndLoad(Me);
        f.Cloud.OpenRun(50);
        f.Cloud.CloseRun(120);
        Submit(120, firstScore: true);

        Assert.Equal(["open 50", "close 120", "score 120"], server.Calls);
        // The server store wraps this one, so a transaction started by the game itself would be
        // recorded here.
        Assert.DoesNotContain(f.Store.Operations, op => op.StartsWith("transaction", StringComparison.Ordinal));
        Assert.Contains(f.Log.Lines, l => l.Message == logged);
        // A made-up entry is the game's own business: a server is not asked to take one.
        f.Cloud.SubmitScore(130, false, fake: true);
        Assert.Equal(3, server.Calls.Count);
    }

    /// <summary>
    /// A null evicted means that nobody leaves, and a null myEntry that the player gets no entry.
    /// The last two values are playerCount and lastSubmitScore afterwards. For 301 as a first
    /// score: p00 goes, u1 enters with 301, 77 becomes 78 and lastSubmitScore becomes 301.
    /// </summary>
    [Theory]
    // A new player's 300 does not beat the lowest 300: nothing is written unless it is their first score,
    // which only counts them in.
    [InlineData(300, false, null, null, null, PlayersBefore, 777L)]
    [InlineData(300, true, null, null, null, PlayersBefore + 1, 300L)]
    // 301 beats it and takes the place of the first of the two lowest entries.
    [InlineData(301, false, null, "p00", 301L, PlayersBefore, 301L)]
    [InlineData(301, true, null, "p00", 301L, PlayersBefore + 1, 301L)]
    // A player already on the board raises their own entry; nobody is evicted, even for a score below the lowest.
    [InlineData(900, false, 310L, null, 900L, PlayersBefore, 900L)]
    [InlineData(250, false, 200L, null, 250L, PlayersBefore, 250L)]
    public void A_score_on_a_full_board(int score, bool firstScore, long? alreadyOnBoard, string? evicted, long? myEntry, long players,
        long lastSubmit)
    {
        PutFullBoard(alreadyOnBoard);
        // Taken before the submission; the expected board is this copy with only the eviction and
        // the player's entry applied, so a change to any other entry fails the test.
        var before = Scores(Board()!);
        f.SignInAndLoad(Me);

        Submit(score, firstScore);

        var board = Board()!;
        var scores = Scores(board);
        var expected = new Dictionary<string, long>(before);
        if (evicted is not null)
        {
            expected.Remove(evicted);
        }
        if (myEntry is { } m)
        {
            expected[Me] = m;
        }
        Assert.Equal(expected, scores);
        Assert.Equal(CloudManager.scoresAmountToLoad, scores.Count);
        Assert.Equal(players, board["playerCount"]);
        Assert.Equal(lastSubmit, board["lastSubmitScore"]);
        Assert.Equal("kept", board["note"]);
        // Only the 300 that is not a first score leaves the document alone and logs "Failed?". As
        // a first score the same 300 counts as a success, though the entries stay as they were.
        Assert.Contains(f.Log.Lines, l => l.Message == (myEntry is null && !firstScore ? "Failed?" : "Success"));
    }

    [Fact]
    public void A_board_holding_unreadable_entries_loses_those_first_and_keeps_its_shape_for_the_next_reader()
    {
        // With p01 to p49 this makes fifty entries. The lowest readable score is 101, so the 50
        // submitted below gets in only because the unreadable entry is the one to go.
        var scores = new Dictionary<string, object?> { ["odd"] = "not an entry" };
        for (var i = 1; i < 50; i++)
        {
            scores[$"p{i:00}"] = Entry(100 + i);
        }
        f.Put(CloudManager.leaderboardsKey, CloudManager.leaderboardDocument, new() { ["Scores"] = scores, ["playerCount"] = "12" });
        f.SignInAndLoad(Me);

        Submit(50, firstScore: true);

        var board = Board()!;
        Assert.False(Scores(board).ContainsKey("odd"));
        Assert.Equal(50L, Scores(board)[Me]);
        // The count was stored as the text "12"; it is read as a number, raised by one and written
        // back as a long.
        Assert.Equal(13L, board["playerCount"]);
    }

    [Theory]
    [InlineData("nobody signed in")]
    [InlineData("a player once over a million diamonds, who spent them since")]
    [InlineData("leaderboards switched off")]
    public void No_score_is_submitted_for(string who)
    {
        // "nobody signed in" has no case on purpose: the score is then submitted without any
        // sign-in.
        switch (who)
        {
            case "a player once over a million diamonds, who spent them since":
                f.SignInAndLoad(Me);
                // The balance ends where it began, so what bars the player is having once gone
                // over a million, not what they hold when submitting.
                CollectionManager.instance.ModifyAmount("SpecialCurrency", 1_000_001, null);
                CollectionManager.instance.ModifyAmount("SpecialCurrency", -1_000_001, null);
                break;
            case "leaderboards switched off":
                f.Put(CloudManager.gameSettingsCollection, CloudManager.gameSettingsDocument, new() { ["leaderboardsOn"] = "off" });
                f.SignInAndLoad(Me);
                break;
        }

        Submit(400, firstScore: true);

        Assert.Empty(f.Store.Transactions);
        Assert.Null(Board());
    }

    /// <summary>
    /// The comparison is exact: capitals or a trailing space leave the leaderboards on, and so does
    /// a missing setting.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("on", true)]
    [InlineData("OFF", true)]
    [InlineData("off ", true)]
    [InlineData("off", false)]
    public void Only_the_exact_text_off_switches_the_leaderboards_off(string? setting, bool active)
    {
        if (setting is not null)
        {
            f.Put(CloudManager.gameSettingsCollection, CloudManager.gameSettingsDocument, new() { ["leaderboardsOn"] = setting });
        }
        f.SignInAndLoad(Me);
        Assert.Equal(active, f.Cloud.IsLeaderboardActive());
    }

    [Fact]
    public void A_made_up_player_is_entered_under_five_random_digits()
    {
        f.SignInAndLoad(Me);
        Submit(42, firstScore: false);
        f.Cloud.SubmitScore(43, false, true);
        f.Frames(2);

        var ids = Scores(Board()!).Keys.ToList();
        Assert.Equal(2, ids.Count);
        Assert.Contains(Me, ids);
        // The digits are matched as text, so an id may begin with zero. Single also requires that
        // there is just one id besides the player's own.
        Assert.Matches("^[0-9]{5}$", ids.Single(id => id != Me));
    }
}
