using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Kaivos.Documents;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Holds the data folder for one running game, with locks the system lets go of when the process ends in any
/// way (so a crash never leaves the folder locked). A second copy of the game on the same folder is refused
/// before it reads or writes anything there. On Unix the lock that counts is held on the folder itself: a lock
/// on a file inside would be undone by deleting the file, after which a second copy would lock a new file of
/// the same name and the two would save over each other. Elsewhere the lock file cannot be deleted while it is
/// held open without sharing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kaivos.lock";

    private readonly FolderHandle? folder;
    private readonly FileStream stream;

    private DataFolderLock(FolderHandle? folder, FileStream stream)
    {
        this.folder = folder;
        this.stream = stream;
    }

    /// <summary>
    /// Takes the folder. Null with a <see cref="StorageTrouble.InUse"/> problem when another running game holds
    /// it; null with another problem when the lock file cannot be made (a folder in its place, a read-only folder).
    /// </summary>
    public static DataFolderLock? Take(string folder, out StorageProblem? problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = null;
        if (Directory.Exists(path))
        {
            problem = new StorageProblem(path, StorageTrouble.NotAFile, "a folder is where the lock file belongs");
            return null;
        }
        FolderHandle? held = null;
        if (!OperatingSystem.IsWindows())
        {
            held = FolderHandle.Lock(folder, out problem);
            if (held is null)
            {
                return null;
            }
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            held?.Dispose();
            problem = InUse(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            held?.Dispose();
            problem = StorageProblem.Of(path, e);
            return null;
        }
        try
        {
            // For a person looking at the folder; the lock holds without it (a full disk may refuse these bytes).
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
        return new DataFolderLock(held, stream);
    }

    public void Dispose()
    {
        stream.Dispose();
        folder?.Dispose();
    }

    // The lock is the system's and cannot be read while held: the folder names no holder.
    private static StorageProblem InUse(string folder) => new(folder, StorageTrouble.InUse, "another running copy of the game holds it");

    /// <summary>The lock refused (EWOULDBLOCK on Unix, a sharing or lock violation on Windows), not any other trouble with the file.</summary>
    private static bool HeldElsewhere(IOException e) => (e.HResult & 0xFFFF0000) == 0x80070000
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == 11;

    /// <summary>An open descriptor of the folder with an exclusive advisory lock on it; closing it lets the lock go.</summary>
    private sealed class FolderHandle : IDisposable
    {
        private const int ReadOnly = 0;
        private const int SetDescriptorFlags = 2;
        private const int CloseOnExec = 1;
        private const int Exclusive = 2;
        private const int NoWait = 4;
        private const int WouldBlockLinux = 11;
        private const int WouldBlockBsd = 35;

        private int descriptor;

        private FolderHandle(int descriptor) => this.descriptor = descriptor;

        public static FolderHandle? Lock(string folder, out StorageProblem? problem)
        {
            problem = null;
            var fd = Open(folder, ReadOnly);
            if (fd < 0)
            {
                problem = new StorageProblem(folder, StorageTrouble.IoError, $"the folder cannot be opened (error {Marshal.GetLastPInvokeError()})");
                return null;
            }
            // A program the game starts (the web opener) must not inherit the lock and keep it past the game.
            _ = Control(fd, SetDescriptorFlags, CloseOnExec);
            if (Flock(fd, Exclusive | NoWait) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                _ = Close(fd);
                problem = error is WouldBlockLinux or WouldBlockBsd
                    ? InUse(folder)
                    : new StorageProblem(folder, StorageTrouble.IoError, $"the folder cannot be locked (error {error})");
                return null;
            }
            return new FolderHandle(fd);
        }

        public void Dispose()
        {
            if (descriptor >= 0)
            {
                _ = Close(descriptor);
                descriptor = -1;
            }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        private static extern int Control(int fd, int command, int argument);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);
    }
}
