namespace Kaivos.Documents;

/// <summary>
/// A store whose leaderboard is kept by a server that believes only what it saw: the game opens each run
/// with it and tells it the depth reached when the run ends, and the server enters a score no deeper than
/// the best depth it accepted that way. A store that is not shared (the embedded one) has no such part; the
/// game then applies <see cref="ScoreBoard.Enter"/> itself in a transaction.
/// </summary>
public interface IScoreServer
{
    /// <summary>Tells the server a run starts now, at <paramref name="startDepth"/> blocks (the start of a biome already reached).</summary>
    void OpenRun(long startDepth);

    /// <summary>
    /// Tells the server the depth the run has reached as it ends (again after a continue). Kept and sent again
    /// while the server cannot be reached.
    /// </summary>
    void CloseRun(long depth);

    /// <summary>
    /// Asks the server to enter a new best depth on the board; the server counts the player with their first
    /// score. Kept and sent again, in order after the run's end, while the server cannot be reached, so it is
    /// never lost and never counted twice. The completion comes on the main thread once the server answered,
    /// or at once when the submission waits for the server (<see cref="ScoreSubmission.Waiting"/>). A score of a
    /// run the server never opened is not kept: the server would refuse it, so it is answered at once
    /// (<see cref="ScoreSubmission.RunNotOpened"/>).
    /// </summary>
    void SubmitScore(long score, Action<ScoreSubmission>? completion = null);
}

/// <summary>
/// What became of a score submission: <see cref="Entered"/> when the board took it (on the board, or the
/// player counted), <see cref="Waiting"/> when it is kept to be sent once the server answers, otherwise the
/// server's <see cref="Error"/>.
/// </summary>
public sealed record ScoreSubmission(bool Entered, bool Waiting, string? Error)
{
    public static ScoreSubmission Kept(string reason) => new(false, true, reason);

    /// <summary>The run was never opened with the server (it began offline), so the server cannot believe its depth.</summary>
    public static ScoreSubmission RunNotOpened { get; } =
        new(false, false, "this run began without the server, so its depth cannot enter the leaderboard");
}
