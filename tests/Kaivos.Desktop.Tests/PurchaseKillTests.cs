using System.Diagnostics;
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// A game killed between paying for a product and crediting it, with a save asked for at that very moment,
/// leaves a profile that holds the whole purchase or none of it, round after round on the same save.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    private const int Rounds = 5;
    private const int Cost = 500;
    private const int Bombs = 3;

    private readonly string data = Directory.CreateTempSubdirectory("kaivos-purchase-kill-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void A_purchase_killed_between_paying_and_crediting_is_never_half_saved()
    {
        string? user = null;
        var purchasesSaved = 0L;
        for (var round = 0; round < Rounds; round++)
        {
            // Killed at the first purchase of one round, the third of another: each kill lands between paying and crediting.
            user = RunUntilPaid(1 + round % 3);
            var (coins, bombs) = Saved(user);
            // The starting bomb of a new profile, then three with each whole purchase.
            Assert.True((bombs - 1) % Bombs == 0, $"round {round}: {bombs} bombs is no whole number of purchases");
            var purchases = (bombs - 1) / Bombs;
            Assert.True(coins == PurchaseKillHelper.Program.Purse - purchases * Cost,
                $"round {round}: {coins} coins saved with {purchases} purchases credited; the price and the items were saved apart");
            Assert.True(purchases >= purchasesSaved, $"round {round}: saved purchases went back from {purchasesSaved} to {purchases}");
            purchasesSaved = purchases;
        }
        Assert.True(purchasesSaved > 0, "no purchase was ever saved whole; the rounds tested nothing");
    }

    private (long Coins, long Bombs) Saved(string user)
    {
        var dispatcher = new MainThreadDispatcher();
        using var store = new SqliteDocumentStore(Path.Combine(data, SqliteDocumentStore.FileName), dispatcher, new EngineLog(new MemoryLogSink()));
        Assert.Null(store.Problem);
        DocumentRead? read = null;
        store.Get("users", user, ReadSource.Default, r => read = r);
        store.WaitIdle();
        dispatcher.Pump();
        var fields = read!.Fields!;
        return ((long)fields["currency"]!, (long)fields["booster0"]!);
    }

    // Starts the helper and kills it (SIGKILL: nothing of it runs on) once it says it has paid purchase number n.
    private string RunUntilPaid(int n)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kaivos.PurchaseKillHelper.dll"));
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        string? user = null;
        using var paid = new ManualResetEventSlim();
        var lines = new List<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
                if (e.Data.StartsWith("user ", StringComparison.Ordinal))
                {
                    user = e.Data["user ".Length..];
                }
                if (e.Data == "paid")
                {
                    paid.Set();
                }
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
            Assert.True(paid.Wait(TimeSpan.FromSeconds(60)), "the helper never paid: " + string.Join(" | ", lines.TakeLast(8)));
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
        lock (lines)
        {
            return user ?? throw new InvalidOperationException("the helper never named its user");
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";
}
