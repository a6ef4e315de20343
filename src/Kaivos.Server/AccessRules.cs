using Kaivos.Documents;
using Npgsql;

namespace Kaivos.Server;

public enum WriteRule
{
    Refused,
    Owner,
    Leaderboard,
}

/// <summary>
/// Who may read and write what: a player's own "users" document; "gamesettings" read by everyone signed
/// in; "winners" read by the winner alone; "leaderboards"/"all" read by everyone signed in and changed only
/// as <see cref="LeaderboardRules"/> allows. Nothing else is reachable. Operators write settings and
/// winners in the database itself.
/// </summary>
public static class AccessRules
{
    public const string Users = "users";
    public const string GameSettings = "gamesettings";
    public const string Winners = "winners";

    public static bool MayRead(string uid, string collection, string id) => collection switch
    {
        Users or Winners => id == uid,
        GameSettings => true,
        LeaderboardRules.Collection => id == LeaderboardRules.DocumentId,
        _ => false,
    };

    public static WriteRule MayWrite(string uid, string collection, string id) => collection switch
    {
        Users when id == uid => WriteRule.Owner,
        LeaderboardRules.Collection when id == LeaderboardRules.DocumentId => WriteRule.Leaderboard,
        _ => WriteRule.Refused,
    };

    /// <summary>The leaderboard change check for <paramref name="uid"/>, run inside the write's transaction.</summary>
    public static ChangeCheck LeaderboardCheck(string uid) => async (connection, storedJson, newJson) =>
    {
        var stored = storedJson is null ? null : DocumentCodec.Decode(storedJson);
        var next = DocumentCodec.Decode(newJson);
        Dictionary<string, object?>? profile = null;
        await using (var read = new NpgsqlCommand("SELECT body::text FROM documents WHERE collection = @c AND id = @i", connection))
        {
            read.Parameters.AddWithValue("c", Users);
            read.Parameters.AddWithValue("i", uid);
            if (await read.ExecuteScalarAsync() is string text)
            {
                profile = DocumentCodec.Decode(text);
            }
        }
        bool counted;
        await using (var account = new NpgsqlCommand("SELECT counted FROM accounts WHERE id = @i FOR UPDATE", connection))
        {
            account.Parameters.AddWithValue("i", uid);
            if (await account.ExecuteScalarAsync() is not bool c)
            {
                return "no such account";
            }
            counted = c;
        }
        var best = LeaderboardRules.AsLong(profile?.GetValueOrDefault("hiscore")) ?? 0;
        var flagged = profile?.ContainsKey("kusettaja") == true;
        var reason = LeaderboardRules.Check(uid, stored, next, new LeaderboardRules.Profile(best, flagged, counted), out var countsPlayer);
        if (reason is null && countsPlayer)
        {
            await using var mark = new NpgsqlCommand("UPDATE accounts SET counted = true WHERE id = @i", connection);
            mark.Parameters.AddWithValue("i", uid);
            await mark.ExecuteNonQueryAsync();
        }
        return reason;
    };
}
