using System.Globalization;
using System.Text;
using Kaivos.Documents;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Holds the data folder for one running game: a lock file kept open without sharing, which the system lets
/// go of when the process ends in any way (so a crash never leaves the folder locked). A second copy of the
/// game on the same folder is refused before it reads or writes anything there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kaivos.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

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
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            // The lock is the system's and cannot be read while held: the file names no holder.
            problem = new StorageProblem(folder, StorageTrouble.InUse, "another running copy of the game holds it");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();

    /// <summary>The lock refused (EWOULDBLOCK on Unix, a sharing or lock violation on Windows), not any other trouble with the file.</summary>
    private static bool HeldElsewhere(IOException e) => (e.HResult & 0xFFFF0000) == 0x80070000
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == 11;
}
