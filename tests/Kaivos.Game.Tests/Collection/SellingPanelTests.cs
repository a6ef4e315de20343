/*
 * Checks the panel that offers the loot for sale after a run: its rows, sums, buttons, scrolling
 * and animations, and the way back to the menu. Most tests call EndRunWith, which plays a run
 * through the game manager and returns once the panel is up; a few set the state directly and call
 * UpdateInventory, which fills the panel. Rows, texts and buttons are then read from the
 * collection manager. Because pops, transitions and counting take game time, the checks depend on
 * how many seconds have been run before them.
 */
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Collection;

public sealed class SellingPanelTests
{
    private static CollectionManager Collection => CollectionManager.instance;
    private static GameManager Game => GameManager.instance;

    /// <summary>
    /// Rows are reused, so hidden ones stay among the children and have to be left out. The order
    /// of the children is the order of the list from the top.
    /// </summary>
    private static List<LootListElement> ShownRows() =>
        Collection.oresListHolder!.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<LootListElement>()).ToList();

    /// <summary>A run ended by quitting, with <paramref name="ores"/> in the bag and some coins picked up: the selling panel is up.</summary>
    private static void EndRunWith(SignedInGame g, int coins, params (Ore Ore, int Units)[] ores)
    {
        Game.StartGame(0, false);
        // The loot is put in only once the run is on, so that it belongs to this run.
        g.Game.Until(() => GameManager.gameOn);
        foreach (var (ore, units) in ores)
        {
            Collection.inventory[ore] = units;
        }
        Collection.collectedCoins = coins;
        Game.EndGame("Left");
        // Returns as soon as the panel is up, which lets a test see the rows before they have
        // popped in.
        g.Game.Until(() => Game.gameoverScreenSellingHolder!.ActiveInHierarchy);
    }

    /// <summary>
    /// A best depth of 250 is enough for the premium sale to be offered, so both sums are shown.
    /// </summary>
    [Fact]
    public void Large_sales_show_to_the_coin_spaced_in_thousands_in_both_languages()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 250 }, language: 1);
        var ore = DefinitionsManager.instance.ores[0];
        EndRunWith(g, 12345, (ore, 1500));

        var rows = ShownRows();
        // Worked out as a 64-bit number, so the value added up below and its triple are 64-bit
        // too.
        var oreTotal = 1500L * ore.value;
        Assert.Equal(("1 500", UtilitiesManager.HandleBigNumbers(oreTotal, true) + " <sprite=1>"), (rows[0].amountText!.Content, rows[0].totalValueText!.Content));
        Assert.Equal(("12 345", "12 345 <sprite=1>"), (rows[1].amountText!.Content, rows[1].totalValueText!.Content));
        var value = oreTotal + 12345;
        Assert.Equal("+" + UtilitiesManager.HandleBigNumbers(value, true) + " <sprite=1>", Collection.lootTotalValueText!.Content);
        Assert.Equal("+" + UtilitiesManager.HandleBigNumbers(3 * value, true) + " <sprite=1>", Collection.lootTotalValuePremiumText!.Content);
        // A "K" would mean that the sum had been shortened and no longer showed every coin.
        Assert.DoesNotContain("K", Collection.lootTotalValuePremiumText.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void The_panel_lists_the_loot_by_value_with_the_coins_last_and_offers_both_sales()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 250 });
        var ores = DefinitionsManager.instance.ores;
        var (cheap, dear) = (ores[0], ores[3]);
        // Checks the data first: with equal values, the order of the rows below would prove
        // nothing.
        Assert.True(dear.value > cheap.value, "the fixture needs two ores of different worth");
        EndRunWith(g, 30, (cheap, 4), (dear, 2));

        var rows = ShownRows();
        // The dearer ore was added second but comes first, so the order follows the value and not
        // the order of adding.
        Assert.Equal([dear.names[0], cheap.names[0], "Coins"], rows.Select(r => r.nameText!.Content));
        Assert.Equal(("2", $"X {dear.value} <sprite=1>", $"{2 * dear.value} <sprite=1>"),
            (rows[0].amountText!.Content, rows[0].eachText!.Content, rows[0].totalValueText!.Content));
        Assert.Equal(("30", "30 <sprite=1>"), (rows[2].amountText!.Content, rows[2].totalValueText!.Content));
        Assert.Equal([dear.color, cheap.color], rows.Take(2).Select(r => r.itemImage!.Colour));

        var value = 4 * cheap.value + 2 * dear.value + 30;
        Assert.Equal($"+{value} <sprite=1>", Collection.lootTotalValueText!.Content);
        // The premium sale pays three times the whole sum, coins included.
        Assert.Equal($"+{3 * value} <sprite=1>", Collection.lootTotalValuePremiumText!.Content);
        Assert.Equal("<sprite=0> 1", Collection.premiumSellLootPriceSlot!.priceText!.Content);
        Assert.True(Collection.lootNormalSellButton!.ActiveSelf && Collection.lootPremiumSellButton!.ActiveSelf);
        Assert.False(Collection.lootNoLootContinueButton!.ActiveSelf || Collection.noLootHolder!.ActiveSelf);

        // The rows pop in one after another, each with its sound.
        Assert.All(rows, r => Assert.Equal(0, r.GetComponent<Animator>()!.GetInteger(Animator.StateParameter)));
        g.Seconds(0.9f);
        Assert.All(rows, r => Assert.Equal(1, r.GetComponent<Animator>()!.GetInteger(Animator.StateParameter)));
        var pop = AudioManager.instance.lootSpawnSound1;
        Assert.Equal(3, g.Game.Audio.OneShots.Count(s => s.Clip == pop && s.Volume == 0.35f));
    }

    /// <summary>
    /// Two ores fit the list and seven do not, so the bar must be hidden in the first case and
    /// shown in the second.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(7, true)]
    public void The_list_shows_whole_rows_clear_of_the_sale_hints_and_a_bar_while_more_lies_below(int ores, bool scrolls)
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 20 });
        EndRunWith(g, 0, DefinitionsManager.instance.ores.Take(ores).Select(o => (o, 1)).ToArray());
        // Gives the rows time to pop in and settle before any rectangles are compared.
        g.Seconds(2f);
        var list = Collection.oresListHolder!.GetComponentInParent<ScrollList>()!;
        var view = list.ViewRect.WorldRect;

        foreach (var hint in new[] { Collection.lootNormalSellGuide!, Collection.lootPremiumSellGuide! })
        {
            var note = hint.GetRequiredComponent<UiRect>().WorldRect;
            // The hints bob up a little over their buttons.
            Assert.False(view.Overlaps(new RectF(note.X, note.Y, note.Width, note.Height + 12f)), $"{hint.Name} covers the list");
        }
        foreach (var row in ShownRows())
        {
            var r = row.SceneObject.GetRequiredComponent<UiRect>().WorldRect;
            var inside = view.Contains(r.Min) && view.Contains(r.Min + r.Size);
            // A row may lie wholly inside the view or wholly outside it. One that overlaps without
            // being contained is cut.
            Assert.True(inside || !view.Overlaps(r), $"the row {row.nameText!.Content} is cut by the list's edge");
        }

        var indicator = list.GetComponent<ScrollIndicator>()!;
        Assert.Equal(scrolls, indicator.Track!.ActiveInHierarchy);
        if (scrolls)
        {
            var track = indicator.Track.GetRequiredComponent<UiRect>().WorldRect;
            // The list opens at its top, so the upper edges of thumb and track meet, compared to
            // one decimal.
            Assert.Equal(track.YMax, indicator.Thumb!.WorldRect.YMax, 1);
            // 0 is the bottom of the list. The indicator needs a frame to follow before the lower
            // edges can be compared.
            list.VerticalNormalizedPosition = 0f;
            g.Frame();
            Assert.Equal(track.Y, indicator.Thumb.WorldRect.Y, 1);
            Assert.True(indicator.Thumb.WorldRect.Height < track.Height);
        }
    }

    [Fact]
    public void A_second_panel_reuses_the_rows_and_pops_them_in_again()
    {
        using var g = new SignedInGame();
        // Switches the panel and its parents on directly, without playing a run, so the rows are
        // really visible and can animate.
        Game.ingameUi!.SetActive(true);
        Game.gameoverScreen!.SetActive(true);
        Game.gameoverScreenSellingHolder!.SetActive(true);
        var ores = DefinitionsManager.instance.ores;
        Collection.inventory[ores[0]] = 1;
        Collection.inventory[ores[1]] = 1;
        Collection.UpdateInventory();
        g.Seconds(1f);
        var rowObjects = Collection.oresListHolder!.ChildCount;

        // Two rows exist but only one is needed now: the other is hidden and kept, which is why
        // the child count stays the same at the end.
        Collection.inventory.Remove(ores[1]);
        Collection.UpdateInventory();
        g.Frame();
        var row = Assert.Single(ShownRows());
        // A reused row has to start again from invisible, or it would stand there at full opacity
        // with no pop.
        Assert.Equal(0f, row.GetComponent<OpacityGroup>()!.Alpha);
        g.Seconds(1f);

        Assert.Equal(rowObjects, Collection.oresListHolder.ChildCount);
        Assert.Equal(1f, row.GetComponent<OpacityGroup>()!.Alpha);
    }

    [Fact]
    public void With_nothing_to_sell_only_the_no_loot_view_and_its_continue_show_and_continuing_leaves_once()
    {
        using var g = new SignedInGame();
        EndRunWith(g, 0);

        Assert.True(Collection.noLootHolder!.ActiveSelf);
        Assert.False(Collection.oresListHolder!.ActiveSelf);
        Assert.False(Collection.lootNormalSellButton!.ActiveSelf || Collection.lootPremiumSellButton!.ActiveSelf);
        Assert.True(Collection.lootNoLootContinueButton!.ActiveSelf);
        // Even with nothing to sell the price shows its lowest value, one diamond.
        Assert.Equal("<sprite=0> 1", Collection.premiumSellLootPriceSlot!.priceText!.Content);

        var audio = AudioManager.instance;
        // Counts how often the transition sound has been played, which tells how many times
        // leaving was started.
        int Transitions() => g.Game.Audio.OneShots.Count(o => o.Clip == audio.transitionInSound);
        var before = Transitions();
        var button = Collection.lootNoLootContinueButton.GetRequiredComponent<Button>();
        button.Click();
        // The second click comes while the game is already leaving and must not start another
        // transition.
        button.Click();
        Assert.Equal(before + 1, Transitions());
        g.Seconds(1f);
        Assert.True(Game.mainmenuUi!.ActiveSelf);
    }

    /// <summary>
    /// The premium sale is held back only when both hold: a low best depth and no normal sale so
    /// far. Either 250 in depth or one sale on record is enough to offer it.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false)] // an early player before the first normal sale
    [InlineData(100, 1, true)]
    [InlineData(250, 0, true)]
    public void Early_players_are_offered_only_the_normal_sale_until_they_take_it(int best, int normalSold, bool premiumOffered)
    {
        using var g = new SignedInGame(new() { ["hiscore"] = best });
        Game.localSettings.SetInt("guidNs", normalSold);
        Collection.collectedCoins = 50;

        Collection.UpdateInventory();

        Assert.Equal(premiumOffered, Collection.lootPremiumSellButton!.ActiveSelf);
        // The pointing hand shows exactly when the normal sale is the only one offered.
        Assert.Equal(!premiumOffered, Collection.lootNormalSellGuideHand!.ActiveSelf);
    }

    /// <summary>
    /// The balance itself is right at once; only the number on screen lags. It stays at "0" until
    /// the menu is up and then counts to 120.
    /// </summary>
    [Fact]
    public void Sold_coins_wait_for_the_menu_and_then_count_up_with_symbols_flying_in()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 250 });
        EndRunWith(g, 120);

        Collection.lootNormalSellButton!.GetRequiredComponent<Button>().Click();
        Assert.Equal(120, Collection.currencyAmount);
        g.Seconds(0.5f);
        Assert.Equal("0", Collection.currencyAmountText!.Content);
        Assert.Equal(0, Collection.addAnimHolder!.Children.Count(c => c.ActiveSelf));

        g.Game.Until(() => Game.mainmenuUi!.ActiveSelf);
        g.Seconds(0.3f);
        // Checked shortly after the menu appears, while symbols are still flying; four more
        // seconds let the count finish.
        Assert.True(Collection.addAnimHolder.Children.Any(c => c.ActiveSelf), "no coins fly in on the menu");
        g.Seconds(4f);
        Assert.Equal("120", Collection.currencyAmountText.Content);
    }

    /// <summary>
    /// The bonus at depth 150 is 10 % of 100 coins, so 10, plus five: 15, and a total of 115. At
    /// 149 the same piggy bank adds no row and no coins.
    /// </summary>
    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void The_piggy_bank_joins_the_sale_and_the_upgrades_only_from_its_depth_on(int best, bool open)
    {
        // The second piggy bank adds 10 % to a sale.
        using var g = new SignedInGame(new() { ["hiscore"] = best, [CollectionManager.LevelKey(itemType.PiggyBank)] = 2L });
        EndRunWith(g, 100);

        var names = ShownRows().Select(r => r.SceneObject.Name).ToList();
        Assert.Equal(open ? ["Collected Coins", "Piggy Bank Bonus"] : ["Collected Coins"], names);
        Assert.Equal(open ? "+115 <sprite=1>" : "+100 <sprite=1>", Collection.lootTotalValueText!.Content);

        g.OpenItemsTab();
        // The upgrade in the items tab opens at the same depth as the bonus.
        Assert.Equal(open, Collection.itemsScreenPiggyBankElement.SceneObject.ActiveSelf);
    }
}
