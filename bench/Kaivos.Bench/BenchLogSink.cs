using Kaivos.Engine.Platform;

namespace Kaivos.Bench;

/// <summary>
/// The benchmarks' log: it counts lines and keeps only warnings and errors, so a game that logs on every
/// step is timed for its own work, not for a list of lines growing in the bench.
/// </summary>
internal sealed class BenchLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> problems = [];

    public int Lines { get; private set; }

    public IReadOnlyList<(LogLevel Level, string Message)> Problems => problems;

    public void Write(LogLevel level, string message)
    {
        lock (problems)
        {
            Lines++;
            if (level != LogLevel.Info)
            {
                problems.Add((level, message));
            }
        }
    }
}
