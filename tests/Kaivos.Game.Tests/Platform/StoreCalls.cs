/*
 * Lets a test use the callback-style document store as if it answered at once, by catching the
 * callback's result in a local and returning it.
 */
using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Platform;

/// <summary>Runs one store operation to its end: waits for the worker, then pumps the completion onto this thread.</summary>
internal static class StoreCalls
{
    public static DocumentRead Read(this SqliteDocumentStore store, MainThreadDispatcher dispatcher, string collection, string id)
    {
        DocumentRead? result = null;
        store.Get(collection, id, ReadSource.Default, r => result = r);
        store.WaitIdle();
        // Pumping has to come after WaitIdle; earlier, the completion might not be queued yet and
        // the still null local would throw.
        dispatcher.Pump();
        return result ?? throw new InvalidOperationException("read never completed");
    }

    public static DocumentWrite Write(this SqliteDocumentStore store, MainThreadDispatcher dispatcher, string collection, string id,
        Dictionary<string, object?> fields)
    {
        DocumentWrite? result = null;
        store.Set(collection, id, fields, w => result = w);
        store.WaitIdle();
        dispatcher.Pump();
        return result ?? throw new InvalidOperationException("write never completed");
    }
}
