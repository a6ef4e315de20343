using System.Collections;
using System.Globalization;

namespace Kaivos.Documents;

/// <summary>
/// The rule of the shared leaderboard, one document of the best scores by player id and the number of
/// players who ever entered a score: the game applies it to its own store when it plays alone, and the
/// server applies it inside its own transaction when the board is shared.
/// </summary>
public static class ScoreBoard
{
    public const string Collection = "leaderboards";
    public const string DocumentId = "all";
    public const int Size = 50;
    public const string ScoresKey = "Scores";
    public const string PlayerCountKey = "playerCount";
    public const string LastScoreKey = "lastSubmitScore";

    /// <summary>
    /// The board after entering <paramref name="score"/> for <paramref name="uid"/>, or null when nothing is to
    /// be written (a full board whose lowest score is not beaten, and no first score to count). On a full board
    /// the lowest entry (the first of equal lowest ones) makes room for a higher score; a player already on the
    /// board has their entry replaced. Works only on its arguments, which it may change.
    /// </summary>
    public static Dictionary<string, object?>? Enter(Dictionary<string, object?>? fields, string uid, long score, bool addToPlayerCount)
    {
        var board = fields ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        var oldCount = board.TryGetValue(PlayerCountKey, out var c) && AsLong(c) is { } count ? count : 0L;
        var scores = ScoresOf(board);
        var onBoard = true;
        if (scores.Count >= Size && !scores.ContainsKey(uid))
        {
            string? lowestId = null;
            var lowest = long.MaxValue;
            foreach (var (id, entry) in scores)
            {
                // An entry whose score cannot be read ranks below every real score: it is the first to go.
                var s = EntryScore(entry) ?? long.MinValue;
                if (lowestId is null || s < lowest)
                {
                    lowestId = id;
                    lowest = s;
                }
            }
            if (lowest >= score)
            {
                if (!addToPlayerCount)
                {
                    return null;
                }
                onBoard = false;
            }
            else
            {
                scores.Remove(lowestId!);
            }
        }
        if (onBoard)
        {
            scores[uid] = new Dictionary<string, object?>(StringComparer.Ordinal) { ["score"] = score };
        }
        board[ScoresKey] = scores;
        board[PlayerCountKey] = addToPlayerCount ? oldCount + 1 : oldCount;
        board[LastScoreKey] = score;
        return board;
    }

    /// <summary>The board's scores as a new map of the caller's own; empty when "Scores" is absent or not a map.</summary>
    public static Dictionary<string, object?> ScoresOf(Dictionary<string, object?> board)
    {
        var scores = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (board.TryGetValue(ScoresKey, out var v) && v is IDictionary map)
        {
            foreach (DictionaryEntry e in map)
            {
                if (e.Key is string id)
                {
                    scores[id] = e.Value;
                }
            }
        }
        return scores;
    }

    /// <summary>The score of one board entry, or null when it has none that reads as a whole number.</summary>
    public static long? EntryScore(object? entry) => entry is IDictionary e && e.Contains("score") ? AsLong(e["score"]) : null;

    /// <summary>A stored whole number, read from its decimal text whatever type holds it (stores give back 64-bit integers).</summary>
    public static long? AsLong(object? value) => value switch
    {
        long l => l,
        int i => i,
        null => null,
        string s => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : null,
        _ => long.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : null,
    };
}
