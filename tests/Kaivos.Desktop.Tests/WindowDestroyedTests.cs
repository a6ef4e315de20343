using System.Diagnostics;
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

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

        var start = WatchedProcess.For("Kaivos.dll", "--data-dir", data, "--windowed", "--seed", "3");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // A bus address that leads nowhere: with none at all and a display at hand, libdbus (in SDL) would start a
        // session bus of its own that outlives the test.
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(data, "no-bus");
        string[] lines;
        using (var game = WatchedProcess.Start(start))
        {
            Assert.True(game.WaitForLine(l => l.Contains("the intro closed", StringComparison.Ordinal), TimeSpan.FromSeconds(90)),
                "the game scene never showed: " + game.Tail());
            var found = Tool("xdotool", "search", "--pid", game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Kaivos$");
            var window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            Assert.True(window is not null, "the game's window was not found: " + found.Output);
            Assert.Equal(0, Tool("xdotool", "windowclose", window).Code);

            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the game ran on after its window was destroyed: " + game.Tail());
            game.Process.WaitForExit(); // the last lines of its output
            Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}: {game.Tail()}");
            lines = game.Lines;
        }

        var destroyed = Array.FindIndex(lines, l => l.Contains("The window was destroyed by another program", StringComparison.Ordinal));
        Assert.True(destroyed >= 0, "the game never said its window was destroyed: " + string.Join(" | ", lines.TakeLast(12)));
        var after = lines[destroyed..];
        // Leaving the game ran as on a normal close: the reminders were set and the progress saved on the way out.
        Assert.Contains(after, l => l.Contains("Reminders set", StringComparison.Ordinal));
        Assert.Contains(after, l => l.Contains("Progress saved on closing", StringComparison.Ordinal));
        var user = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"signed in successfully: .*\(([0-9a-f]+)\)"))
            .FirstOrDefault(m => m.Success)?.Groups[1].Value;
        Assert.True(user is not null, "the game never signed its player in: " + string.Join(" | ", lines.TakeLast(12)));
        Assert.Equal(user, SavedProfileOwner(user));
        using var again = DataFolderLock.Take(data, out var problem);
        Assert.True(again is not null, "the data folder is still held: " + problem?.Reason);
    }

    // The owner written into the player's profile document, read back from the store the game left.
    private string? SavedProfileOwner(string user)
    {
        var dispatcher = new MainThreadDispatcher();
        using var store = new SqliteDocumentStore(Path.Combine(data, SqliteDocumentStore.FileName), dispatcher, new EngineLog(new MemoryLogSink()));
        Assert.Null(store.Problem);
        DocumentRead? read = null;
        store.Get("users", user, ReadSource.Default, r => read = r);
        store.WaitIdle();
        dispatcher.Pump();
        return read?.Fields?["userId"] as string;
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
}
