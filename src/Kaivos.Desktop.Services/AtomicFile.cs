using Kaivos.Documents;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>Replaces a small file whole: a reader, or a crash at any moment, sees the old file or the new one, never a mix.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
        {
            stream.Write(bytes);
            // The bytes must be on the disk before the rename makes them the file, or a power cut could
            // leave a renamed but empty file.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
