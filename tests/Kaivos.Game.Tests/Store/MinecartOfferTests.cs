/*
 * Starts a run for each case and reads the offers that the run puts up. InRun signs a game in with
 * a chosen best depth and balance and returns once the run is on. Minecart then looks through the
 * visible slots anew on each call, so a test sees an offer come or go between two presses. Coins
 * and Depth read the same live managers, and show what a press cost and where it took the miner.
 */
using System.Numerics;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Store;

/// <summary>The minecart among a run's start offers: its price, when it is offered, and the ride it pays for.</summary>
public sealed class MinecartOfferTests
{
    /// <summary>
    /// The caller owns the returned game and disposes it. The wait for gameOn matters because the
    /// tests read the offer slots straight afterwards.
    /// </summary>
    private static SignedInGame InRun(long best, int biome = 0, long coins = 1000, int language = 0)
    {
        var g = new SignedInGame(new() { ["hiscore"] = best, ["currency"] = coins, ["specialCurrency"] = 10L }, language: language);
        GameManager.instance.StartGame(biome, false);
        g.Game.Until(() => GameManager.gameOn);
        return g;
    }

    private static List<StartOfferSlot> Offers() =>
        GameManager.instance.startOffersContentHolder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StartOfferSlot>()).ToList();

    /// <summary>
    /// Null when no visible slot holds the cart; two such slots would throw, so a doubled offer
    /// fails the test too.
    /// </summary>
    private static StartOfferSlot? Minecart() => Offers().SingleOrDefault(s => s.thisProduct?.id == ProductItems.MineCart);

    private static long Coins => CollectionManager.instance.RequestAmount("Currency");

    /// <summary>
    /// Y falls as the miner goes down, so the sign is turned: a Y of -300 reads as 300.
    /// </summary>
    private static float Depth => -GameManager.instance.playerRb.SceneObject.Position2.Y;

    // Five times the best ore of the biome the cart goes to: the band above the deepest one reached, never the first.
    [Theory]
    [InlineData(50, 25)]
    [InlineData(149, 25)]
    [InlineData(150, 25)]
    [InlineData(300, 40)]
    [InlineData(600, 65)]
    [InlineData(2249, 400)]
    [InlineData(2250, 625)]
    [InlineData(9000, 625)]
    public void The_start_offers_price_the_minecart_by_the_best_depth(long best, int price)
    {
        // Depths of 149 and 150 give the same price, while 2249 and 2250 lie either side of the
        // step from 400 to 625.
        using var g = InRun(best);
        var cart = Minecart();
        Assert.NotNull(cart);
        Assert.Equal(price, cart.thisProduct!.purchaseCost);
        Assert.Equal(purchaseType.Currency, cart.thisProduct.purchaseType);
        Assert.Equal("<sprite=1> " + Kaivos.Game.Shell.UtilitiesManager.HandleBigNumbers(price, false), cart.priceSlot.priceText.Content);
    }

    [Theory]
    [InlineData(600, 0, true)]
    [InlineData(600, 2, true)]
    [InlineData(600, 3, false)]
    [InlineData(600, 4, false)]
    [InlineData(60, 0, true)]
    [InlineData(60, 1, false)]
    public void The_minecart_is_offered_only_where_its_ride_goes_down(long best, int biome, bool offered)
    {
        using var g = InRun(best, biome);
        Assert.Equal(offered, Minecart() is not null);
        // The two boosts stay whether or not the cart is there.
        Assert.Equal(offered ? 3 : 2, Offers().Count);
    }

    [Theory]
    [InlineData(0, "Minecart", "down to 600m")]
    [InlineData(1, "Kaivosvaunu", "syvyyteen 600m")]
    public void Bought_once_it_carries_the_miner_to_the_biome_above_the_deepest_and_a_second_tap_spends_nothing(int language, string name,
        string destination)
    {
        using var g = InRun(600, language: language);
        var cart = Minecart()!;
        Assert.Equal((name, destination), (cart.nameText.Content, cart.depthText.Content));

        cart.PressThis();
        Assert.Equal(1000 - 65, Coins);
        // The label says 600m and the ride ends at 300: the shown depth and the scene's Y differ
        // in scale.
        Assert.Equal(300f, Depth);
        Assert.True(cart.checkmark.ActiveSelf);
        Assert.True(GameManager.instance.minecart.ActiveSelf);
        Assert.True(GameManager.instance.invincibility > 0f, "the ride's grace");

        g.Frames(30);
        // Put back near the surface, a second ride would show as a jump to 300 again.
        GameManager.instance.playerRb.Position = new Vector2(0f, -2f);
        cart.PressThis();
        Assert.Equal(1000 - 65, Coins);
        Assert.Equal(2f, Depth);
        Assert.Single(g.Game.Analytics.Events, e => e.Parameter == ProductItems.MineCart);
    }

    [Fact]
    public void Too_few_coins_tell_so_and_neither_spend_nor_ride()
    {
        // One coin short of the price of 65.
        using var g = InRun(600, coins: 64);
        var cart = Minecart()!;
        cart.PressThis();
        Assert.Equal(64, Coins);
        Assert.False(cart.checkmark.ActiveSelf);
        Assert.True(Depth < 1f, $"the miner rode to {Depth}");
        Assert.True(GameManager.instance.popUpMessage.ActiveSelf);
        Assert.Equal("not enough coins", GameManager.instance.popUpMessageText.Content);
    }

    [Fact]
    public void A_miner_already_past_the_stop_pays_nothing_and_the_offer_goes()
    {
        using var g = InRun(600);
        // Ten below the ride's end at 300, so riding would mean going up.
        GameManager.instance.playerRb.Position = new Vector2(0f, -310f);
        g.Frames(2);
        Minecart()!.PressThis();
        Assert.Equal(1000, Coins);
        Assert.True(Depth > 305f, $"the miner was carried up to {Depth}");
        Assert.Null(Minecart());
        Assert.Equal(2, Offers().Count);
    }

    [Theory]
    [InlineData(ProductItems.MineCart, 300f)]
    [InlineData(ProductItems.MineCartPremium, 500f)]
    public void A_minecart_credited_in_a_run_goes_to_its_biome(string item, float depth)
    {
        // Crediting skips the offer and its price, leaving only the ride to check.
        using var g = InRun(600);
        var product = new Product
        {
            id = "Ride",
            names = ["Ride", "Kyyti"],
            purchaseType = purchaseType.FREE,
            items = [new ProductItem { itemType = item }],
        };
        StoreManager.instance.CreditProduct(product);
        Assert.Equal(depth, Depth);
    }
}
