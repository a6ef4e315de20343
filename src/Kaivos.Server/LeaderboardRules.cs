/*
 * Compares a whole proposed leaderboard document with the stored one and answers with the first
 * reason to refuse it, or null. Check touches neither storage nor shared state; the verdict rests
 * on its arguments alone. It settles the top-level fields first, then the submitted score and the
 * player count, then the shape of the entries, then the other players' entries, and last the
 * caller's own. The order matters, because later steps rely on values whose type and range earlier
 * ones have established. Stored values are read leniently through AsLong, while proposed ones must
 * already be whole numbers.
 */
using System.Globalization;
using Kaivos.Documents;

namespace Kaivos.Server;

/// <summary>
/// Which changes to the shared leaderboard a player may make: their own entry added or raised, to no more
/// than the best depth in their own stored profile; at most the lowest entry pushed off a full board to make
/// room; the player count up by one, once per account, with the first score; "lastSubmitScore" their score.
/// Every other entry and field stays as it was.
/// </summary>
public static class LeaderboardRules
{
    public const string Collection = "leaderboards";
    public const string DocumentId = "all";
    public const int BoardSize = 50;
    public const string ScoresKey = "Scores";
    public const string PlayerCountKey = "playerCount";
    public const string LastScoreKey = "lastSubmitScore";

    /// <summary>The caller's own stored profile, as far as these rules need it.</summary>
    public sealed record Profile(long Best, bool Flagged, bool AlreadyCounted);

    /// <summary>Why the change is refused, or null; <paramref name="countsPlayer"/> tells that it adds the caller to the player count.</summary>
    public static string? Check(string uid, Dictionary<string, object?>? stored, Dictionary<string, object?> next, Profile profile,
        out bool countsPlayer)
    {
        // Set again further down, before the entries are checked, so it can be true beside a
        // refusal; it means something only when the result is null.
        countsPlayer = false;
        if (profile.Flagged)
        {
            return "a flagged player submits no scores";
        }
        // With no stored document the same rules run against an empty one: the old count is 0 and
        // there are no old entries.
        stored ??= [];
        foreach (var (key, value) in next)
        {
            // An unknown field passes only if it is already stored with an equal value, so a new
            // field is refused even when its value is null.
            if (key is not (ScoresKey or PlayerCountKey or LastScoreKey)
                && (!stored.TryGetValue(key, out var was) || !SameValue(was, value)))
            {
                return $"the field {key} may not be changed";
            }
        }
        // The loop above walks only the proposed fields, so a dropped one shows up only here. The
        // three known keys are left out because each must be present with the right type further
        // down.
        foreach (var key in stored.Keys)
        {
            if (key is not (ScoresKey or PlayerCountKey or LastScoreKey) && !next.ContainsKey(key))
            {
                return $"the field {key} may not be removed";
            }
        }

        if (next.GetValueOrDefault(LastScoreKey) is not long score || score <= 0)
        {
            return "lastSubmitScore must be a positive whole number";
        }
        if (score > profile.Best)
        {
            return $"the score {score} is above the best depth {profile.Best} in the player's profile";
        }

        var oldCount = AsLong(stored.GetValueOrDefault(PlayerCountKey)) ?? 0;
        if (next.GetValueOrDefault(PlayerCountKey) is not long count)
        {
            return "playerCount must be a whole number";
        }
        if (count != oldCount && count != oldCount + 1)
        {
            return $"playerCount may only go from {oldCount} to {oldCount} or {oldCount + 1}, not {count}";
        }
        // With 41 stored, sending 42 counts the caller and sending 41 does not; any other number
        // was refused above.
        countsPlayer = count == oldCount + 1;
        if (countsPlayer && profile.AlreadyCounted)
        {
            return "the player was already counted";
        }

        if (next.GetValueOrDefault(ScoresKey) is not Dictionary<string, object?> scores)
        {
            return "Scores must be a map";
        }
        if (scores.Count > BoardSize)
        {
            return $"the board holds at most {BoardSize} entries, not {scores.Count}";
        }
        // A stored entry whose score cannot be read takes part as 0.
        var oldScores = new Dictionary<string, long>(StringComparer.Ordinal);
        if (stored.GetValueOrDefault(ScoresKey) is Dictionary<string, object?> storedScores)
        {
            foreach (var (who, entry) in storedScores)
            {
                oldScores[who] = EntryScore(entry) ?? 0;
            }
        }
        // From here on EntryScore cannot be null for a proposed entry, so the comparisons below
        // are between numbers.
        foreach (var (who, entry) in scores)
        {
            if (entry is not Dictionary<string, object?> map || map.Count != 1 || map.GetValueOrDefault("score") is not long)
            {
                return $"the entry of {who} must be a map with one whole number \"score\"";
            }
        }

        var removed = new List<string>();
        // Compared by number, not by form: a stored score held as the text "120" matches a
        // proposed 120. Missing entries are only collected here, because whether one may go
        // depends on the caller's own entry.
        foreach (var (who, was) in oldScores)
        {
            if (who == uid)
            {
                continue;
            }
            if (!scores.TryGetValue(who, out var entry))
            {
                removed.Add(who);
            }
            else if (EntryScore(entry) != was)
            {
                return $"the entry of another player ({who}) may not be changed";
            }
        }
        foreach (var who in scores.Keys)
        {
            if (who != uid && !oldScores.ContainsKey(who))
            {
                return $"an entry for another player ({who}) may not be added";
            }
        }

        // Taken from the stored board, so it is the score to beat before this change.
        var lowest = oldScores.Count == 0 ? 0 : oldScores.Values.Min();
        // On a full board with a lowest score of 30, a first score of 30 may be left off, but 31
        // must be entered.
        if (!scores.TryGetValue(uid, out var own))
        {
            if (oldScores.ContainsKey(uid))
            {
                return "the player's own entry may not be removed";
            }
            // A first score too low for a full board only counts the player.
            if (removed.Count > 0 || !countsPlayer || oldScores.Count < BoardSize || lowest < score)
            {
                return "a score that is not entered only counts a first-time player on a full board it does not reach";
            }
            return null;
        }
        if (EntryScore(own) != score)
        {
            return "the player's entry must hold the submitted score";
        }
        // An equal score is accepted. The caller already has a place, so nobody needs to make
        // room.
        if (oldScores.TryGetValue(uid, out var previous))
        {
            if (score < previous)
            {
                return $"the player's entry may not go down from {previous} to {score}";
            }
            return removed.Count == 0 ? null : "raising one's own entry pushes nobody off the board";
        }
        // No separate test for free room is needed: a new entry on a full board with nobody
        // removed makes 51, which the size check has refused.
        if (removed.Count == 0)
        {
            return null;
        }
        if (removed.Count > 1)
        {
            return "at most one entry may be pushed off the board";
        }
        if (oldScores.Count < BoardSize)
        {
            return "nobody is pushed off a board that is not full";
        }
        // When several entries share the lowest score, any one of them may go. A tie does not
        // displace: against a lowest of 30 the new score must be at least 31.
        if (oldScores[removed[0]] != lowest || lowest >= score)
        {
            return "only the lowest entry may be pushed off, by a higher score";
        }
        return null;
    }

    /// <summary>A stored whole number, from a number or its decimal text.</summary>
    public static long? AsLong(object? value) => value switch
    {
        long l => l,
        int i => i,
        string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => null,
    };

    private static long? EntryScore(object? entry) =>
        entry is Dictionary<string, object?> map ? AsLong(map.GetValueOrDefault("score")) : null;

    /// <summary>
    /// Comparing the encoded text makes nested maps and lists count by their contents, where Equals
    /// would compare references.
    /// </summary>
    private static bool SameValue(object? a, object? b)
    {
        var codec = new DocumentCodec();
        return codec.Encode([new("v", a)]) == codec.Encode([new("v", b)]);
    }
}
