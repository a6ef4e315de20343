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
        var start = WatchedProcess.For("Kaivos.PurchaseKillHelper.dll", data, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var helper = WatchedProcess.Start(start);
        Assert.True(helper.WaitForLine(l => l == "paid", TimeSpan.FromSeconds(60)), "the helper never paid: " + helper.Tail(8));
        helper.Kill();
        return helper.Lines.FirstOrDefault(l => l.StartsWith("user ", StringComparison.Ordinal))?["user ".Length..]
            ?? throw new InvalidOperationException("the helper never named its user");
    }
}
