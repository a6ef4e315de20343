using System.Globalization;

namespace Kaivos.Engine.Platform;

/// <summary>
/// Appends log lines with a time stamp, flushed per line so a crash loses nothing. The file is bounded: past
/// <see cref="MaxBytes"/> it moves to a ".1" file (replacing the one before) and starts again. Logging never
/// stops the game: a line that cannot be written (a full disk, a lost drive) is dropped, and the sink tries
/// the file again a while later.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private const int RetryAfterLines = 200;

    private readonly string path;
    private readonly object gate = new();
    private StreamWriter? writer;
    private int droppedSinceFailure;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        MaxBytes = maxBytes;
        // Opened here so that a folder that cannot be written at all is found at start.
        writer = Open();
    }

    public long MaxBytes { get; }

    /// <summary>Lines lost because the file could not be written.</summary>
    public int Dropped { get; private set; }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level}: {message}";
        lock (gate)
        {
            try
            {
                if (writer is null)
                {
                    if (++droppedSinceFailure < RetryAfterLines)
                    {
                        Dropped++;
                        return;
                    }
                    droppedSinceFailure = 0;
                    writer = Open();
                }
                if (writer.BaseStream.Length + line.Length > MaxBytes)
                {
                    Rotate();
                }
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Dropped++;
                Discard();
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
            }
            writer = null;
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private void Rotate()
    {
        Discard();
        File.Move(path, path + ".1", overwrite: true);
        writer = Open();
    }

    /// <summary>Lets go of a writer whose last flush failed; its buffered text is gone with it.</summary>
    private void Discard()
    {
        var w = writer;
        writer = null;
        try
        {
            w?.BaseStream.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
