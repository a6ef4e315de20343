/*
 * Checks the miners, items and accessory screens by tapping their tiles and reading back the
 * tiles, the managers and the stored profile. Most tests run in a SignedInGame of their own, whose
 * profile sets the best depth and the balance; the first starts two games on one folder to prove
 * that a purchase is kept. The helpers find tiles by the item they hold, so the screen in question
 * has to be opened before they are called. Where a test changes a level or a balance directly, it
 * refreshes the screen itself.
 */
using Kaivos.Engine.Maths;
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

    /// <summary>
    /// A page may hold no miner yet, hence the null check. Single throws when no page or more than
    /// one matches, so a double page fails the test as well.
    /// </summary>
    private static MinerElement MinerTile(string id) =>
        Collection.minersGroup.Children.Select(c => c.GetRequiredComponent<MinerElement>()).Single(t => t.thisMiner?.itemId == id);

    /// <summary>
    /// Found by its item and not by its place, because owned accessories come first in the grid and
    /// a place can change hands. Inactive tiles are passed over.
    /// </summary>
    private static ItemElement AccessoryTile(string id) =>
        Collection.itemsScreenAccessoriesHolder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<ItemElement>())
            .Single(t => t.assignedItem?.itemId == id);

    /// <summary>
    /// Works for the row on the items screen and for the one on the accessory screen; the index in
    /// the result is the slot number.
    /// </summary>
    private static AccessorySlot[] SlotsOf(Engine.Scene.SceneObject holder) =>
        holder.Children.Select(c => c.GetRequiredComponent<AccessorySlot>()).ToArray();

    // Taps an accessory's tile, then a slot of the screen that opens.
    private static void Wear(string id, int slot)
    {
        // The accessory must be owned and the items tab open: a tile not found yet opens no
        // screen, and there would be no slot to tap.
        AccessoryTile(id).SceneObject.GetRequiredComponent<Button>().Click();
        SlotsOf(Collection.accessoryScreenSlotsHolder)[slot].SceneObject.GetRequiredComponent<Button>().Click();
    }

    /// <summary>
    /// Shows an empty slot as a dash, so nothing worn reads "- - - - -".
    /// </summary>
    private static string Slots() => string.Join(" ", Enumerable.Range(0, 5).Select(t => Collection.GetSelectedAccessoryWithSlot(t)?.itemId ?? "-"));

    [Fact]
    public void A_miner_bought_on_its_tile_is_worn_and_owned_after_the_game_starts_again_and_a_short_balance_is_told()
    {
        // Both games use this folder, so it is removed only in the finally block, after the second
        // game has been disposed at the end of the try.
        var folder = new TempFolder();
        try
        {
            // One coin short of the digger's price of 600, and deep enough at 60 blocks for the
            // digger to be revealed.
            var h = new GameHarness(folder: folder, profile: new() { ["hiscore"] = 60L, ["currency"] = 599 });
            Collection.OpenMinersScreen();
            var digger = MinerTile("miner_digger");
            Assert.True(digger.buyButton.ActiveSelf);
            Assert.Equal("<sprite=1> 600", digger.buyPriceSlot.priceText.Content);
            // The button stays visible when the balance is short; only its colour tells.
            Assert.Equal(UiFactory.Unavailable, digger.buyButtonImage.Colour);
            // Deeper miners show only the depth that reveals them: the veteran wants 500 blocks, 1000 m.
            Assert.False(MinerTile("miner_veteran").revealed.ActiveSelf);
            Assert.Equal("1000m", MinerTile("miner_veteran").unlockReqText.Content);

            // A tap without enough coins must leave the balance and the ownership alone and only
            // give the message.
            digger.buyButton.GetRequiredComponent<Button>().Click();
            Assert.Equal(599, Collection.RequestAmount("Currency"));
            Assert.False(Collection.IsItemOwned(digger.thisMiner));
            Assert.Equal("not enough coins", GameManager.instance.popUpMessageText.Content);

            Collection.ModifyAmount("Currency", 1, null);
            // The balance was changed outside the screen, so the tile gets its new colour from
            // this refresh.
            Collection.UpdateMinersScreen();
            Assert.Equal(UiFactory.Affordable, digger.buyButtonImage.Colour);
            digger.buyButton.GetRequiredComponent<Button>().Click();
            // All 600 coins: asked first.
            Assert.Equal(600, Collection.RequestAmount("Currency"));
            // The purchase happens on this answer; up to here the 600 coins are untouched.
            GameManager.instance.confirmScreen.Yes();
            Assert.Equal(0, Collection.RequestAmount("Currency"));
            // Buying also puts the miner on, so its tile offers neither buying nor choosing, and
            // the rookie's tile offers choosing again.
            Assert.True(digger.equipped.ActiveSelf);
            Assert.False(digger.buyButton.ActiveSelf || digger.selectButton.ActiveSelf);
            var rookie = MinerTile("miner_rookie");
            Assert.True(rookie.selectButton.ActiveSelf);
            // Gives the purchase time to be kept before this game ends.
            h.Seconds(0.5f);
            h.Dispose();

            // The same folder and player but no profile given, so what this game knows must come
            // from what the first one kept.
            using var again = new GameHarness(folder: folder, keptUser: GameHarness.PlayerId);
            Assert.Equal("miner_digger", Collection.selectedMiner?.itemId);
            Assert.True(Collection.IsItemOwned(Definitions.GetItemWithId("miner_digger")));
            Assert.Equal(0, Collection.RequestAmount("Currency"));
            // Choosing the first miner again, from its tile.
            Collection.OpenMinersScreen();
            MinerTile("miner_rookie").selectButton.GetRequiredComponent<Button>().Click();
            // The very object of the catalogue, not merely one with the same id.
            Assert.Same(Definitions.miners[0], Collection.selectedMiner);
            Assert.True(MinerTile("miner_digger").selectButton.ActiveSelf);
        }
        finally
        {
            folder.Dispose();
        }
    }

    /// <summary>
    /// One life and several take different words in both languages: 1 gives "elämä" and 3 gives
    /// "elämää".
    /// </summary>
    [Theory]
    [InlineData(1, "life")]
    [InlineData(3, "lives")]
    public void A_miners_lives_read_in_both_languages(int lives, string english)
    {
        // The text needs no game, only a scene with a SettingsManager that has the shipped texts
        // loaded.
        var scene = new Kaivos.Engine.Scene.Scene();
        scene.CreateObject("Settings").AddComponent<SettingsManager>().texts =
            TextTable.Load(Tests.Definitions.CatalogueFixture.ShippedContentRoot);
        try
        {
            // The second argument is the language: 0 for English, 1 for Finnish.
            Assert.Equal($"{lives} {english}", MinerElement.LivesText(lives, 0));
            Assert.Equal($"{lives} {(lives < 2 ? "elämä" : "elämää")}", MinerElement.LivesText(lives, 1));
        }
        finally
        {
            // Runs after a failed assertion too, so this SettingsManager does not outlive the
            // test.
            scene.Unload();
        }
    }

    [Fact]
    public void Opening_the_items_screen_moves_the_menu_there_from_the_top_and_closing_it_goes_home()
    {
        using var g = new SignedInGame();
        var menu = Kaivos.Game.Run.GameManager.instance.menuSystem;
        // The tab is visited, scrolled to its end and left again, so that the later opening has a
        // position to reset.
        g.OpenItemsTab();
        Collection.itemsScreenScroll.VerticalNormalizedPosition = 0f; // scrolled down to the accessories
        menu.TabPressed(Kaivos.Game.Shell.MenuSections.Home);
        // The menu slides between its sections over time, so a second passes before its place is
        // read.
        g.Seconds(1f);

        Collection.OpenItemsScreen();
        g.Seconds(1f);
        Assert.Equal(Kaivos.Game.Shell.MenuSections.Items, menu.currentHoriIndex);
        // 1 is the top of the scroll and 0 its end; compared to two decimals.
        Assert.Equal(1f, Collection.itemsScreenScroll.VerticalNormalizedPosition, 2);

        Collection.ObtainItem(Definitions.accessories[0], false);
        Collection.OpenAccessoryScreen(Definitions.accessories[0]);
        Assert.True(Collection.accessoryScreen.ActiveSelf);
        // Called with the accessory screen still open on top, which has to close along with the
        // items screen.
        Collection.CloseItemsScreen();
        g.Seconds(1f);
        Assert.Equal(Kaivos.Game.Shell.MenuSections.Home, menu.currentHoriIndex);
        Assert.False(Collection.accessoryScreen.ActiveSelf);
    }

    [Fact]
    public void Five_accessories_fill_the_slots_and_a_sixth_takes_the_tapped_slot_from_the_one_there()
    {
        using var g = new SignedInGame();
        // The first five go into slots 0 to 4 in this order; the jade idol is the sixth.
        string[] ids = ["acc_gold_ring", "acc_oil_flask", "acc_iron_boots", "acc_antidote", "acc_silk_scarf", "acc_jade_idol"];
        foreach (var id in ids)
        {
            Collection.ObtainItem(Definitions.GetItemWithId(id), false);
        }
        g.OpenItemsTab();
        // Owned accessories come first in the grid.
        var shown = Collection.itemsScreenAccessoriesHolder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<ItemElement>()).ToList();
        // The grid has a tile for each accessory of the catalogue, found or not.
        Assert.Equal(Definitions.accessories.Count, shown.Count);
        Assert.All(shown.Take(ids.Length), t => Assert.True(Collection.IsItemOwned(t.assignedItem)));

        for (var i = 0; i < 5; i++)
        {
            Wear(ids[i], i);
        }
        Assert.Equal(string.Join(" ", ids.Take(5)), Slots());
        // Slot 2 holds the iron boots at this point.
        Wear("acc_jade_idol", 2);

        Assert.Equal("acc_gold_ring acc_oil_flask acc_jade_idol acc_antidote acc_silk_scarf", Slots());
        // The boots are taken off and not moved on to another slot, since all five are in use.
        Assert.False(Collection.IsItemEquipped(Definitions.GetItemWithId("acc_iron_boots")));
        Assert.False(AccessoryTile("acc_iron_boots").equipped!.ActiveSelf);
        Assert.True(AccessoryTile("acc_jade_idol").equipped!.ActiveSelf);
        // The row on the items screen is a separate set of slots and has to follow the change made
        // on the accessory screen.
        Assert.Equal(Definitions.GetItemWithId("acc_jade_idol")!.uiSprite, SlotsOf(Collection.itemsScreenAccessoriesSlotsHolder)[2].itemImage.Sprite);
        // The worn-slots row only shows: tapping it changes nothing.
        Assert.Null(SlotsOf(Collection.itemsScreenAccessoriesSlotsHolder)[0].SceneObject.GetComponent<Button>());

        g.Frames(3);
        var stored = g.Stored();
        // The key ends in the slot number and the value is the accessory's id.
        Assert.Equal("acc_jade_idol", stored["selectedAccessory2"]);
    }

    [Fact]
    public void An_accessory_not_found_yet_only_says_where_accessories_come_from()
    {
        using var g = new SignedInGame();
        g.OpenItemsTab();
        var tile = AccessoryTile("acc_dragon_eye");
        // A tile not found yet is still in the grid, with its picture in the silhouette colour.
        Assert.Equal(ItemElement.silhouette, tile.itemImage!.Colour);

        tile.SceneObject.GetRequiredComponent<Button>().Click();

        Assert.False(Collection.accessoryScreen.ActiveSelf);
        Assert.Equal("Find chests to unlock", GameManager.instance.popUpMessageText.Content);
        Assert.Equal("- - - - -", Slots());
    }

    /// <summary>
    /// The limit itself counts: 149 hides the tile and 150 shows it.
    /// </summary>
    [Theory]
    [InlineData(149L, false)]
    [InlineData(150L, true)]
    public void The_piggy_bank_tile_shows_from_a_best_depth_of_150(long best, bool shown)
    {
        using var g = new SignedInGame(new() { ["hiscore"] = best });
        g.OpenItemsTab();
        Assert.Equal(shown, Collection.itemsScreenPiggyBankElement.SceneObject.ActiveSelf);
        // The three other lines do not depend on the depth, so they show in both rows.
        Assert.True(Collection.itemsScreenPickaxeElement.SceneObject.ActiveSelf && Collection.itemsScreenLightElement.SceneObject.ActiveSelf
                    && Collection.itemsScreenBagElement.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_line_tile_upgrades_for_its_price_and_says_so_at_the_last_level()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, ["currency"] = 1000 });
        g.OpenItemsTab();
        var pickaxe = Collection.itemsScreenPickaxeElement;
        // The price of the step from level 0 to level 1.
        Assert.Equal("<sprite=1> 120", pickaxe.priceSlot!.priceText.Content);
        // The first upgrade is pointed at while it is affordable and was never made.
        Assert.True(pickaxe.guideHand!.ActiveSelf);
        Assert.Equal(UiFactory.Affordable, pickaxe.upgradeButton!.GetRequiredComponent<Image>().Colour);

        // Goes through at once: 120 of 1000 coins is spent without the question asked when a miner
        // took the whole balance.
        pickaxe.upgradeButton.GetRequiredComponent<Button>().Click();
        Assert.Equal(1, Collection.GetItemLevel(itemType.Pickaxe));
        Assert.Equal(880, Collection.RequestAmount("Currency"));
        // A level is an index into the line's list, so level 1 is pickaxes[1].
        Assert.Same(Definitions.pickaxes[1], pickaxe.assignedItem);
        Assert.False(pickaxe.guideHand.ActiveSelf);

        // Levels count from 0, so the last one is one less than the length of the list.
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Light), Definitions.lights.Count - 1);
        Collection.UpdateItemsScreen();
        var light = Collection.itemsScreenLightElement;
        Assert.False(light.upgradeButton!.ActiveSelf);
        Assert.True(light.maxedHolder!.ActiveSelf);
        // What a stat gives, in the tile's rows.
        var rows = light.statsHolder!.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StatElement>().statText.Content).ToList();
        // Lives are left out of the count because they get no row. Only active rows are read, as
        // the holder may keep unused ones.
        Assert.Equal(Definitions.lights[^1].stats.Count(st => st.statType != statType.Lives), rows.Count);
    }

    // A miner whose depth is 100 blocks, 200 m, for the rows below; the catalogue's first look dresses it.
    private static Item HundredBlockMiner() => new()
    {
        itemId = "miner_test_hundred",
        itemType = itemType.Miner,
        names = ["Tester", "Testaaja"],
        hiscoreRequirement = 100,
        connectedAtlas = Definitions.miners[0].connectedAtlas,
        purchaseType = purchaseType.Currency,
        purchaseCost = 10,
        stats = [new Stat { statType = statType.Lives, statLevel = 3 }],
    };

    /// <summary>
    /// A depth of 99 is not enough and 100 is. The last row has no depth at all, so there owning
    /// the miner is what reveals it.
    /// </summary>
    [Theory]
    [InlineData(99L, false, false)]
    [InlineData(100L, false, true)]
    [InlineData(0L, true, true)]
    public void A_locked_miner_asks_for_twice_its_depth_in_metres_until_reached_or_owned(long best, bool owned, bool revealed)
    {
        using var g = new SignedInGame(new() { ["hiscore"] = best });
        Collection.OpenMinersScreen();
        // This miner is not in the catalogue and has no page, so it is shown on the first page in
        // place of the miner there.
        var miner = HundredBlockMiner();
        if (owned)
        {
            Collection.ObtainItem(miner, false);
        }
        var page = Collection.minersGroup.GetChild(0).GetRequiredComponent<MinerElement>();
        page.UpdateVisuals(miner);

        Assert.Equal(revealed, page.revealed.ActiveSelf);
        // One of the two parts shows, never both or neither.
        Assert.Equal(!revealed, page.hidden.ActiveSelf);
        if (!revealed)
        {
            // A block is two metres, so 100 blocks read as 200m.
            Assert.Equal("200m", page.unlockReqText.Content);
        }
    }

    [Fact]
    public void The_miners_screen_has_a_page_per_miner_and_opens_at_the_worn_one()
    {
        // Ownership is given in the profile, as a count under Inventory, then Miners, then the
        // miner's id.
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["Inventory"] = new Dictionary<string, object?> { ["Miners"] = new Dictionary<string, object?> { ["miner_digger"] = 1L } } });
        Collection.EquipMiner(Definitions.GetItemWithId("miner_digger")!);
        Collection.OpenMinersScreen();
        g.Frames(2);
        var pages = Collection.minersGroup.Children.Select(c => c.GetRequiredComponent<MinerElement>()).ToList();
        // Pages follow the order of the catalogue, which makes the digger's page number 1.
        Assert.Equal(Definitions.miners.Select(m => m.itemId), pages.Select(p => p.thisMiner!.itemId));
        var worn = pages[1].SceneObject.GetRequiredComponent<UiRect>().WorldRect;
        var view = Collection.minersMenu.canvasRefe.WorldRect;
        // Less than one unit off counts as centred, which leaves room for rounding in the layout.
        Assert.True(Math.Abs(worn.Center.X - view.Center.X) < 1f, $"the worn miner's page stands at {worn.Center.X}, the screen's middle at {view.Center.X}");
        Assert.Equal("miner_digger_head", pages[1].character.headImage.Sprite!.Name);
    }

    [Fact]
    public void Refreshing_tiles_many_times_never_makes_more_than_four_life_icons()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 2000L });
        Collection.OpenMinersScreen();
        g.OpenItemsTab();
        var legend = Definitions.GetItemWithId("miner_legend")!;
        // Guards the test itself: with no more lives than icons, the limit would never be reached.
        Assert.True(legend.stats.Single(st => st.statType == statType.Lives).statLevel > ItemElement.maxLifeIcons);
        // If a refresh added icons instead of using those already there, thirty rounds would make
        // the count grow.
        for (var i = 0; i < 30; i++)
        {
            Collection.UpdateMinersScreen();
            Collection.itemsScreenMinerElement.UpdateVisuals(legend);
        }
        var page = Collection.minersGroup.Children.Select(c => c.GetRequiredComponent<MinerElement>()).Single(p => p.thisMiner == legend);
        foreach (var holder in new[] { page.livesHolder, Collection.itemsScreenMinerElement.livesHolder! })
        {
            // ChildCount includes inactive children, so leftovers that were only switched off
            // would be noticed too.
            Assert.Equal(ItemElement.maxLifeIcons, holder.ChildCount);
            Assert.Equal(ItemElement.maxLifeIcons, holder.Children.Count(c => c.ActiveSelf));
        }
        // The icons stop at four, but the text gives the true number.
        Assert.Equal("5 lives", page.livesText.Content);
    }

    [Fact]
    public void A_look_without_shoes_keeps_the_shoes_on_and_the_outline_is_black_once()
    {
        using var g = new SignedInGame();
        Collection.OpenMinersScreen();
        // The second page, which holds the digger; his shoes are what the bare look must leave on.
        var page = Collection.minersGroup.GetChild(1).GetRequiredComponent<MinerElement>();
        var shoes = page.character.leftShoeImage.Sprite;
        Assert.Equal("miner_digger_shoe", shoes!.Name);

        // A look of its own atlas with a head and a body only.
        var atlas = new Engine.Rendering.SpriteAtlas("bare");
        // Two squares of 16 x 16, one above the other, fill the 16 x 32 texture: the head from 0
        // and the body from 16.
        var pageTexture = new Engine.Rendering.TextureData("bare", 16, 32);
        atlas.Add(new Engine.Rendering.Sprite("bare_head", pageTexture, new Engine.Rendering.PixelRect(0, 0, 16, 16)));
        atlas.Add(new Engine.Rendering.Sprite("bare_body", pageTexture, new Engine.Rendering.PixelRect(0, 16, 16, 16)));
        // The prefix and the name of a part make the sprite's name, as in bare_head.
        page.character.UpdateVisuals(new MinerLook(atlas, "bare_"));
        page.characterOutline.UpdateVisuals(new MinerLook(atlas, "bare_"));

        Assert.Equal("bare_head", page.character.headImage.Sprite!.Name);
        // A part missing from the new look keeps the picture it had: the shoes here, and the hand
        // below.
        Assert.Same(shoes, page.character.leftShoeImage.Sprite);
        Assert.Same(shoes, page.character.rightShoeImage.Sprite);
        Assert.Equal("miner_digger_hand", page.character.leftHandImage.Sprite!.Name);
        // The pants have no picture of their own in either look.
        Assert.Same(UtilitiesManager.instance.emptySprite, page.character.leftPants0image.Sprite);

        Assert.True(page.characterOutline.addedOutlines);
        Assert.All(page.characterOutline.allCharacterImages, i => Assert.Equal(Colour.Black, i.Colour));
        // Exactly one offset, although the outline was given another look after the page was
        // built.
        Assert.All(page.characterOutline.allCharacterImages, i => Assert.Equal(UiCharacter.outlineOffset, i.OutlineOffset));
        // The character in front stays without an outline; only the copy behind it has one.
        Assert.All(page.character.allCharacterImages, i => Assert.Equal(System.Numerics.Vector2.Zero, i.OutlineOffset));
        // The same number of pictures in both, so no part is left without its outline.
        Assert.Equal(page.character.allCharacterImages.Count, page.characterOutline.allCharacterImages.Count);
    }

    [Fact]
    public void A_new_miner_stops_being_new_once_its_page_comes_into_view()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 60L });
        var digger = Definitions.GetItemWithId("miner_digger")!;
        // Marks the digger as new, which is the state the page has to clear.
        NotiBallsManager.instance.HandleNewItems(digger, true);
        Collection.OpenMinersScreen();
        // Thirty frames on the first page must not clear the mark: the digger's page exists but is
        // not in view.
        g.Frames(30);
        var page = Collection.minersGroup.GetChild(1).GetRequiredComponent<MinerElement>();
        Assert.Equal(0, Collection.minersMenu.currentHoriIndex);
        Assert.True(page.newTag!.ActiveSelf);

        // Right swipes one page on, as a drag or the wheel would.
        g.Game.Input.SetKey(Engine.Input.Key.Right, true);
        g.Frames(1);
        // Released after a single frame, so that it counts as one press and moves one page.
        g.Game.Input.SetKey(Engine.Input.Key.Right, false);
        // Time for the page to slide into place.
        g.Frames(60);
        Assert.Equal(1, Collection.minersMenu.currentHoriIndex);
        Assert.False(page.newTag.ActiveSelf);
        // The tag on the page and the manager's own record have to agree.
        Assert.False(NotiBallsManager.instance.IsEntryItemNew(digger));
    }

    [Fact]
    public void The_items_screen_follows_a_change_of_language()
    {
        using var g = new SignedInGame();
        g.OpenItemsTab();
        Assert.Equal("Rusty Pickaxe", Collection.itemsScreenPickaxeElement.nameText!.Content);

        // No refresh is called after this: the open screen has to notice the change by itself
        // within two frames.
        SettingsManager.instance.selectedLanguage = 1;
        g.Frames(2);
        Assert.Equal("Ruosteinen hakku", Collection.itemsScreenPickaxeElement.nameText.Content);
        // The rows of stats are translated as well as the name; the first active row is the one in
        // use.
        Assert.Equal("+1 hakkuunopeus", Collection.itemsScreenPickaxeElement.statsHolder!.Children.First(c => c.ActiveSelf)
            .GetRequiredComponent<StatElement>().statText.Content);
    }
}
