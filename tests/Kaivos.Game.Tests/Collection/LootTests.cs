/*
 * Follows loot from the pickup to the sale. The piggy bank bonus and the premium price are pure
 * static formulas, tested with plain numbers and no game. The other tests start a game and drive
 * the collection manager, either through CollectLoot or by filling the bag directly and calling an
 * update method so that the derived values catch up. The sale tests then check that the balance,
 * the bag and the leaving of the run change together, and only once.
 */
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Collection;

public sealed class LootTests
{
    private static CollectionManager Collection => CollectionManager.instance;

    /// <summary>
    /// The share is loot times modifier, rounded to a whole number. If anything is left, it is
    /// brought to a multiple of five and five is added: 35 * 0.2 = 7, which goes to 5 and ends as
    /// 10. A share of 0 pays nothing, not five, and a best depth below 150 pays nothing at all.
    /// </summary>
    [Theory]
    [InlineData(150, 0.2f, 150, 35)] // 30 to the fives, plus five
    [InlineData(150, 0.2f, 149, 0)] // the piggy bank is not open yet
    [InlineData(5, 0.2f, 150, 5)] // a share of 1 still gives five
    [InlineData(35, 0.2f, 150, 10)]
    [InlineData(50, 0.2f, 150, 15)]
    [InlineData(4, 0.2f, 150, 5)] // 0.8 rounds up to a share of 1
    [InlineData(2, 0.2f, 150, 0)] // 0.4 rounds down to nothing
    [InlineData(0, 0.4f, 900, 0)]
    public void The_piggy_bank_adds_its_share_rounded_to_fives(int loot, float modifier, int best, int bonus) =>
        Assert.Equal(bonus, CollectionManager.PiggyBankBonus(loot, modifier, best));

    /// <summary>
    /// The loot is divided by the larger of 150 and the best ore, so 600 costs 600 / 150 = 4 with
    /// an ore of 100 but 600 / 200 = 3 with one of 200. Halves round to the even number, and the
    /// cost never falls below 1, even for no loot.
    /// </summary>
    [Theory]
    [InlineData(225, 0, 2)] // 1.5 to the even 2
    [InlineData(375, 0, 2)] // 2.5 to the even 2
    [InlineData(100, 0, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(600, 100, 4)] // cheap ores still cost one diamond per 150 coins
    [InlineData(600, 200, 3)] // deeper bands make diamonds worth more coins
    public void The_premium_sale_costs_a_diamond_per_150_coins_or_per_the_best_ore(int loot, int bestOre, int cost) =>
        Assert.Equal(cost, CollectionManager.PremiumSellCost(loot, bestOre));

    /// <summary>
    /// The rows are added in the order 50, 200, 50, with an object that is no row in between. Equal
    /// values come out in reverse order of adding, and the object without a LootListElement ends up
    /// last.
    /// </summary>
    [Fact]
    public void Sorting_puts_the_dearest_rows_first_and_the_later_of_equal_rows_before_the_earlier()
    {
        using var h = new GameHarness();
        var holder = h.Scene.CreateObject("List");
        SceneObjectRow(holder, "first 50", 50);
        var plain = h.Scene.CreateObject("Not a row", holder);
        SceneObjectRow(holder, "200", 200);
        SceneObjectRow(holder, "second 50", 50);

        Collection.SortCollection(holder);

        Assert.Equal(["200", "second 50", "first 50", plain.Name], holder.Children.Select(c => c.Name));
    }

    /// <summary>
    /// Coins add up in collectedCoins (25 + 5) and take no room in the bag. The player's balance
    /// stays at 0, since only a sale credits it.
    /// </summary>
    [Fact]
    public void Coins_are_counted_apart_from_the_bag_and_pickups_of_no_known_kind_are_logged()
    {
        using var g = new SignedInGame();
        var block = g.Game.Scene.CreateObject("Block");

        Collection.CollectLoot("Currency", null, 25, block);
        Collection.CollectLoot("Currency", null, 5, block);
        Collection.CollectLoot("Gem", null, 5, block);
        // The kind is known here but the item is a string and no ore, so the pickup ends in the
        // same log line as an unknown kind.
        Collection.CollectLoot("Ore", "not an ore", 2, block);

        Assert.Equal(30, Collection.collectedCoins);
        Assert.Equal(0, Collection.GetInventoryItemCount());
        Assert.Equal(0, Collection.currencyAmount);
        Assert.True(g.Log.Contains("Collecting loot with no name.. type: Gem"));
        Assert.True(g.Log.Contains("Collecting loot with no name.. type: Ore"));
    }

    [Fact]
    public void The_bag_counter_answers_each_ore_pickup_and_a_full_bag_says_so_where_the_ore_was()
    {
        using var g = new SignedInGame();
        var ore = DefinitionsManager.instance.ores[0];
        var block = g.Game.Scene.CreateObject("Block");
        block.Position = new System.Numerics.Vector3(3f, -7f, 0f);
        var pop = Collection.inventoryCapacityPop!;
        // The last text still showing, with the place it is anchored to, or null when none shows.
        string? Latest() => LootTextsManager.instance.Texts.LastOrDefault(t => t.SceneObject.ActiveSelf) is { } t
            ? $"{t.Words} at {t.anchor.Point}" : null;
        // Called between steps so that Latest() can only find a text from the next pickup.
        void Hide() { foreach (var t in LootTextsManager.instance.Texts) { t.SceneObject.SetActive(false); } }

        Collection.CollectLoot("Ore", ore, 1, block);
        Assert.True(pop.IsPlayingClip(CollectionManager.InventoryPopClip), "the counter pops as the ore goes in");
        Assert.Equal($"+1 {ore.names[0]} at {block.Position2}", Latest());

        Hide();
        Collection.CollectLoot("Currency", null, 20, block);
        Assert.Equal($"+20 Coins at {block.Position2}", Latest());

        Hide();
        // One unit is already in, so this amount fills the bag exactly. The full notice then takes
        // the place of the usual "+n" text.
        Collection.CollectLoot("Ore", ore, Collection.GetInventoryCapacity() - 1, block);
        Assert.Equal($"inventory full at {block.Position2}", Latest());

        // A bag that stays full says so once: the blocked ores after it float nothing.
        Hide();
        Collection.CollectLoot("Ore", ore, 1, block);
        Collection.CollectLoot("Ore", ore, 1, block);
        Assert.Null(Latest());
        // The two blocked pickups added nothing. Coins need no room in the bag, so the next pickup
        // is still answered.
        Assert.Equal(Collection.GetInventoryCapacity(), Collection.GetInventoryItemCount());
        Collection.CollectLoot("Currency", null, 5, block);
        Assert.Equal($"+5 Coins at {block.Position2}", Latest());

        // Once it has room again, the next fill says so again.
        Hide();
        // The bag is changed behind the manager's back, so UpdateInventoryCapacity has to run for
        // it to see the room. With two units free, the first pickup shows "+1" and the second
        // fills the bag.
        Collection.inventory[ore] -= 2;
        Collection.UpdateInventoryCapacity();
        Collection.CollectLoot("Ore", ore, 1, block);
        Assert.Equal($"+1 {ore.names[0]} at {block.Position2}", Latest());
        Collection.CollectLoot("Ore", ore, 1, block);
        Assert.Equal($"inventory full at {block.Position2}", Latest());
        Hide();
        Collection.CollectLoot("Ore", ore, 1, block);
        Assert.Null(Latest());
    }

    [Fact]
    public void Selling_twice_credits_once_empties_the_bag_and_leaves_the_run()
    {
        using var g = new SignedInGame();
        var ores = DefinitionsManager.instance.ores;
        Collection.inventory[ores[0]] = 4;
        Collection.collectedCoins = 30;
        // The bag and the coins were set directly, so invValue is only right after this call.
        Collection.UpdateInventory();
        var value = 4 * ores[0].value + 30;
        Assert.Equal(value, Collection.invValue);

        // The first sale starts leaving the run, and the two calls after it must do nothing. A
        // second credit would double the balance, and a premium sale would take from the 5
        // diamonds of the starting grant.
        Collection.SellLoot(false);
        Collection.SellLoot(false);
        Collection.SellLoot(true);

        Assert.Equal(value, Collection.currencyAmount);
        Assert.Equal(value, Collection.RequestAmount("Currency"));
        Assert.Equal(5, Collection.specialCurrencyAmount);
        Assert.Empty(Collection.inventory);
        Assert.Equal(0, Collection.collectedCoins);
        Assert.Equal(1, GameManager.instance.localSettings.GetInt("guidNs"));
        Assert.True(GameManager.instance.leavingGame);
        Assert.False(CollectionManager.instance.updatingCurrencyAmount, "the coins should wait for the menu to count up");

        // Within this second the run is left and the menu comes up, so both flags have changed
        // over.
        g.Seconds(1f);
        Assert.True(CollectionManager.instance.updatingCurrencyAmount);
        Assert.False(GameManager.instance.leavingGame);
    }

    [Fact]
    public void A_premium_sale_without_the_diamonds_sells_nothing_and_the_normal_sale_still_works()
    {
        using var g = new SignedInGame(new() { ["specialCurrency"] = 1, ["hiscore"] = 400 });
        Collection.collectedCoins = 400;
        Collection.UpdateInventory();
        // 400 / 150 is about 2.67, which rounds to 3 diamonds, two more than the player has.
        Assert.Equal(3, Collection.lootPremiumSellCost);

        Collection.SellLoot(true);
        Assert.Equal((0, 1, 400), (Collection.currencyAmount, Collection.specialCurrencyAmount, Collection.collectedCoins));
        // The refused sale must not start leaving the run, or the next sale would be ignored.
        Assert.False(GameManager.instance.leavingGame);

        Collection.specialCurrencyAmount = 3;
        Collection.SellLoot(true);
        // A premium sale pays three times the loot, 3 * 400 = 1200, and takes all three diamonds.
        Assert.Equal((1200, 0), (Collection.currencyAmount, Collection.specialCurrencyAmount));
        Assert.Equal(1, GameManager.instance.localSettings.GetInt("guidPs"));
    }

    /// <summary>
    /// The sort goes by the value on the LootListElement; the name only lets the test read the
    /// order back.
    /// </summary>
    private static void SceneObjectRow(Engine.Scene.SceneObject holder, string name, int value) =>
        holder.Scene.CreateObject(name, holder).AddComponent<LootListElement>().SetValue(value);
}
