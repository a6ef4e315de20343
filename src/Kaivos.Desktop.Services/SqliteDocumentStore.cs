using System.Collections.Concurrent;
using System.Text.Json;
using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;
using Microsoft.Data.Sqlite;

namespace Kaivos.Desktop.Services;

/// <summary>
/// The document store of the desktop: one SQLite file, each document one row of JSON text with a version
/// that every write raises. One worker thread owns the connection and carries out the operations in the
/// order they were made, so an older save can never land after a newer one. Commits are durable
/// (write-ahead log, full sync): a write that completed survives a crash or a power cut.
/// </summary>
public sealed class SqliteDocumentStore : IDocumentStore, IDisposable
{
    public const string FileName = "kaivos.db";

    /// <summary>How many times a transaction runs before it gives up on a document that keeps changing.</summary>
    public const int MaxAttempts = 25;

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    private readonly MainThreadDispatcher dispatcher;
    private readonly EngineLog log;
    private readonly DocumentCodec codec = new(); // main thread: Set copies the fields as text before returning
    private readonly DocumentCodec workerCodec = new();
    private readonly BlockingCollection<Work> queue = [];
    private readonly Thread worker;
    private readonly Random jitter = new();
    private SqliteConnection? connection;
    private volatile StorageProblem? problem;
    private bool disposed;

    public SqliteDocumentStore(string path, MainThreadDispatcher dispatcher, EngineLog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.dispatcher = dispatcher;
        this.log = log;
        Open();
        if (problem is { } p)
        {
            log.Error($"Document store unavailable, file kept as it is: {p}");
        }
        worker = new Thread(WorkLoop) { IsBackground = true, Name = "Kaivos document store" };
        worker.Start();
    }

    public string Path { get; }

    public StorageProblem? Problem => problem;

    /// <summary>The file is both the server and the local copy here, so every source reads the same row.</summary>
    public void Get(string collection, string id, ReadSource source, Action<DocumentRead> completion) =>
        Enqueue(new GetWork(collection, id, completion));

    public void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, Action<DocumentWrite>? completion = null)
    {
        string body;
        try
        {
            body = codec.Encode(fields);
        }
        catch (ArgumentException e)
        {
            var error = $"write of {collection}/{id} refused: {e.Message}";
            log.Error(error);
            if (completion is not null)
            {
                dispatcher.Post(() => completion(DocumentWrite.Failed(error)));
            }
            return;
        }
        Enqueue(new SetWork(collection, id, body, completion));
    }

    public void RunTransaction(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion = null) =>
        Enqueue(new TransactionWork(collection, id, update, completion));

    /// <summary>Blocks until every operation made so far has been carried out (their completions may still wait for a pump).</summary>
    public void WaitIdle()
    {
        using var done = new ManualResetEventSlim();
        if (Enqueue(new BarrierWork(done)))
        {
            done.Wait();
        }
    }

    /// <summary>Carries out every waiting operation, then closes the file.</summary>
    public void Dispose()
    {
        lock (queue)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            queue.CompleteAdding();
        }
        worker.Join();
        connection?.Dispose();
        connection = null;
        queue.Dispose();
    }

    private bool Enqueue(Work work)
    {
        lock (queue)
        {
            if (!disposed)
            {
                queue.Add(work);
                return true;
            }
        }
        work.Fail(this, "the document store is closed");
        return false;
    }

    private void Open()
    {
        try
        {
            var existing = File.Exists(Path) && new FileInfo(Path).Length > 0;
            if (existing && !HasSqliteHeader(Path))
            {
                SetProblem("it is not a database file");
                return;
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                // An existing file is never re-created; a missing one is made new.
                Mode = existing ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
                // Closing must really close the file (tests delete it, the game exits).
                Pooling = false,
                DefaultTimeout = 30,
            }.ToString());
            c.Open();
            connection = c;
            if (existing)
            {
                // Checked before anything is written: a damaged file must stay exactly as it was found.
                var check = Scalar("PRAGMA quick_check;") as string;
                if (check != "ok")
                {
                    SetProblem($"its integrity check failed: {check}");
                    Close();
                    return;
                }
            }
            if (Scalar("PRAGMA journal_mode=WAL;") as string != "wal")
            {
                SetProblem("its write-ahead log could not be switched on");
                Close();
                return;
            }
            Execute("PRAGMA synchronous=FULL;");
            Execute("CREATE TABLE IF NOT EXISTS documents (collection TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL, " +
                "version INTEGER NOT NULL, PRIMARY KEY (collection, id)) WITHOUT ROWID;");
            // A file of another program may have a documents table of its own shape.
            Execute("SELECT collection, id, body, version FROM documents LIMIT 0;");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            SetProblem(e is SqliteException s ? SqliteMessage(s) : e.Message);
            Close();
        }
    }

    private static bool HasSqliteHeader(string path)
    {
        Span<byte> head = stackalloc byte[16];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(Header);
    }

    private void Close()
    {
        connection?.Dispose();
        connection = null;
    }

    private void SetProblem(string reason)
    {
        if (problem is not null)
        {
            return;
        }
        problem = new StorageProblem(Path, reason);
    }

    /// <summary>From the worker: damage found while working (a broken page or document) stops all further use.</summary>
    private void ReportDamage(string reason)
    {
        if (problem is not null)
        {
            return;
        }
        SetProblem(reason);
        var p = problem;
        dispatcher.Post(() => log.Error($"Document store damaged, file kept as it is and nothing more is written: {p}"));
    }

    private static string SqliteMessage(SqliteException e) => e.SqliteErrorCode switch
    {
        11 => $"it is damaged: {e.Message}",
        26 => "it is not a database file",
        _ => e.Message,
    };

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private void WorkLoop()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            if (work is BarrierWork)
            {
                work.Run(this);
                continue;
            }
            if (problem is not null || connection is null)
            {
                work.Fail(this, $"the save file is unavailable: {problem?.Reason ?? "not open"}");
                continue;
            }
            try
            {
                work.Run(this);
            }
            catch (SqliteException e)
            {
                if (IsDamage(e))
                {
                    ReportDamage(SqliteMessage(e));
                }
                work.Fail(this, SqliteMessage(e));
            }
            catch (Exception e)
            {
                work.Fail(this, e.Message);
            }
        }
    }

    private object? Scalar(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private (string Body, long Version)? ReadRow(string collection, string id)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT body, version FROM documents WHERE collection = $collection AND id = $id;";
        command.Parameters.AddWithValue("$collection", collection);
        command.Parameters.AddWithValue("$id", id);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : null;
    }

    /// <summary>The row's fields; a body that is not a JSON object is damage, and nothing is written over it.</summary>
    private Dictionary<string, object?>? DecodeRow(string collection, string id, string body)
    {
        try
        {
            return DocumentCodec.Decode(body);
        }
        catch (JsonException e)
        {
            ReportDamage($"document {collection}/{id} does not hold valid data ({e.Message})");
            return null;
        }
    }

    private void Upsert(string collection, string id, string body)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "INSERT INTO documents (collection, id, body, version) VALUES ($collection, $id, $body, 1) " +
            "ON CONFLICT (collection, id) DO UPDATE SET body = excluded.body, version = documents.version + 1;";
        command.Parameters.AddWithValue("$collection", collection);
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$body", body);
        command.ExecuteNonQuery();
    }

    /// <summary>Writes only if the document is still at <paramref name="version"/> (0: still absent).</summary>
    private bool WriteIfUnchanged(string collection, string id, string body, long version)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = version == 0
            ? "INSERT INTO documents (collection, id, body, version) VALUES ($collection, $id, $body, 1) ON CONFLICT (collection, id) DO NOTHING;"
            : "UPDATE documents SET body = $body, version = version + 1 WHERE collection = $collection AND id = $id AND version = $version;";
        command.Parameters.AddWithValue("$collection", collection);
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$body", body);
        command.Parameters.AddWithValue("$version", version);
        return command.ExecuteNonQuery() == 1;
    }

    private abstract class Work
    {
        public abstract void Run(SqliteDocumentStore store);

        public abstract void Fail(SqliteDocumentStore store, string error);
    }

    private sealed class GetWork(string collection, string id, Action<DocumentRead> completion) : Work
    {
        public override void Run(SqliteDocumentStore store)
        {
            var row = store.ReadRow(collection, id);
            if (row is not { } r)
            {
                store.dispatcher.Post(() => completion(DocumentRead.Missing));
                return;
            }
            if (store.DecodeRow(collection, id, r.Body) is not { } fields)
            {
                Fail(store, $"document {collection}/{id} is damaged");
                return;
            }
            store.dispatcher.Post(() => completion(DocumentRead.Found(fields)));
        }

        public override void Fail(SqliteDocumentStore store, string error) =>
            store.dispatcher.Post(() => completion(DocumentRead.Failed(error)));
    }

    private sealed class SetWork(string collection, string id, string body, Action<DocumentWrite>? completion) : Work
    {
        public override void Run(SqliteDocumentStore store)
        {
            store.Upsert(collection, id, body);
            if (completion is not null)
            {
                store.dispatcher.Post(() => completion(DocumentWrite.Done));
            }
        }

        public override void Fail(SqliteDocumentStore store, string error)
        {
            if (completion is not null)
            {
                store.dispatcher.Post(() => completion(DocumentWrite.Failed(error)));
            }
        }
    }

    private sealed class TransactionWork(string collection, string id, Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update,
        Action<DocumentTransaction>? completion) : Work
    {
        private int attempts;

        public override void Run(SqliteDocumentStore store)
        {
            while (attempts < MaxAttempts)
            {
                attempts++;
                var row = store.ReadRow(collection, id);
                Dictionary<string, object?>? current = null;
                if (row is { } r && (current = store.DecodeRow(collection, id, r.Body)) is null)
                {
                    Fail(store, $"document {collection}/{id} is damaged");
                    return;
                }
                Dictionary<string, object?>? next;
                try
                {
                    next = update(current);
                }
                catch (Exception e)
                {
                    Fail(store, $"the update function failed: {e.Message}");
                    return;
                }
                if (next is null)
                {
                    Deliver(store, new DocumentTransaction(true, false, null, attempts, null));
                    return;
                }
                var body = store.workerCodec.Encode(next);
                if (store.WriteIfUnchanged(collection, id, body, row?.Version ?? 0))
                {
                    Deliver(store, new DocumentTransaction(true, true, next, attempts, null));
                    return;
                }
                // Another writer got in between: wait a moment, so that two retrying writers fall out of step.
                int pause;
                lock (store.jitter)
                {
                    pause = store.jitter.Next(0, 1 + Math.Min(attempts, 8));
                }
                Thread.Sleep(pause);
            }
            Fail(store, $"document {collection}/{id} kept changing; gave up after {MaxAttempts} attempts");
        }

        public override void Fail(SqliteDocumentStore store, string error) =>
            Deliver(store, DocumentTransaction.Failed(error, attempts));

        private void Deliver(SqliteDocumentStore store, DocumentTransaction result)
        {
            if (completion is not null)
            {
                store.dispatcher.Post(() => completion(result));
            }
        }
    }

    private sealed class BarrierWork(ManualResetEventSlim done) : Work
    {
        public override void Run(SqliteDocumentStore store) => done.Set();

        public override void Fail(SqliteDocumentStore store, string error) => done.Set();
    }
}
