/*
 * Runs a whole signed-in game and checks how items are owned, worn, levelled, bought and stored.
 * Every test starts its game first, because the static shortcuts reach the managers through
 * singletons, and then acts on the collection manager. Results are read back from the manager's
 * live state, from the stored profile, or from a second game started on the same folder. Where a
 * change must show up in the stored profile, some frames run before it is read.
 */
using System.Collections;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Collection;

public sealed class ItemTests
{
    /// <summary>
    /// Looked up at every use instead of being kept in a field, so a test that starts a second game
    /// talks to the current instance.
    /// </summary>
    private static CollectionManager Collection => CollectionManager.instance;
    private static DefinitionsManager Definitions => DefinitionsManager.instance;

    /// <summary>
    /// The ! does no check at run time: a null for an unknown id would go straight on to the
    /// caller.
    /// </summary>
    private static Item ItemWith(string id) => Definitions.GetItemWithId(id)!;

    /// <summary>
    /// The accessory is not an argument of EquipAccessory: it is left in
    /// accessorySelectedForEquipping, so that field has to be set before the call.
    /// </summary>
    private static void Equip(string id, int slot)
    {
        Collection.accessorySelectedForEquipping = ItemWith(id);
        Collection.EquipAccessory(slot, false, null);
    }

    // The five slots as one line, "-" for an empty slot.
    private static string Slots() => string.Join(" ", Enumerable.Range(0, 5).Select(t => Collection.GetSelectedAccessoryWithSlot(t)?.itemId ?? "-"));

    /// <summary>
    /// Miners and accessories are owned one by one, while every entry of the levelled kinds counts
    /// as owned from the start. A null item is answered with false, not with an exception.
    /// </summary>
    [Fact]
    public void A_fresh_profile_owns_and_wears_the_first_miner_and_every_levelled_entry()
    {
        using var g = new SignedInGame();
        var first = Definitions.miners[0];

        Assert.Same(first, Collection.selectedMiner);
        Assert.True(Collection.IsItemOwned(first));
        Assert.False(Collection.IsItemOwned(Definitions.miners[1]));
        Assert.False(Collection.IsItemOwned(Definitions.accessories[0]));
        Assert.All(Definitions.pickaxes.Concat(Definitions.lights).Concat(Definitions.inventories).Concat(Definitions.piggyBanks),
            item => Assert.True(Collection.IsItemOwned(item)));
        Assert.False(Collection.IsItemOwned(null));
        Assert.Equal(first.itemId, Collection.GetSelectedItemId(itemType.Miner));
        // A levelled kind has no selected id of its own, so the answer is an empty string.
        Assert.Equal("", Collection.GetSelectedItemId(itemType.Pickaxe));

        g.Frames(3);
        var inventory = Assert.IsAssignableFrom<IDictionary>(g.Stored()[CollectionManager.inventoryKey]);
        var miners = Assert.IsAssignableFrom<IDictionary>(inventory["Miners"]);
        // The stored map holds the first miner alone, so the levelled entries that count as owned
        // are not written beside it. The amount comes back as a 64-bit 1.
        Assert.Equal([first.itemId], miners.Keys.Cast<string>());
        Assert.Equal(1L, miners[first.itemId]);
    }

    [Fact]
    public void Owned_items_levels_and_equipment_come_back_after_the_game_is_closed_and_started_again()
    {
        // Both games use this folder, so the test owns it and deletes it in the finally block,
        // after the second game is disposed.
        var folder = new TempFolder();
        try
        {
            // Disposed by hand further down and not with using, because the first game has to be
            // closed before the second one opens the same folder.
            var h = new GameHarness(folder: folder);
            Collection.ObtainItem(ItemWith("acc_gold_ring"), true);
            Collection.ObtainItem(Definitions.miners[2], false);
            Collection.EquipMiner(Definitions.miners[2]);
            Equip("acc_gold_ring", 2);
            // The level is written straight to the profile, with no purchase, so only loading and
            // reading it are tested.
            SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Light), 3);
            h.Seconds(0.5f);
            h.Dispose();

            using var again = new GameHarness(folder: folder, keptUser: GameHarness.PlayerId);
            Assert.True(Collection.IsItemOwned(ItemWith("acc_gold_ring")));
            Assert.True(Collection.IsItemOwned(Definitions.miners[2]));
            Assert.True(Collection.IsItemOwned(Definitions.miners[0]));
            // Never obtained, so this catches a load that would hand out everything.
            Assert.False(Collection.IsItemOwned(ItemWith("acc_oil_flask")));
            Assert.Same(Definitions.miners[2], Collection.selectedMiner);
            Assert.Equal("- - acc_gold_ring - -", Slots());
            Assert.True(Collection.IsItemEquipped(ItemWith("acc_gold_ring")));
            // Stored as a 32-bit number, read back as a 64-bit one.
            Assert.Equal(3, Collection.GetItemLevel(itemType.Light));
            // For a levelled kind the worn entry follows from the level: level 3 means the entry
            // at index 3, and the ones below it no longer count as equipped.
            Assert.True(Collection.IsItemEquipped(Definitions.lights[3]));
            Assert.False(Collection.IsItemEquipped(Definitions.lights[0]));
            Assert.Equal(0, Collection.GetItemLevel(itemType.Pickaxe));
        }
        finally
        {
            folder.Dispose();
        }
    }

    /// <summary>
    /// Each step starts from the slots the step before left, so the order of the calls matters.
    /// Ownership comes first, since an accessory that is not owned is refused.
    /// </summary>
    [Fact]
    public void Equipping_moves_an_accessory_between_slots_and_refuses_one_not_owned()
    {
        using var g = new SignedInGame();
        foreach (var id in new[] { "acc_gold_ring", "acc_oil_flask", "acc_iron_boots" })
        {
            Collection.ObtainItem(ItemWith(id), false);
        }
        Equip("acc_gold_ring", 1);
        Equip("acc_oil_flask", 3);
        Assert.Equal(1, g.Game.Services.LocalSettings.GetInt(SettingsManager.tutorialPrefEquipAcce));

        // Worn elsewhere: the two slots swap.
        Equip("acc_gold_ring", 3);
        // The ring was in slot 1 and the flask in slot 3. The ring takes slot 3 and the flask gets
        // slot 1, which the ring has just left.
        Assert.Equal("- acc_oil_flask - acc_gold_ring -", Slots());
        // Into an empty slot: the others stay.
        Equip("acc_iron_boots", 0);
        Assert.Equal("acc_iron_boots acc_oil_flask - acc_gold_ring -", Slots());
        // Into its own slot: nothing moves.
        Equip("acc_iron_boots", 0);
        Assert.Equal("acc_iron_boots acc_oil_flask - acc_gold_ring -", Slots());

        // Not owned, a miner, a display-only slot, a slot that does not exist: nothing changes.
        Equip("acc_dragon_eye", 4);
        // Slot 4 is free, so a miner accepted by mistake would show up there in Slots().
        Collection.accessorySelectedForEquipping = Definitions.miners[0];
        Collection.EquipAccessory(4, false, null);
        Collection.accessorySelectedForEquipping = ItemWith("acc_gold_ring");
        // The ring is owned and slot 4 exists, so the display-only flag is the one thing that can
        // stop this call.
        Collection.EquipAccessory(4, true, null);
        // Slots run from 0 to 4, which makes 5 the first index past the end.
        Collection.EquipAccessory(5, false, null);
        Assert.Equal("acc_iron_boots acc_oil_flask - acc_gold_ring -", Slots());

        g.Frames(3);
        var stored = g.Stored();
        Assert.Equal("acc_iron_boots acc_oil_flask - acc_gold_ring -",
            string.Join(" ", Enumerable.Range(0, 5).Select(t => stored["selectedAccessory" + t] as string ?? "-")));
    }

    /// <summary>
    /// The item's kind picks its map in the inventory. A kind with no map is logged and adds no
    /// entry, and a null item must pass without an exception.
    /// </summary>
    [Fact]
    public void Only_miners_and_accessories_can_be_obtained()
    {
        using var g = new SignedInGame();
        Collection.ObtainItem(Definitions.pickaxes[1], false);
        Collection.ObtainItem(null, false);

        Assert.True(g.Log.Contains("Unknown key: Pickaxe"));
        var inventory = (IDictionary)SignedInGame.Cloud.Read(CollectionManager.inventoryKey)!;
        Assert.False(inventory.Contains("Pickaxe"));
    }

    /// <summary>
    /// The edges of a purchase: one coin or diamond short is refused, and a price of exactly half
    /// the balance (600 of 1200) goes through without a question.
    /// </summary>
    [Theory]
    [InlineData("miner_digger", 600, 599, false)]
    [InlineData("miner_digger", 600, 1200, true)] // half the balance: bought at once
    [InlineData("miner_veteran", 150, 149, false)]
    [InlineData("miner_rookie", 0, 1000, false)] // free: not sold for an amount
    public void Buying_a_miner_spends_its_price_or_obtains_nothing(string id, int price, int balance, bool bought)
    {
        var diamonds = id == "miner_veteran";
        // One balance goes by two names: the stored field ("specialCurrency") and the kind passed
        // to RequestAmount ("SpecialCurrency").
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, [diamonds ? "specialCurrency" : "currency"] = balance });
        var miner = ItemWith(id);
        var kind = diamonds ? "SpecialCurrency" : "Currency";
        // Noted beforehand, because a refused purchase must leave ownership as it was, whichever
        // way that is.
        var ownedBefore = Collection.IsItemOwned(miner);

        Assert.Equal(bought, Collection.BuyMiner(miner));

        Assert.Equal(bought ? balance - price : balance, Collection.RequestAmount(kind));
        Assert.Equal(bought || ownedBefore, Collection.IsItemOwned(miner));
        // A purchase also puts the new miner on; a refusal leaves the first one selected.
        Assert.Equal(bought ? miner : Definitions.miners[0], Collection.selectedMiner);
    }

    /// <summary>
    /// The second case sits right at the limit: half of 299 is 149.5, so 150 is asked about, while
    /// a balance of 300 would make it exactly half.
    /// </summary>
    [Theory]
    [InlineData("miner_digger", 600, 600, "Spend 600 <sprite=1>? That is more than half of what you have.")]
    [InlineData("miner_veteran", 150, 299, "Spend 150 <sprite=0>? That is more than half of what you have.")]
    public void A_miner_costing_more_than_half_the_balance_is_asked_first_and_cancel_spends_nothing(string id, int price, int balance, string question)
    {
        var diamonds = id == "miner_veteran";
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, [diamonds ? "specialCurrency" : "currency"] = balance });
        var miner = ItemWith(id);
        var kind = diamonds ? "SpecialCurrency" : "Currency";
        var confirm = GameManager.instance.confirmScreen;

        // False here means that nothing is bought yet, not that the purchase is refused: Yes()
        // completes it later.
        Assert.False(Collection.BuyMiner(miner), "a large purchase waits for the answer");
        Assert.True(confirm.IsAsking);
        Assert.Equal((question, "Buy"), (confirm.question.Content, confirm.yesLabel.Content));
        confirm.Cancel();
        Assert.Equal((balance, false, Definitions.miners[0]), (Collection.RequestAmount(kind), Collection.IsItemOwned(miner), Collection.selectedMiner));

        // The cancelled question is over, so the purchase has to be started again before Yes() can
        // complete it.
        Collection.BuyMiner(miner);
        confirm.Yes();
        Assert.Equal((balance - price, true, miner), (Collection.RequestAmount(kind), Collection.IsItemOwned(miner), Collection.selectedMiner));
        g.Frames(3);
        Assert.Equal((long)(balance - price), (long)g.Stored()[diamonds ? "specialCurrency" : "currency"]!);
    }

    /// <summary>
    /// The slots hold, in order, an unknown id, a null, an accessory that is not owned and the id
    /// of another kind of item; slot 4 has no entry. All five must load as empty without stopping
    /// the game.
    /// </summary>
    [Fact]
    public void A_slot_naming_a_removed_or_unowned_accessory_loads_empty_and_a_null_slot_stays_empty()
    {
        using var g = new SignedInGame(new()
        {
            ["hiscore"] = 0L,
            ["selectedAccessory0"] = "acc_gone",
            ["selectedAccessory1"] = null,
            ["selectedAccessory2"] = "acc_jade_idol",
            ["selectedAccessory3"] = "pickaxe_2",
            ["Inventory"] = "not a map",
        });
        Assert.Equal("- - - - -", Slots()); // the jade idol is not owned while the inventory is broken: taken off
        Assert.True(Collection.IsItemOwned(Definitions.miners[0]), "a broken inventory is replaced, the first miner given");
    }
}
