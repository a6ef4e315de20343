using System.Diagnostics;
using Kaivos.Desktop.Services;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// The game's window destroyed by another program (XDestroyWindow, as xdotool windowclose does) on a real X
/// display, no window manager needed: the game closes as on a normal close instead of dying in Xlib's error
/// handler or running on with no window.
/// </summary>
public sealed class WindowDestroyedTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "kaivos-destroyed-" + Guid.NewGuid().ToString("N"));

    public WindowDestroyedTests() => Directory.CreateDirectory(data);

    public void Dispose() => Directory.Delete(data, recursive: true);

    [SkippableFact]
    public void A_window_destroyed_from_outside_ends_the_game_saved_with_its_folder_free_and_exit_code_0()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display (DISPLAY is not set) to open the window on");
        Skip.IfNot(Tool("xdotool", "getmouselocation").Code == 0, "xdotool is missing or cannot reach the X display");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // A bus address that leads nowhere: with none at all and a display at hand, libdbus (in SDL) would start a
        // session bus of its own that outlives the test.
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(data, "no-bus");
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Kaivos.dll"), "--data-dir", data, "--windowed", "--seed", "3"])
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        using var running = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
            }
            if (e.Data.Contains("the intro closed", StringComparison.Ordinal))
            {
                running.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add("! " + e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromSeconds(90)), "the game scene never showed: " + Tail(lines));
            var found = Tool("xdotool", "search", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Kaivos$");
            var window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            Assert.True(window is not null, "the game's window was not found: " + found.Output);
            Assert.Equal(0, Tool("xdotool", "windowclose", window).Code);

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game ran on after its window was destroyed: " + Tail(lines));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
            process.WaitForExit();
        }

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {Tail(lines)}");
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("The window was destroyed by another program", StringComparison.Ordinal));
            // Leaving the game ran as on a normal close: the reminders were set on the way out.
            Assert.Contains(lines, l => l.Contains("Reminders set", StringComparison.Ordinal));
        }
        using var again = DataFolderLock.Take(data, out var problem);
        Assert.True(again is not null, "the data folder is still held: " + problem?.Reason);
    }

    private static string Tail(List<string> lines)
    {
        lock (lines)
        {
            return string.Join(" | ", lines.TakeLast(12));
        }
    }

    private static (int Code, string Output) Tool(string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output + errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";
}
