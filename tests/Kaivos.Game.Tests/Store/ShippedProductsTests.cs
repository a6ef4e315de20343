using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Store;

public sealed class ShippedProductsTests
{
    // Everything a product's crediting can change, read in one go.
    private static string State()
    {
        var c = CollectionManager.instance;
        var game = GameManager.instance;
        var balances = string.Join(",", DefinitionsManager.instance.rewards.amounts.Select(a => c.RequestAmount(a.kind)));
        return $"{balances} boost={game.miningBoostOn} life={game.usedExtraLife} y={MathF.Round(game.playerRb.Position.Y)} "
            + $"chest={ScreenStack.instance.IsOpen(ChestManager.instance.chestScreen)} spin={StoreManager.instance.spinningInProgress}";
    }

    [Fact]
    public void Every_shipped_product_credits_something_in_a_run()
    {
        // Deep enough for the minecart to have somewhere to go, and rich enough for every price.
        using var g = new SignedInGame(new() { ["hiscore"] = 800L, ["currency"] = 100000L, ["specialCurrency"] = 1000L });
        var store = StoreManager.instance;
        GameManager.instance.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);
        foreach (var timer in TimerKinds.All)
        {
            TimersManager.instance.SetMiscTimerInfo(timer, TimersManager.amountInfo, 100);
        }

        var unchanged = new List<string>();
        foreach (var product in store.products)
        {
            var before = State();
            store.CreditProduct(product);
            // The miner's body moves on the next physics step.
            g.Frame();
            if (State() == before)
            {
                unchanged.Add(product.id);
            }
            if (store.spinningInProgress)
            {
                // A spin pays once its wheel has landed; the next product waits for it.
                g.Game.Until(() => !store.spinningInProgress, 30f);
            }
            if (ScreenStack.instance.IsOpen(ChestManager.instance.chestScreen))
            {
                g.Seconds(2f);
            }
        }

        Assert.True(unchanged.Count == 0, "credited nothing: " + string.Join(", ", unchanged));
    }
}
