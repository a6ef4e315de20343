/*
 * Checks what happens when a cell is dug, drilled, blown up or entered, and what becomes of the
 * treasure and spikes it holds. Apart from the coin pile sums, each test builds its own
 * WorldScene, spawns cells with a fixed random draw and acts on them through calls such as Dug,
 * CollectTreasure, UpdateShape and EnterBlock. It then reads the state of the cell, its pooled
 * objects and the recorded sounds. GameManager's ore odds and stall flag are static, so the ore
 * test sets its odds after the world is built.
 */
using System.Numerics;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public sealed class DiggingTests
{
    /// <summary>
    /// Looks for the named clip, by reference, among the one-shots recorded so far. A test that
    /// asks about one hit alone has to clear the list before it, or the sound of an earlier hit
    /// would still count.
    /// </summary>
    private static bool Played(WorldScene w, string sound) =>
        w.Harness.Audio.OneShots.Exists(s => ReferenceEquals(s.Clip, w.Harness.Services.Content.Sounds[sound]));

    /// <summary>
    /// Health runs 3, 2, 1, 0 over three calls to Dug, which returns true only when the block
    /// opens. The tag still reads solid after the second hit, so nothing may treat a cracked block
    /// as open.
    /// </summary>
    [Fact]
    public void A_block_of_health_three_opens_on_the_third_hit_and_pays_its_vein_on_the_first()
    {
        using var w = WorldScene.Build();
        w.WireWorldSounds();
        // With odds of 1 the 0.5 draw below falls within the ore chance, so the block is sure to
        // hold a vein.
        GameManager.oreSpawnLikeliness = 1f;
        var n = w.SpawnAt(3, -200, 0.5f); // band 2
        Assert.Equal(3f, n.blockHealth);
        Assert.True(n.veinSr.Enabled);

        Assert.False(n.Dug(false, false));
        Assert.False(n.veinSr.Enabled, "the vein is harvested by the first hit");
        Assert.True(Played(w, "ore"));
        Assert.True(n.healthBar.ActiveSelf);
        // One hit of three leaves 2 / 3 of the bar.
        Assert.Equal(2f / 3f, n.healthBarToScale.LocalScale.X, 3);
        var crack = n.crackSr.Colour.A;
        Assert.True(crack > 0f);

        // Drops the sounds of the first hit, so that the ore check below is answered by the second
        // hit alone.
        w.Harness.Audio.OneShots.Clear();
        Assert.False(n.Dug(false, false));
        Assert.False(Played(w, "ore"), "no second payout");
        Assert.True(n.crackSr.Colour.A > crack, "cracks deepen with each hit");
        Assert.Equal(NodeManager.SolidTag, n.solidCollider.Tag);

        Assert.True(n.Dug(false, false));
        Assert.Equal(3, n.hitCount);
        Assert.True(n.empty && n.dug);
        Assert.Equal(NodeManager.EmptyTag, n.solidCollider.Tag);
        Assert.True(n.solidCollider.IsTrigger);
        Assert.False(n.solidSr.Enabled || n.healthBar.ActiveSelf);
        Assert.Equal(0f, n.crackSr.Colour.A);
        Assert.True(n.minedAnim.IsPlayingClip(WorldBuilder.MinedClip));
        Assert.Equal(1, w.Game.blocksDestroyedThisRun);
        Assert.False(GameManager.rockStall);

        // The pitch of the pick rises with the hits the block has taken.
        Assert.Equal(0.85f + 0.1f * 2f, w.Harness.Audio.OneShots.FindLast(s => s.Clip == w.Harness.Services.Content.Sounds["dig"]).Pitch, 3);
    }

    /// <summary>
    /// The block starts with 3 health in each row: losing 1 is a single pickaxe hit, losing 3 means
    /// one call empties it, losing 0 leaves it untouched. A stall is expected wherever the block
    /// stays shut, except for the explosion on the unbreakable one.
    /// </summary>
    [Theory]
    // block kind, explode, drill -> opened, stall, health lost
    [InlineData("rock", false, false, false, true, 1f)]
    [InlineData("rock", false, true, true, false, 3f)]
    [InlineData("rock", true, false, true, false, 3f)]
    [InlineData("plain", true, false, true, false, 3f)]
    [InlineData("plain", false, true, true, false, 3f)]
    [InlineData("unbreakable", false, false, false, true, 1f)]
    [InlineData("unbreakable", false, true, false, true, 1f)] // the drill stalls on it
    [InlineData("unbreakable", true, false, false, false, 0f)] // an explosion does nothing to it
    [InlineData("creature", false, false, false, true, 1f)]
    [InlineData("creature", false, true, true, false, 3f)]
    [InlineData("creature", true, false, true, false, 3f)]
    public void Rocks_unbreakable_blocks_and_creatures_resist_the_pickaxe(string kind, bool explode, bool drill, bool opened, bool stall, float lost)
    {
        using var w = WorldScene.Build();
        // Depth 200 is well clear of the border row at 150, and 0.5 leaves a solid block, so the
        // switch adds just the trait under test.
        var n = w.SpawnAt(3, -200, 0.5f);
        switch (kind)
        {
            case "rock":
                n.rockSr.Enabled = true;
                break;
            case "unbreakable":
                n.unbreakable = true;
                break;
            case "creature":
                var creature = w.Scene.CreateObject("Creature").AddComponent<NpcScript>();
                creature.requiresSolidBlockMineable = false;
                n.connectedNpc = creature;
                break;
        }

        Assert.Equal(opened, n.Dug(explode, drill));
        Assert.Equal(stall, GameManager.rockStall);
        Assert.Equal(opened, n.empty);
        Assert.Equal(3f - lost, n.blockHealth);
        if (opened)
        {
            Assert.False(n.rockSr.Enabled, "an opened block shows no rock");
        }
    }

    [Fact]
    public void Digging_out_the_floor_of_a_pot_collects_it_and_it_goes_back_to_its_pool_a_second_later()
    {
        using var w = WorldScene.Build();
        w.WireWorldSounds();
        var (cell, floor) = PotOverFloor(w);
        // Kept in a local because collecting clears the cell's own reference, while the test still
        // has to watch the object.
        var pot = cell.connectedTreasure!;
        var look = pot.GetRequiredComponent<TreasureScript>();

        // An explosion opens the floor in one call, and that opening is what collects the pot in
        // the cell above.
        Assert.True(floor.Dug(true, false));
        Assert.Null(cell.connectedTreasure);
        Assert.Equal("", cell.connectedTreasureType);
        Assert.True(Played(w, "chest"), "the pot sound plays");
        Assert.False(look.sr.Enabled, "hidden at once");
        Assert.True(pot.ActiveSelf, "still there while its burst plays");

        // The two waits straddle the one-second delay: the pot is still active at 0.9 and put away
        // by 1.1.
        w.Harness.Seconds(0.9f);
        Assert.True(pot.ActiveSelf);
        w.Harness.Seconds(0.2f);
        Assert.False(pot.ActiveSelf);
    }

    [Fact]
    public void A_treasure_put_away_early_is_not_put_away_again_after_it_is_reused()
    {
        using var w = WorldScene.Build();
        var (cell, _) = PotOverFloor(w);
        var pot = cell.connectedTreasure!;
        cell.CollectTreasure();
        // Collected at 0, put away and reused at 0.5, checked at 1.5. The put-away due at about 1
        // second falls inside the second wait, so if it still ran, the reused pot would vanish
        // there.
        w.Harness.Seconds(0.5f);
        pot.SetActive(false);
        pot.SetActive(true); // taken from the pool again
        w.Harness.Seconds(1f);
        Assert.True(pot.ActiveSelf);
        Assert.True(pot.GetRequiredComponent<TreasureScript>().sr.Enabled);
    }

    [Fact]
    public void A_pot_or_chest_over_open_space_is_gone_at_the_next_reshape_without_paying_but_a_crystal_stays()
    {
        using var w = WorldScene.Build();
        w.WireWorldSounds();
        var (cell, floor) = PotOverFloor(w);
        var pot = cell.connectedTreasure!;
        WorldScene.Dig(floor);

        // The reshape finds the floor gone and drops the pot. The silent chest sound is what tells
        // this removal from a collection.
        cell.UpdateShape();
        Assert.False(pot.ActiveSelf);
        Assert.Null(cell.connectedTreasure);
        Assert.False(Played(w, "chest"));

        // Row -50 is a border row, open whatever it draws, and 0.001 is low enough for the crystal
        // draw to succeed.
        var crystal = w.SpawnAt(6, -50, 0.001f);
        Assert.Equal(NodeScript.Crystal, crystal.connectedTreasureType);
        WorldScene.Dig(w.SpawnAt(6, -51, 0.99f));
        crystal.UpdateShape();
        Assert.NotNull(crystal.connectedTreasure);
    }

    [Fact]
    public void A_node_going_back_to_its_pool_puts_its_treasure_away()
    {
        using var w = WorldScene.Build();
        var (cell, _) = PotOverFloor(w);
        var pot = cell.connectedTreasure!;
        w.Recycle(cell);
        Assert.False(pot.ActiveSelf);
        Assert.Null(cell.connectedTreasure);
    }

    /// <summary>
    /// The sum is best times k with 50 as its least: 8 x 4 = 32 pays 50, while 13 x 4 = 52 is just
    /// above and is paid as it is.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 50)] // 16 is raised to 50
    [InlineData(8, 4, 50)]
    [InlineData(13, 4, 52)]
    [InlineData(125, 2, 250)]
    [InlineData(125, 3, 375)]
    [InlineData(125, 4, 500)]
    [InlineData(0, 0, 50)]
    public void Coin_piles_pay_a_multiple_of_the_bands_best_ore_and_at_least_fifty(int best, int k, int coins) =>
        Assert.Equal(coins, Kaivos.Game.Collection.Payouts.CoinPileAmount(best, k));

    [Theory]
    // drill on, entering type -> spikes left
    [InlineData(false, "Player", true)]
    [InlineData(true, "Player", false)]
    [InlineData(false, "Explosion", false)]
    [InlineData(false, "Liquid", true)]
    public void Spikes_are_removed_by_the_drill_and_by_explosions(bool drill, string entering, bool left)
    {
        using var w = WorldScene.Build();
        var n = w.SpawnAt(3, -30, 0.99f);
        WorldScene.Dig(n);
        // Set by hand, since a draw of 0.99 gives no spikes. The reshape then brings the sprite in
        // line with the flag.
        n.spike = true;
        n.UpdateShape(); // the cell below is solid: the spikes show
        Assert.True(n.spikeSr.Enabled);

        w.Game.drillOn = drill;
        n.EnterBlock(entering);
        // Sprite and flag must change together: if only the sprite were hidden, a later reshape
        // could show the spikes again.
        Assert.Equal(left, n.spikeSr.Enabled);
        Assert.Equal(left, n.spike);
    }

    /// <summary>An open cell holding a pot, on a solid floor of health 1.</summary>
    private static (NodeScript Cell, NodeScript Floor) PotOverFloor(WorldScene w)
    {
        // With a draw of 0.99 no chance fires, so both cells start solid and bare. The upper one
        // is then dug open and given its pot by hand.
        var floor = w.SpawnAt(4, -31, 0.99f);
        var cell = w.SpawnAt(4, -30, 0.99f);
        WorldScene.Dig(cell);
        var pot = Engine.Scene.SceneObject.Instantiate(w.Nodes.potPrefab, w.Nodes.potsPool);
        pot.Position = new Vector3(4f, -30f, 0f);
        pot.SetActive(true);
        // The object and its type are a pair: the cell clears both when the pot is collected, so
        // both are set here.
        cell.connectedTreasure = pot;
        cell.connectedTreasureType = NodeScript.Pot;
        return (cell, floor);
    }
}
