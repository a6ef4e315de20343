using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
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

    /// <summary>"Kaiv" in the database header marks the file as this game's.</summary>
    public const int ApplicationId = 0x4B616976;

    /// <summary>The shape of the documents table; a file of a later schema is left to the game that made it.</summary>
    public const int SchemaVersion = 1;

    private const string Columns = "collection TEXT 1 1, id TEXT 1 2, body TEXT 1 0, version INTEGER 1 0";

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
    private volatile StorageProblem? writeProblem;
    private bool disposed;
    private string? readCopy; // the private copy read while the save cannot be written, when it has a log
    private bool logStuck; // worker only: the last try to empty the write-ahead log failed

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

    /// <summary>The private folder holding the copy being read while the save and its log cannot be written; null otherwise.</summary>
    internal string? ReadCopyFolder => readCopy;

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
            var refused = new StorageProblem(Path, StorageTrouble.Damaged, $"write of {collection}/{id} refused: {e.Message}");
            log.Error(refused.Reason);
            if (completion is not null)
            {
                dispatcher.Post(() => completion(DocumentWrite.Failed(refused)));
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
        Close();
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
        work.Fail(this, new StorageProblem(Path, StorageTrouble.IoError, "the document store is closed"));
        return false;
    }

    private void Open()
    {
        try
        {
            if (Inspect() is { } refused)
            {
                problem = refused;
                return;
            }
            if (!File.Exists(Path))
            {
                Create();
            }
            else if (CannotWrite() is { } readOnly)
            {
                // Opened for writing, SQLite would leave an empty log and a shared-memory file beside a file it may not change.
                OpenReadOnly(readOnly);
                return;
            }
            OpenWritable();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 3 or 8 or 10 or 13 or 14 && File.Exists(Path))
        {
            // The file may not be written here (read-only, a full disk): the saves can still be read, and
            // every write tries the file again, so saving comes back once the trouble passes.
            Close();
            OpenReadOnly(ProblemOf(e));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            problem = ProblemOf(e);
            Close();
        }
    }

    /// <summary>Why the file may not be written (a read-only file or disk), found without SQLite creating anything; null when it may.</summary>
    private StorageProblem? CannotWrite()
    {
        try
        {
            using var probe = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && StorageProblem.KindOf(e) == StorageTrouble.NoPermission)
        {
            return new StorageProblem(Path, StorageTrouble.NoPermission, "it is read-only");
        }
    }

    private void OpenWritable()
    {
        var walBefore = File.Exists(Path + "-wal");
        var shmBefore = File.Exists(Path + "-shm");
        try
        {
            OpenWritableConnection();
        }
        catch (SqliteException)
        {
            Close();
            RemoveEmptyLeftovers(walBefore, shmBefore);
            throw;
        }
    }

    /// <summary>An open that failed may have made an empty log and its shared-memory file; they held nothing and go again.</summary>
    private void RemoveEmptyLeftovers(bool walBefore, bool shmBefore)
    {
        try
        {
            var wal = new FileInfo(Path + "-wal");
            if (!walBefore && wal.Exists && wal.Length == 0)
            {
                wal.Delete();
                if (!shmBefore)
                {
                    File.Delete(Path + "-shm");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void OpenWritableConnection()
    {
        var c = Connect(Path, SqliteOpenMode.ReadWrite);
        connection = c;
        c.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        if (Convert.ToInt64(Scalar("PRAGMA application_id;"), CultureInfo.InvariantCulture) != ApplicationId)
        {
            // A save from before the game marked its files: its shape was checked above, so it is ours.
            Execute($"PRAGMA application_id={ApplicationId}; PRAGMA user_version={SchemaVersion};");
        }
        // A file that cannot be written opens read-only without a word; the first write would be the first to know.
        Execute("BEGIN IMMEDIATE; ROLLBACK;");
    }

    /// <summary>From the worker, before a write while the file could only be read: true when it can be written again.</summary>
    private bool TryWritableAgain()
    {
        if (CannotWrite() is { } still)
        {
            writeProblem = still;
            return false;
        }
        Close();
        try
        {
            OpenWritable();
            writeProblem = null;
            dispatcher.Post(() => log.Info($"The save file {Path} can be written again"));
            return true;
        }
        catch (SqliteException e)
        {
            Close();
            OpenReadOnly(ProblemOf(e));
            return false;
        }
    }

    /// <summary>
    /// Looks at what lies at the file's place before anything is opened for writing, and says why it must be
    /// left alone, or null when it is ours (or absent). A database is looked at with its write-ahead log
    /// applied to a copy, so a log that belongs to another database is found without touching either file.
    /// </summary>
    private StorageProblem? Inspect()
    {
        var wal = Path + "-wal";
        if (Directory.Exists(Path) || Directory.Exists(wal))
        {
            var where = Directory.Exists(Path) ? Path : wal;
            return new StorageProblem(where, StorageTrouble.NotAFile, "a folder is where the save file belongs");
        }
        var hasWal = File.Exists(wal);
        if (!File.Exists(Path))
        {
            return hasWal
                ? new StorageProblem(Path, StorageTrouble.Damaged, $"it is missing, but its newest saves are still in {wal}")
                : null;
        }
        var length = new FileInfo(Path).Length;
        if (length == 0)
        {
            // Only a finished database is ever given this name, so an empty one lost what it held.
            return new StorageProblem(Path, StorageTrouble.Damaged, hasWal ? $"it is empty, while {wal} still holds saves" : "it is empty");
        }
        var header = new byte[100];
        using (var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.AsSpan(0, 16).SequenceEqual(Header))
            {
                return new StorageProblem(Path, StorageTrouble.Damaged, "it is not a database file");
            }
        }
        var marked = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(68));
        if (marked != ApplicationId && marked != 0)
        {
            return new StorageProblem(Path, StorageTrouble.NotOurs, "it is another program's database");
        }
        if (hasWal)
        {
            return InspectCopy(wal, marked);
        }
        // No log: the file alone is the database, looked at without writing anything, not even a lock file.
        using var look = Connect(Immutable(Path), SqliteOpenMode.ReadOnly);
        look.Open();
        return Judge(look, Path, marked, walOk: true);
    }

    private StorageProblem? InspectCopy(string wal, int marked)
    {
        var copy = Directory.CreateTempSubdirectory("kaivos-check-").FullName;
        try
        {
            var db = System.IO.Path.Combine(copy, FileName);
            File.Copy(Path, db);
            File.Copy(wal, db + "-wal");
            using var look = Connect(db, SqliteOpenMode.ReadWrite);
            look.Open();
            return Judge(look, wal, marked, walOk: false);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Whether the database on <paramref name="look"/> is ours, of a shape this game understands, and whole.</summary>
    private StorageProblem? Judge(SqliteConnection look, string walPath, int markedOnDisk, bool walOk)
    {
        try
        {
            var id = Convert.ToInt64(Query(look, "PRAGMA application_id;"), CultureInfo.InvariantCulture);
            var version = Convert.ToInt64(Query(look, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (id != markedOnDisk && !walOk)
            {
                return new StorageProblem(walPath, StorageTrouble.NotOurs, $"this write-ahead log belongs to another database than {Path}");
            }
            if (id != ApplicationId && id != 0)
            {
                return new StorageProblem(Path, StorageTrouble.NotOurs, "it is another program's database");
            }
            if (version > SchemaVersion)
            {
                return new StorageProblem(Path, StorageTrouble.NotOurs, $"it was made by a newer version of the game (schema {version})");
            }
            if (!HasOurShape(look))
            {
                return id == ApplicationId
                    ? new StorageProblem(Path, StorageTrouble.Damaged, "its documents table is not of the shape this game writes")
                    : new StorageProblem(Path, StorageTrouble.NotOurs, "it is another program's database");
            }
            var check = Query(look, "PRAGMA quick_check;") as string;
            return check == "ok" ? null : new StorageProblem(Path, StorageTrouble.Damaged, $"its integrity check failed: {check}");
        }
        catch (SqliteException e)
        {
            return ProblemOf(e);
        }
    }

    /// <summary>Exactly one table, ours, with our columns.</summary>
    private static bool HasOurShape(SqliteConnection look)
    {
        using var command = look.CreateCommand();
        command.CommandText = "SELECT type, name FROM sqlite_schema;";
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read() || reader.GetString(0) != "table" || reader.GetString(1) != "documents" || reader.Read())
            {
                return false;
            }
        }
        command.CommandText = "SELECT group_concat(name || ' ' || type || ' ' || \"notnull\" || ' ' || pk, ', ') FROM pragma_table_info('documents');";
        return command.ExecuteScalar() as string == Columns;
    }

    /// <summary>A new database is made whole under another name and only then given its own, so a file by this name is always finished.</summary>
    private void Create()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var fresh = Path + ".new";
        foreach (var leftover in new[] { fresh, fresh + "-wal", fresh + "-shm", fresh + "-journal" })
        {
            File.Delete(leftover); // a creation cut short last time: it never held a save
        }
        using (var c = Connect(fresh, SqliteOpenMode.ReadWriteCreate))
        {
            c.Open();
            Query(c, $"PRAGMA application_id={ApplicationId};");
            Query(c, $"PRAGMA user_version={SchemaVersion};");
            Query(c, "PRAGMA journal_mode=WAL;");
            Query(c, "PRAGMA synchronous=FULL;");
            Query(c, "CREATE TABLE documents (collection TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL, " +
                "version INTEGER NOT NULL, PRIMARY KEY (collection, id)) WITHOUT ROWID;");
        }
        File.Move(fresh, Path, overwrite: false);
    }

    private void OpenReadOnly(StorageProblem cause)
    {
        var first = writeProblem is null;
        writeProblem = cause;
        try
        {
            // With a write-ahead log the newest saves are in it, and a look at the file alone would show older
            // ones, which a later write would then put back over the newer: read through the log, or not at all.
            // Reading through a log needs its shared-memory file, which SQLite would make beside a save it may
            // not change (or fail to make in a read-only folder), so the file and its log are read from a copy
            // of our own, and the originals stay exactly as they are.
            var wal = new FileInfo(Path + "-wal");
            var c = wal.Exists && wal.Length > 0
                ? Connect(CopyToRead(wal.FullName), SqliteOpenMode.ReadOnly)
                : Connect(Immutable(Path), SqliteOpenMode.ReadOnly);
            connection = c;
            c.Open();
            Execute("SELECT count(*) FROM documents;");
            if (first)
            {
                log.Warning($"Save file can only be read for now: {cause}");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            problem = ProblemOf(e);
            Close();
        }
    }

    /// <summary>The save and its log copied to a private folder, removed again when the file is closed; returns the copy's path.</summary>
    private string CopyToRead(string wal)
    {
        var folder = Directory.CreateTempSubdirectory("kaivos-save-copy-").FullName;
        readCopy = folder;
        var db = System.IO.Path.Combine(folder, FileName);
        File.Copy(Path, db);
        File.Copy(wal, db + "-wal");
        return db;
    }

    /// <summary>The file alone, opened so that SQLite writes nothing, not even a lock or a log file.</summary>
    private static string Immutable(string path) => $"file:{Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal)}?immutable=1";

    private static SqliteConnection Connect(string dataSource, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // Closing must really close the file (tests delete it, the game exits).
        Pooling = false,
        DefaultTimeout = 30,
    }.ToString());

    private static object? Query(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Close()
    {
        connection?.Dispose();
        connection = null;
        if (readCopy is { } copy)
        {
            readCopy = null;
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var reason = e.Message;
                dispatcher.Post(() => log.Warning($"The copy of the save read while it could not be written was not removed: {copy}: {reason}"));
            }
        }
    }

    private void SetProblem(StorageTrouble kind, string reason) => problem ??= new StorageProblem(Path, kind, reason);

    /// <summary>From the worker: damage found while working (a broken page or document) stops all further use.</summary>
    private void ReportDamage(string reason)
    {
        if (problem is not null)
        {
            return;
        }
        SetProblem(StorageTrouble.Damaged, reason);
        var p = problem;
        dispatcher.Post(() => log.Error($"Document store damaged, file kept as it is and nothing more is written: {p}"));
    }

    private StorageProblem ProblemOf(Exception e) => e is SqliteException s
        ? new StorageProblem(Path, KindOf(s), SqliteMessage(s))
        : StorageProblem.Of(Path, e);

    private StorageTrouble KindOf(SqliteException e) => e.SqliteErrorCode switch
    {
        // SQLite says only "disk I/O error" when its shared-memory file cannot grow on a full disk.
        13 or 10 when DiskIsFull() => StorageTrouble.DiskFull,
        13 => StorageTrouble.DiskFull,
        3 or 8 or 14 or 23 => StorageTrouble.NoPermission,
        5 or 6 => StorageTrouble.InUse,
        11 or 26 => StorageTrouble.Damaged,
        _ => StorageTrouble.IoError,
    };

    private bool DiskIsFull()
    {
        try
        {
            return new DriveInfo(System.IO.Path.GetDirectoryName(Path)!).AvailableFreeSpace < 256 * 1024;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private string SqliteMessage(SqliteException e) => KindOf(e) == StorageTrouble.DiskFull ? "the disk is full" : e.SqliteErrorCode switch
    {
        11 => $"it is damaged: {e.Message}",
        26 => "it is not a database file",
        8 => "it is read-only",
        3 or 23 => "permission is refused",
        14 => "it or its folder cannot be opened for writing",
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
                work.Fail(this, problem ?? new StorageProblem(Path, StorageTrouble.IoError, "the save file is not open"));
                continue;
            }
            if (writeProblem is { } cannotWrite && work is not GetWork && !TryWritableAgain())
            {
                work.Fail(this, writeProblem ?? cannotWrite);
                continue;
            }
            try
            {
                if (logStuck && work is not GetWork)
                {
                    // The room the log holds goes back before this write needs room of its own.
                    ReleaseLogSpace();
                }
                work.Run(this);
                if (work is not GetWork)
                {
                    ReleaseLogSpace();
                }
            }
            catch (SqliteException e)
            {
                if (IsDamage(e))
                {
                    ReportDamage(SqliteMessage(e));
                }
                else if (work is not GetWork && connection is not null)
                {
                    // A write cut short by a full disk leaves its frames in the log, taking the last of the room.
                    ReleaseLogSpace();
                }
                work.Fail(this, ProblemOf(e));
            }
            catch (Exception e)
            {
                work.Fail(this, ProblemOf(e));
            }
        }
    }

    /// <summary>
    /// From the worker, after every write and after a write that failed: moves what the write-ahead log holds into
    /// the file and cuts the log to nothing. Left alone, the log grows with every save up to some megabytes and
    /// keeps that room, so on a nearly full disk the room a player frees is soon taken again and saving comes back
    /// only for a moment; cut after each write, it needs one save's room at most, and a save that the full disk
    /// cut short gives back what it took. The game writes a handful of small documents, so the second sync is cheap.
    /// </summary>
    private void ReleaseLogSpace()
    {
        string? trouble;
        try
        {
            using var command = connection!.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            using var reader = command.ExecuteReader();
            trouble = reader.Read() && reader.GetInt64(0) != 0 ? "it is in use" : null;
        }
        catch (SqliteException e)
        {
            // Nothing is lost: the log still holds every save until a later checkpoint succeeds.
            trouble = e.Message;
        }
        if (trouble is not null && !logStuck)
        {
            dispatcher.Post(() => log.Warning($"The write-ahead log of {Path} could not be emptied: {trouble}"));
        }
        logStuck = trouble is not null;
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

        public abstract void Fail(SqliteDocumentStore store, StorageProblem problem);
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
                Fail(store, new StorageProblem(store.Path, StorageTrouble.Damaged, $"document {collection}/{id} is damaged"));
                return;
            }
            store.dispatcher.Post(() => completion(DocumentRead.Found(fields)));
        }

        public override void Fail(SqliteDocumentStore store, StorageProblem problem) =>
            store.dispatcher.Post(() => completion(DocumentRead.Failed(problem.Reason)));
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

        public override void Fail(SqliteDocumentStore store, StorageProblem problem)
        {
            if (completion is not null)
            {
                store.dispatcher.Post(() => completion(DocumentWrite.Failed(problem)));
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
                    Fail(store, new StorageProblem(store.Path, StorageTrouble.Damaged, $"document {collection}/{id} is damaged"));
                    return;
                }
                Dictionary<string, object?>? next;
                try
                {
                    next = update(current);
                }
                catch (Exception e)
                {
                    Fail(store, new StorageProblem(store.Path, StorageTrouble.IoError, $"the update function failed: {e.Message}"));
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
            Fail(store, new StorageProblem(store.Path, StorageTrouble.InUse, $"document {collection}/{id} kept changing; gave up after {MaxAttempts} attempts"));
        }

        public override void Fail(SqliteDocumentStore store, StorageProblem problem) =>
            Deliver(store, DocumentTransaction.Failed(problem.Reason, attempts));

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

        public override void Fail(SqliteDocumentStore store, StorageProblem problem) => done.Set();
    }
}
