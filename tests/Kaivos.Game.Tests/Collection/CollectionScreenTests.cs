using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Collection;

public sealed class CollectionScreenTests
{
    private static CollectionManager Collection => CollectionManager.instance;
    private static DefinitionsManager Definitions => DefinitionsManager.instance;

    private static MinerElement MinerTile(string id) =>
        Collection.minersGroup.Children.Select(c => c.GetRequiredComponent<MinerElement>()).Single(t => t.thisMiner?.itemId == id);

    private static ItemElement AccessoryTile(string id) =>
        Collection.itemsScreenAccessoriesHolder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<ItemElement>())
            .Single(t => t.assignedItem?.itemId == id);

    private static AccessorySlot[] SlotsOf(Engine.Scene.SceneObject holder) =>
        holder.Children.Select(c => c.GetRequiredComponent<AccessorySlot>()).ToArray();

    // Taps an accessory's tile, then a slot of the screen that opens.
    private static void Wear(string id, int slot)
    {
        AccessoryTile(id).SceneObject.GetRequiredComponent<Button>().Click();
        SlotsOf(Collection.accessoryScreenSlotsHolder)[slot].SceneObject.GetRequiredComponent<Button>().Click();
    }

    private static string Slots() => string.Join(" ", Enumerable.Range(0, 5).Select(t => Collection.GetSelectedAccessoryWithSlot(t)?.itemId ?? "-"));

    [Fact]
    public void A_miner_bought_on_its_tile_is_worn_and_owned_after_the_game_starts_again_and_a_short_balance_is_told()
    {
        var folder = new TempFolder();
        try
        {
            var h = new GameHarness(folder: folder, profile: new() { ["hiscore"] = 60L, ["currency"] = 599 });
            Collection.OpenMinersScreen();
            var digger = MinerTile("miner_digger");
            Assert.True(digger.buyButton.ActiveSelf);
            Assert.Equal("<sprite=1> 600", digger.buyPriceSlot.priceText.Content);
            Assert.Equal(UiFactory.Unavailable, digger.buyButtonImage.Colour);
            // Deeper miners show only the depth that reveals them: the veteran wants 500 blocks, 1000 m.
            Assert.False(MinerTile("miner_veteran").revealed.ActiveSelf);
            Assert.Equal("1000m", MinerTile("miner_veteran").unlockReqText.Content);

            digger.buyButton.GetRequiredComponent<Button>().Click();
            Assert.Equal(599, Collection.RequestAmount("Currency"));
            Assert.False(Collection.IsItemOwned(digger.thisMiner));
            Assert.Equal("not enough coins", GameManager.instance.popUpMessageText.Content);

            Collection.ModifyAmount("Currency", 1, null);
            Collection.UpdateMinersScreen();
            Assert.Equal(UiFactory.Affordable, digger.buyButtonImage.Colour);
            digger.buyButton.GetRequiredComponent<Button>().Click();
            // All 600 coins: asked first.
            Assert.Equal(600, Collection.RequestAmount("Currency"));
            GameManager.instance.confirmScreen.Yes();
            Assert.Equal(0, Collection.RequestAmount("Currency"));
            Assert.True(digger.equipped.ActiveSelf);
            Assert.False(digger.buyButton.ActiveSelf || digger.selectButton.ActiveSelf);
            var rookie = MinerTile("miner_rookie");
            Assert.True(rookie.selectButton.ActiveSelf);
            h.Seconds(0.5f);
            h.Dispose();

            using var again = new GameHarness(folder: folder, keptUser: GameHarness.PlayerId);
            Assert.Equal("miner_digger", Collection.selectedMiner?.itemId);
            Assert.True(Collection.IsItemOwned(Definitions.GetItemWithId("miner_digger")));
            Assert.Equal(0, Collection.RequestAmount("Currency"));
            // Choosing the first miner again, from its tile.
            Collection.OpenMinersScreen();
            MinerTile("miner_rookie").selectButton.GetRequiredComponent<Button>().Click();
            Assert.Same(Definitions.miners[0], Collection.selectedMiner);
            Assert.True(MinerTile("miner_digger").selectButton.ActiveSelf);
        }
        finally
        {
            folder.Dispose();
        }
    }

    [Theory]
    [InlineData(1, "life")]
    [InlineData(3, "lives")]
    public void A_miners_lives_read_in_both_languages(int lives, string english)
    {
        var scene = new Kaivos.Engine.Scene.Scene();
        scene.CreateObject("Settings").AddComponent<SettingsManager>().texts =
            TextTable.Load(Tests.Definitions.CatalogueFixture.ShippedContentRoot);
        try
        {
            Assert.Equal($"{lives} {english}", MinerElement.LivesText(lives, 0));
            Assert.Equal($"{lives} {(lives < 2 ? "elämä" : "elämää")}", MinerElement.LivesText(lives, 1));
        }
        finally
        {
            scene.Unload();
        }
    }

    [Fact]
    public void Five_accessories_fill_the_slots_and_a_sixth_takes_the_tapped_slot_from_the_one_there()
    {
        using var g = new SignedInGame();
        string[] ids = ["acc_gold_ring", "acc_oil_flask", "acc_iron_boots", "acc_antidote", "acc_silk_scarf", "acc_jade_idol"];
        foreach (var id in ids)
        {
            Collection.ObtainItem(Definitions.GetItemWithId(id), false);
        }
        Collection.OpenItemsScreen();
        // Owned accessories come first in the grid.
        var shown = Collection.itemsScreenAccessoriesHolder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<ItemElement>()).ToList();
        Assert.Equal(Definitions.accessories.Count, shown.Count);
        Assert.All(shown.Take(ids.Length), t => Assert.True(Collection.IsItemOwned(t.assignedItem)));

        for (var i = 0; i < 5; i++)
        {
            Wear(ids[i], i);
        }
        Assert.Equal(string.Join(" ", ids.Take(5)), Slots());
        Wear("acc_jade_idol", 2);

        Assert.Equal("acc_gold_ring acc_oil_flask acc_jade_idol acc_antidote acc_silk_scarf", Slots());
        Assert.False(Collection.IsItemEquipped(Definitions.GetItemWithId("acc_iron_boots")));
        Assert.False(AccessoryTile("acc_iron_boots").equipped!.ActiveSelf);
        Assert.True(AccessoryTile("acc_jade_idol").equipped!.ActiveSelf);
        Assert.Equal(Definitions.GetItemWithId("acc_jade_idol")!.uiSprite, SlotsOf(Collection.itemsScreenAccessoriesSlotsHolder)[2].itemImage.Sprite);
        // The worn-slots row only shows: tapping it changes nothing.
        Assert.Null(SlotsOf(Collection.itemsScreenAccessoriesSlotsHolder)[0].SceneObject.GetComponent<Button>());

        g.Frames(3);
        var stored = g.Stored();
        Assert.Equal("acc_jade_idol", stored["selectedAccessory2"]);
    }

    [Fact]
    public void An_accessory_not_found_yet_only_says_where_accessories_come_from()
    {
        using var g = new SignedInGame();
        Collection.OpenItemsScreen();
        var tile = AccessoryTile("acc_dragon_eye");
        Assert.Equal(ItemElement.silhouette, tile.itemImage!.Colour);

        tile.SceneObject.GetRequiredComponent<Button>().Click();

        Assert.False(Collection.accessoryScreen.ActiveSelf);
        Assert.Equal("Find chests to unlock", GameManager.instance.popUpMessageText.Content);
        Assert.Equal("- - - - -", Slots());
    }
}
