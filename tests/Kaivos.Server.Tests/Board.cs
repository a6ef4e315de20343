/*
 * Builds leaderboard documents in memory for the server tests. Full gives a board to start from,
 * and Submit turns the board just read into the one to write back, or returns null when nothing
 * needs writing. Submit edits the dictionary it is given, so the caller's copy changes too.
 */
namespace Kaivos.Server.Tests;

/// <summary>The game's score submission as a transaction function: what a well-behaved client writes.</summary>
public static class Board
{
    public static Dictionary<string, object?>? Submit(Dictionary<string, object?>? fields, string uid, long score, bool firstScore)
    {
        var doc = fields ?? [];
        var oldCount = LeaderboardRules.AsLong(doc.GetValueOrDefault("playerCount")) ?? 0;
        var scores = doc.GetValueOrDefault("Scores") as Dictionary<string, object?> ?? [];
        var enter = true;
        // Only a full board that lacks this player has to drop an entry; a player already listed
        // just has theirs replaced.
        if (scores.Count >= 50 && !scores.ContainsKey(uid))
        {
            string? lowestId = null;
            long lowest = 0;
            foreach (var (who, entry) in scores)
            {
                var s = LeaderboardRules.AsLong((entry as Dictionary<string, object?>)?.GetValueOrDefault("score")) ?? 0;
                if (lowestId is null || s < lowest)
                {
                    (lowestId, lowest) = (who, s);
                }
            }
            // A tie does not enter: against a lowest of 300, a score of 300 stays out and 301
            // replaces it. A first score that stays out is still written, because it raises
            // playerCount.
            if (lowest >= score)
            {
                if (!firstScore)
                {
                    return null;
                }
                enter = false;
            }
            else
            {
                scores.Remove(lowestId!);
            }
        }
        if (enter)
        {
            scores[uid] = new Dictionary<string, object?> { ["score"] = score };
        }
        doc["Scores"] = scores;
        doc["playerCount"] = firstScore ? oldCount + 1 : oldCount;
        doc["lastSubmitScore"] = score;
        return doc;
    }

    /// <summary>A board of <paramref name="count"/> other players scoring lowest, lowest + 1, …</summary>
    public static Dictionary<string, object?> Full(int count, long lowest, long playerCount) => new()
    {
        ["Scores"] = Enumerable.Range(0, count).ToDictionary(i => $"other{i:D2}",
            i => (object?)new Dictionary<string, object?> { ["score"] = lowest + i }),
        ["playerCount"] = playerCount,
        ["lastSubmitScore"] = lowest,
    };
}
