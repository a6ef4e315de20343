using Kaivos.Documents;

namespace Kaivos.Server;

public enum WriteRule
{
    Refused,
    Owner,
}

/// <summary>
/// Who may read and write what: a player's own "users" document; "gamesettings" read by everyone signed
/// in; "winners" read by the winner alone; "leaderboards"/"all" read by everyone signed in and changed only
/// by the server itself, from score submissions (<see cref="ScoreKeeper"/>). Nothing else is reachable.
/// Operators write settings and winners in the database itself.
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
        ScoreBoard.Collection => id == ScoreBoard.DocumentId,
        _ => false,
    };

    public static WriteRule MayWrite(string uid, string collection, string id) => collection switch
    {
        Users when id == uid => WriteRule.Owner,
        _ => WriteRule.Refused,
    };
}
