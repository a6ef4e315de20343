/*
 * Checks which pictures a miner wears on the run's character and on the menu's, driving the
 * CollectionManager and DefinitionsManager instances. A test creates a SignedInGame first, then
 * dresses the character through Wear and sets the level of a line by writing its cloud value.
 * Shown and MenuShown turn the active worn objects into one sorted string, so a single comparison
 * tells both what shows and that nothing else does.
 */
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Collection;

public sealed class CharacterVisualsTests
{
    /// <summary>
    /// Read again at each use, so a test works with the manager of the game it has just started.
    /// </summary>
    private static CollectionManager Collection => CollectionManager.instance;
    private static DefinitionsManager Definitions => DefinitionsManager.instance;

    // The world objects shown on the run's character, in name order.
    private static string Shown() =>
        string.Join(" ", Collection.ingameWornObjects.Where(p => p.Value.ActiveSelf).Select(p => p.Key).Order(StringComparer.Ordinal));

    /// <summary>
    /// EquipAccessory gets only the slot, counted from 0; the accessory itself reaches it through
    /// accessorySelectedForEquipping, which must therefore be set first. Calling this again with
    /// another slot moves an accessory already worn.
    /// </summary>
    private static void Wear(string accessoryId, int slot)
    {
        var accessory = Definitions.GetItemWithId(accessoryId)!;
        Collection.ObtainItem(accessory, false);
        Collection.accessorySelectedForEquipping = accessory;
        Collection.EquipAccessory(slot, false, null);
    }

    /// <summary>
    /// The pickaxe level returns as the number at the end of worn_tool_pickaxe, while the light and
    /// the bag stay at level 0. The cloak of the last row shows together with the bag, though both
    /// are on the back.
    /// </summary>
    [Theory]
    [InlineData("miner_rookie", 0, "acc_leather_cap", "miner_head", "miner_body", "worn_body_light_0 worn_head_leather_cap worn_back_bag_0 worn_tool_pickaxe_0")]
    [InlineData("miner_digger", 4, "acc_work_gloves", "miner_digger_head", "miner_digger_body", "worn_body_light_0 worn_hand_work_gloves worn_back_bag_0 worn_tool_pickaxe_4")]
    [InlineData("miner_legend", 9, "acc_crimson_cloak", "miner_legend_head", "miner_legend_body", "worn_back_crimson_cloak worn_body_light_0 worn_back_bag_0 worn_tool_pickaxe_9")]
    public void The_character_wears_the_miner_the_pickaxe_level_and_the_accessory(string minerId, int pickaxeLevel, string accessoryId,
        string head, string body, string shown)
    {
        using var g = new SignedInGame();
        var miner = Definitions.GetItemWithId(minerId)!;
        Collection.ObtainItem(miner, false);
        Collection.EquipMiner(miner);
        // Written before the accessory goes on, so the level is in place by then; this test asks
        // for no refresh of its own.
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Pickaxe), pickaxeLevel);
        Wear(accessoryId, 2);

        Assert.Equal(head, Collection.ingameCharacterHeadSr.Sprite!.Name);
        Assert.Equal(body, Collection.ingameCharacterTorsoSr.Sprite!.Name);
        // Sorted as Shown sorts, so a row may list its names in any order: the last row starts
        // with the cloak, which sorts after worn_back_bag_0.
        Assert.Equal(string.Join(" ", shown.Split(' ').Order(StringComparer.Ordinal)), Shown());
    }

    /// <summary>
    /// Goes through one dressed character step by step, so each part relies on what the part before
    /// left on.
    /// </summary>
    [Fact]
    public void What_is_taken_off_or_outgrown_leaves_the_character()
    {
        using var g = new SignedInGame();
        Wear("acc_iron_boots", 0);
        Wear("acc_fur_hood", 1);
        Assert.Contains("worn_body_iron_boots", Shown());

        // Another accessory in the boots' slot takes them off; the hood in its own slot stays.
        Wear("acc_magma_boots", 0);
        Assert.DoesNotContain("worn_body_iron_boots", Shown());
        Assert.Contains("worn_body_magma_boots", Shown());
        Assert.Contains("worn_head_fur_hood", Shown());

        // A new level of a line shows its own picture in place of the old one.
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Inventory), 3);
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Light), 4);
        // The levels were written behind the manager's back, so the character is brought up to
        // date by hand.
        Collection.UpdatePlayerVisuals();
        // At level 4 the light has moved from the body to the head: worn_body_light_0 is gone and
        // worn_head_light_4 shows. The full string also proves that the first bag left.
        Assert.Equal("worn_back_bag_3 worn_body_magma_boots worn_head_fur_hood worn_head_light_4 worn_tool_pickaxe_0", Shown());

        // Back to the first miner: his own parts again.
        Collection.EquipMiner(Definitions.miners[1]);
        // Another miner was worn just before, so the first one's head has to be put back and not
        // merely left alone.
        Collection.EquipMiner(Definitions.miners[0]);
        Assert.Equal("miner_head", Collection.ingameCharacterHeadSr.Sprite!.Name);
    }

    // The names of the worn pictures the items screen's character shows, in name order.
    private static string MenuShown() =>
        string.Join(" ", Collection.menuUiCharacter.wornImages.Where(p => p.Value.ActiveSelf).Select(p => p.Key).Order(StringComparer.Ordinal));

    /// <summary>
    /// The first accessory goes in slot 1 and the second in slot 3. An empty last text means that
    /// the two do not compete for a spot.
    /// </summary>
    [Theory]
    // Two hats: the one in the lower slot is worn, the other stays off the character.
    [InlineData("acc_leather_cap", "acc_fur_hood", 0, "worn_head_leather_cap", "worn_head_fur_hood")]
    [InlineData("acc_leather_cap", "acc_fur_hood", 4, "worn_head_leather_cap", "worn_head_fur_hood")]
    // Boots and sandals are both on the feet.
    [InlineData("acc_vine_sandals", "acc_iron_boots", 0, "worn_body_vine_sandals", "worn_body_iron_boots")]
    // A cap and goggles, boots and a belt, a scarf and an amulet, gloves and a ring: each in its own spot, both show.
    [InlineData("acc_leather_cap", "acc_blast_goggles", 0, "worn_head_leather_cap worn_head_blast_goggles", "")]
    [InlineData("acc_iron_boots", "acc_miners_belt", 0, "worn_body_iron_boots worn_body_miners_belt", "")]
    [InlineData("acc_silk_scarf", "acc_moon_amulet", 0, "worn_neck_silk_scarf worn_neck_moon_amulet", "")]
    [InlineData("acc_work_gloves", "acc_gold_ring", 0, "worn_hand_work_gloves worn_hand_gold_ring", "")]
    public void One_spot_shows_one_thing_and_different_spots_of_a_place_show_together(string first, string second, int lightLevel, string shown,
        string hidden)
    {
        using var g = new SignedInGame();
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Light), lightLevel);
        // Slot 0 stays free for the move at the end of the test.
        Wear(first, 1);
        Wear(second, 3);

        // The run's character, the menu's character and its outline each keep their own pictures,
        // so a name is looked up in all three.
        foreach (var name in shown.Split(' '))
        {
            Assert.True(Collection.ingameWornObjects[name].ActiveSelf, $"{name} is not on the run's character");
            Assert.True(Collection.menuUiCharacter.wornImages[name].ActiveSelf, $"{name} is not on the menu's character");
            Assert.True(Collection.menuUiCharacterStroke.wornImages[name].ActiveSelf, $"{name} is not in the menu character's outline");
        }
        if (hidden.Length > 0)
        {
            Assert.False(Collection.ingameWornObjects[hidden].ActiveSelf, $"{hidden} shows over what a lower slot wears there");
            Assert.False(Collection.menuUiCharacter.wornImages[hidden].ActiveSelf);
        }

        // Moved to a slot below the first, the second takes the spot.
        Wear(second, 0);
        // An item's worldObject is its key among the worn objects.
        Assert.True(Collection.ingameWornObjects[Definitions.GetItemWithId(second)!.worldObject!].ActiveSelf);
        // The first is still in slot 1. It goes out of sight only if both want the same spot: the
        // hood in slot 0 now covers the cap, while goggles there leave the cap showing.
        Assert.Equal(hidden.Length == 0, Collection.ingameWornObjects[Definitions.GetItemWithId(first)!.worldObject!].ActiveSelf);
    }

    [Fact]
    public void A_headlamp_shows_over_the_cap_and_drawn_after_it()
    {
        using var g = new SignedInGame();
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Light), 4);
        Wear("acc_leather_cap", 0);

        // The bag and the pickaxe, which the run's character shows at level 0, are not among the
        // menu's worn pictures.
        Assert.Equal("worn_head_leather_cap worn_head_light_4", MenuShown());
        var cap = Collection.ingameWornObjects["worn_head_leather_cap"].GetRequiredComponent<Engine.Rendering.SpriteLayer>();
        var lamp = Collection.ingameWornObjects["worn_head_light_4"].GetRequiredComponent<Engine.Rendering.SpriteLayer>();
        var head = Collection.ingameCharacterHeadSr;
        // A higher sorting order is drawn later, and so on top.
        Assert.True(head.SortingOrder < cap.SortingOrder && cap.SortingOrder < lamp.SortingOrder, "the head, the cap and the lamp are not drawn in that order");
        // On the menu's character the lamp's picture comes after the cap's among the head's pictures.
        var pictures = Collection.menuUiCharacter.allCharacterImages.Select(i => i.SceneObject.Name).ToList();
        Assert.True(pictures.IndexOf("worn_head_leather_cap") < pictures.IndexOf("worn_head_light_4"));
    }

    [Fact]
    public void The_accessory_screen_says_what_covers_an_accessory_worn_out_of_sight()
    {
        using var g = new SignedInGame();
        Wear("acc_leather_cap", 0);
        Wear("acc_fur_hood", 1);
        g.OpenItemsTab();

        // Cap and hood want the same spot, and the cap has the lower slot, so the hood is worn but
        // unseen.
        Collection.OpenAccessoryScreen(Definitions.GetItemWithId("acc_fur_hood"));
        Assert.True(Collection.accessoryScreenCoveredText!.SceneObject.ActiveSelf);
        Assert.Equal("Worn under Leather Cap", Collection.accessoryScreenCoveredText.Content);
        Collection.CloseAccessoryScreen();

        Collection.OpenAccessoryScreen(Definitions.GetItemWithId("acc_leather_cap"));
        // The same text was on for the hood a moment ago, so opening the screen for an uncovered
        // accessory has to switch it off.
        Assert.False(Collection.accessoryScreenCoveredText.SceneObject.ActiveSelf);
    }
}
