using System.Globalization;

namespace Kaivos.Engine.Platform;

/// <summary>
/// Appends log lines with a time stamp, flushed per line so a crash loses nothing. The file is bounded: past
/// <see cref="MaxBytes"/> it moves to a ".1" file (replacing the one before) and starts again. Logging never
/// stops the game: a line that cannot be written (a full disk, a lost drive) is dropped, and the sink tries
/// the file again a while later. A line that comes again and again (a hazard the miner stands in, a
/// fault met every frame) is written once and then folded: "… repeated N times" follows when a different
/// line comes, when the sink closes, and every <see cref="FoldSeconds"/> seconds while the repeats go on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private const int RetryAfterLines = 200;

    /// <summary>How long a run of repeats may go unreported in the file.</summary>
    public const int FoldSeconds = 10;

    private const string FoldPrefix = "\u2026 repeated ";
    private const string FoldSuffix = " times";

    private readonly string path;
    private readonly object gate = new();
    private StreamWriter? writer;
    private int droppedSinceFailure;
    private char[] lineBuffer = new char[256];

    // The last line written, and how many times it came again since.
    private string? lastMessage;
    private LogLevel lastLevel;
    private int repeats;
    private long repeatsSince;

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

    // PERF: logging runs in hot paths (a fault met every frame); a line is written piece by piece, its time
    // stamp and any count formatted on the stack, and a repeat is only counted, so logging makes no garbage.
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (level == lastLevel && string.Equals(message, lastMessage, StringComparison.Ordinal))
            {
                if (repeats++ == 0)
                {
                    repeatsSince = Environment.TickCount64;
                }
                else if (Environment.TickCount64 - repeatsSince >= FoldSeconds * 1000L)
                {
                    WriteRepeats();
                }
                return;
            }
            WriteRepeats();
            lastLevel = level;
            lastMessage = message;
            WriteLine(level, message, 0);
        }
    }

    // The count of a run of repeats, as a line of the repeated line's level.
    private void WriteRepeats()
    {
        if (repeats == 0)
        {
            return;
        }
        var count = repeats;
        repeats = 0;
        // A line that came just twice reads plainest written twice.
        if (count == 1)
        {
            WriteLine(lastLevel, lastMessage!, 0);
        }
        else
        {
            WriteLine(lastLevel, FoldPrefix, count);
        }
    }

    // One line; a count above zero makes it "<message><count> times" (the fold line), formatted in place.
    private void WriteLine(LogLevel level, string message, int count)
    {
        Span<char> stamp = stackalloc char[StampLength];
        DateTime.Now.TryFormat(stamp, out var written, StampFormat, CultureInfo.InvariantCulture);
        stamp = stamp[..written];
        Span<char> number = stackalloc char[11];
        var digits = 0;
        if (count > 0)
        {
            count.TryFormat(number, out digits, default, CultureInfo.InvariantCulture);
        }
        var suffix = count > 0 ? FoldSuffix : "";
        var name = LevelName(level);
        var length = stamp.Length + 1 + name.Length + 2 + message.Length + digits + suffix.Length + Environment.NewLine.Length;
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
            at += message.Length;
            number[..digits].CopyTo(line[at..]);
            at += digits;
            suffix.CopyTo(line[at..]);
            writer.WriteLine(line[..size]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dropped++;
            Discard();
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
            WriteRepeats();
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
