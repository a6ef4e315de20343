using System.Diagnostics;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// A program of ours started on the same dotnet host as the tests, its output and errors (marked "! ") kept line
/// by line as they come, so a test can wait for a line and show the last ones when something goes wrong. It is
/// killed on disposal if it still runs.
/// </summary>
internal sealed class WatchedProcess : IDisposable
{
    private readonly List<string> lines = [];
    private readonly List<(Func<string, bool> Match, ManualResetEventSlim Seen)> waits = [];

    private WatchedProcess(ProcessStartInfo start)
    {
        Process = new Process { StartInfo = start };
        Process.OutputDataReceived += (_, e) => Add(e.Data);
        Process.ErrorDataReceived += (_, e) => Add(e.Data is null ? null : "! " + e.Data);
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>The dotnet host running the tests, for the program to run on the same runtime.</summary>
    public static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    /// <summary>Start information for one of the assemblies beside the tests, output redirected, no diagnostics port.</summary>
    public static ProcessStartInfo For(string assembly, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    public static WatchedProcess Start(ProcessStartInfo start) => new(start);

    /// <summary>The lines so far, in the order they came.</summary>
    public string[] Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Whether a line matching <paramref name="match"/> came (or had come) within <paramref name="within"/>.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan within)
    {
        using var seen = new ManualResetEventSlim();
        lock (lines)
        {
            if (lines.Any(match))
            {
                return true;
            }
            waits.Add((match, seen));
        }
        try
        {
            return seen.Wait(within);
        }
        finally
        {
            lock (lines)
            {
                waits.RemoveAll(w => w.Seen == seen);
            }
        }
    }

    public string Tail(int count = 12) => string.Join(" | ", Lines.TakeLast(count));

    public void Kill()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
        }
        Process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        Process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
            foreach (var (match, seen) in waits)
            {
                if (match(line))
                {
                    seen.Set();
                }
            }
        }
    }
}
