using System.Collections.Concurrent;
using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// The documents on the game server, with a local copy for offline play. Reads with the default source ask
/// the server and fall back to the local copy when it cannot be reached; a document with changes still to
/// send is read from the local copy, which is newer. Writes land in the local copy at once and go to the
/// server in the order they were made; while it cannot be reached they wait (the list of waiting documents
/// is kept in the local copy, so they survive a restart) and are sent as soon as it answers. Transactions
/// need the server and fail while it cannot be reached. Completions are delivered on the main thread.
/// </summary>
public sealed class RemoteDocumentStore : IDocumentStore, IDisposable
{
    public const string CacheFileName = "server-cache.db";

    private const string OutboxCollection = "kaivos-outbox";
    private const string OutboxId = "pending";

    private readonly ServerConnection server;
    private readonly SqliteDocumentStore local;
    private readonly MainThreadDispatcher localDone = new(); // the local copy's completions, pumped by the worker
    private readonly MainThreadDispatcher dispatcher;
    private readonly EngineLog log;
    private readonly BlockingCollection<Action> queue = [];
    private readonly Thread worker;
    private readonly List<(string Collection, string Id)> outbox = [];
    private readonly DocumentCodec codec = new(); // worker thread only
    private DateTime nextFlush = DateTime.MinValue;
    private double flushDelay = 1;

    public RemoteDocumentStore(ServerConnection server, string cachePath, MainThreadDispatcher dispatcher, EngineLog log)
    {
        this.server = server;
        this.dispatcher = dispatcher;
        this.log = log;
        local = new SqliteDocumentStore(cachePath, localDone, log);
        worker = new Thread(WorkLoop) { IsBackground = true, Name = "Kaivos server documents" };
        worker.Start();
        queue.Add(LoadOutbox);
    }

    /// <summary>Trouble with the local copy's file.</summary>
    public StorageProblem? Problem => local.Problem;

    /// <summary>Documents written here and not yet stored on the server.</summary>
    public int Unsent
    {
        get
        {
            lock (outbox)
            {
                return outbox.Count;
            }
        }
    }

    public void Get(string collection, string id, ReadSource source, Action<DocumentRead> completion) => queue.Add(() =>
    {
        var answer = source == ReadSource.Cache || (source == ReadSource.Default && IsUnsent(collection, id))
            ? ReadLocal(collection, id)
            : ReadServer(collection, id, fallBack: source == ReadSource.Default);
        dispatcher.Post(() => completion(answer));
    });

    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, Action<DocumentWrite>? completion = null)
    {
        DocumentWrite? written = null;
        local.Set(collection, id, fields, w => written = w); // copies the fields before it returns
        queue.Add(() =>
        {
            Settle();
            var answer = written ?? DocumentWrite.Failed(new StorageProblem(local.Path, StorageTrouble.IoError, "the local copy did not answer"));
            if (answer.Succeeded)
            {
                MarkUnsent(collection, id);
                nextFlush = DateTime.MinValue;
                Flush();
            }
            if (completion is not null)
            {
                dispatcher.Post(() => completion(answer));
            }
        });
    }

    public void RunTransaction(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion = null) => queue.Add(() =>
    {
        Flush();
        var result = server.RunTransactionAsync(collection, id, update).GetAwaiter().GetResult();
        if (result.Committed)
        {
            local.Set(collection, id, result.Fields!);
            Settle();
        }
        else if (!result.Succeeded)
        {
            log.Warning($"Transaction on {collection}/{id} failed: {result.Error}");
        }
        if (completion is not null)
        {
            dispatcher.Post(() => completion(result));
        }
    });

    /// <summary>Blocks until every operation made so far was carried out, and sending was tried once more.</summary>
    public void WaitIdle()
    {
        using var done = new ManualResetEventSlim();
        queue.Add(() =>
        {
            nextFlush = DateTime.MinValue;
            Flush();
            done.Set();
        });
        done.Wait();
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        worker.Join();
        local.Dispose();
        queue.Dispose();
    }

    private void WorkLoop()
    {
        while (!queue.IsCompleted)
        {
            try
            {
                if (queue.TryTake(out var work, TimeSpan.FromMilliseconds(500)))
                {
                    work();
                }
                else if (Unsent > 0)
                {
                    Flush();
                }
            }
            catch (InvalidOperationException) when (queue.IsCompleted)
            {
                return;
            }
            catch (Exception e)
            {
                log.Error($"Server documents: {e}");
            }
        }
    }

    /// <summary>Waits for the local copy and runs its completions here, on the worker.</summary>
    private void Settle()
    {
        local.WaitIdle();
        localDone.Pump();
    }

    private DocumentRead ReadLocal(string collection, string id)
    {
        DocumentRead? answer = null;
        local.Get(collection, id, ReadSource.Cache, r => answer = r);
        Settle();
        return answer ?? DocumentRead.Failed("the local copy did not answer");
    }

    private DocumentRead ReadServer(string collection, string id, bool fallBack)
    {
        try
        {
            var (fields, _) = server.GetAsync(collection, id).GetAwaiter().GetResult();
            if (fields is null)
            {
                return DocumentRead.Missing;
            }
            local.Set(collection, id, fields);
            Settle();
            return DocumentRead.Found(fields);
        }
        catch (ServerUnreachableException e) when (fallBack)
        {
            log.Info($"Reading {collection}/{id} from the local copy: {e.Message}");
            return ReadLocal(collection, id);
        }
        catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException or System.Text.Json.JsonException)
        {
            return DocumentRead.Failed(e.Message);
        }
    }

    /// <summary>Sends the waiting documents, oldest first, while the server answers.</summary>
    private void Flush()
    {
        if (DateTime.UtcNow < nextFlush)
        {
            return;
        }
        while (true)
        {
            (string Collection, string Id) next;
            lock (outbox)
            {
                if (outbox.Count == 0)
                {
                    flushDelay = 1;
                    return;
                }
                next = outbox[0];
            }
            var read = ReadLocal(next.Collection, next.Id);
            try
            {
                if (read.Exists)
                {
                    server.PutAsync(next.Collection, next.Id, codec.Encode(read.Fields!)).GetAwaiter().GetResult();
                }
            }
            catch (ServerUnreachableException e)
            {
                nextFlush = DateTime.UtcNow.AddSeconds(flushDelay);
                log.Info($"{Unsent} document(s) wait for the server, next try in {flushDelay:0} s: {e.Message}");
                flushDelay = Math.Min(flushDelay * 2, 60);
                return;
            }
            catch (ServerRefusedException e)
            {
                // Sending it again would be refused again; the local copy keeps it.
                log.Error($"The server refused {next.Collection}/{next.Id}: {e.Message}");
            }
            lock (outbox)
            {
                outbox.Remove(next);
            }
            SaveOutbox();
        }
    }

    private bool IsUnsent(string collection, string id)
    {
        lock (outbox)
        {
            return outbox.Contains((collection, id));
        }
    }

    private void MarkUnsent(string collection, string id)
    {
        lock (outbox)
        {
            if (outbox.Contains((collection, id)))
            {
                return;
            }
            outbox.Add((collection, id));
        }
        SaveOutbox();
    }

    private void SaveOutbox()
    {
        List<object?> entries;
        lock (outbox)
        {
            entries = [.. outbox.Select(e => (object?)new Dictionary<string, object?> { ["collection"] = e.Collection, ["id"] = e.Id })];
        }
        local.Set(OutboxCollection, OutboxId, new Dictionary<string, object?> { ["documents"] = entries });
        Settle();
    }

    private void LoadOutbox()
    {
        var read = ReadLocal(OutboxCollection, OutboxId);
        if (read.Fields?.GetValueOrDefault("documents") is not List<object?> entries)
        {
            return;
        }
        lock (outbox)
        {
            foreach (var entry in entries)
            {
                if (entry is Dictionary<string, object?> { } e && e.GetValueOrDefault("collection") is string c && e.GetValueOrDefault("id") is string i)
                {
                    outbox.Add((c, i));
                }
            }
        }
        if (outbox.Count > 0)
        {
            log.Info($"{outbox.Count} document(s) written offline wait for the server");
        }
    }
}
