/*
 * Stands in for a store that also acts as a score server. Document calls go straight to the inner
 * store, while run and score calls are written to Calls and never reach it.
 */
namespace Kaivos.Game.Tests.Online;

/// <summary>A store whose board is a server's: it records what the game tells it and answers each score as given.</summary>
internal sealed class ScoreServerStore(IDocumentStore inner, ScoreSubmission answer) : IDocumentStore, IScoreServer
{
    /// <summary>
    /// Run and score calls in the order made, as a word and a number, such as "open 0" or "score
    /// 120".
    /// </summary>
    public List<string> Calls { get; } = [];

    public StorageProblem? Problem => inner.Problem;

    public void Get(string collection, string id, ReadSource source, Action<DocumentRead> completion) => inner.Get(collection, id, source, completion);

    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, Action<DocumentWrite>? completion = null) =>
        inner.Set(collection, id, fields, completion);

    public void RunTransaction(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion = null) => inner.RunTransaction(collection, id, update, completion);

    public void OpenRun(long startDepth) => Calls.Add($"open {startDepth}");

    public void CloseRun(long depth) => Calls.Add($"close {depth}");

    /// <summary>
    /// Each score gets the same scripted answer, whatever its value. The completion runs before
    /// this method returns, after the call is recorded.
    /// </summary>
    public void SubmitScore(long score, Action<ScoreSubmission>? completion = null)
    {
        Calls.Add($"score {score}");
        completion?.Invoke(answer);
    }
}
