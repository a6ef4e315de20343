/*
 * Checks what FileLogSink leaves on disk: the shape of a line, the folding of repeats, the size
 * bound, and what happens when the disk is full. The tests that read a file back do so after the
 * sink is disposed, because closing it writes out a repeat count still pending. xUnit builds a new
 * instance of the class for each test, so each gets its own temporary folder, which Dispose
 * removes with its files.
 */
using Kaivos.Engine.Platform;

namespace Kaivos.Engine.Tests.Core;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kaivos-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_log_on_a_full_disk_drops_lines_and_never_throws()
    {
        Skip.IfNot(File.Exists("/dev/full"), "this machine has no /dev/full, the device that answers every write with \"no space left\"");
        using var sink = new FileLogSink("/dev/full");
        var log = new EngineLog(sink);

        for (var i = 0; i < 2000; i++)
        {
            log.Info(new string('x', 100)); // past the writer's buffer, so the disk is asked for room
        }

        Assert.True(sink.Dropped > 0);
    }

    [Fact]
    public void Lines_keep_their_stamp_and_level_and_writing_them_makes_no_garbage()
    {
        var path = Path.Combine(folder, "kaivos.log");
        var long_ = new string('y', 600); // past the first line buffer
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Warning, long_);
            for (var i = 0; i < 50; i++)
            {
                sink.Write(LogLevel.Info, i % 2 == 0 ? "Run started" : "Trying to lose life..");
            }
            // The long line and the fifty short ones came first so that buffers have grown and the
            // code has run; what is counted from here is this thread's steady state.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                // Lines that differ are all written; lines that repeat are counted and folded.
                sink.Write(LogLevel.Info, i % 2 == 0 ? "Run started" : "Trying to lose life..");
                sink.Write(LogLevel.Info, "Trying to lose life..");
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var lines = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} Warning: y{600}$", lines[0]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} Info: \u2026 repeated 2 times$", lines[^1]);
        // One long line, 50 alternating lines that never fold, then 1500: two passes of the
        // measured loop write "Run started" once and the other text three times, which comes out
        // as three lines, and there are 500 such pairs.
        Assert.Equal(1 + 50 + 1500, lines.Length);
    }

    [Fact]
    public void A_line_that_comes_again_and_again_is_written_once_with_its_count()
    {
        var path = Path.Combine(folder, "kaivos.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Info, "Run started");
            for (var i = 0; i < 296; i++)
            {
                sink.Write(LogLevel.Info, "Trying to lose life..");
            }
            sink.Write(LogLevel.Warning, "Trying to lose life.."); // another level is another line
            sink.Write(LogLevel.Info, "Run ended");
            sink.Write(LogLevel.Info, "Run ended");
            sink.Write(LogLevel.Info, "Run ended"); // still counted when the sink closes
        }

        // The date fills ten characters and a space follows, so searching from index 11 finds the
        // space after the time, and the cut leaves level and text.
        var messages = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ', 11) + 1)..]).ToArray();
        // The first of the 296 equal lines is written as it comes and the other 295 become the
        // count.
        Assert.Equal(
            ["Info: Run started", "Info: Trying to lose life..", "Info: \u2026 repeated 295 times", "Warning: Trying to lose life..",
                "Info: Run ended", "Info: \u2026 repeated 2 times"],
            messages);
    }

    [Fact]
    public void The_log_file_stays_within_its_bound_keeping_the_newest_lines()
    {
        var path = Path.Combine(folder, "kaivos.log");
        using (var sink = new FileLogSink(path, maxBytes: 10_000))
        {
            for (var i = 0; i < 1000; i++)
            {
                // Each line takes at least 77 characters, so a thousand of them far exceed the two
                // files of 10,000 bytes and the oldest have to go.
                sink.Write(LogLevel.Info, $"line {i} " + new string('x', 40));
            }
        }

        Assert.True(new FileInfo(path).Length <= 10_000);
        Assert.True(new FileInfo(path + ".1").Length <= 10_000);
        Assert.Contains("line 999 ", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".2"));
    }
}
