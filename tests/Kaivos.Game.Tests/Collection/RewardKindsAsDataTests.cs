/*
 * Shows that a reward kind written only in the JSON data works all the way through: starting
 * grant, treasure payout, chest card and saved balance. The constructor copies the shipped data
 * into a temporary folder and edits the copy as text, and Game() starts a signed-in game on that
 * folder. xUnit creates the class anew for every test, so each one has its own copy, which Dispose
 * removes. Further edits have to be made before Game() is called, because the data is read and
 * checked while the game starts.
 */
using Kaivos.Engine.Platform;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Collection;

/// <summary>A reward kind and a treasure added to the data files alone, with no line of code for them.</summary>
public sealed class RewardKindsAsDataTests : IDisposable
{
    private readonly TempFolder content = new();

    public RewardKindsAsDataTests()
    {
        // The shipped data files, with one more balance, one more treasure paying it, and chests whose booster card gives it.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "data");
        // The files go into a "data" folder below the temporary one, and it is the parent that
        // Game() passes to WithDataFrom.
        var data = Directory.CreateDirectory(Path.Combine(content.Path, "data")).FullName;
        foreach (var file in Directory.GetFiles(shipped))
        {
            File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        }
        // Both edits put the new entry after one that had no comma behind it, so the replacement
        // adds the comma and the JSON stays valid.
        Edit(Path.Combine(data, "rewards.json"),
            ("\"cooldown\": 30, \"dimWhenEmpty\": true, \"negativeLog\": \"Negative booster?? with adding \"}\n",
                "\"cooldown\": 30, \"dimWhenEmpty\": true, \"negativeLog\": \"Negative booster?? with adding \"},\n"
                + "    {\"kind\": \"Gold\", \"field\": \"gold\", \"names\": [\"Gold\", \"Kulta\"], \"startingGrant\": 3, \"icon\": \"icon_coin\", \"sound\": \"coin\"}\n"),
            ("{\"kind\": \"Crystal\", \"payout\": \"Crystal\"}",
                "{\"kind\": \"Crystal\", \"payout\": \"Crystal\"},\n    {\"kind\": \"Nugget\", \"payout\": \"Steps\", \"pays\": \"Gold\", \"step\": 2, \"steps\": [1, 2]}"));
        // With the three entries that have a "below" limit removed, the one without a limit is
        // left and now gives 4 Gold. The booster card is therefore Gold whatever the draw.
        Edit(Path.Combine(data, "chests.json"),
            ("{\"kind\": \"Booster0\", \"amount\": 1, \"below\": 50},", ""),
            ("{\"kind\": \"Booster1\", \"amount\": 1, \"below\": 75},", ""),
            ("{\"kind\": \"Booster2\", \"amount\": 1, \"below\": 90},", ""),
            ("{\"kind\": \"SpecialCurrency\", \"amount\": 2}", "{\"kind\": \"Gold\", \"amount\": 4}"));
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Applies the edits one after another, each to the result of the one before. The match is
    /// exact, spaces and line ends included, and replaces every occurrence. A text that is not
    /// found fails the test here, so a changed data file cannot leave a test running on unedited
    /// data.
    /// </summary>
    private static void Edit(string path, params (string Find, string Replace)[] edits)
    {
        var text = File.ReadAllText(path);
        foreach (var (find, replace) in edits)
        {
            Assert.Contains(find, text);
            text = text.Replace(find, replace, StringComparison.Ordinal);
        }
        File.WriteAllText(path, text);
    }

    private SignedInGame Game() => new(adjust: s => s with { Content = s.Content.WithDataFrom(content.Path) });

    /// <summary>
    /// The Gold balance can be followed through the test: 3 from the starting grant, 5 after the
    /// treasure, and 9 after the chest card with its 4.
    /// </summary>
    [Fact]
    public void A_kind_added_as_data_is_granted_paid_by_its_treasure_dealt_on_a_chest_card_and_saved()
    {
        using var g = Game();
        var collection = CollectionManager.instance;

        // Granted to the new profile like the shipped kinds, under its own field; the shipped fields are as they were.
        Assert.Equal(3, collection.RequestAmount("Gold"));
        Assert.Equal(3, collection.CounterOf("Gold")!.balance);
        var stored = g.Stored();
        Assert.Equal(3L, stored["gold"]);
        Assert.Equal((5L, 1L), ((long)stored["specialCurrency"]!, (long)stored["booster3"]!));

        // A treasure that pays it goes to the balance at once.
        Payouts.PayTreasure("Nugget", null, 0, new SeededRandom(1), collection.defaultSource);
        Assert.Equal(5, collection.CounterOf("Gold")!.balance);

        // The chest's booster card names it: dealt with its word and picture, and credited when claimed.
        var chests = ChestManager.instance;
        chests.OpenChestScreen(0);
        // The cards are dealt over time, so the test waits before it looks for one.
        g.Seconds(1.2f);
        // The cards are pooled, so inactive ones are passed over. Single also fails if two cards
        // name Gold.
        var card = chests.rewardCardPool.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<ChestCard>())
            .Single(c => c.thisLoot!.itemId == "Gold");
        Assert.Equal(("Gold", "x4"), (card.titleText.Content, card.amountText.Content));
        Assert.Same(DefinitionsManager.instance.rewards["Gold"].icon, card.itemImage.Sprite);
        // The card pays when it is clicked, not when it is dealt: 5 + 4 = 9.
        card.SceneObject.GetRequiredComponent<Button>().Click();
        Assert.Equal(9, collection.CounterOf("Gold")!.balance);

        g.Frames(3);
        Assert.Equal(9L, g.Stored()["gold"]);
        Assert.Equal(9, collection.RequestAmount("Gold"));
    }

    /// <summary>
    /// Measures the bytes allocated on this thread over 100 rounds of the same lookups, which have
    /// to come to exactly zero.
    /// </summary>
    [Fact]
    public void Looking_kinds_up_by_name_and_running_resting_counters_allocate_nothing()
    {
        using var g = Game();
        var collection = CollectionManager.instance;
        var utilities = Kaivos.Game.Shell.UtilitiesManager.instance;
        // Created before the measuring starts, since making it inside Look() would count as an
        // allocation.
        var card = new ChestManager.ChestLootItem("Gold", 1);
        var found = 0;
        // A first round outside the measurement takes the one-time costs, such as compiling the
        // methods.
        Look();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Look();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // 101 rounds, the first one included, of six lookups each. A lookup that missed would
        // lower the sum, so this proves that the measured calls really found their kinds.
        Assert.Equal(101 * 6, found);

        void Look()
        {
            found += collection.CounterOf("Gold") is not null ? 1 : 0;
            found += collection.SymbolAddBounce("Booster2") is not null ? 1 : 0;
            found += Kaivos.Game.Shell.UtilitiesManager.GetTextSymbol("Ticket") == "<sprite=2>" ? 1 : 0;
            found += utilities.ReturnSprite("Booster1", 1) is not null ? 1 : 0;
            found += Kaivos.Game.Run.GameManager.BoosterCooldownMax(3) == 30f ? 1 : 0;
            found += ChestManager.IsAmountReward(card) ? 1 : 0;
            // Counts towards the allocated bytes but adds nothing to the sum.
            collection.OnFrame();
        }
    }

    [Fact]
    public void A_chest_card_naming_a_kind_the_table_lacks_stops_the_load_with_file_entry_and_line()
    {
        var chests = Path.Combine(content.Path, "data", "chests.json");
        Edit(chests, ("{\"kind\": \"Gold\", \"amount\": 4}", "{\"kind\": \"Gould\", \"amount\": 4}"));
        // The expected line is worked out from the edited text, as the newlines before the first
        // "Gould" plus one, so the test holds when the data file gets longer.
        var line = 1 + File.ReadAllText(chests).Split("\"Gould\"")[0].Count(c => c == '\n');

        // The exception comes out of starting the game, so no game exists afterwards that would
        // need disposing.
        var e = Assert.Throws<Engine.Content.ContentException>(() => Game());

        Assert.Equal((CatalogueLoader.ChestsPath, line), (e.File, e.Line));
        Assert.StartsWith("booster card 0 'Gould': unknown reward kind 'Gould' for kind", e.Reason, StringComparison.Ordinal);
    }
}
