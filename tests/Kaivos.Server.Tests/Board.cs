namespace Kaivos.Server.Tests;

/// <summary>Boards to seed, as an operator would.</summary>
public static class Board
{
    public const string Lb = ScoreBoard.Collection, All = ScoreBoard.DocumentId;

    /// <summary>A board of <paramref name="count"/> other players scoring lowest, lowest + 1, …</summary>
    public static Dictionary<string, object?> Full(int count, long lowest, long playerCount) => new()
    {
        ["Scores"] = Enumerable.Range(0, count).ToDictionary(i => $"other{i:D2}",
            i => (object?)new Dictionary<string, object?> { ["score"] = lowest + i }),
        ["playerCount"] = playerCount,
        ["lastSubmitScore"] = lowest,
    };

    public static Dictionary<string, object?> Scores(Dictionary<string, object?> board) => (Dictionary<string, object?>)board["Scores"]!;

    public static long ScoreOf(Dictionary<string, object?> board, string uid) => (long)((Dictionary<string, object?>)Scores(board)[uid]!)["score"]!;
}
