/*
 * Checks what a chest holds and how its screen deals the rewards as cards, credits them and
 * closes. Each test replaces ChestManager's random source with a ScriptedRandom, so its lists must
 * follow the order of the draws: the coin multiplier, the accessory and, when the screen opens,
 * the card layout, with the booster draw taken from the floats. Amounts are then checked in
 * CollectionManager and, in some tests, in the stored profile after a few frames.
 */
using Kaivos.Engine.Platform;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Collection;

public sealed class ChestTests
{
    private static ChestManager Chests => ChestManager.instance;
    private static CollectionManager Collection => CollectionManager.instance;

    /// <summary>Hands out the given integers and floats in turn, whatever the range asked.</summary>
    private sealed class ScriptedRandom(int[] ints, float[] floats) : IRandomSource
    {
        /// <summary>
        /// Integers and floats have a place each, so only the order within a kind matters. A draw
        /// past the end of a list throws, which fails a test whose code draws more often than
        /// expected.
        /// </summary>
        private int nextInt, nextFloat;
        public float Value => Range(0f, 1f);
        public float Range(float min, float max) => floats[nextFloat++];
        public int Range(int min, int max) => ints[nextInt++];
    }

    /// <summary>
    /// Goes through the card's Button as a player's tap does, so the wiring of the card is tested
    /// too.
    /// </summary>
    private static void Tap(ChestCard card) => card.SceneObject.GetRequiredComponent<Button>().Click();

    /// <summary>
    /// The first integer multiplies the ore's worth: 3 x 20 gives 60 coins. The second picks the
    /// accessory by index. Once all are owned it picks the extra instead: 1 gives half the coins, 9
    /// / 2 = 4, and 0 makes a second booster draw. Of the floats, 49.9 still gives Booster0, 50
    /// gives Booster1, 75 Booster2 and 90 two diamonds.
    /// </summary>
    [Theory]
    // kind, owned all of its accessories, integer draws, booster draw(s), the three rewards
    [InlineData(ChestType.Jungle, false, new[] { 3, 0 }, new[] { 49.9f }, "Currency 60", "Booster0 1", "acc_vine_sandals 1")] // best ore worth 20
    [InlineData(ChestType.Jungle, false, new[] { 9, 2 }, new[] { 50f }, "Currency 180", "Booster1 1", "acc_silk_scarf 1")]
    [InlineData(ChestType.Wooden, false, new[] { 5, 1 }, new[] { 75f }, "Currency 15", "Booster2 1", "acc_work_gloves 1")] // best ore worth 3
    [InlineData(ChestType.Wooden, false, new[] { 4, 0 }, new[] { 90f }, "Currency 12", "SpecialCurrency 2", "acc_lucky_pebble 1")]
    [InlineData(ChestType.Wooden, true, new[] { 3, 1 }, new[] { 10f }, "Currency 9", "Booster0 1", "Currency 4")] // half, towards zero
    [InlineData(ChestType.Wooden, true, new[] { 3, 0 }, new[] { 10f, 95f }, "Currency 9", "Booster0 1", "SpecialCurrency 2")]
    public void A_chest_holds_coins_a_booster_and_a_new_accessory_or_a_smaller_extra(ChestType kind, bool ownsAll, int[] ints, float[] floats,
        string first, string second, string third)
    {
        using var g = new SignedInGame();
        if (ownsAll)
        {
            // Only accessories that come from this kind of chest count, so owning these leaves
            // none to find in it.
            foreach (var item in DefinitionsManager.instance.accessories.Where(a => a.chestSource == kind))
            {
                Collection.ObtainItem(item, false);
            }
        }
        Chests.random = new ScriptedRandom(ints, floats);

        // Drawn without the screen, so no card layout is picked and two integers are enough.
        var loot = Chests.DrawLoot(kind).Select(l => l.itemId + " " + l.itemAmount);

        Assert.Equal([first, second, third], loot);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // Esc or a gamepad's Back does what the tap does
    public void A_tap_beside_the_cards_claims_those_left_and_the_next_closes_the_screen(bool back)
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, ["currency"] = 10, ["specialCurrency"] = 1 });
        var tier = Chests.GetChestIndexWithType(ChestType.Jungle);
        Chests.random = new ScriptedRandom([4, 1, 0], [95f]);
        Chests.OpenChestScreen(tier);
        g.Seconds(1.2f);
        var cards = Chests.rewardCardPool.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<ChestCard>()).ToList();
        // One card is claimed by hand, which leaves two for the tap beside them.
        Tap(cards[0]);
        void Beside()
        {
            if (back)
            {
                Game.Screens.ScreenStack.instance.Back();
            }
            else
            {
                Chests.chestBackgroundGround.Click();
            }
        }

        Beside();
        Assert.True(cards.All(c => c.claimed));
        // 10 + 20 x 4 = 90: the card claimed by hand is not credited a second time.
        Assert.Equal(90, Collection.RequestAmount("Currency"));
        Assert.Equal(3, Collection.RequestAmount("SpecialCurrency"));
        Assert.True(Chests.chestScreen.ActiveSelf, "the tap that claims does not also close");

        Beside();
        Assert.False(Chests.chestScreen.ActiveSelf);
    }

    [Fact]
    public void A_chest_credited_while_another_opens_waits_and_opens_when_that_one_closes()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, ["currency"] = 10, ["specialCurrency"] = 1 });
        // Jungle: coins 20 x 4, two diamonds, its second accessory; wooden: coins 3 x 4, two diamonds, its first.
        Chests.random = new ScriptedRandom([4, 1, 0, 4, 0, 0], [95f, 95f]);

        Chests.OpenChestScreen(Chests.GetChestIndexWithType(ChestType.Jungle));
        // Asked for while the jungle chest is still on the screen, so the name must stay the
        // jungle chest's.
        Chests.OpenChestScreen(Chests.GetChestIndexWithType(ChestType.Wooden));
        Assert.Equal("Jungle Chest", Chests.chestNameText.Content);
        g.Seconds(1.2f);
        // The first click claims the three cards and the second closes the screen, which lets the
        // waiting chest in.
        Chests.chestBackgroundGround.Click();
        Chests.chestBackgroundGround.Click();

        Assert.True(Chests.chestScreen.ActiveSelf, "the second chest opens as the first one's screen closes");
        Assert.Equal("Wooden Chest", Chests.chestNameText.Content);
        g.Seconds(1.2f);
        Chests.chestBackgroundGround.Click();
        Chests.chestBackgroundGround.Click();
        Assert.False(Chests.chestScreen.ActiveSelf);
        // Coins 10 + 80 + 12 = 102 and diamonds 1 + 2 + 2 = 5, so both chests were credited once.
        Assert.Equal((102, 5), (Collection.RequestAmount("Currency"), Collection.RequestAmount("SpecialCurrency")));
        g.Frames(3);
        // Null whether the key is missing or holds null: no chest is left waiting in the stored
        // profile.
        Assert.Null(g.Stored().GetValueOrDefault(ChestManager.unopenedChestsKey));
    }

    [Fact]
    public void Opening_pauses_deals_three_cards_and_credits_each_claim_once_then_closes()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, ["currency"] = 10, ["specialCurrency"] = 1 });
        var tier = Chests.GetChestIndexWithType(ChestType.Jungle);
        // Coins 20 x 4, two diamonds, the first layout, the second accessory of the kind.
        Chests.random = new ScriptedRandom([4, 1, 0], [95f]);

        Chests.OpenChestScreen(tier);

        Assert.True(GameManager.instance.gamePaused);
        Assert.True(Chests.chestScreen.ActiveSelf);
        Assert.True(Chests.chestContainsItemHolder.ActiveSelf);
        Assert.True(Chests.tapACardHint.ActiveSelf, "the screen tells what to do");
        Assert.Equal("Jungle Chest", Chests.chestNameText.Content);
        g.Seconds(1.2f);
        var cards = Chests.rewardCardPool.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<ChestCard>()).ToList();
        // The cards keep the order of the loot: coins, then the booster or diamonds, then the
        // accessory.
        Assert.Equal(["Currency", "SpecialCurrency", "acc_antidote"], cards.Select(c => c.thisLoot!.itemId));
        Assert.Equal("x80", cards[0].amountText.Content);
        Assert.True(cards[2].newTag.ActiveSelf);

        // Tapped as a player does: the cards past the first are copies of the template.
        Tap(cards[0]);
        Tap(cards[0]); // a claimed card gives nothing more
        Tap(cards[1]);
        // One card is still unclaimed, so this call must leave the screen open.
        Chests.CloseChestScreen(); // not before the last claim
        Assert.True(Chests.chestScreen.ActiveSelf);
        Assert.False(Chests.tapToContinue.ActiveSelf);
        Tap(cards[2]);

        // 10 + 80, although the coin card was tapped twice.
        Assert.Equal(90, Collection.RequestAmount("Currency"));
        Assert.Equal(3, Collection.RequestAmount("SpecialCurrency"));
        Assert.True(Collection.IsItemOwned(DefinitionsManager.instance.GetItemWithId("acc_antidote")!));
        Assert.True(Chests.tapToContinue.ActiveSelf);
        Assert.False(Chests.tapACardHint.ActiveSelf);
        g.Seconds(0.4f); // the cards turn
        Assert.True(cards.All(c => c.SceneObject.Find("Back")!.ActiveSelf && c.itemImage.SceneObject.ActiveInHierarchy),
            "a claimed card keeps its reward in sight under its ribbon");
        foreach (var card in cards)
        {
            // Both rectangles are in world space, so they can be compared though ribbon and texts
            // have different parents.
            var ribbon = card.SceneObject.Find("Back/Claimed")!.GetRequiredComponent<Kaivos.Engine.UI.UiRect>().WorldRect;
            foreach (var text in new[] { card.amountText, card.titleText })
            {
                Assert.False(ribbon.Overlaps(text.SceneObject.GetRequiredComponent<Kaivos.Engine.UI.UiRect>().WorldRect),
                    $"the Claimed ribbon covers \"{text.Content}\"");
            }
        }
        // With all three claimed, one click is enough to close.
        Chests.chestBackgroundGround.Click();
        Assert.False(Chests.chestScreen.ActiveSelf);
        Assert.False(GameManager.instance.gamePaused);
        // Opened from the menu, as a chest won on the spinner is: the menu is still there and no run began.
        Assert.True(GameManager.instance.mainmenuUi!.ActiveInHierarchy);
        Assert.False(GameManager.gameOn);

        g.Frames(3);
        var stored = g.Stored();
        // Converted because the stored values are plain objects whose number type may differ from
        // int.
        Assert.Equal(90, Convert.ToInt32(stored["currency"]));
        Assert.Equal(3, Convert.ToInt32(stored["specialCurrency"]));
        // Searched as JSON text, so the test need not know how the inventory is nested; the quotes
        // make it match the whole id.
        Assert.Contains("\"acc_antidote\"", System.Text.Json.JsonSerializer.Serialize(stored[CollectionManager.inventoryKey]));
    }
}
