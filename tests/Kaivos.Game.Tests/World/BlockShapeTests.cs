/*
 * Checks how a cell of the mine chooses its visible parts from the cells around it: corners,
 * grass, decorations, rail supports, outline and liquid. Most tests dig or fill chosen cells, call
 * UpdateShape on one node and read which of its sprite layers are enabled. Centre prepares the
 * node at (2, -8) with its eight neighbours and can be called again on the same world to change
 * them. Flags on the node, such as spike or liquid, must be set before that call, because
 * UpdateShape is what turns them into something visible.
 */
using System.Numerics;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public sealed class BlockShapeTests
{
    /// <summary>
    /// Offsets use world axes, so up is +1 in y and the rows below the surface are negative.
    /// </summary>
    private static readonly (string Name, int Dx, int Dy)[] Neighbours =
        [("U", 0, 1), ("D", 0, -1), ("R", 1, 0), ("L", -1, 0), ("UL", -1, 1), ("UR", 1, 1), ("DL", -1, -1), ("DR", 1, -1)];

    /// <summary>The node at (2, -8) with exactly the listed neighbours open, and itself open or solid.</summary>
    private static NodeScript Centre(WorldScene w, bool open, string openNeighbours)
    {
        // Empty parts are dropped, so an empty text means no open neighbours and the node is
        // closed in on eight sides.
        var names = openNeighbours.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var (name, dx, dy) in Neighbours)
        {
            var n = w.NodeAt(2 + dx, -8 + dy);
            if (names.Contains(name))
            {
                WorldScene.Dig(n);
            }
            else
            {
                // Neighbours not named are filled explicitly, so the result does not depend on
                // what the world generated there or on an earlier call.
                WorldScene.Fill(n);
            }
        }
        var centre = w.NodeAt(2, -8);
        if (open)
        {
            WorldScene.Dig(centre);
        }
        else
        {
            WorldScene.Fill(centre);
        }
        // This must come last, since the shape is worked out from the state of the neighbours at
        // this moment.
        centre.UpdateShape();
        return centre;
    }

    /// <summary>
    /// Writes the four corners in a fixed order with dots for a hidden one, so a failed case shows
    /// at once which corner is wrong.
    /// </summary>
    private static string Corners(NodeScript n) =>
        $"{(n.topLeftCornerSr.Enabled ? "TL" : "..")} {(n.topRightCornerSr.Enabled ? "TR" : "..")} "
        + $"{(n.botLeftCornerSr.Enabled ? "BL" : "..")} {(n.botRightCornerSr.Enabled ? "BR" : "..")}";

    [Theory]
    // A solid block loses a corner only where all three neighbours touching it are open.
    [InlineData(false, "", "TL TR BL BR")]
    [InlineData(false, "U", "TL TR BL BR")]
    [InlineData(false, "U L", "TL TR BL BR")]
    [InlineData(false, "U L UL", ".. TR BL BR")]
    [InlineData(false, "U R UR", "TL .. BL BR")]
    [InlineData(false, "D L DL", "TL TR .. BR")]
    [InlineData(false, "D R DR", "TL TR BL ..")]
    [InlineData(false, "UL UR DL DR", "TL TR BL BR")]
    [InlineData(false, "U D R L UL UR DL DR", ".. .. .. ..")]
    // An open cell shows a fillet where two solid sides meet.
    [InlineData(true, "", "TL TR BL BR")]
    [InlineData(true, "U", ".. .. BL BR")]
    [InlineData(true, "L", ".. TR .. BR")]
    [InlineData(true, "U D", ".. .. .. ..")]
    [InlineData(true, "UL UR DL DR", "TL TR BL BR")]
    [InlineData(true, "U D R L UL UR DL DR", ".. .. .. ..")]
    public void Corners_follow_the_eight_neighbours(bool open, string openNeighbours, string corners)
    {
        using var w = WorldScene.Build();
        var n = Centre(w, open, openNeighbours);
        Assert.Equal(corners, Corners(n));
        // The walking surface belongs to a solid block with open space straight above. The names
        // are compared whole, so "UL" does not count as "U".
        Assert.Equal(!open && openNeighbours.Split(' ').Contains("U"), n.walkingSurfaceExtrasSr.Enabled);
        // The same four layers serve both looks: an open cell takes the inner sprites for its
        // fillets, a solid one the outer sprites. The sprite is set even in the cases where the
        // corner is hidden.
        var shape = open ? n.innerCornerSprites : n.outerCornerSprites;
        Assert.Same(shape[0], n.topLeftCornerSr.Sprite);
    }

    [Fact]
    public void An_open_cell_shows_its_decorations_by_its_ceiling_and_floor()
    {
        using var w = WorldScene.Build();
        var n = w.NodeAt(2, -8);
        n.ceilingExtras = true;
        n.groundExtras = w.Definitions.biomes[0].groundExtrasSprites[0];
        n.spike = true;

        Centre(w, true, "");
        Assert.True(n.ceilingExtrasSr.Enabled && n.groundExtrasSr.Enabled && n.spikeSr.Enabled);
        Assert.Same(w.Definitions.biomes[0].ceilingExtrasSprite, n.ceilingExtrasSr.Sprite);
        Assert.False(n.darkenerSr.Enabled);

        // With ceiling and floor both open there is nothing to hang from or stand on, so the
        // decorations go although the node's flags are still set.
        Centre(w, true, "U D");
        Assert.False(n.ceilingExtrasSr.Enabled || n.groundExtrasSr.Enabled || n.spikeSr.Enabled);

        // Immunity does not hide the spike but leaves it faintly visible, at an alpha of 0.12.
        GameManager.spikeImmunityOn = true;
        Centre(w, true, "");
        Assert.Equal(0.12f, n.spikeSr.Colour.A, 3);
    }

    [Fact]
    public void The_surface_row_wears_grass_and_an_open_cell_there_has_no_top_fillets()
    {
        using var w = WorldScene.Build();
        // Row -1 is the top row of the mine. What lies above it is sky, which earns a solid block
        // grass but not the walking surface used underground.
        var solid = w.NodeAt(0, -1);
        solid.UpdateShape();
        Assert.True(solid.groundGrass.Enabled);
        Assert.False(solid.walkingSurfaceExtrasSr.Enabled, "nothing above the surface counts as open");

        var open = w.NodeAt(1, -1);
        WorldScene.Dig(open);
        open.UpdateShape();
        Assert.False(open.topLeftCornerSr.Enabled || open.topRightCornerSr.Enabled);
        Assert.False(open.groundGrass.Enabled);
    }

    [Fact]
    public void The_rail_stands_on_bridge_supports_where_the_ground_below_it_is_solid()
    {
        using var w = WorldScene.Build();
        w.StepMinerTo(0f, -45f);
        // Depth 50 is where band 1 begins, and the rail runs along that border row.
        var rail = w.NodeAt(1, -50);
        // Each support looks at the cell diagonally below its own side: (0, -51) for the left and
        // (2, -51) for the right. Filling one and digging the other shows that they are decided
        // separately.
        WorldScene.Fill(w.NodeAt(0, -51));
        WorldScene.Dig(w.NodeAt(2, -51));
        rail.UpdateShape();
        Assert.True(rail.cartRail.ActiveSelf);
        Assert.True(rail.cartRailBridgeSupportLegt.Enabled);
        Assert.False(rail.cartRailBridgeSupportRight.Enabled);
    }

    [Fact]
    public void A_liquid_source_starts_once_its_pocket_has_both_walls_and_a_floor()
    {
        using var w = WorldScene.Build();
        var n = w.NodeAt(2, -8);
        n.liquid = true;
        // Both flags are set by hand, so the test does not depend on whether generation gave this
        // cell a liquid or already started it.
        n.spawnedLiquid = false;
        var before = w.Nodes.liquidPool.ChildCount;

        // Each round opens just one of the three sides a pocket needs and leaves the other
        // neighbours solid, so every side is proved necessary by itself.
        foreach (var gap in new[] { "L", "R", "D" })
        {
            Centre(w, true, gap);
            Assert.False(n.spawnedLiquid, $"no liquid without {gap}");
        }
        Assert.Equal(before, w.Nodes.liquidPool.ChildCount);

        // An open ceiling does not matter, as both walls and the floor are solid again.
        Centre(w, true, "U");
        Assert.True(n.spawnedLiquid);
        Assert.Equal(before + 1, w.Nodes.liquidPool.ChildCount);
        // The new liquid cell is the last child of the pool.
        var cell = w.Nodes.liquidPool.GetChild(w.Nodes.liquidPool.ChildCount - 1);
        Assert.Equal(w.Definitions.biomes[0].liquids[0], cell.Name);
        Assert.True(cell.ActiveSelf);
        Assert.Equal(new Vector2(2f, -8f), cell.Position2);

        // The pocket is still closed, but spawnedLiquid is now set, so another shape update must
        // not start a second source.
        Centre(w, true, "");
        Assert.Equal(before + 1, w.Nodes.liquidPool.ChildCount);

        // A cell opened by digging never starts its liquid.
        var dug = w.NodeAt(3, -10);
        dug.liquid = true;
        dug.spawnedLiquid = false;
        dug.dug = true;
        WorldScene.Dig(dug);
        dug.UpdateShape();
        Assert.False(dug.spawnedLiquid);
    }

    [Fact]
    public void Solid_ground_is_outlined_only_while_the_block_stands()
    {
        using var w = WorldScene.Build();
        var block = w.SpawnAt(3, -30, 0.99f);

        Assert.True(block.edgeSr!.Enabled, "a standing block draws its outline");
        Assert.Equal(block.solidColor, block.edgeSr.Colour);

        // Dug reports success and updates the outline itself, with no separate UpdateShape call
        // from the test.
        Assert.True(block.Dug(true, false));
        Assert.False(block.edgeSr.Enabled, "dug space has no outline of its own");

        var open = w.SpawnAt(4, -50, 0.99f); // a band border row is open
        Assert.True(open.empty);
        Assert.False(open.edgeSr!.Enabled, "generated open space has no outline of its own");
    }
}
