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
/// need the server and fail while it cannot be reached. The leaderboard is the server's: runs are opened
/// and closed with it, and score submissions wait in the same list as the documents, in order after the
/// run's end, until the server has answered them. Completions are delivered on the main thread.
/// </summary>
public sealed class RemoteDocumentStore : IDocumentStore, IScoreServer, IDisposable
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
    private readonly List<Pending> outbox = [];
    private readonly DocumentCodec codec = new(); // worker thread only
    private readonly TimeProvider clock;
    private readonly string folder;
    private string? lastKept; // worker thread only: what the moved account's file holds, without its time
    private DateTimeOffset nextFlush = DateTimeOffset.MinValue;
    private double flushDelay = 1;
    private string? currentRun; // worker thread only

    /// <param name="clock">Paces the tries to reach the server again; the system clock unless a test moves its own.</param>
    public RemoteDocumentStore(ServerConnection server, string cachePath, MainThreadDispatcher dispatcher, EngineLog log, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        this.server = server;
        this.dispatcher = dispatcher;
        this.log = log;
        local = new SqliteDocumentStore(cachePath, localDone, log);
        folder = Path.GetDirectoryName(local.Path)!;
        worker = new Thread(WorkLoop) { IsBackground = true, Name = "Kaivos server documents" };
        worker.Start();
        queue.Add(LoadOutbox);
        server.AccountMoved += uid => Post(() => KeepMovedProgress(uid));
        server.MovedAccountForgotten += uid => Post(() => GiveUpUnsent(uid));
    }

    /// <summary>The file beside the local copy that keeps what was played on an account that moved to another device.</summary>
    public static string MovedProgressFileName(string uid) => $"server-moved-{SafeName(uid)}.json";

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
                nextFlush = DateTimeOffset.MinValue;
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
            nextFlush = DateTimeOffset.MinValue;
            Flush();
            done.Set();
        });
        done.Wait();
    }

    /// <summary>Blocks until every operation made so far was carried out, and sending was tried if its next try is due by the clock.</summary>
    internal void WaitDue()
    {
        using var done = new ManualResetEventSlim();
        queue.Add(() =>
        {
            Flush();
            done.Set();
        });
        done.Wait();
    }

    public void OpenRun(long startDepth) => queue.Add(() =>
    {
        // What the last run left to send goes first: its end must reach the server before a new run begins.
        nextFlush = DateTimeOffset.MinValue;
        Flush();
        currentRun = null;
        try
        {
            currentRun = server.OpenRunAsync(startDepth).GetAwaiter().GetResult();
        }
        catch (ServerUnreachableException e)
        {
            log.Warning($"This run starts without the server, so its depth cannot enter the leaderboard: {e.Message}");
        }
        catch (ServerRefusedException e)
        {
            log.Error($"The server did not open the run: {e.Message}");
        }
    });

    public void CloseRun(long depth) => queue.Add(() =>
    {
        if (currentRun is null)
        {
            log.Info($"The run to {depth} was not opened with the server; its depth does not enter the leaderboard");
            return;
        }
        Keep(new Pending(PendingKind.RunEnd, null, currentRun, depth));
        nextFlush = DateTimeOffset.MinValue;
        Flush();
    });

    public void SubmitScore(long score, Action<ScoreSubmission>? completion = null) => queue.Add(() =>
    {
        if (currentRun is null)
        {
            // The server saw no start of this run and takes no depth from it: kept, the score would only be refused later.
            log.Info($"The score {score} is not sent: {ScoreSubmission.RunNotOpened.Error}");
            if (completion is not null)
            {
                dispatcher.Post(() => completion(ScoreSubmission.RunNotOpened));
            }
            return;
        }
        var entry = new Pending(PendingKind.Score, null, null, score) { Done = completion };
        Keep(entry);
        nextFlush = DateTimeOffset.MinValue;
        Flush();
        if (entry.Done is { } waiting)
        {
            // Still in the list: the server could not be reached. It goes with the next send that gets through.
            entry.Done = null;
            log.Info($"The score {score} waits for the server and is sent as soon as it answers");
            dispatcher.Post(() => waiting(ScoreSubmission.Kept("the server cannot be reached; the score is sent when it answers")));
        }
    });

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
        catch (Exception e) when (fallBack && e is ServerUnreachableException or AccountMovedException)
        {
            log.Info($"Reading {collection}/{id} from the local copy: {e.Message}");
            return ReadLocal(collection, id);
        }
        catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException or System.Text.Json.JsonException)
        {
            return DocumentRead.Failed(e.Message);
        }
    }

    private void Post(Action work)
    {
        try
        {
            queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            // Closing: the progress is still in the local copy and its list of unsent documents.
        }
    }

    /// <summary>
    /// From the worker: the account moved away, so nothing more of this device's reaches it. Everything written
    /// here and not yet on the server, and the profile as this device last had it, go into a file beside the
    /// local copy (written again after every later write, so it stays whole); the list of unsent documents is
    /// kept as it is.
    /// </summary>
    private void KeepMovedProgress(string uid, bool givenUp = false)
    {
        var documents = new Dictionary<string, object?>(StringComparer.Ordinal);
        List<Pending> unsent;
        lock (outbox)
        {
            unsent = [.. outbox];
        }
        var wanted = unsent.Where(p => p.Kind == PendingKind.Document).Select(p => (p.Collection!, p.Id!)).ToList();
        if (!wanted.Contains(("users", uid)))
        {
            wanted.Add(("users", uid));
        }
        foreach (var (collection, id) in wanted)
        {
            if (ReadLocal(collection, id) is { Exists: true } read)
            {
                documents[collection + "/" + id] = read.Fields;
            }
        }
        var kept = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["account"] = uid,
            ["server"] = server.Server.ToString(),
            // Documents by their place, run ends and scores as the list holds them.
            ["unsent"] = unsent.Select(u => (object?)u.ToFields()).ToList(),
            ["documents"] = documents,
        };
        var path = Path.Combine(folder, MovedProgressFileName(uid));
        // The worker looks again every half second while changes wait: the file is written only when they changed.
        var content = codec.Encode(kept);
        if (content == lastKept && (givenUp || server.MovedProgressFile == path))
        {
            return;
        }
        kept["keptAt"] = clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(codec.Encode(kept)));
            lastKept = content;
            if (givenUp)
            {
                // The account is given up: nothing is told of it any more.
                return;
            }
            if (server.MovedProgressFile is null)
            {
                log.Warning($"Progress on account {uid}, which moved to another device, is kept in {path}");
            }
            server.MovedProgressFile = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The local copy still holds it all; the player is told where once a file could be written.
            log.Error($"Progress on account {uid}, which moved to another device, could not be kept in {path}: {e.Message}");
        }
    }

    /// <summary>From the worker: the player plays on as a new guest; what was unsent for the old account stays in its file only.</summary>
    private void GiveUpUnsent(string uid)
    {
        KeepMovedProgress(uid, givenUp: true);
        lock (outbox)
        {
            outbox.Clear();
        }
        SaveOutbox();
    }

    private static string SafeName(string uid)
    {
        var name = new string([.. uid.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')]);
        return name.Length is > 0 and <= 64 ? name : Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(uid)))[..32];
    }

    /// <summary>Sends what waits (documents, run ends, scores), oldest first, while the server answers.</summary>
    private void Flush()
    {
        if (server.MovedUid is { } moved)
        {
            // Nothing more reaches the moved account: the unsent documents stay listed and in the kept file.
            if (Unsent > 0 || server.MovedProgressFile is null)
            {
                KeepMovedProgress(moved);
            }
            return;
        }
        if (clock.GetUtcNow() < nextFlush)
        {
            return;
        }
        while (true)
        {
            Pending next;
            lock (outbox)
            {
                if (outbox.Count == 0)
                {
                    flushDelay = 1;
                    return;
                }
                next = outbox[0];
            }
            try
            {
                Send(next);
            }
            catch (ServerUnreachableException e)
            {
                nextFlush = clock.GetUtcNow().AddSeconds(flushDelay);
                log.Info($"{Unsent} change(s) wait for the server, next try in {flushDelay:0} s: {e.Message}");
                flushDelay = Math.Min(flushDelay * 2, 60);
                return;
            }
            catch (AccountMovedException)
            {
                // Kept in the list: the file of the moved account's progress is written with it.
                return;
            }
            catch (ServerRefusedException e)
            {
                // Sending it again would be refused again; a document stays in the local copy.
                log.Error($"The server refused {next}: {e.Message}");
                if (next.Done is { } done)
                {
                    dispatcher.Post(() => done(new ScoreSubmission(false, false, e.Message)));
                }
            }
            next.Done = null;
            lock (outbox)
            {
                outbox.Remove(next);
            }
            SaveOutbox();
        }
    }

    private void Send(Pending next)
    {
        switch (next.Kind)
        {
            case PendingKind.Document:
                var read = ReadLocal(next.Collection!, next.Id!);
                if (read.Exists)
                {
                    server.PutAsync(next.Collection!, next.Id!, codec.Encode(read.Fields!)).GetAwaiter().GetResult();
                }
                break;
            case PendingKind.RunEnd:
                var best = server.EndRunAsync(next.Id!, next.Value).GetAwaiter().GetResult();
                log.Info($"The server took the run's depth {next.Value}; the best it knows is {best}");
                break;
            case PendingKind.Score:
                var entered = server.SubmitScoreAsync(next.Value).GetAwaiter().GetResult();
                if (next.Done is { } done)
                {
                    dispatcher.Post(() => done(new ScoreSubmission(entered, false, null)));
                }
                break;
        }
    }

    private bool IsUnsent(string collection, string id)
    {
        lock (outbox)
        {
            return outbox.Exists(p => p.IsDocument(collection, id));
        }
    }

    private void MarkUnsent(string collection, string id)
    {
        lock (outbox)
        {
            // A document waits once: it is sent with what the local copy holds when its turn comes.
            if (outbox.Exists(p => p.IsDocument(collection, id)))
            {
                return;
            }
        }
        Keep(new Pending(PendingKind.Document, collection, id, 0));
    }

    private void Keep(Pending entry)
    {
        lock (outbox)
        {
            outbox.Add(entry);
        }
        SaveOutbox();
    }

    private void SaveOutbox()
    {
        List<object?> entries;
        lock (outbox)
        {
            entries = [.. outbox.Select(e => (object?)e.ToFields())];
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
                if (entry is Dictionary<string, object?> fields && Pending.FromFields(fields) is { } pending)
                {
                    outbox.Add(pending);
                }
            }
        }
        if (outbox.Count > 0)
        {
            log.Info($"{outbox.Count} change(s) made offline wait for the server");
        }
    }

    private enum PendingKind
    {
        Document,
        RunEnd,
        Score,
    }

    /// <summary>
    /// One thing waiting for the server: a document (sent with the local copy's contents), a run's end (its id
    /// and depth) or a score. Compared by reference: two equal scores are two submissions.
    /// </summary>
    private sealed class Pending(PendingKind kind, string? collection, string? id, long value)
    {
        public PendingKind Kind { get; } = kind;

        /// <summary>The document's collection.</summary>
        public string? Collection { get; } = collection;

        /// <summary>The document's id, or the run's.</summary>
        public string? Id { get; } = id;

        /// <summary>A run's depth or a score.</summary>
        public long Value { get; } = value;

        /// <summary>Told once, on the main thread, what became of a score; worker thread only.</summary>
        public Action<ScoreSubmission>? Done { get; set; }

        public bool IsDocument(string collection, string id) => Kind == PendingKind.Document && Collection == collection && Id == id;

        public Dictionary<string, object?> ToFields() => Kind switch
        {
            PendingKind.Document => new() { ["collection"] = Collection, ["id"] = Id },
            PendingKind.RunEnd => new() { ["kind"] = "run-end", ["run"] = Id, ["depth"] = Value },
            _ => new() { ["kind"] = "score", ["score"] = Value },
        };

        public static Pending? FromFields(Dictionary<string, object?> f) => f.GetValueOrDefault("kind") switch
        {
            null when f.GetValueOrDefault("collection") is string c && f.GetValueOrDefault("id") is string i =>
                new Pending(PendingKind.Document, c, i, 0),
            "run-end" when f.GetValueOrDefault("run") is string run && f.GetValueOrDefault("depth") is long depth =>
                new Pending(PendingKind.RunEnd, null, run, depth),
            "score" when f.GetValueOrDefault("score") is long score => new Pending(PendingKind.Score, null, null, score),
            _ => null,
        };

        public override string ToString() => Kind switch
        {
            PendingKind.Document => $"{Collection}/{Id}",
            PendingKind.RunEnd => $"the end of run {Id} at {Value}",
            _ => $"the score {Value}",
        };
    }
}
