using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Online;

/// <summary>
/// Passes every call to a real store and keeps a copy of every document write, as it was when made, and the
/// documents every read and transaction was made on.
/// </summary>
internal sealed class RecordingDocumentStore(IDocumentStore inner) : IDocumentStore
{
    private readonly DocumentCodec codec = new();

    public List<(string Collection, string Id, Dictionary<string, object?> Fields)> Writes { get; } = [];

    public List<(string Collection, string Id)> Reads { get; } = [];

    /// <summary>Every call in the order made: "get", "set" or "transaction", then collection/id.</summary>
    public List<string> Operations { get; } = [];

    public List<(string Collection, string Id)> Transactions { get; } = [];

    public StorageProblem? Problem => inner.Problem;

    /// <summary>Collections whose reads fail, as they do when the server cannot be reached.</summary>
    public HashSet<string> Unreachable { get; } = [];

    /// <summary>When set, every read of a user document fails with this error (the file itself is fine).</summary>
    public string? UserReadFailure { get; set; }

    /// <summary>When set, reads of user documents never answer.</summary>
    public bool UserReadsHang { get; set; }

    public void Get(string collection, string id, ReadSource source, Action<DocumentRead> completion)
    {
        Reads.Add((collection, id));
        Operations.Add($"get {collection}/{id}");
        if (collection == Game.Online.CloudManager.usersKey && UserReadsHang)
        {
            return;
        }
        inner.Get(collection, id, source, read => completion(
            Unreachable.Contains(collection) ? DocumentRead.Failed("the server cannot be reached")
            : collection == Game.Online.CloudManager.usersKey && UserReadFailure is { } error ? DocumentRead.Failed(error)
            : read));
    }

    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, Action<DocumentWrite>? completion = null)
    {
        Writes.Add((collection, id, DocumentCodec.Decode(codec.Encode(fields))));
        Operations.Add($"set {collection}/{id}");
        inner.Set(collection, id, fields, completion);
    }

    public void RunTransaction(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion = null)
    {
        Transactions.Add((collection, id));
        Operations.Add($"transaction {collection}/{id}");
        inner.RunTransaction(collection, id, update, completion);
    }
}
