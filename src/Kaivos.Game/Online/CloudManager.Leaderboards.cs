using System.Collections;
using System.Globalization;
using Kaivos.Game.Collection;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Online;

// The shared leaderboard: one document with the best scores of all players and the number of players,
// a score submitted when a run beats the player's own best, and the menu's estimate of the placement.
// Winners of a competition find their prize code in a document of their own, written outside the game.
public sealed partial class CloudManager
{
    public const string leaderboardDocument = "all";
    public const string winnersCollection = "winners";
    public const string flaggedKey = "kusettaja";

    /// <summary>Seconds between two reads of the leaderboard while the player stays in the menus.</summary>
    public const double leaderboardFetchInterval = 60.0;

    /// <summary>The remote settings may switch the leaderboards off, with the exact text "off".</summary>
    public bool IsLeaderboardActive() => ReadSettings("leaderboardsOn") is not { } v || Convert.ToString(v, CultureInfo.InvariantCulture) != "off";

    /// <summary>The profile was marked for an impossible number of diamonds; it submits no scores.</summary>
    public bool IsUserFlagged() => Read(flaggedKey) is not null;

    /// <summary>Marks the profile as tampered with; a marked profile submits no more scores.</summary>
    public void FlagUser() => Write(flaggedKey, "on");

    /// <summary>
    /// Tells a shared leaderboard's server that a run starts at <paramref name="startDepth"/>: the server takes
    /// a run's depth only over the time it saw the run go on. Nothing to do for a board the game keeps itself.
    /// </summary>
    public void OpenRun(int startDepth)
    {
        // Optional: only a store whose board is a server's keeps runs.
        if (db is IScoreServer server && IsAuthenticated())
        {
            server.OpenRun(startDepth);
        }
    }

    /// <summary>Tells a shared leaderboard's server the depth the run reached as it ends.</summary>
    public void CloseRun(int depth)
    {
        if (db is IScoreServer server && IsAuthenticated())
        {
            server.CloseRun(depth);
        }
    }

    /// <summary>
    /// Enters a new best depth into the shared leaderboard: on a full board it replaces the lowest score, or
    /// is refused when it does not beat it. <paramref name="addToPlayerCount"/> counts the player in (their
    /// first score ever); <paramref name="fake"/> enters it under a made-up five-digit id. A board kept by a
    /// server is changed by the server itself, which counts the player with the first score it takes and
    /// keeps the submission until it can be sent; the game's own board is changed in a transaction here.
    /// </summary>
    public void SubmitScore(int yourNewScore, bool addToPlayerCount, bool fake)
    {
        // With nobody signed in the id reads "None", which is nobody's entry.
        if (!IsAuthenticated() || string.IsNullOrEmpty(CurrentUid()) || IsUserFlagged() || !IsLeaderboardActive())
        {
            return;
        }
        var uid = fake ? FakeUserId() : CurrentUid();
        long score = yourNewScore;
        var log = Scene.Log;
        if (db is IScoreServer server)
        {
            if (fake)
            {
                // A server enters scores for the signed-in player alone.
                log.Warning($"A made-up leaderboard entry of {score} is not sent to the server");
                return;
            }
            server.SubmitScore(score, result =>
            {
                if (result == ScoreSubmission.RunNotOpened)
                {
                    log.Info($"Leaderboard submission of {score} not made: {result.Error}");
                    // The player sees a new best and would look for it on the board: say why it is not there.
                    GameManager.instance?.ShowPopUpMessage(SettingsManager.Text(TextKeys.CompetitionRunNotSeen));
                    return;
                }
                if (result.Error is { } error)
                {
                    log.Error($"Leaderboard submission of {score}: {error}");
                }
                log.Info(result.Entered ? "Success" : result.Waiting ? "Waiting for the server" : "Failed?");
            });
            return;
        }
        try
        {
            db.RunTransaction(leaderboardsKey, leaderboardDocument, fields => EnterScore(fields, uid, score, addToPlayerCount), result =>
            {
                if (result.Error is { } error)
                {
                    log.Error($"Leaderboard submission of {score}: {error}");
                }
                log.Info(result.Committed ? "Success" : "Failed?");
            });
        }
        catch (Exception e)
        {
            log.Error($"Leaderboard submission could not start: {e.Message}");
        }
    }

    /// <summary>
    /// The leaderboard document after entering <paramref name="score"/> for <paramref name="uid"/>, or null
    /// when nothing is to be written (a full board whose lowest score is not beaten, and no first score to
    /// count). Works only on its arguments: the store may run it off the main thread, more than once.
    /// </summary>
    internal static Dictionary<string, object?>? EnterScore(Dictionary<string, object?>? fields, string uid, long score, bool addToPlayerCount) =>
        ScoreBoard.Enter(fields, uid, score, addToPlayerCount);

    /// <summary>Stamps the leaderboard as due: the next menu entry reads it.</summary>
    public void ResetLeaderboardFetchCooldown() => lastLeaderboardFetchTime = Scene.Clock.Now;

    /// <summary>
    /// On every menu entry: reads the leaderboard when it is due (at most once a minute, and always after a
    /// run) and shows the competition panel, or its closed look when the leaderboards are off.
    /// </summary>
    public void UpdateLeaderboards()
    {
        var best = BestDepth();
        var active = IsLeaderboardActive();
        if (!fetchingScores && active && Scene.Clock.Now >= lastLeaderboardFetchTime)
        {
            // From the previous due time, not from now: after a long pause it catches up over a few entries.
            lastLeaderboardFetchTime = lastLeaderboardFetchTime.AddSeconds(leaderboardFetchInterval);
            Show(menuCompetitionPlayerCountText, TextKeys.CompetitionLoading);
            Show(menuCompetitionPlacementInfo, TextKeys.CompetitionLoading);
            menuCompetitionYourScoreText.Content = DepthText.OfBlocks(best);
            fetchingScores = true;
            highestScoreInTop100 = 1;
            LoadLeaderboards();
        }
        menuCompetitionHolder.SetActive(best > 0 && active);
        menuCompetitionDisabledHolder.SetActive(!active);
        menuCompetitionDisabledYourScoreText.Content = DepthText.OfBlocks(best);
    }

    /// <summary>Reads the leaderboard and fills the panel with the number of players and the placement.</summary>
    public void LoadLeaderboards()
    {
        try
        {
            db.Get(leaderboardsKey, leaderboardDocument, ReadSource.Default, LeaderboardsRead);
        }
        catch (Exception e)
        {
            // A read that never started has no completion to clear the flag: later menu entries try again.
            fetchingScores = false;
            Scene.Log.Error($"Leaderboard read could not start: {e.Message}");
        }
    }

    private void LeaderboardsRead(DocumentRead read)
    {
        fetchingScores = false;
        if (!read.Succeeded)
        {
            Scene.Log.Warning("Exception: " + read.Error);
            return;
        }
        if (!read.Exists)
        {
            Scene.Log.Info("No data");
            return;
        }
        var board = read.Fields!;
        var count = board.TryGetValue("playerCount", out var c) && ProfileValues.TryParseLong(c, out var n) ? n : 0L;
        // One player is "1 player" ("1 pelaaja"), any other count takes the plural.
        Show(menuCompetitionPlayerCountText, count == 1 ? TextKeys.CompetitionPlayer : TextKeys.CompetitionPlayers,
            count.ToString(CultureInfo.InvariantCulture));
        var top = long.MinValue;
        foreach (var entry in ScoresOf(board).Values)
        {
            if (EntryScore(entry) is { } s && s > top)
            {
                top = s;
            }
        }
        if (top != long.MinValue)
        {
            highestScoreInTop100 = top;
        }
        var placement = Placement(BestDepth(), highestScoreInTop100, leaderboardPlacementCurve);
        Show(menuCompetitionPlacementInfo, TextKeys.CompetitionPlacement, placement.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The "top N %" shown for a best depth against the board's best score: the curve's share at their ratio
    /// (at most 1), in whole per cent, never more than 90 and never below 1.
    /// </summary>
    internal static int Placement(long bestDepth, long highestScore, Func<float, float>? curve)
    {
        var ratio = highestScore > 0 ? Math.Min(1.0, (double)bestDepth / highestScore) : 1.0;
        var share = (curve ?? DefaultPlacementCurve)((float)ratio);
        var placement = (int)Math.Round(share * 100.0, MidpointRounding.ToEven);
        return placement <= 0 ? 1 : Math.Min(placement, 90);
    }

    /// <summary>Until the scene gives its authored curve: the share of players falls evenly with the ratio.</summary>
    private static float DefaultPlacementCurve(float ratio) => 1f - ratio;

    /// <summary>Looks for a prize code for this player and shows it on the winner screen when there is one.</summary>
    public void CheckForWinner()
    {
        if (!IsAuthenticated())
        {
            return;
        }
        var uid = CurrentUid();
        try
        {
            db.Get(winnersCollection, uid, ReadSource.Server, read =>
            {
                if (!read.Succeeded)
                {
                    Scene.Log.Warning($"Checking winner failed: {read.Error}");
                    return;
                }
                if (!read.Exists)
                {
                    return;
                }
                winnerScreenCodeText.Content = "-";
                winnerScreenUserIdText.Content = "-";
                var code = read.Fields!.TryGetValue("code", out var v) && v is not null and not IDictionary and not IList
                    ? Convert.ToString(v, CultureInfo.InvariantCulture)
                    : null;
                if (!string.IsNullOrEmpty(code))
                {
                    winnerScreenCodeText.Content = code;
                }
                winnerScreenUserIdText.Content = uid;
                Screens.ScreenStack.instance.Open(winnerScreen);
            });
        }
        catch (Exception e)
        {
            Scene.Log.Error("Checking winner exception: " + e.Message);
        }
    }

    public void CloseWinnerScreen() => Screens.ScreenStack.instance.Close(winnerScreen);

    private static int BestDepth() => CollectionManager.instance.RequestAmount("Hiscore");

    /// <summary>Depths are shown in metres, two to a block.</summary>

    private string FakeUserId()
    {
        var digits = new char[5];
        for (var i = 0; i < digits.Length; i++)
        {
            digits[i] = (char)('0' + Scene.Random.Range(0, 10));
        }
        return new string(digits);
    }

    private static Dictionary<string, object?> ScoresOf(Dictionary<string, object?> board) => ScoreBoard.ScoresOf(board);

    private static long? EntryScore(object? entry) => ScoreBoard.EntryScore(entry);

    /// <summary>A panel text from the table, kept in the selected language when it is switched.</summary>
    private static void Show(Kaivos.Engine.UI.Text text, TextKey key, string? value = null) => StaticTextTranslator.Bind(text, key, value);
}
