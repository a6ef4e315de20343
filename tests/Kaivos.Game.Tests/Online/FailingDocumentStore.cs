using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Online;

/// <summary>Passes every call to a real store, except that while <see cref="FailWith"/> is set each write fails with it, as a full disk would.</summary>
internal sealed class FailingDocumentStore(IDocumentStore inner, MainThreadDispatcher dispatcher) : IDocumentStore
{
    public StorageProblem? FailWith { get; set; }

    /// <summary>Every write asked for, the failed ones included.</summary>
    public int WritesAsked { get; private set; }

    public StorageProblem? Problem => inner.Problem;

    public void Get(string collection, string id, ReadSource source, Action<DocumentRead> completion) =>
        inner.Get(collection, id, source, completion);

    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, Action<DocumentWrite>? completion = null)
    {
        WritesAsked++;
        if (FailWith is { } problem)
        {
            dispatcher.Post(() => completion?.Invoke(DocumentWrite.Failed(problem)));
            return;
        }
        inner.Set(collection, id, fields, completion);
    }

    public void RunTransaction(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion = null) =>
        inner.RunTransaction(collection, id, update, completion);
}
