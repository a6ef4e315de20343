/*
 * Runs SqliteDocumentStore against real database files, through ordinary saves, transactions,
 * damaged files, and full or read-only disks. Set and RunTransaction report through callbacks that
 * wait for the dispatcher, so those tests call WaitIdle, then Pump, and only then look at the
 * result; Read and Write are handed the dispatcher and return their result directly. Stores are
 * often disposed and reopened within a test, so that later checks see what reached the file. Tests
 * that need a disk of their own mount a ScratchDisk and are skipped where that is impossible.
 */
using Microsoft.Data.Sqlite;

namespace Kaivos.Desktop.Services.Tests;

public sealed class SqliteDocumentStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Shared by all stores a test opens, so a single Pump runs the waiting callbacks of every one
    /// of them.
    /// </summary>
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly MemoryLogSink logSink = new();
    private readonly EngineLog log;

    public SqliteDocumentStoreTests()
    {
        log = new EngineLog(logSink);
    }

    private string DbPath => folder.File(SqliteDocumentStore.FileName);

    /// <summary>
    /// Each call makes a new store on the same file, so two calls give two independent writers.
    /// </summary>
    private SqliteDocumentStore Open() => new(DbPath, dispatcher, log);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_come_back_after_a_reopen_with_integers_as_64_bit_and_maps_as_dictionaries()
    {
        using (var store = Open())
        {
            var written = store.Write(dispatcher, "users", "u1", new Dictionary<string, object?>
            {
                ["coins"] = 1234,
                ["time"] = 638_000_000_000_000_000L,
                ["big"] = long.MinValue,
                ["name"] = "Kaivaja ä",
                ["empty"] = null,
                ["flag"] = true,
                ["Inventory"] = new Dictionary<string, object?> { ["Miners"] = new Dictionary<string, int> { ["miner0"] = 1 } },
            });
            Assert.True(written.Succeeded, written.Error);
        }

        using var reopened = Open();
        var read = reopened.Read(dispatcher, "users", "u1");
        Assert.True(read.Succeeded && read.Exists, read.Error);
        var f = read.Fields!;
        // Written as an int and read as a long, so code that unboxes a stored number must cast to
        // long, as the transactions below do.
        Assert.Equal(1234L, Assert.IsType<long>(f["coins"]));
        Assert.Equal(638_000_000_000_000_000L, f["time"]);
        Assert.Equal(long.MinValue, f["big"]);
        Assert.Equal("Kaivaja ä", f["name"]);
        // The key is looked up first because indexing a dropped key would throw instead of failing
        // with this message.
        Assert.True(f.ContainsKey("empty") && f["empty"] is null, "a null field must stay as a key");
        Assert.Equal(true, f["flag"]);
        // The inner map went in as Dictionary<string, int>; its static type is not kept, and it
        // comes back with object values holding longs.
        var miners = Assert.IsType<Dictionary<string, object?>>(Assert.IsType<Dictionary<string, object?>>(f["Inventory"])["Miners"]);
        Assert.Equal(1L, miners["miner0"]);
    }

    [Fact]
    public void A_write_replaces_the_whole_document_and_other_documents_are_untouched()
    {
        using var store = Open();
        store.Write(dispatcher, "users", "u1", new() { ["a"] = 1, ["b"] = 2 });
        store.Write(dispatcher, "users", "u2", new() { ["a"] = 9 });
        store.Write(dispatcher, "users", "u1", new() { ["c"] = 3 });

        // Nothing is merged: {a: 1, b: 2} followed by {c: 3} leaves only c.
        Assert.Equal(new Dictionary<string, object?> { ["c"] = 3L }, store.Read(dispatcher, "users", "u1").Fields);
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 9L }, store.Read(dispatcher, "users", "u2").Fields);
        Assert.False(store.Read(dispatcher, "leaderboards", "u1").Exists, "collections are separate");
    }

    [Fact]
    public void Completions_wait_for_the_pump_and_the_fields_handed_in_are_copied_at_once()
    {
        using var store = Open();
        var map = new Dictionary<string, object?> { ["coins"] = 5 };
        var completed = false;
        store.Set("users", "u1", map, _ => completed = true);
        map["coins"] = 6; // the save of the earlier state must not see this
        // Waits until the store has done its queued work, so a completion still missing after this
        // can only be waiting for Pump.
        store.WaitIdle();
        Assert.False(completed, "a completion ran off the main thread's pump");
        dispatcher.Pump();
        Assert.True(completed);
        Assert.Equal(5L, store.Read(dispatcher, "users", "u1").Fields!["coins"]);
    }

    [Fact]
    public void A_value_that_cannot_be_stored_fails_the_write_and_leaves_the_document()
    {
        using var store = Open();
        store.Write(dispatcher, "users", "u1", new() { ["coins"] = 5 });
        // The Uri is the value that cannot be stored. The error has to name its field, and the
        // valid coins = 6 beside it must not get through alone, so 5 stays.
        var refused = store.Write(dispatcher, "users", "u1", new() { ["coins"] = 6, ["where"] = new Uri("http://x") });
        Assert.False(refused.Succeeded);
        Assert.Contains("where", refused.Error);
        Assert.Equal(5L, store.Read(dispatcher, "users", "u1").Fields!["coins"]);
    }

    [Fact]
    public void A_transaction_whose_document_changes_under_it_runs_again_and_keeps_both_changes()
    {
        using var store = Open();
        // A second store on the same path, so its commit comes from outside the store that runs
        // the transaction.
        using var other = Open();
        store.Write(dispatcher, "leaderboards", "all", new() { ["count"] = 10 });
        var runs = 0;
        DocumentTransaction? result = null;
        store.RunTransaction("leaderboards", "all", current =>
        {
            runs++;
            // Interferes on the first run only; doing it on every run would make each retry find
            // its document changed again.
            if (runs == 1)
            {
                // A second writer commits between this read and its write.
                other.Set("leaderboards", "all", new Dictionary<string, object?> { ["count"] = 100, ["other"] = "b" });
                // Without this wait the other commit might land after the transaction's own write,
                // and there would be no conflict to test.
                other.WaitIdle();
            }
            current!["count"] = (long)current["count"]! + 1;
            return current;
        }, r => result = r);
        store.WaitIdle();
        dispatcher.Pump();

        Assert.True(result is { Succeeded: true, Committed: true }, result?.Error);
        Assert.Equal(2, runs);
        Assert.Equal(2, result!.Attempts);
        var fields = store.Read(dispatcher, "leaderboards", "all").Fields!;
        // The first run read 10 and made 11, which had to be dropped because 100 was stored
        // meanwhile. The second run read 100 and made 101, with the other writer's field still in
        // place.
        Assert.Equal(101L, fields["count"]);
        Assert.Equal("b", fields["other"]);
    }

    [Fact]
    public void Concurrent_increments_through_transactions_lose_none()
    {
        // Four stores on one file stand for four processes; each worker runs its own transactions at once.
        var stores = new SqliteDocumentStore[4];
        for (var i = 0; i < stores.Length; i++)
        {
            stores[i] = Open();
        }
        // Needs no lock: the completions that add to it run inside Pump, on the test's own thread.
        var failures = new List<string>();
        try
        {
            for (var n = 0; n < 200; n++)
            {
                // n % 4 deals the 200 increments out evenly, 50 to each store, so neighbouring
                // increments come from different stores.
                stores[n % stores.Length].RunTransaction("counters", "c", current =>
                {
                    // The document is null until some transaction has created it, so the count
                    // starts from 0 and the first commit stores 1.
                    var next = current ?? new Dictionary<string, object?>();
                    next["n"] = (next.TryGetValue("n", out var v) ? (long)v! : 0L) + 1;
                    return next;
                }, r =>
                {
                    if (!r.Committed)
                    {
                        failures.Add(r.Error ?? "not committed");
                    }
                });
            }
            foreach (var s in stores)
            {
                s.WaitIdle();
            }
            // Pumped only after every store is idle; an earlier pump could miss late completions
            // and leave their failures out of the list.
            dispatcher.Pump();
            Assert.Empty(failures);
            Assert.Equal(200L, stores[0].Read(dispatcher, "counters", "c").Fields!["n"]);
        }
        finally
        {
            foreach (var s in stores)
            {
                s.Dispose();
            }
        }
    }

    [Fact]
    public void A_transaction_that_returns_null_writes_nothing()
    {
        using var store = Open();
        DocumentTransaction? result = null;
        store.RunTransaction("winners", "u1", current => null, r => result = r);
        store.WaitIdle();
        dispatcher.Pump();
        // Declining to write is a success without a commit, so whoever needs to know that
        // something was stored must look at Committed, not Succeeded.
        Assert.True(result is { Succeeded: true, Committed: false });
        Assert.False(store.Read(dispatcher, "winners", "u1").Exists);
    }

    /// <summary>
    /// Each name must have a case in MakeDamagedFile. An unknown one would create no file, and the
    /// test would stop at its first ReadAllBytes.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "garbage", "broken page", "broken document" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_with_its_path_and_never_written(string damage)
    {
        MakeDamagedFile(damage);
        // Taken before the store opens the file, so a change made by merely opening it counts as a
        // write too.
        var before = File.ReadAllBytes(DbPath);

        using (var store = Open())
        {
            var read = store.Read(dispatcher, "users", "u1");
            Assert.False(read.Succeeded, "a damaged file must not read as a profile");
            // Checked after the read, because in the broken document case the file is sound SQLite
            // and only parsing the document's body can show the damage.
            Assert.NotNull(store.Problem);
            Assert.Equal(DbPath, store.Problem!.Path);
            Assert.Equal(StorageTrouble.Damaged, store.Problem.Kind);
            var write = store.Write(dispatcher, "users", "u1", new() { ["coins"] = 1 });
            Assert.False(write.Succeeded, "a write to a damaged file was reported as done");
        }

        // Compared once the store is disposed, so that anything written on closing is caught as
        // well.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.True(logSink.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(DbPath, StringComparison.Ordinal)),
            "the damage was not logged with the file's path");
    }

    [Fact]
    public void A_save_from_before_the_file_was_marked_is_taken_as_ours_and_keeps_its_profile()
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep it open while the store works on it.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            // Sets neither application_id nor user_version, so both stay at SQLite's default of 0,
            // which is what makes this file unmarked.
            command.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE documents (collection TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL, " +
                "version INTEGER NOT NULL, PRIMARY KEY (collection, id)) WITHOUT ROWID; INSERT INTO documents VALUES ('users', 'u1', '{\"currency\": 4321}', 3);";
            command.ExecuteNonQuery();
        }

        using (var store = Open())
        {
            Assert.Null(store.Problem);
            Assert.Equal(4321L, store.Read(dispatcher, "users", "u1").Fields!["currency"]);
        }

        // SQLite's header is the first 100 bytes of the file, with user_version at offset 60 and
        // application_id at 68, both big-endian. Reading the raw bytes after the store has closed
        // shows that the marks reached the file itself and not only the log.
        var header = File.ReadAllBytes(DbPath)[..100];
        Assert.Equal(SqliteDocumentStore.ApplicationId, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(68)));
        Assert.Equal(SqliteDocumentStore.SchemaVersion, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(60)));
    }

    [SkippableFact]
    public void On_a_full_disk_the_saves_still_read_and_writing_comes_back_once_there_is_room()
    {
        Skip.IfNot(ScratchDisk.CanMount, ScratchDisk.CannotMount);
        using var disk = new ScratchDisk(2048);
        var path = disk.File(SqliteDocumentStore.FileName);
        using (var first = new SqliteDocumentStore(path, dispatcher, log))
        {
            first.Write(dispatcher, "users", "u1", new() { ["currency"] = 4321 });
        }
        disk.Fill();

        using var store = new SqliteDocumentStore(path, dispatcher, log);
        // A full disk is no problem of the store as long as it only reads; the trouble shows up on
        // the write that fails.
        Assert.Null(store.Problem);
        Assert.Equal(4321L, store.Read(dispatcher, "users", "u1").Fields!["currency"]);
        // 4400 has as many digits as 4321, so the document does not grow, but the save still needs
        // room for its log.
        var failed = store.Write(dispatcher, "users", "u1", new() { ["currency"] = 4400 });
        Assert.False(failed.Succeeded);
        Assert.Equal(StorageTrouble.DiskFull, failed.Problem!.Kind);
        Assert.Equal(path, failed.Problem.Path);

        // The same store goes on without a reopen, so a failed save must not leave it refusing
        // later ones.
        File.Delete(disk.File("filler"));
        Assert.True(store.Write(dispatcher, "users", "u1", new() { ["currency"] = 4400 }).Succeeded);
        Assert.Equal(4400L, store.Read(dispatcher, "users", "u1").Fields!["currency"]);
    }

    [SkippableFact]
    public void The_write_ahead_log_keeps_no_room_between_saves_so_a_nearly_full_disk_fails_only_the_save_too_large_for_it()
    {
        Skip.IfNot(ScratchDisk.CanMount, "a disk that really fills needs a mount of its own (root and mount)");
        using var disk = new ScratchDisk(4096);
        var path = disk.File(SqliteDocumentStore.FileName);
        var wal = path + "-wal";
        using (var earlier = new SqliteDocumentStore(path, dispatcher, log))
        {
            earlier.Write(dispatcher, "users", "u1", new() { ["gen"] = -1, ["pad"] = new string('-', 200_000) });
        }
        using var store = new SqliteDocumentStore(path, dispatcher, log);
        for (var i = 0; i < 10; i++)
        {
            Assert.True(store.Write(dispatcher, "users", "u1", new() { ["gen"] = i, ["pad"] = new string((char)('a' + i), 60_000) }).Succeeded);
            Assert.Equal(0, new FileInfo(wal).Length); // the log keeps no room between saves
        }
        // A nearly full disk: less room than the next save needs.
        disk.Fill();
        using (var f = new FileStream(disk.File("filler"), FileMode.Open))
        {
            // Gives back 100 KB (102,400 bytes) of the full disk: more than the 60,000 characters
            // of an ordinary save, far less than the 400,000 of the one meant to fail.
            f.SetLength(f.Length - 100 * 1024);
        }
        // Measured before the failing save, as the mark that the free space must reach again after
        // it.
        var room = new DriveInfo(disk.Path).AvailableFreeSpace;

        var failed = store.Write(dispatcher, "users", "u1", new() { ["gen"] = 10, ["pad"] = new string('z', 400_000) });
        Assert.False(failed.Succeeded);
        Assert.Equal(StorageTrouble.DiskFull, failed.Problem!.Kind);
        // Lets anything waiting for the main thread run before the log's size is taken.
        dispatcher.Pump();
        Assert.True(new FileInfo(wal).Length == 0, $"the log still takes {new FileInfo(wal).Length:N0} bytes: " + string.Join(" | ", logSink.Lines.Select(l => l.Message)));
        Assert.True(new DriveInfo(disk.Path).AvailableFreeSpace >= room, "the failed save kept the room it took");
        // The loop's last save had i = 9; the failed one, gen 10, must have left no trace.
        Assert.Equal(9L, store.Read(dispatcher, "users", "u1").Fields!["gen"]);

        // The room lasts: saves as large as before keep working, each cut from the log after it.
        for (var i = 11; i < 60; i++)
        {
            // These 49 saves of 60,000 characters come to about 2.9 million, against some 100 KB
            // of room, so they can only all succeed if each gives its log space back. The letter
            // changes with i, so each save differs from the one before.
            var w = store.Write(dispatcher, "users", "u1", new() { ["gen"] = i, ["pad"] = new string((char)('a' + i % 26), 60_000) });
            Assert.True(w.Succeeded, $"save {i} failed: {w.Problem}");
        }
        Assert.Equal(59L, store.Read(dispatcher, "users", "u1").Fields!["gen"]);
        Assert.True(new FileInfo(wal).Length < 100_000, $"the log grew again to {new FileInfo(wal).Length:N0} bytes");
    }

    [SkippableFact]
    public void A_read_only_save_is_read_without_any_file_made_beside_it()
    {
        Skip.IfNot(ScratchDisk.CanMount, "a file read-only even to root needs a read-only mount of its own (root and mount)");
        using var disk = new ScratchDisk(4096);
        var path = disk.File(SqliteDocumentStore.FileName);
        using (var first = new SqliteDocumentStore(path, dispatcher, log))
        {
            first.Write(dispatcher, "users", "u1", new() { ["currency"] = 4321 });
        }
        // With the store closed, neither a log nor a shared-memory file is left, so the single
        // path is the baseline for the checks below.
        Assert.Equal([path], Directory.GetFiles(disk.Path));
        // Only the file becomes read-only. The folder can still be written, so a file made beside
        // the save would succeed and show in the listings.
        disk.ReadOnly(path);

        using (var store = new SqliteDocumentStore(path, dispatcher, log))
        {
            Assert.Null(store.Problem);
            Assert.Equal(4321L, store.Read(dispatcher, "users", "u1").Fields!["currency"]);
            var refused = store.Write(dispatcher, "users", "u1", new() { ["currency"] = 1 });
            // Only the write is refused, with its own problem; the store's Problem was null on
            // opening, since a read-only save is still a usable one.
            Assert.Equal(StorageTrouble.NoPermission, refused.Problem?.Kind);
            Assert.Equal([path], Directory.GetFiles(disk.Path));
        }
        Assert.Equal([path], Directory.GetFiles(disk.Path));
    }

    [SkippableTheory]
    [InlineData("file")] // the folder can be written: SQLite would make a shared-memory file beside the save
    [InlineData("folder")] // nothing can be made there: SQLite could not open the log at all
    public void A_read_only_save_with_saves_still_in_its_log_is_read_whole_and_nothing_beside_it_is_made_or_changed(string readOnly)
    {
        Skip.IfNot(ScratchDisk.CanMount, "a file or folder read-only even to root needs a read-only mount of its own (root and mount)");
        using var disk = new ScratchDisk(4096);
        var path = disk.File(SqliteDocumentStore.FileName);
        // Has to come before the disk is made read-only, since it copies the database and its log
        // onto it.
        LeaveSavesInTheLog(path);
        if (readOnly == "file")
        {
            disk.ReadOnly(path);
        }
        else
        {
            disk.ReadOnly();
        }
        var before = Snapshot(disk.Path);
        // Guards the setup: with an empty log the test would no longer cover what it is for.
        Assert.True(new FileInfo(path + "-wal").Length > 0);

        string? copy;
        using (var store = new SqliteDocumentStore(path, dispatcher, log))
        {
            Assert.Null(store.Problem);
            Assert.Equal(5000L, store.Read(dispatcher, "users", "u1").Fields!["currency"]); // changed only in the log
            Assert.Equal(77L, store.Read(dispatcher, "users", "u2").Fields!["currency"]); // written only to the log
            var refused = store.Write(dispatcher, "users", "u1", new() { ["currency"] = 1 });
            Assert.Equal(StorageTrouble.NoPermission, refused.Problem?.Kind);
            Assert.Equal(5000L, store.Read(dispatcher, "users", "u1").Fields!["currency"]);
            // The store reads from a private copy in another place, where SQLite can make the
            // files it needs. The path is fetched now so that its removal can be checked after the
            // store is disposed.
            copy = store.ReadCopyFolder;
            Assert.NotNull(copy);
            Assert.False(copy.StartsWith(disk.Path, StringComparison.Ordinal));
            // Checked while the store is open, because a file made beside the save could vanish
            // again on closing; the check after the block covers what closing itself does.
            AssertSame(before, Snapshot(disk.Path));
        }
        AssertSame(before, Snapshot(disk.Path));
        Assert.False(Directory.Exists(copy), "the private copy outlived the store");
    }

    /// <summary>A save whose newest documents are only in its write-ahead log, as a game cut off before a checkpoint leaves it.</summary>
    private void LeaveSavesInTheLog(string target)
    {
        using (var store = Open())
        {
            store.Write(dispatcher, "users", "u1", new() { ["currency"] = 4321 });
        }
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Turning off automatic checkpoints keeps both changes in the log. The INSERT must run
        // first: it makes u2 by turning u1's 4321 into 77, and after the UPDATE that number would
        // be 5000, leaving nothing to replace.
        cmd.CommandText = "PRAGMA wal_autocheckpoint=0;" +
            "INSERT INTO documents SELECT collection, 'u2', replace(body, '4321', '77'), 1 FROM documents WHERE id = 'u1';" +
            "UPDATE documents SET body = replace(body, '4321', '5000'), version = version + 1 WHERE id = 'u1';";
        cmd.ExecuteNonQuery();
        // Copied while the connection is open, before closing empties the log into the file.
        File.Copy(DbPath, target);
        File.Copy(DbPath + "-wal", target + "-wal");
        // immutable=1 makes SQLite ignore the log beside the file, so the count shows what the
        // file holds alone: u1 and no u2. A plain connection would read the log too and find both.
        using var alone = new SqliteConnection($"Data Source=file:{target}?immutable=1;Mode=ReadOnly;Pooling=False");
        alone.Open();
        using var look = alone.CreateCommand();
        look.CommandText = "SELECT count(*) FROM documents;";
        Assert.Equal(1L, look.ExecuteScalar()); // the file alone does not have them
    }

    /// <summary>
    /// Maps each name directly in the folder to its bytes. A subfolder counts as empty content, so
    /// only its presence is compared. Ordinal sorting puts two snapshots in the same order, which
    /// the key comparison relies on.
    /// </summary>
    private static SortedDictionary<string, byte[]> Snapshot(string folder) =>
        new(Directory.GetFileSystemEntries(folder).ToDictionary(e => Path.GetFileName(e)!, e => File.Exists(e) ? File.ReadAllBytes(e) : []), StringComparer.Ordinal);

    private static void AssertSame(SortedDictionary<string, byte[]> expected, SortedDictionary<string, byte[]> actual)
    {
        // Names go first, so an added or missing file fails here and the lookup by name below
        // always finds its entry.
        Assert.Equal(expected.Keys, actual.Keys);
        foreach (var (name, bytes) in expected)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(actual[name]), $"{name} changed");
        }
    }

    private void MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(DbPath, "this is the player's notes, not a database\n");
                break;
            case "broken page":
            {
                using (var store = Open())
                {
                    // 40 documents of 3,000 characters make about 120,000, so the table spreads
                    // over many pages beyond the first 4,096 bytes, where the scribbling starts.
                    for (var i = 0; i < 40; i++)
                    {
                        store.Set("users", "u" + i, new Dictionary<string, object?> { ["pad"] = new string('x', 3000) });
                    }
                }
                var bytes = File.ReadAllBytes(DbPath);
                // Keep the header page; scribble over the table's pages after it.
                for (var i = 4096 + 8; i < bytes.Length; i += 7)
                {
                    // Hits offsets 4104, 4111, 4118 and so on. The first 4,096 bytes stay whole,
                    // so the file still passes for SQLite at a glance and the damage lies in the
                    // pages that hold the data.
                    bytes[i] = 0xA5;
                }
                File.WriteAllBytes(DbPath, bytes);
                break;
            }
            case "broken document":
            {
                using (var store = Open())
                {
                    store.Write(dispatcher, "users", "u1", new() { ["coins"] = 1 });
                }
                using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                // The JSON stops in the middle of a key. To SQLite the body is ordinary text, so
                // the database stays sound and only the document is broken.
                cmd.CommandText = "UPDATE documents SET body = '{\"coins\": 1, \"cur' WHERE id = 'u1';";
                cmd.ExecuteNonQuery();
                break;
            }
        }
    }
}
