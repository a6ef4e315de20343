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
    private char[] lineBuffer = new char[256];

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

    // PERF: a hazard the miner stands in is told of it on every physics step, and so is the log; a line is
    // written piece by piece, its time stamp formatted on the stack, so logging makes no garbage.
    public void Write(LogLevel level, string message)
    {
        Span<char> stamp = stackalloc char[StampLength];
        DateTime.Now.TryFormat(stamp, out var written, StampFormat, CultureInfo.InvariantCulture);
        stamp = stamp[..written];
        var name = LevelName(level);
        var length = stamp.Length + 1 + name.Length + 2 + message.Length + Environment.NewLine.Length;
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
                if (writer.BaseStream.Length + length > MaxBytes)
                {
                    Rotate();
                }
                // One write per line, so a flushed file never ends in half a line.
                var size = length - Environment.NewLine.Length;
                if (lineBuffer.Length < size)
                {
                    lineBuffer = new char[Math.Max(size, lineBuffer.Length * 2)];
                }
                var line = lineBuffer.AsSpan();
                stamp.CopyTo(line);
                var at = stamp.Length;
                line[at++] = ' ';
                name.CopyTo(line[at..]);
                at += name.Length;
                line[at++] = ':';
                line[at++] = ' ';
                message.CopyTo(line[at..]);
                writer.WriteLine(line[..size]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Dropped++;
                Discard();
            }
        }
    }

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private const int StampLength = 32;

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Log",
    };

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
