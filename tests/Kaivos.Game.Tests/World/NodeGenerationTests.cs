using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public sealed class NodeGenerationTests
{
    [Theory]
    [InlineData(0f)] // every chance fires: spikes, liquid, treasure, creatures
    [InlineData(0.5f)]
    [InlineData(0.99f)]
    public void A_border_row_is_open_with_rail_and_timbering_and_never_spiked_or_a_liquid_source(float v)
    {
        using var w = WorldScene.Build();
        foreach (var depth in new[] { 50, 150, 2750 })
        {
            for (var x = -3; x <= 3; x++)
            {
                var n = w.SpawnAt(x, -depth, v);
                Assert.True(n.empty, $"({x}, -{depth}) is open");
                Assert.Equal(NodeManager.EmptyTag, n.solidCollider.Tag);
                Assert.True(n.cartRail.ActiveSelf && n.backgroundDivider.ActiveSelf, "rail and border decoration shown");
                Assert.False(n.spike || n.spikeSr.Enabled || n.liquid, "no spikes or liquid on a border row");
            }
            // The start column right under a border row is a floor, whatever it holds.
            Assert.False(w.SpawnAt(0, -depth - 1, v).empty);
        }
    }

    [Theory]
    [InlineData(1, 0.3f, false)]
    [InlineData(1, 0.6f, true)] // one row off: carved when r > 0.5
    [InlineData(-1, 0.6f, true)]
    [InlineData(2, 0.6f, false)]
    [InlineData(2, 0.9f, true)] // two rows off: carved when r > 0.8
    [InlineData(-2, 0.9f, true)]
    [InlineData(3, 0.9f, false)] // three rows off: near, but never carved for it
    public void Cells_near_a_border_are_carved_by_chance_and_never_spiked(int rowsOff, float v, bool open)
    {
        using var w = WorldScene.Build();
        var n = w.SpawnAt(2, -150 + rowsOff, v);
        Assert.Equal(open, n.empty);
        Assert.False(n.cartRail.ActiveSelf);

        // Even when every chance fires, cells within three rows of a border get no spikes or liquid.
        var all = w.SpawnAt(2, -150 + rowsOff, 0f);
        Assert.False(all.spike || all.liquid);
    }

    [Theory]
    [InlineData(-4, 0.03f, false, false)] // r <= emptyBlocks, but too shallow to open by chance
    [InlineData(-5, 0.03f, true, false)]
    [InlineData(-4, 0f, false, false)] // r < rocks, but too shallow for a rock
    [InlineData(-6, 0f, false, true)]
    public void Only_cells_five_deep_or_more_open_by_chance_or_hold_rocks(int y, float v, bool open, bool rock)
    {
        using var w = WorldScene.Build();
        var n = w.SpawnAt(8, y, v);
        Assert.Equal(open, n.empty);
        Assert.Equal(rock, n.rockSr.Enabled);
    }

    [Fact]
    public void Unbreakable_cells_always_show_a_rock_and_never_hold_ore()
    {
        using var w = WorldScene.Build();
        GameManager.oreSpawnLikeliness = 1f;
        foreach (var v in new[] { 0f, 0.5f, 0.99f })
        {
            var n = w.SpawnAt(9, -2, v, unbreak: true);
            Assert.True(n.rockSr.Enabled, $"rock at r = {v}");
            Assert.False(n.veinSr.Enabled, $"no vein at r = {v}");
            Assert.False(n.empty);
        }
        Assert.True(w.SpawnAt(9, -2, 0.5f).veinSr.Enabled, "the same cell breakable holds ore");
    }

    [Theory]
    [InlineData(-60, 0, 2f)]
    [InlineData(-60, 1, 1f)]
    [InlineData(-60, 3, 1f)] // never 0 or below
    [InlineData(-200, 1, 2f)]
    [InlineData(-3000, 0, 10f)]
    public void Block_health_is_the_band_plus_one_less_the_decrease_but_at_least_one(int y, int decrease, float health)
    {
        using var w = WorldScene.Build();
        GameManager.nodeHealthDecreaser = decrease;
        var n = w.SpawnAt(7, y, 0.5f);
        Assert.Equal(health, n.blockMaxHealth);
        Assert.Equal(health, n.blockHealth);
    }

    [Fact]
    public void A_respawned_node_shows_only_what_its_new_spawn_picked()
    {
        using var w = WorldScene.Build();
        GameManager.oreSpawnLikeliness = 1f;
        var n = w.SpawnAt(8, -30, 0.5f);
        Assert.True(n.veinSr.Enabled);

        GameManager.oreSpawnLikeliness = 0f;
        n = w.SpawnAt(8, -30, 0f); // r < rocks
        Assert.False(n.veinSr.Enabled, "the old vein is gone");
        Assert.True(n.rockSr.Enabled);

        n = w.SpawnAt(8, -31, 0.99f);
        Assert.False(n.rockSr.Enabled, "the old rock is gone");
        Assert.False(n.middleExtras);

        // A middle decoration drawn in the last life is gone at once, before any reshape reaches the cell.
        n = w.SpawnAt(8, -32, 0.5f);
        n.middleExtras = true;
        n.UpdateShape();
        Assert.True(n.middleExtrasSr.Enabled);
        n = w.SpawnAt(8, -32, 0.99f);
        Assert.False(n.middleExtrasSr.Enabled);
        Assert.False(n.middleExtras);
    }

    [Fact]
    public void Chests_of_a_band_are_capped_by_the_accessories_still_missing()
    {
        using var w = WorldScene.Build();
        GameManager.chestSpawnLikeliness = 1f;

        var chests = ChestManager.instance!;
        var kind = w.Definitions.biomes[1].chestType;
        var missing = chests.GetChestItemCount(kind, false) - chests.GetChestItemCount(kind, true);
        Assert.Equal(w.Definitions.accessories.Count(a => a.chestSource == kind), missing);
        Assert.True(missing > 0);

        var placed = new List<SceneObject?>();
        for (var x = 1; x <= missing + 2; x++)
        {
            var n = w.SpawnAt(x, -50, 0.005f); // pot, coin pile and chest draws succeed, the crystal's fails
            Assert.Equal(NodeScript.Chest, n.connectedTreasureType);
            placed.Add(n.connectedTreasure);
        }
        Assert.All(placed.Take(missing), c => Assert.Equal("1", c!.Name));
        Assert.All(placed.Skip(missing), Assert.Null);
        Assert.Equal(missing, w.Nodes.chestsPool.Children.Count(c => c.ActiveSelf));

        // Recycling a node puts its chest away, which frees a place.
        w.Recycle(w.NodeAt(1, -50));
        Assert.NotNull(w.SpawnAt(9, -50, 0.005f).connectedTreasure);
    }

    [Fact]
    public void Crystals_of_a_band_are_capped_and_rest_in_their_cell()
    {
        using var w = WorldScene.Build();
        var max = Talents.TalentsManager.instance.GetBiomeMaxCrystalAmount(1);
        Assert.Equal(2, max);
        var crystals = new List<SceneObject?>();
        for (var x = 0; x < max + 1; x++)
        {
            var n = w.SpawnAt(x, -50, 0.001f);
            Assert.Equal(NodeScript.Crystal, n.connectedTreasureType);
            crystals.Add(n.connectedTreasure);
        }
        Assert.Null(crystals[max]);
        var first = crystals[0]!;
        Assert.Equal("1", first.Name);
        Assert.Equal(new Vector2(0f, -50f), first.Position2);

        // Held by its cell: the miner's pull does not take it away.
        w.MoveMiner(0f, -50f);
        w.Harness.Seconds(0.5f);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector2(0f, -50f), first.Position2);
    }

    [Fact]
    public void A_biome_without_caverns_moves_the_cavern_but_never_opens_by_it()
    {
        using var w = WorldScene.Build();
        Assert.Equal(0f, w.Definitions.biomes[0].caverns);
        Assert.True(w.Definitions.biomes[1].caverns > 0f);

        // r = 0.5 puts the new cavern 20 rows (scaled by the band's strength) under the cell, at the miner's x.
        foreach (var (y, centreY, opens) in new[] { (-20, -40, false), (-70, -85, true) })
        {
            w.CalmCaverns();
            w.Nodes.currentCavernPos = Vector2.Zero;
            Spawn(9, y);
            Assert.Equal(new Vector2(0f, centreY), w.Nodes.currentCavernPos);

            Spawn(0, centreY);
            Assert.Equal(opens, w.Nodes.NodeAtCell(new Vector2(0f, centreY))!.empty);
        }

        void Spawn(int x, int y)
        {
            var random = w.Scene.Random;
            w.Scene.Random = new ConstantRandom(0.5f);
            w.Game.SpawNodeToPos(new Vector2(x, y));
            w.Scene.Random = random;
        }
    }
}
