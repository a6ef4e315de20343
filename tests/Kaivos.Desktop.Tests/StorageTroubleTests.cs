/*
 * Plays the whole game headless on data folders that have been spoiled in one chosen way, and
 * checks what the player is told, the exit code and which files stay unchanged. Each case runs the
 * game twice: a first launch fills the folder with a profile, the case's Arrange step does the
 * damage and returns the files to guard, and a second launch meets the trouble. The guarded files
 * are hashed between the damage and the second launch, and again at the end. Disks, locks and
 * temporary folders go into one list per test instance, which is released in reverse when the test
 * ends.
 */
using System.Security.Cryptography;
using Kaivos.Desktop.Hosting;
using Kaivos.Desktop.Services;
using Kaivos.Desktop.Services.Tests;
using Kaivos.Engine.Platform;
using Kaivos.Game;
using Kaivos.Game.Online;
using Kaivos.Game.Shell;
using Microsoft.Data.Sqlite;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// Every kind of trouble a data folder can be in, met by the whole game as a player would start it: the game
/// plays on or stops with exit 1 naming the file, the player is told what is wrong and where, and no byte of
/// a file that is damaged or not the game's changes.
/// </summary>
[Collection(WholeGameCollection.Name)]
public sealed class StorageTroubleTests : IDisposable
{
    private const string Db = SqliteDocumentStore.FileName;
    /// <summary>
    /// SQLite names a database's write-ahead log by adding this suffix to the database's file name,
    /// so the two must stay in step for SQLite to pair them.
    /// </summary>
    private const string Wal = SqliteDocumentStore.FileName + "-wal";

    /// <summary>
    /// Holds what the test must release, in the order it was taken: the disk or temporary folder
    /// first, then any lock a case takes inside it.
    /// </summary>
    private readonly List<IDisposable> owned = [];

    public void Dispose()
    {
        // Newest first, so a folder lock is let go before the disk or folder it lies in is taken
        // away.
        foreach (var d in Enumerable.Reverse(owned))
        {
            d.Dispose();
        }
    }

    /// <summary>
    /// What is done to a played-in folder, the files that must stay as they are, the exit code, and what the
    /// player must read (parts split by '|', each on screen or on the console).
    /// </summary>
    public sealed record Trouble(string Name, Func<StorageTroubleTests, string, string[]> Arrange, int Exit, string Told, bool NeedsMount = false,
        bool FailingDisk = false)
    {
        /// <summary>
        /// The test runner shows a case by this text, so a failure is listed under its short name
        /// and not as a dump of the record's values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Arrange gets the test instance and the folder, and returns the files to guard, or none where
    /// the game may rewrite them. Placeholders {db}, {wal} and {dir} are filled in later because
    /// the folder is not known here. A text may stop in the middle of a sentence, as in "could not
    /// be read or written (", where the detail that follows is not checked.
    /// </summary>
    public static TheoryData<Trouble> Troubles => new()
    {
        new("disk full", (t, d) => { t.Disk!.Fill(); return []; }, 1,
            "The disk is full: nothing more fits in {db}|Kaivos closed with progress that could not be saved to {db}", NeedsMount: true),
        new("I/O error", (t, d) => { t.Disk!.Break(); return []; }, 1, "The file {db} could not be read or written (|Kaivos closed with progress that could not be saved",
            NeedsMount: true, FailingDisk: true),
        new("read-only database", (t, d) => { t.ReadOnly(d, Db); return [Db]; }, 1, "The game may not write to {db}"),
        new("read-only folder", (t, d) => { t.ReadOnly(d, null); return [Db, "account.json"]; }, 1, "The game may not write to {db}"),
        new("empty database", (_, d) => { File.WriteAllBytes(Path.Combine(d, Db), []); return [Db]; }, 0, "The file {db} is damaged (it is empty)"),
        new("empty database beside its log", (_, d) => { LeaveWal(d); File.WriteAllBytes(Path.Combine(d, Db), []); return [Db, Wal]; }, 0,
            "The file {db} is damaged (it is empty, while {wal} still holds saves)"),
        new("log without its database", (_, d) => { LeaveWal(d); File.Delete(Path.Combine(d, Db)); return [Wal]; }, 0, "The file {db} is damaged (it is missing"),
        new("another database's log", (_, d) => { ForeignWal(d); return [Db, Wal]; }, 0, "The file {wal} is not this game's"),
        new("another program's database", (_, d) => { Foreign(d, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine');"); return [Db]; }, 0,
            "The file {db} is not this game's"),
        new("a documents table of another shape", (_, d) => { Foreign(d, "CREATE TABLE documents (x INTEGER); INSERT INTO documents VALUES (1);"); return [Db]; }, 0,
            "The file {db} is not this game's"),
        new("a save of a newer game", (_, d) => { Sql(d, "PRAGMA user_version=9;"); return [Db]; }, 0, "made by a newer version of the game"),
        new("second instance", (t, d) => { t.owned.Add(DataFolderLock.Take(d, out _)!); return Directory.GetFiles(d).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).ToArray(); }, 1,
            "Kaivos is already running with its data in {dir}"),
        new("second instance after the lock file was deleted", (t, d) =>
        {
            // The lock is held by this test process while the second launch runs, and stays held
            // until Dispose.
            t.owned.Add(DataFolderLock.Take(d, out _)!);
            // Removes the lock's file but not the lock object, so the case demands that a second
            // game is still turned away when the file is gone.
            File.Delete(Path.Combine(d, DataFolderLock.FileName));
            return Directory.GetFiles(d);
        }, 1, "Kaivos is already running with its data in {dir}"),
        new("folder for the database", (_, d) => Folder(d, Db, []), 0, "There is a folder where the file {db} belongs"),
        new("folder for the database's log", (_, d) => Folder(d, Wal, [Db]), 0, "There is a folder where the file {wal} belongs"),
        new("folder for the account", (_, d) => Folder(d, "account.json", [Db]), 0, "There is a folder where the file {dir}/account.json belongs"),
        new("folder for the settings", (_, d) => Folder(d, "settings.json", []), 0, "There is a folder where the file {dir}/settings.json belongs"),
        new("folder for the log", (_, d) => Folder(d, "kaivos.log", []), 0, "Kaivos could not write its log {dir}/kaivos.log"),
        new("folder for the lock", (_, d) => Folder(d, DataFolderLock.FileName, [Db, "account.json"]), 1, "Kaivos could not start: {dir}/kaivos.lock"),
    };

    /// <summary>
    /// Stays null where scratch disks cannot be mounted; the cases that use it directly are marked
    /// NeedsMount and are skipped there.
    /// </summary>
    private ScratchDisk? Disk { get; set; }

    [SkippableTheory]
    [MemberData(nameof(Troubles))]
    public void Storage_trouble_is_told_and_leaves_what_is_not_ours_or_damaged_untouched(Trouble trouble)
    {
        // The read-only folder case needs the mount too, because the fallback in ReadOnly changes
        // the mode of a single file and has no file name to work on here.
        Skip.If((trouble.NeedsMount || trouble.Name == "read-only folder") && !ScratchDisk.CanMount, ScratchDisk.CannotMount);
        Skip.If(trouble.FailingDisk && !ScratchDisk.CanFail, ScratchDisk.CannotFail);
        string dir;
        // A scratch disk is used for all cases wherever one can be mounted, not just for those
        // that need it, since ReadOnly then works through the disk.
        if (ScratchDisk.CanMount)
        {
            Disk = new ScratchDisk(trouble.FailingDisk ? 16384 : 4096, trouble.FailingDisk);
            owned.Add(Disk);
            dir = Disk.Path;
        }
        else
        {
            dir = Directory.CreateTempSubdirectory("kaivos-trouble-").FullName;
            owned.Add(new Deleting(dir));
        }
        Assert.Equal(0, Launch(dir, played: false).Code); // a player with a profile: the folder as the game leaves it
        // Arrange may return bare names or full paths: Path.Combine leaves a path that is already
        // rooted as it is. ToArray runs the damage now, before the hashes are taken and the second
        // launch starts.
        var kept = trouble.Arrange(this, dir).Select(f => Path.Combine(dir, f)).ToArray();
        var before = kept.Select(Hash).ToArray();

        var (code, error, told, loaded, log) = Launch(dir, played: true);

        // Notices on screen and console text are searched as one, so a part may appear in either
        // place and in any order.
        var said = string.Join("\n", told.Append(error));
        foreach (var part in trouble.Told.Split('|'))
        {
            var expected = part.Replace("{db}", Path.Combine(dir, Db), StringComparison.Ordinal)
                .Replace("{wal}", Path.Combine(dir, Wal), StringComparison.Ordinal).Replace("{dir}", dir, StringComparison.Ordinal);
            Assert.True(said.Contains(expected, StringComparison.Ordinal), $"expected \"{expected}\" among:\n{said}\nlog:\n{log}");
        }
        Assert.True(trouble.Exit == code, $"exit {code}; said:\n{said}");
        if (code == 1)
        {
            // A notice on screen is not enough when the game stops: something must also have been
            // written to the error output.
            Assert.False(string.IsNullOrWhiteSpace(error), "exit 1 without a word");
        }
        // In these cases the game is stopped before it can play, so no profile is expected to
        // load. The prefix covers both second instance cases.
        if (!trouble.Name.StartsWith("second instance", StringComparison.Ordinal) && trouble.Name != "folder for the lock")
        {
            Assert.True(loaded, "the game did not get past sign-in");
        }
        // Compares the hashes in the order of the guarded files. A guarded file that has vanished
        // fails as well, because its hash becomes "absent".
        Assert.Equal(before, kept.Select(Hash).ToArray());
    }

    /// <summary>Runs the game on the folder: sign-in, a coin gain once the profile is in, a few seconds of play; the notices it showed.</summary>
    private static (int Code, string Error, List<string> Told, bool Loaded, string Log) Launch(string dir, bool played)
    {
        // Collects the log in memory so that its warnings and errors can be printed when an
        // expected message is missing.
        var log = new MemoryLogSink();
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dir], out _)!;
        var error = new StringWriter();
        var told = new List<string>();
        var loaded = false;
        var code = GameLauncher.Run(options, Path.Combine(AppContext.BaseDirectory, "content"), error, root =>
        {
            root.Services.Log.Sink = new TeeLogSink(root.Services.Log.Sink, log);
            var gainedAt = -1;
            // Without play the run lasts 600 frames. With play it waits up to frame 3000 for the
            // profile, then goes on for 400 frames after the gain so the save can be tried and its
            // trouble shown: a gain at frame 250 ends the loop at frame 650.
            for (var frame = 0; frame < 3000 && (gainedAt < 0 ? frame < 600 || played : frame < gainedAt + 400); frame++)
            {
                root.Step(1f / 60f);
                if (root.Scene.Find("Canvas/Storage Watch")?.GetComponent<StorageNotice>() is { panel.ActiveSelf: true } notice)
                {
                    // The text is read before the notice is dismissed; left open, the same notice
                    // would be added again on each following frame.
                    told.Add(notice.message!.Content);
                    notice.Dismiss();
                }
                var cloud = CloudManager.instance;
                // Gives the coins once, as gainedAt is no longer negative afterwards. The gain
                // changes the profile, which gives the game something new to save on the troubled
                // folder.
                if (gainedAt < 0 && frame >= 200 && played && cloud.IsLoaded())
                {
                    cloud.AddToAmount("currency", 10);
                    gainedAt = frame;
                }
                if (frame >= 200)
                {
                    // Frames are stepped without waiting for the clock, so without this pause the
                    // frame limit could run out before the worker has answered.
                    Thread.Sleep(1); // the store's worker answers in real time
                }
            }
            loaded = CloudManager.instance.IsLoaded();
        });
        var problems = log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);
        return (code, error.ToString(), told, loaded, string.Join("\n", problems));
    }

    /// <summary>
    /// Takes write permission from one file, or from the whole disk when file is null. Null is
    /// accepted just on the mounted path; the caller skips that case elsewhere.
    /// </summary>
    private void ReadOnly(string dir, string? file)
    {
        if (ScratchDisk.CanMount)
        {
            Disk!.ReadOnly(file is null ? null : Path.Combine(dir, file));
            return;
        }
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path.Combine(dir, file!), UnixFileMode.UserRead);
        }
    }

    private static string[] Folder(string dir, string name, string[] kept)
    {
        // A folder cannot be created where a file of the same name exists, so the game's own file
        // goes first.
        if (File.Exists(Path.Combine(dir, name)))
        {
            File.Delete(Path.Combine(dir, name));
        }
        // The inner folder keeps the outer one from being empty, so a plain, non-recursive delete
        // cannot clear it out of the way.
        Directory.CreateDirectory(Path.Combine(dir, name, "inside"));
        return kept;
    }

    /// <summary>Leaves the game's database with saves still in its write-ahead log, as a crash would.</summary>
    private static void LeaveWal(string dir) => CopyLogWhileOpen(Path.Combine(dir, Db), "UPDATE documents SET version = version + 1;", Path.Combine(dir, Wal));

    /// <summary>Puts the write-ahead log of another program's database beside the game's.</summary>
    private static void ForeignWal(string dir)
    {
        var other = Path.Combine(dir, "other.db");
        CopyLogWhileOpen(other, "PRAGMA journal_mode=WAL; CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('not a save');", Path.Combine(dir, Wal));
        File.Delete(other);
    }

    /// <summary>
    /// Runs the SQL on db and puts a copy of the log it leaves at the path to. The order matters:
    /// closing the last connection makes SQLite fold the log into the database and delete it, so
    /// the copy is made while the connection is open and moved into place after it has closed.
    /// </summary>
    private static void CopyLogWhileOpen(string db, string sql, string to)
    {
        // Without pooling, Close really lets go of the file; a pooled connection would keep it
        // open and its log in use.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using (var wal = c.CreateCommand())
        {
            // Automatic checkpoints are turned off so that the written pages stay in the log until
            // it is copied.
            wal.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;";
            wal.ExecuteNonQuery();
        }
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        File.Copy(db + "-wal", to + ".copy");
        c.Close();
        File.Move(to + ".copy", to, overwrite: true);
    }

    private static void Foreign(string dir, string sql)
    {
        // With the game's database gone, opening the connection in Sql creates a new file under
        // the same name, holding just what the given statements put there.
        File.Delete(Path.Combine(dir, Db));
        Sql(dir, sql);
    }

    /// <summary>
    /// Runs statements on the database in the folder as it stands, which is how the newer version
    /// number is written into an otherwise genuine save.
    /// </summary>
    private static void Sql(string dir, string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(dir, Db)};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A missing file gives "absent" in place of a hash, and so does a folder of that name, because
    /// File.Exists is false for folders. A file that was missing before must therefore still be
    /// missing afterwards.
    /// </summary>
    private static string Hash(string path) => File.Exists(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : "absent";

    /// <summary>
    /// Lets a plain temporary folder be owned and released in the same list as disks and locks.
    /// </summary>
    private sealed class Deleting(string dir) : IDisposable
    {
        public void Dispose() => Directory.Delete(dir, recursive: true);
    }
}
