/*
 * Checks that the character in a run shows what the player has chosen: the miner's head and body
 * sprites, plus one world object per worn accessory and levelled line. The tests change the miner,
 * a stored level or an accessory slot, then compare the sprite names and the names of the active
 * objects in ingameWornObjects. Names are sorted ordinally, so the order of the dictionary does
 * not matter.
 */
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Collection;

public sealed class CharacterVisualsTests
{
    private static CollectionManager Collection => CollectionManager.instance;
    private static DefinitionsManager Definitions => DefinitionsManager.instance;

    // The world objects shown on the run's character, in name order.
    private static string Shown() =>
        string.Join(" ", Collection.ingameWornObjects.Where(p => p.Value.ActiveSelf).Select(p => p.Key).Order(StringComparer.Ordinal));

    /// <summary>
    /// Obtaining comes first because EquipAccessory refuses an item that is not owned. The
    /// accessory is handed over through accessorySelectedForEquipping, which must be set before the
    /// call.
    /// </summary>
    private static void Wear(string accessoryId, int slot)
    {
        var accessory = Definitions.GetItemWithId(accessoryId)!;
        Collection.ObtainItem(accessory, false);
        Collection.accessorySelectedForEquipping = accessory;
        Collection.EquipAccessory(slot, false, null);
    }

    /// <summary>
    /// The pickaxe level is written after the miner is equipped and no UpdatePlayerVisuals call
    /// follows, so putting on the accessory has to leave the new pickaxe showing. In the last row
    /// the cloak and the bag are both on the back, and neither hides the other.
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
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Pickaxe), pickaxeLevel);
        Wear(accessoryId, 2);

        Assert.Equal(head, Collection.ingameCharacterHeadSr.Sprite!.Name);
        Assert.Equal(body, Collection.ingameCharacterTorsoSr.Sprite!.Name);
        Assert.Equal(string.Join(" ", shown.Split(' ').Order(StringComparer.Ordinal)), Shown());
    }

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
        // Levels written straight to the profile are followed by an explicit UpdatePlayerVisuals.
        // Light 4 sits on the head whereas light 0 sat on the body, so the old object has to be
        // switched off under another name.
        SignedInGame.Cloud.Write(CollectionManager.LevelKey(itemType.Light), 4);
        Collection.UpdatePlayerVisuals();
        Assert.Equal("worn_back_bag_3 worn_body_magma_boots worn_head_fur_hood worn_head_light_4 worn_tool_pickaxe_0", Shown());

        // Back to the first miner: his own parts again.
        Collection.EquipMiner(Definitions.miners[1]);
        Collection.EquipMiner(Definitions.miners[0]);
        Assert.Equal("miner_head", Collection.ingameCharacterHeadSr.Sprite!.Name);
    }
}
