/*
 * Checks the upgrade lines of the collection (pickaxe, light, inventory and piggy bank): what a
 * purchase charges and stores, what the items screen and the upgrade screen then show, and how
 * stats are worded in English and Finnish. Each test starts a SignedInGame from a small profile,
 * calls the static CollectionManager and compares amounts, texts or the stored document. Expected
 * values are either written out in the data rows or worked out from the shipped definitions, so a
 * change of price or level count there can fail tests here. The scene has to exist before the
 * managers are used, since it also sets the language.
 */
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Collection;

public sealed class UpgradeTests
{
    private static CollectionManager Collection => CollectionManager.instance;
    private static DefinitionsManager Definitions => DefinitionsManager.instance;

    [Theory]
    // line, stored level, coins, diamonds, upgraded, coins after, diamonds after
    [InlineData("Pickaxe", 0, 120, 0, true, 0, 0)]
    [InlineData("Pickaxe", 0, 119, 0, false, 119, 0)]
    [InlineData("Pickaxe", 3, 1000, 0, true, 420, 0)] // pickaxe_3 costs 580
    [InlineData("Pickaxe", 9, 100000, 0, false, 100000, 0)] // the last level: nothing charged
    [InlineData("Light", 0, 150, 0, true, 0, 0)]
    [InlineData("Inventory", 0, 100, 0, true, 0, 0)]
    [InlineData("PiggyBank", 0, 1000, 9, false, 1000, 9)] // paid in diamonds, not coins
    [InlineData("PiggyBank", 0, 0, 10, true, 0, 0)]
    [InlineData("Anything", 0, 120, 0, true, 0, 0)] // an unknown name is the pickaxe
    public void An_upgrade_charges_the_current_entrys_price_and_stores_the_next_level(string button, int level, int coins, int diamonds,
        bool upgraded, int coinsAfter, int diamondsAfter)
    {
        // Repeats the name lookup that Upgrade is expected to do, including its fallback to the
        // pickaxe, so that the checks below look at the line that was really charged.
        var line = button switch { "Light" => itemType.Light, "Inventory" => itemType.Inventory, "PiggyBank" => itemType.PiggyBank, _ => itemType.Pickaxe };
        using var g = new SignedInGame(new()
        {
            ["hiscore"] = 0L, ["currency"] = coins, ["specialCurrency"] = diamonds, [CollectionManager.LevelKey(line)] = (long)level,
        });
        // Both conditions are needed: at pickaxe level 9 the player has 100000 coins, yet no level
        // is left to buy.
        Assert.Equal(upgraded, Collection.CanAffordUpgrade(line) && Collection.GetUpgradesAvailable(line) > 0);

        Collection.Upgrade(button);

        Assert.Equal(coinsAfter, Collection.RequestAmount("Currency"));
        Assert.Equal(diamondsAfter, Collection.RequestAmount("SpecialCurrency"));
        var now = upgraded ? level + 1 : level;
        Assert.Equal(now, Collection.GetItemLevel(line));
        // The equipped item has to follow the level: the next entry after a purchase, the same one
        // after a refusal.
        Assert.True(Collection.IsItemEquipped(Definitions.GetItemList(line)![now]));
        Assert.Equal(upgraded, Collection.upgradeAnimScreen.ActiveSelf);
        Assert.Equal(upgraded ? 1 : 0, g.Game.Services.LocalSettings.GetInt(SettingsManager.tutorialPrefUpgrade));
        // Gives the changed level time to reach the store; Stored then waits for the store's
        // worker before reading the file.
        g.Frames(3);
        // Converted because the document holds its values as plain objects, and a boxed long would
        // not equal an int.
        Assert.Equal(now, Convert.ToInt32(g.Stored()[CollectionManager.LevelKey(line)]));
    }

    [Fact]
    public void The_items_screen_seen_again_after_an_upgrade_shows_what_a_player_starting_at_that_level_sees()
    {
        // Puts the tile's visible rows, name and price into one string, so two screens can be
        // compared at once. Inactive rows are left out, since a player does not see them.
        static string Shown()
        {
            var tile = Collection.itemsScreenPickaxeElement;
            var rows = tile.statsHolder!.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StatElement>())
                .Select(r => r.statText.Content + " " + r.upgradeText.Content);
            return string.Join(" | ", rows) + " / " + tile.nameText!.Content + " / " + tile.priceSlot!.priceText.Content;
        }
        static Dictionary<string, object?> Profile(int level) =>
            new() { ["hiscore"] = 0L, ["currency"] = 100_000, [CollectionManager.LevelKey(itemType.Pickaxe)] = (long)level };

        // Records what a player who starts at level 0, 1 or 2 sees. Each scene is disposed at the
        // end of its turn of the loop, before the next one is built, because the managers are
        // reached through static instances.
        var fresh = new List<string>();
        for (var level = 0; level <= 2; level++)
        {
            using var start = new SignedInGame(Profile(level));
            Collection.UpdateItemsScreen();
            fresh.Add(Shown());
        }

        using var g = new SignedInGame(Profile(0));
        // Drawn twice on purpose: rows added to the old ones instead of replacing them would make
        // the text differ from the single draw.
        Collection.UpdateItemsScreen();
        Collection.UpdateItemsScreen();
        Assert.Equal(fresh[0], Shown());
        for (var level = 1; level <= 2; level++)
        {
            Collection.Upgrade("Pickaxe");
            Collection.UpdateItemsScreen();
            Assert.Equal(fresh[level], Shown());
        }
        // Without a difference between the levels, the comparisons above would also pass on a
        // screen that never changed.
        Assert.NotEqual(fresh[0], fresh[1]);
    }

    [Fact]
    public void Levels_left_and_prices_follow_the_list()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, ["LightLevel"] = 7L });
        // The profile stores no pickaxe level, so the line counts from 0 and every entry but the
        // first is still to buy.
        Assert.Equal(Definitions.pickaxes.Count - 1, Collection.GetUpgradesAvailable(itemType.Pickaxe));
        Assert.Equal(Definitions.pickaxes[0].upgradePrice, Collection.GetUpgradePrice(itemType.Pickaxe));
        Assert.Equal(0, Collection.GetUpgradesAvailable(itemType.Light)); // light_7 is the last
        // Miners and accessories are not raised by level, so they report nothing left.
        Assert.Equal(0, Collection.GetUpgradesAvailable(itemType.Miner));
        Assert.Equal(0, Collection.GetUpgradesAvailable(itemType.Accessory));
    }

    [Fact]
    public void The_upgrade_shown_lists_one_line_per_stat_that_grows()
    {
        // 100 coins is exactly the price of the first bag upgrade, which leaves 0 for the price
        // check at the end.
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, ["currency"] = 100 });
        var oldBag = Definitions.inventories[0];
        var newBag = Definitions.inventories[1];
        // Keeps the old bag's stats whose level is higher in the new bag, taking the last entry if
        // a stat is listed twice. A stat the new bag lacks falls back to its own level, so it does
        // not count as growing.
        var growing = oldBag.stats.Where(s => newBag.stats.Where(n => n.statType == s.statType).Select(n => n.statLevel).DefaultIfEmpty(s.statLevel).Last() > s.statLevel).ToList();
        // An empty list would let the comparison of shown lines pass with nothing on the screen.
        Assert.NotEmpty(growing);

        g.OpenItemsTab();
        Collection.Upgrade("Inventory");
        g.Seconds(1f);

        Assert.Equal(oldBag.names[0], Collection.upgradeAnimOldNameText.Content);
        Assert.Equal(newBag.names[0], Collection.upgradeAnimNewNameText.Content);
        var shown = Collection.upgradeAnimScreenDescsHolder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<Text>().Content).ToList();
        // The amount passed is the difference between the two bags, and the order of the lines has
        // to match the old bag's stats.
        Assert.Equal(growing.Select(s => Collection.GetStatUpgradeDesc(s, oldBag, newBag.stats.Last(n => n.statType == s.statType).statLevel - s.statLevel, true)), shown);
        // The expected lines come from the same method that words the screen, so this check on the
        // sign stands apart from it.
        Assert.Contains(shown, t => t.StartsWith("+", StringComparison.Ordinal));

        // The tile now shows the new bag, and the next price is not affordable with the coins left.
        var tile = Collection.itemsScreenBagElement;
        Assert.Equal(newBag.names[0], tile.nameText!.Content);
        Assert.Equal(UiFactory.Unavailable, tile.upgradeButton!.GetRequiredComponent<Image>().Colour);

        Collection.CloseUpgradeAnimScreen();
        Assert.False(Collection.upgradeAnimScreen.ActiveSelf);
    }

    [Theory]
    // Every stat line carries its sign and unit; lives are counted; a stat that is had or not is its word.
    [InlineData(statType.Lives, 1, 0, "+1 life")]
    [InlineData(statType.Lives, 2, 0, "+2 lives")]
    [InlineData(statType.Lives, 1, 1, "+1 elämä")]
    [InlineData(statType.Lives, 3, 1, "+3 elämää")]
    [InlineData(statType.MiningSpeedPercentages, 10, 0, "+10% mining speed")]
    [InlineData(statType.MiningSpeedPercentages, 10, 1, "+10% hakkuunopeus")]
    [InlineData(statType.DoubleCoins, 1, 1, "tuplakolikot")]
    [InlineData(statType.ExtraEarningsPercentages, 5, 1, "+5% kolikoita")]
    [InlineData(statType.ExtraEarningsPercentages, 5, 0, "+5% coins")]
    [InlineData(statType.InventoryCapacity, 4, 0, "+4 capacity")]
    [InlineData(statType.Light, 1, 0, "+1 visibility")]
    [InlineData(statType.VisibilityPercentages, 5, 0, "+5% visibility")]
    [InlineData(statType.MovementSpeed, 1, 0, "+1 movement speed")]
    [InlineData(statType.OreValueBonus, 1, 0, "+1 ore value")]
    [InlineData(statType.ChestSpawns, 3, 0, "+3% chests")]
    [InlineData(statType.BoulderSpeedDecreaserPercent, 20, 0, "+20% slower boulders")]
    [InlineData(statType.TicketCostDecreasedBy, -2, 0, "-2 cheaper tickets")]
    [InlineData(statType.LavaImmunity, 1, 1, "laavasuoja")]
    [InlineData(statType.OreHighlight, 1, 0, "ore highlight")]
    public void Stat_rows_read_in_the_players_language(statType stat, int level, int language, string expected)
    {
        // The scene is needed even though g is not used again: the wording depends on the language
        // it sets.
        using var g = new SignedInGame(language: language);
        Assert.Equal(expected, CollectionManager.GetStatDesc(new Stat { statType = stat, statLevel = level }));
        // Every stat has a word of its own in both languages, and the word lookup by name finds it.
        foreach (var s in Enum.GetValues<statType>())
        {
            var word = UtilitiesManager.ReturnWord(s.ToString());
            // A word equal to the enum name counts as a code name only with two or more capitals.
            // MiningSpeed would be caught, while Light passes because it is also an ordinary word.
            var codeName = s.ToString().Count(char.IsUpper) > 1 && word == s.ToString();
            Assert.False(string.IsNullOrWhiteSpace(word) || word.StartsWith("stat.", StringComparison.Ordinal) || codeName, $"{s} reads as '{word}'");
        }
        // A name that is not a stat comes back unchanged.
        Assert.Equal("Booster3", UtilitiesManager.ReturnWord("Booster3"));
    }

    [Theory]
    [InlineData(0, 0, "coins +5%")] // the first piggy bank gives nothing, so its tile names the stat its upgrade brings
    [InlineData(1, 1, "+5% kolikoita +5%")]
    [InlineData(5, 0, "+40% coins")] // the last one has no next
    public void A_piggy_bank_tile_tells_the_gain_of_a_bonus_the_current_level_lacks(int level, int language, string expected)
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 10_000L, ["PiggyBankLevel"] = level }, language: language);
        g.OpenItemsTab();
        var rows = Collection.itemsScreenPiggyBankElement.statsHolder!.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StatElement>());
        // Trim removes the space left over when a row has no upgrade text, as for the last bank,
        // where "+40% coins" stands alone.
        Assert.Equal(expected, string.Join(" | ", rows.Select(r => (r.statText.Content + " " + r.upgradeText.Content).Trim())));
    }

    [Theory]
    [InlineData(statType.InventoryCapacity, 1, 0, true, "+1 capacity")]
    [InlineData(statType.InventoryCapacity, 1, 0, false, "+1")]
    [InlineData(statType.MovementSpeedPercentages, 2, 0, false, "+2%")]
    [InlineData(statType.MovementSpeedPercentages, 2, 0, true, "+2% movement speed")] // a player never reads a stat's code name
    [InlineData(statType.SpikeImmunity, 1, 1, true, "piikkisuoja")]
    [InlineData(statType.MiningSpeed, 3, 1, true, "+3 hakkuunopeus")]
    [InlineData(statType.Lives, 0, 0, true, "")]
    public void Upgrade_texts_name_the_gain_and_the_stats_word(statType stat, int amount, int language, bool detailed, string expected)
    {
        using var g = new SignedInGame(language: language);
        // The stat's own level is 1 in every row while the amounts run from 0 to 3, so the number
        // shown has to come from the amount. An amount of 0 gives no text, and a stat that is had
        // or not gives only its word.
        Assert.Equal(expected, Collection.GetStatUpgradeDesc(new Stat { statType = stat, statLevel = 1 }, Definitions.pickaxes[9], amount, detailed));
    }
}
