using Kaivos.Engine.Platform;

namespace Kaivos.Game.Platform;

/// <summary>
/// For a platform with no document database: it says so once, and every read, write and transaction fails
/// with that reason (a frame later, as a real store answers), so sign-in shows its trouble notice and the
/// player may play on unsaved.
/// </summary>
public sealed class UnavailableDocumentStore(MainThreadDispatcher dispatcher, EngineLog log) : IDocumentStore
{
    public const string Reason = "there is no document store on this device, so nothing can be kept";

    private int told;

    public StorageProblem? Problem => null;

    public void Get(string collection, string id, ReadSource source, Action<DocumentRead> completion)
    {
        Tell();
        dispatcher.Post(() => completion(DocumentRead.Failed(Reason)));
    }

    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, Action<DocumentWrite>? completion = null)
    {
        Tell();
        if (completion is not null)
        {
            dispatcher.Post(() => completion(DocumentWrite.Failed(new StorageProblem(collection + "/" + id, StorageTrouble.IoError, Reason))));
        }
    }

    public void RunTransaction(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion = null)
    {
        Tell();
        if (completion is not null)
        {
            dispatcher.Post(() => completion(DocumentTransaction.Failed(Reason, 0)));
        }
    }

    private void Tell()
    {
        if (Interlocked.Exchange(ref told, 1) == 0)
        {
            log.Warning("No document store: " + Reason);
        }
    }
}
