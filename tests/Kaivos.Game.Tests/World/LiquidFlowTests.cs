/*
 * Checks how poured liquid spreads, when it costs the miner a life and how its cells return to the
 * pool. The flow cases carve a small pocket into a freshly built world, pour cells at exact
 * levels, call LiquidFlow.Tick by hand and compare a snapshot of the live cells with the expected
 * one. Carving has to come before pouring, since the walls and floor decide where the liquid may
 * go. The lava cases start a real run instead, because they compare lives before and after
 * contact.
 */
using System.Numerics;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public sealed class LiquidFlowTests
{
    // The pocket the flow cases are drawn in: rows top to bottom, '#' solid, '.' open; its top-left cell.
    private const int Left = 1;
    /// <summary>
    /// Rows count downwards while world Y grows upwards, so column c, row r lies at (Left + c, Top
    /// - r): column 1, row 2 is (2, -8).
    /// </summary>
    private const int Top = -6;

    private static void Carve(WorldScene w, string[] rows) => w.Carve(Left, Top, rows);

    /// <summary>
    /// Starts a source through the normal route, then overwrites its level, so a case begins from
    /// its own figure. The shape is refreshed by hand because the level is set directly on the
    /// field.
    /// </summary>
    private static LiquidScript Pour(WorldScene w, string kind, int col, int row, float level)
    {
        Assert.True(w.Nodes.StartLiquid(kind, new Vector3(Left + col, Top - row, 0f)));
        var cell = w.Nodes.LiquidFlow.CellAt(Left + col, Top - row)!;
        cell.liquidLevel = level;
        cell.UpdateShape();
        return cell;
    }

    /// <summary>
    /// Reads the live pool only and turns world cells back into pocket columns and rows, the
    /// inverse of Pour. Liquid outside the pocket would show up too, and fail a comparison.
    /// </summary>
    private static Dictionary<(int Col, int Row), float> Levels(WorldScene w)
    {
        var result = new Dictionary<(int, int), float>();
        for (var i = 0; i < w.Nodes.liquidPool.ChildCount; i++)
        {
            var cell = w.Nodes.liquidPool.GetChild(i).GetRequiredComponent<LiquidScript>();
            result[(cell.CellX - Left, Top - cell.CellY)] = cell.liquidLevel;
        }
        return result;
    }

    // Each case: the pocket, the cells filled before the tick (col, row, level) and every live cell after one tick.
    public static TheoryData<string, string[], float[], float[]> Ticks => new()
    {
        {
            "a source over an empty shaft pours down whole and vanishes",
            ["#.#", "#.#", "###"], [1, 0, 75], [1, 1, 75]
        },
        {
            "on a floor with both sides open: 30 to the right, then 15 to the left, the fuller right takes no more",
            ["...", "###"], [1, 0, 60], [1, 0, 15, 2, 0, 30, 0, 0, 15]
        },
        {
            "what pours down fills the cell below to the brim and the rest stays",
            ["#.#", "#.#", "###"], [1, 0, 60, 1, 1, 90], [1, 0, 50, 1, 1, 100]
        },
        {
            "a pass that pours something down spreads nothing; the next pass, finding the cell below full, does",
            ["...", "#.#", "###"], [1, 0, 60, 1, 1, 90], [1, 0, 12.5f, 2, 0, 25, 0, 0, 12.5f, 1, 1, 100]
        },
        {
            "a full cell below lets nothing down, so the liquid spreads sideways instead",
            ["...", ".#.", "#.#", "###"], [1, 0, 60, 1, 1, 100], [1, 0, 15, 2, 0, 30, 0, 0, 15, 1, 2, 100]
        },
        {
            "a cell left with 2.5 disappears and its remainder goes nowhere",
            ["#..", "###"], [1, 0, 5], []
        },
    };

    [Theory]
    [MemberData(nameof(Ticks))]
    public void One_tick_of_flow(string what, string[] pocket, float[] before, float[] after)
    {
        using var w = WorldScene.Build();
        w.Nodes.OnResetWorld();
        Carve(w, pocket);
        // Cells are flattened into triples of column, row and level, so each array's length must
        // be a multiple of three.
        for (var i = 0; i < before.Length; i += 3)
        {
            Pour(w, "Water", (int)before[i], (int)before[i + 1], before[i + 2]);
        }

        // One tick can make several passes. With 60 above 90, the first sends 10 down and leaves
        // 50; a later one sends 25 right, then 12.5 left, and 12.5 stays.
        w.Nodes.LiquidFlow.Tick();

        var expected = new Dictionary<(int, int), float>();
        for (var i = 0; i < after.Length; i += 3)
        {
            expected[((int)after[i], (int)after[i + 1])] = after[i + 2];
        }
        // Equal counts rule out extra cells, which the search by expected key would miss; with
        // nothing expected, the count is the whole check.
        Assert.True(expected.Count == Levels(w).Count && expected.All(e => Levels(w).TryGetValue(e.Key, out var l) && Math.Abs(l - e.Value) < 1e-3f),
            $"{what}: got {string.Join(", ", Levels(w).Select(l => $"{l.Key}={l.Value}"))}");
    }

    [Fact]
    public void Cells_made_by_a_tick_flow_only_from_the_next_one()
    {
        using var w = WorldScene.Build();
        w.Nodes.OnResetWorld();
        Carve(w, ["#.#", "#.#", "#.#", "###"]);
        Pour(w, "Water", 1, 0, 75);

        w.Nodes.LiquidFlow.Tick();
        Assert.Equal(new Dictionary<(int, int), float> { [(1, 1)] = 75 }, Levels(w));
        w.Nodes.LiquidFlow.Tick();
        Assert.Equal(new Dictionary<(int, int), float> { [(1, 2)] = 75 }, Levels(w));
        // The drained top cell may be gone or present at level zero; both pass.
        Assert.Equal(0, w.Nodes.LiquidFlow.CellAt(Left + 1, Top)?.liquidLevel ?? 0);
    }

    [Theory]
    [InlineData("Lava", 15f, false)]
    [InlineData("Lava", 15.1f, true)]
    [InlineData("Water", 100f, false)]
    [InlineData("Slime", 100f, false)]
    public void Only_lava_deeper_than_a_puddle_hurts(string kind, float level, bool hurts)
    {
        using var w = WorldScene.Build();
        w.Game.StartGame(0, false);
        w.Harness.Until(() => GameManager.gameOn);
        // Taken once the run is on, so the count is that of the started run.
        var lives = w.Game.lives;
        Carve(w, ["#.#", "###"]);
        var cell = Pour(w, kind, 1, 0, level);

        // Called directly, so kind and depth are tested apart from where the miner stands.
        cell.HitPlayer();

        Assert.Equal(hurts ? lives - 1 : lives, w.Game.lives);
    }

    /// <summary>
    /// The lava cell is centred on x = 2 and ends at 2.5. At 2.7 the miner's centre rounds to 3 but
    /// he is still hurt; at 2.8 he is not, so the box reaches between 0.2 and 0.3 sideways.
    /// </summary>
    [Theory]
    [InlineData(0.7f, true)] // the position rounds to the next cell, yet the hit box's edge is in the lava
    [InlineData(0.8f, false)] // the hit box ends beyond the lava cell's side
    [InlineData(0f, true)]
    public void Lava_hurts_whenever_the_hit_box_touches_its_cell(float offset, bool hurts)
    {
        using var w = WorldScene.Build();
        w.Game.StartGame(0, false);
        w.Harness.Until(() => GameManager.gameOn);
        w.Harness.Seconds(3f);
        Carve(w, ["#...#", "#####"]);
        Pour(w, "Lava", 1, 0, 60f);
        // Read after the three seconds, so a life lost during them does not count.
        var lives = w.Game.lives;
        var at = new Vector2(Left + 1 + offset, Top - 0.05f);
        w.Game.playerRb.Position = at;
        w.Game.playerRb.Velocity = Vector2.Zero;
        w.MoveMiner(at.X, at.Y);

        w.Harness.Frame();
        w.Harness.Frame();

        // Exactly one life may go over the two frames; a second loss would fail as well.
        Assert.Equal(hurts ? lives - 1 : lives, w.Game.lives);
    }

    [Fact]
    public void Cells_that_leave_the_window_are_released_for_new_sources()
    {
        using var w = WorldScene.Build();
        w.Nodes.OnResetWorld();
        w.StepMinerTo(3f, -9f);
        // Twelve closed one-cell pockets, three to a row, keep the poured water from spreading. A
        // limit above twelve would need more rows here.
        Carve(w, ["#.#.#.#", "#######", "#.#.#.#", "#######", "#.#.#.#", "#######", "#.#.#.#", "#######"]);
        // Pockets the streamed ground started are dried first, so the poured cells alone make the limit.
        while (w.Nodes.liquidPool.ChildCount > 0)
        {
            // Disabling must take the cell out of the live pool, or this loop would not end; hence
            // index 0 each time.
            w.Nodes.liquidPool.GetChild(0).GetRequiredComponent<LiquidScript>().Disable();
        }
        var poured = new List<LiquidScript>();
        for (var i = 0; i < NodeGenerator.MaxLiveLiquidCells; i++)
        {
            // Index 4, for example, lands in column 3, row 2.
            poured.Add(Pour(w, "Water", 1 + 2 * (i % 3), 2 * (i / 3), 75));
        }
        Assert.Equal(NodeGenerator.MaxLiveLiquidCells, w.Nodes.LiveLiquidCells);
        // Live and idle cells together give the number of cell objects in existence; the same sum
        // at the end shows that none was added.
        var made = w.Nodes.liquidPool.ChildCount + w.Nodes.liquidInactivePool.ChildCount;

        w.StepMinerTo(0f, -400f);
        w.Nodes.LiquidFlow.Tick();
        // Below the limit again, generation makes sources (the limit itself is the generator's), and they reuse the released cells.
        Assert.All(poured, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(w.Nodes.LiveLiquidCells < NodeGenerator.MaxLiveLiquidCells);
        Assert.Equal(made, w.Nodes.liquidPool.ChildCount + w.Nodes.liquidInactivePool.ChildCount);
    }
}
