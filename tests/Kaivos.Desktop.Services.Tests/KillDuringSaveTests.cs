/*
 * Kills a separate helper process while it saves, then opens its files in this process and checks
 * what is left. RunAndKill starts the helper, follows the generation numbers it prints, kills it
 * after a short random delay and returns the last generation confirmed. The tests then require the
 * stored profile to be that generation or a later one, with its parts all agreeing on the number.
 * One test does this repeatedly on the same files, the other on a small disk that fills up.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kaivos.Desktop.Services.Tests;

/// <summary>
/// A game killed at any moment of a save must leave files that open and hold one whole profile: the one
/// being written or an earlier one, never a mix, and never older than a save the store confirmed.
/// </summary>
public sealed class KillDuringSaveTests
{
    private const int Kills = 20;

    [Fact]
    public void Killing_a_saving_process_twenty_times_never_leaves_a_broken_profile()
    {
        // Created outside the loop, so each round goes on from the files the previous kill left
        // behind, and damage would carry over.
        using var folder = new TempFolder();
        var db = folder.File(SqliteDocumentStore.FileName);
        var settingsFile = folder.File(JsonFileLocalSettings.FileName);
        // The fixed seed repeats the same delays from 0 to 119 ms on each run; where in a save the
        // kill lands still varies with the machine.
        var random = new Random(2024);
        long lastConfirmed = 0;

        for (var round = 0; round < Kills; round++)
        {
            var confirmed = RunAndKill(db, settingsFile, TimeSpan.FromMilliseconds(random.Next(0, 120)));
            // Strictly greater: the helper must pick up from the stored generation and confirm at
            // least one more save, or the round has tested nothing.
            Assert.True(confirmed > lastConfirmed, $"round {round}: the helper confirmed no new save");
            lastConfirmed = confirmed;

            var log = new MemoryLogSink();
            var dispatcher = new MainThreadDispatcher();
            using (var store = new SqliteDocumentStore(db, dispatcher, new EngineLog(log)))
            {
                Assert.Null(store.Problem);
                var fields = store.Read(dispatcher, "users", "u1").Fields!;
                var gen = (long)fields["gen"]!;
                // The file may be ahead of the confirmed number, since a save can be committed and
                // the process killed before its line is printed.
                Assert.True(gen >= confirmed, $"round {round}: confirmed save {confirmed} was lost (file holds {gen})");
                for (var k = 0; k < StoreKillHelper.Program.Keys; k++)
                {
                    // Each key repeats the generation it was saved with, so a profile mixed from
                    // two saves would show two different numbers.
                    Assert.Equal(gen, fields["k" + k.ToString(CultureInfo.InvariantCulture)]);
                }
                var nested = (Dictionary<string, object?>)fields["nested"]!;
                Assert.Equal(gen, nested["gen"]);
                // The text length follows from the generation: 1234 gives 234 characters, and 500
                // gives none.
                Assert.Equal((int)(gen % 500), ((string)nested["text"]!).Length);
            }
            using var settings = new JsonFileLocalSettings(settingsFile, new EngineLog(log));
            Assert.Null(settings.Problem);
            Assert.True(settings.GetInt("gen") > 0, $"round {round}: the settings file lost its value");
        }
    }

    [SkippableFact]
    public void Killing_a_process_while_its_saves_fail_on_a_full_disk_keeps_the_last_confirmed_profile()
    {
        Skip.IfNot(ScratchDisk.CanMount, ScratchDisk.CannotMount);
        var random = new Random(77);
        for (var round = 0; round < 4; round++)
        {
            using var disk = new ScratchDisk(1536);
            var db = disk.File(SqliteDocumentStore.FileName);
            var confirmed = RunAndKill(db, disk.File(JsonFileLocalSettings.FileName), TimeSpan.FromMilliseconds(random.Next(0, 150)), grow: true);
            Assert.True(confirmed > 0, $"round {round}: no save was confirmed before the disk filled");

            // Enlarged before the store is opened, so that both opening it and the write at the
            // end have room.
            disk.Resize(65536);
            var dispatcher = new MainThreadDispatcher();
            using var store = new SqliteDocumentStore(db, dispatcher, new EngineLog(new MemoryLogSink()));
            Assert.Null(store.Problem);
            var fields = store.Read(dispatcher, "users", "u1").Fields!;
            var gen = (long)fields["gen"]!;
            Assert.True(gen >= confirmed, $"round {round}: confirmed save {confirmed} was lost (file holds {gen})");
            // The padding grows by 4000 characters per generation up to a cap: generation 10 has
            // 40,000, and from 1000 on it stays at 4,000,000.
            Assert.Equal((int)Math.Min(gen * 4000, 4_000_000), ((string)fields["pad"]!).Length);
            Assert.True(store.Write(dispatcher, "users", "u1", new() { ["gen"] = gen + 1 }).Succeeded, "saving failed after space was freed");
        }
    }

    /// <summary>
    /// Starts the helper, lets it save for a while after its first confirmed save (with <paramref name="grow"/>:
    /// after its first failed one), kills it; the last confirmed generation.
    /// </summary>
    private static long RunAndKill(string db, string settingsFile, TimeSpan saveFor, bool grow = false)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // A killed runtime cannot remove its diagnostic pipes from the temp folder; it need not open them.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kaivos.StoreKillHelper.dll"));
        start.ArgumentList.Add(db);
        start.ArgumentList.Add(settingsFile);
        if (grow)
        {
            start.ArgumentList.Add("grow");
        }
        using var process = Process.Start(start)!;
        long confirmed = 0;
        using var firstSave = new ManualResetEventSlim();
        var lines = new List<string>();
        // Runs on a thread of the runtime's choosing, so the lock guards confirmed as well as the
        // list. A null line marks the end of the output.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
                if (e.Data.StartsWith("committed ", StringComparison.Ordinal))
                {
                    // The line "committed 42" gives 42; later lines overwrite it, so the highest
                    // one read before the kill remains.
                    confirmed = long.Parse(e.Data.AsSpan("committed ".Length), CultureInfo.InvariantCulture);
                    if (!grow)
                    {
                        firstSave.Set();
                    }
                }
                else if (e.Data.StartsWith("failed ", StringComparison.Ordinal) && grow)
                {
                    // In grow mode the countdown to the kill starts at the first failed save, so
                    // the kill falls while the disk is full. Confirmed saves before that are still
                    // recorded.
                    firstSave.Set();
                }
            }
        };
        process.BeginOutputReadLine();
        try
        {
            Assert.True(firstSave.Wait(TimeSpan.FromSeconds(30)), "the helper never got that far: " + string.Join(" | ", lines.TakeLast(5)));
            Thread.Sleep(saveFor);
        }
        finally
        {
            process.Kill(); // SIGKILL on Linux: no clean-up code runs in the helper
            // Without a timeout this also waits until the redirected output has been read to its
            // end, so lines printed just before the kill are counted.
            process.WaitForExit();
        }
        lock (lines)
        {
            return confirmed;
        }
    }

    /// <summary>
    /// Prefers the host named by the environment, then this process's own executable if it is
    /// dotnet, and otherwise leaves the search to the PATH.
    /// </summary>
    internal static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";
}
