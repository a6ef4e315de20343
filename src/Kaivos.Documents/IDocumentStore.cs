namespace Kaivos.Documents;

/// <summary>
/// The document database: collections of documents by id, each a map of text keys to values (integers,
/// text, null, bool, nested maps). Every operation works in the background; its completion is delivered
/// on the main thread through the <see cref="MainThreadDispatcher"/> the store was made with. Operations
/// on one store are carried out in the order they were made.
/// </summary>
public interface IDocumentStore
{
    /// <summary>Set when the store's file is damaged: nothing is read from it or written to it from then on.</summary>
    StorageProblem? Problem { get; }

    /// <summary>Reads one document.</summary>
    void Get(string collection, string id, ReadSource source, Action<DocumentRead> completion);

    /// <summary>
    /// Writes one document, replacing all its fields (no merge). The fields are copied before this returns,
    /// so the caller may change its map at once. A value of a kind that cannot be stored fails the write.
    /// </summary>
    void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, Action<DocumentWrite>? completion = null);

    /// <summary>
    /// Reads one document, passes its fields (the function's own copy, null when the document does not
    /// exist) to <paramref name="update"/> and writes what that returns in place of the document. When the
    /// document changed between the read and the write, the function runs again on the new fields, so no
    /// concurrent change is lost. Returning null ends the transaction without writing. The function runs
    /// off the main thread, maybe several times: it must only work on its argument.
    /// </summary>
    void RunTransaction(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion = null);
}
