using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public class WindowStreamingTests
{
    /// <summary>
    /// Both bounds are inclusive: x from 6 to 6 gives one column, and a lower bound above its upper
    /// one gives an empty set.
    /// </summary>
    private static HashSet<(int, int)> Rect(int x0, int x1, int y0, int y1)
    {
        var set = new HashSet<(int, int)>();
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                set.Add((x, y));
            }
        }
        return set;
    }

    [Fact]
    public void A_fresh_world_fills_the_window_below_the_surface_with_the_first_row_walled()
    {
        using var w = WorldScene.Build();
        w.Game.ResetWorld();

        // The count and the cell set need each other: 10 columns by 13 rows make 130, and a set
        // alone would hide two nodes sharing a cell.
        Assert.Equal(130, w.Game.activeNodeHolder.ChildCount);
        Assert.True(Rect(-4, 5, -13, -1).SetEquals(w.LiveCells()), "the window is x -4..5, y -1..-13 around the miner at the origin");
        Assert.Equal([(-2, -1), (3, -1), (5, -1)], w.LiveNodes().Where(n => n.unbreakable).Select(WorldScene.Cell).Order());
        Assert.All(w.LiveNodes(), n =>
        {
            Assert.True(n.SceneObject.ActiveInHierarchy);
            Assert.Equal(n.empty ? NodeManager.EmptyTag : NodeManager.SolidTag, n.solidCollider.Tag);
            Assert.Equal(n.empty, n.solidCollider.IsTrigger);
        });
        Assert.Equal(-13f, w.Game.bottomCatcher.Position.Y);
        Assert.Equal(new Vector3(0f, 2f, 0f), w.Game.cameraHolder.Position);
        Assert.Equal(new Vector2(0f, 2f), w.Game.cameraWantedPos);
        Assert.False(w.MiningBar.ActiveSelf, "the mining bar is hidden by a reset");
        Assert.DoesNotContain(w.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_node_takes_its_bands_colour_and_health_and_a_walking_surface_under_open_space()
    {
        using var w = WorldScene.Build();
        var rock = w.NodeAt(-2, -1);
        Assert.True(rock.rockSr.Enabled, "an unbreakable cell shows a rock");
        Assert.Equal("rock", rock.rockSr.Sprite!.Name);

        var surface = w.NodeAt(0, -1);
        Assert.StartsWith("block", surface.solidSr.Sprite!.Name);
        Assert.Equal(w.Definitions.biomes[0].blockColor, surface.solidSr.Colour);
        Assert.True(surface.groundGrass.Enabled, "the surface row wears grass");
        Assert.False(w.NodeAt(0, -2).groundGrass.Enabled);
        Assert.Equal(1f, surface.blockHealth);

        // Deep in band 1 a block takes that band's colour and health.
        w.MoveMiner(0f, -60f);
        // MoveMiner only sets the position, so the window has to be generated explicitly before
        // the cell at -60 holds a node.
        w.Game.GenerateWorld();
        var deep = w.NodeAt(0, -60);
        Assert.Same(w.Definitions.biomes[1], deep.biome);
        Assert.Equal(w.Definitions.biomes[1].blockColor, deep.solidColor);
        Assert.Equal(2f, deep.blockMaxHealth);

        // Opening a cell gives the block beneath it a walking surface at the next redraw.
        var below = w.NodeAt(1, -61);
        WorldScene.Dig(w.NodeAt(1, -60));
        w.Game.UpdateShapes(2f);
        // The block below may itself have been spawned open, in which case it must show no
        // surface, so the expectation follows its state.
        Assert.Equal(!below.empty, below.walkingSurfaceExtrasSr.Enabled);
    }

    [Fact]
    public void Stepping_one_cell_right_spawns_the_new_column_and_recycles_nothing()
    {
        using var w = WorldScene.Build();
        var before = w.LiveCells();

        // The window moves from x -4..5 to -3..6, so 6 is the one missing column, while column -4,
        // now outside it, is only five columns away and stays live.
        w.StepMinerTo(1f, 0f);

        var added = w.LiveCells();
        added.ExceptWith(before);
        Assert.True(Rect(6, 6, -13, -1).SetEquals(added), "only the column x = 6 is new");
        Assert.True(before.IsSubsetOf(w.LiveCells()), "no node is recycled within 20 columns");
        Assert.Equal(new Vector2(1f, 0f), w.Game.lastBlockEntered);
        Assert.Equal(1f, w.Game.bottomCatcher.Position.X);
    }

    [Fact]
    public void Streaming_waits_for_the_miners_rounded_cell_to_change()
    {
        using var w = WorldScene.Build();
        // The hole serves as a detector: (2, -5) lies inside the window, so it is filled again as
        // soon as a generation pass runs and stays open while none does.
        w.Recycle(w.NodeAt(2, -5));

        w.StepMinerTo(0.4f, -0.5f); // still cell (0, 0): -0.5 rounds to the even 0
        Assert.DoesNotContain((2, -5), w.LiveCells());

        w.StepMinerTo(0.5f, -0.5f); // 0.5 rounds to 0 as well
        Assert.DoesNotContain((2, -5), w.LiveCells());

        w.StepMinerTo(0.6f, 0f);
        Assert.Contains((2, -5), w.LiveCells());
        Assert.Equal(new Vector2(1f, 0f), w.Game.lastBlockEntered);
    }

    [Fact]
    public void A_dug_cell_is_not_spawned_again_but_an_empty_one_is_refilled()
    {
        using var w = WorldScene.Build();
        var dug = w.NodeAt(2, -3);
        WorldScene.Dig(dug);
        w.Recycle(w.NodeAt(-3, -8));

        w.Game.GenerateWorld();

        Assert.Equal(130, w.Game.activeNodeHolder.ChildCount);
        Assert.Same(dug, w.NodeAt(2, -3));
        Assert.Equal(NodeManager.EmptyTag, dug.solidCollider.Tag);
        Assert.Contains((-3, -8), w.LiveCells());

        var hits = new List<Collider2D>();
        w.Scene.GetSystem<PhysicsWorld>()!.OverlapPoint(new Vector2(2f, -3f), hits);
        // Other colliders may overlap the point, so only those with a node tag are counted;
        // exactly one means nothing was stacked on the dug node.
        Assert.Single(hits, h => h.Tag is NodeManager.SolidTag or NodeManager.EmptyTag);
    }

    [Fact]
    public void Cell_probes_agree_with_the_physics_world_after_digging_streaming_and_recycling()
    {
        using var w = WorldScene.Build();
        WorldScene.Dig(w.NodeAt(1, -2));
        w.Recycle(w.NodeAt(0, -4)); // taken out by hand: the index is not told
        w.StepMinerTo(3f, -2f);
        // The jump to 25 leaves the columns below 5 more than 20 away, so the comparison covers
        // recycled cells as well as those spawned, dug or removed by hand.
        w.StepMinerTo(25f, -2f);
        w.StepMinerTo(24f, -3f);
        WorldScene.Dig(w.NodeAt(24, -5));

        var physics = w.Scene.GetSystem<PhysicsWorld>()!;
        var hits = new List<Collider2D>();
        // The sweep runs past the live area on all sides, which here ends at x = 30 and y = -16,
        // so cells without a node are compared too.
        for (var x = -6; x <= 32; x++)
        {
            for (var y = 1; y >= -18; y--)
            {
                physics.OverlapPoint(new Vector2(x, y), hits);
                var occupied = hits.Exists(h => h.Tag is NodeManager.SolidTag or NodeManager.EmptyTag);
                var empty = hits.Exists(h => h.Tag == NodeManager.EmptyTag);
                Assert.True(occupied == w.Nodes.IsCellOccupied(new Vector2(x, y)), $"occupied at ({x}, {y})");
                Assert.True(empty == w.Nodes.IsCellEmpty(new Vector2(x, y)), $"empty at ({x}, {y})");
            }
        }
        // Agreement alone would also hold if both sides found nothing, so one cell known to be dug
        // is checked outright.
        Assert.True(w.Nodes.IsCellEmpty(new Vector2(24f, -5f)));
    }

    [Fact]
    public void A_row_streamed_in_is_solid_in_physics_and_a_row_recycled_is_gone_before_the_next_step()
    {
        using var w = WorldScene.Build();
        var physics = w.Scene.GetSystem<PhysicsWorld>()!;
        w.StepMinerTo(0f, -10f);
        w.Scene.Step(1f / 60f);
        var top = w.LiveNodes().Where(n => n.cellY == -2).ToList();
        Assert.NotEmpty(top);

        // One row down: the row 13 below the miner comes, the row now 9 above him goes.
        w.StepMinerTo(0f, -11f);
        Assert.True(physics.PairsDue);
        w.Scene.Step(1f / 60f);
        Assert.False(physics.PairsDue);

        var hits = new List<Collider2D>();
        // A recycled node may come straight back from the pool as one of the new row's.
        Assert.All(top, n => Assert.True(!n.solidCollider.IsSimulated || n.cellY == -24));
        for (var x = -4; x <= 5; x++)
        {
            physics.OverlapPoint(new Vector2(x, -2f), hits);
            Assert.DoesNotContain(hits, h => h.Tag is NodeManager.SolidTag or NodeManager.EmptyTag);
            var fresh = w.NodeAt(x, -24);
            Assert.True(fresh.solidCollider.IsSimulated, $"({x}, -24) is not in physics");
            Assert.Equal(fresh.solidSr.Enabled, !fresh.solidCollider.IsTrigger);
            physics.OverlapPoint(new Vector2(x, -24f), hits);
            Assert.Contains(fresh.solidCollider, hits);
        }
    }

    [Fact]
    public void Nodes_beyond_20_columns_or_8_rows_above_are_recycled_but_never_those_below()
    {
        using (var w = WorldScene.Build())
        {
            // From x = 21, column 0 is 21 away and goes, while column 1 is exactly 20 away and
            // stays.
            w.StepMinerTo(21f, 0f);
            Assert.DoesNotContain(w.LiveCells(), c => c.X <= 0);
            Assert.Contains((1, -1), w.LiveCells());
        }

        using var d = WorldScene.Build();
        d.StepMinerTo(0f, -20f);
        var cells = d.LiveCells();
        // Row -12 is exactly 8 above the miner at -20 and stays, row -11 is 9 above and goes; the
        // new bottom is -20 - 13 = -33.
        Assert.DoesNotContain(cells, c => c.Y > -12);
        Assert.Contains((0, -12), cells);
        Assert.Contains((0, -33), cells);
        Assert.Equal(-33f, d.Game.bottomCatcher.Position.Y);

        // Climbing back up refills the rows above and keeps everything below.
        d.StepMinerTo(0f, -1f);
        cells = d.LiveCells();
        Assert.Contains((0, -1), cells);
        Assert.Contains((0, -33), cells);
        Assert.All(d.Game.nodeHolder.Children, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void Recycled_nodes_are_reused_so_no_node_is_made_once_the_pool_is_warm()
    {
        using var w = WorldScene.Build();
        // One round trip out to column 40 and back to 0; it ends at the same cell each time, so
        // later walks repeat the same steps.
        void Walk()
        {
            for (var x = 1; x <= 40; x++)
            {
                w.StepMinerTo(x, -3f);
            }
            for (var x = 39; x >= 0; x--)
            {
                w.StepMinerTo(x, -3f);
            }
        }

        Walk();
        // NodesMade adds live and pooled nodes, so moving one between the two holders leaves it
        // unchanged and only a newly made node raises it.
        var made = w.NodesMade;
        Walk();
        Walk();
        Assert.Equal(made, w.NodesMade);

        // A reset from the warm state must draw on the pool too, then give the same start window
        // with the miner at the origin.
        w.Game.ResetWorld();
        Assert.Equal(made, w.NodesMade);
        Assert.Equal(130, w.Game.activeNodeHolder.ChildCount);
        Assert.True(Rect(-4, 5, -13, -1).SetEquals(w.LiveCells()));
        Assert.Equal(Vector3.Zero, w.Miner.Position);
    }

    [Fact]
    public void Streaming_allocates_nothing_once_warm()
    {
        using var w = WorldScene.Build();
        // Runs one pass of 200 steps and returns the bytes this thread allocated inside
        // StepMinerTo; the scene frame after each step lies outside the two readings.
        long Frames()
        {
            // Wandering over 60 columns and three rows: most steps spawn one column and recycle another.
            // Frames run in between so the scene's own bookkeeping of what went live is part of it.
            // A step that had to add an object to a pool (pools only grow) is warming, not counted.
            long bytes = 0;
            for (var i = 0; i < 200; i++)
            {
                var pooled = w.PooledObjects;
                var before = GC.GetAllocatedBytesForCurrentThread();
                // The sine's argument runs from 0 to just under 10, about one and a half swings
                // between columns -30 and 30, while i % 3 cycles through rows -3, -4 and -5.
                w.StepMinerTo(MathUtil.RoundToInt(MathF.Sin(i * 0.05f) * 30f), -3f - (i % 3));
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (w.PooledObjects == pooled)
                {
                    bytes += allocated;
                }
                w.Scene.Step(1f / 60f);
            }
            return bytes;
        }

        // The physics library's broad-phase buffers still double a few times over the first passes;
        // once a pass allocates nothing, later ones must not either.
        var warm = 0;
        while (Frames() != 0)
        {
            // The counter rises before the comparison, so seven passes may allocate and the eighth
            // that does fails the test, which keeps the loop from running forever.
            Assert.True(++warm < 8, "streaming still allocates after eight passes over the same ground");
        }
        Assert.Equal(0, Frames() + Frames());
    }

    /// <summary>Everything a reshape draws on a node, as text, so two states compare at a glance.</summary>
    private static string Looks(NodeScript n)
    {
        // A switched-off layer reads as "-" whatever sprite or colour it still carries, so
        // leftovers nobody sees do not count as a difference.
        static string L(Kaivos.Engine.Rendering.SpriteLayer l) => l.Enabled ? $"{l.Sprite?.Name}/{l.Colour}" : "-";
        return string.Join(' ',
            L(n.topLeftCornerSr), L(n.topRightCornerSr), L(n.botLeftCornerSr), L(n.botRightCornerSr),
            L(n.walkingSurfaceExtrasSr), L(n.groundGrass), L(n.ceilingExtrasSr), L(n.groundExtrasSr), L(n.middleExtrasSr),
            L(n.spikeSr), L(n.darkenerSr), L(n.cartRailBridgeSupportLegt), L(n.cartRailBridgeSupportRight),
            n.spawnedLiquid, n.connectedTreasure is not null);
    }

    [Fact]
    public void After_moves_falls_and_digs_every_node_near_the_miner_looks_as_a_full_redraw_draws_it()
    {
        using var w = WorldScene.Build();
        void Dig(int x, int y)
        {
            // A cell without a node, or with an unbreakable one, is passed over silently, so the
            // walks below need not know what was generated.
            if (w.Nodes.NodeAtCell(x, y) is { unbreakable: false } n)
            {
                n.Dug(false, drill: true);
                w.Game.UpdateShapes(2f);
            }
        }
        void AssertAsFullRedraw(string when)
        {
            var miner = w.Game.GetBlockWithRawPos(w.Game.GetPlayerRawPos());
            var near = w.LiveNodes().Where(n => MathF.Abs(n.cellX - miner.X) <= 8f && MathF.Abs(n.cellY - miner.Y) <= 8f).ToList();
            // The looks are stored before the redraw, because UpdateShape overwrites the layers
            // being compared. Two nodes on one cell would make ToDictionary throw.
            var drawn = near.ToDictionary(WorldScene.Cell, Looks);
            // The redraw every pass used to do: each node near the miner looks at its neighbours again.
            near.ForEach(n => n.UpdateShape());
            foreach (var n in near)
            {
                Assert.True(drawn[WorldScene.Cell(n)] == Looks(n), $"{when}: node at {WorldScene.Cell(n)} drew {drawn[WorldScene.Cell(n)]}, a full redraw {Looks(n)}");
            }
        }

        // Walk a tunnel sideways, digging ahead and below.
        for (var x = 1; x <= 12; x++)
        {
            Dig(x, -7);
            Dig(x, -8);
            w.StepMinerTo(x, -7f);
        }
        AssertAsFullRedraw("after the tunnel");

        // Fall fast through a shaft: one new row per step, nothing dug behind.
        for (var y = -8; y >= -70; y--)
        {
            Dig(12, y);
            w.StepMinerTo(12f, y);
        }
        AssertAsFullRedraw("after the fall");

        // Back up the shaft into rows that were recycled and come back fresh, then dig beside the path.
        for (var y = -69; y <= -20; y++)
        {
            w.StepMinerTo(12f, y);
            // The remainder of a negative multiple of 3 is 0 as well, so this digs at -69, -66 and
            // so on up to -21.
            if (y % 3 == 0)
            {
                Dig(13, y);
                Dig(11, y - 1);
            }
        }
        AssertAsFullRedraw("after the climb");

        // Cells far from the miner wait for it: dig there, walk over, and they are drawn.
        Dig(24, -22);
        for (var x = 13; x <= 24; x++)
        {
            w.StepMinerTo(x, -20f);
        }
        AssertAsFullRedraw("after walking to a far dig");

        // Spike immunity changes how every spike looks.
        Dig(22, -20);
        var spiked = w.Nodes.NodeAtCell(22, -20)!;
        spiked.spike = true;
        // The spike is set by hand, so the node is redrawn once to show it before immunity
        // changes; without a visible spike the last comparison would prove nothing.
        spiked.UpdateShape();
        Assert.True(spiked.spikeSr.Enabled, "the fixture's spikes stand on solid ground");
        GameManager.spikeImmunityOn = true;
        w.StepMinerTo(23f, -20f);
        AssertAsFullRedraw("after immunity");
    }
}
