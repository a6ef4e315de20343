using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Hazards;
using Kaivos.Game.Tests.World;

namespace Kaivos.Game.Tests.Hazards;

public sealed class MoverTests
{
    private const int Left = -3;
    private const int Top = -5;

    /// <summary>A creature of <paramref name="kind"/> placed at a cell of the patch as generation places one.</summary>
    private static NpcScript Place(WorldScene w, string kind, int col, int row)
    {
        var npcs = NpcManager.instance!;
        var creature = SceneObject.Instantiate(npcs.npcTemplates.Single(t => t.SceneObject.Name == kind), npcs.npcPool);
        var at = new Vector2(Left + col, Top - row);
        creature.OnSpawn(at);
        creature.SceneObject.Position = new Vector3(at, 0f);
        creature.SceneObject.SetActive(true);
        return creature;
    }

    [Fact]
    public void A_wanderer_walks_off_a_ledge_and_only_walls_turn_it()
    {
        using var w = WorldScene.Build();
        // A shelf (columns 0..3) over a lower floor that runs to a wall at column 8.
        w.Carve(Left, Top, [
            "#########",
            "#.......#",
            "#.......#",
            "####....#",
            "#########",
        ]);
        var skeleton = Place(w, "Skeleton", 1, 2);
        var o = skeleton.SceneObject;

        var path = new List<Vector2>();
        for (var i = 0; i < 60 * 20; i++)
        {
            w.Harness.Frame();
            path.Add(o.Position2);
        }

        // Onto the shelf, then along it and over its edge without turning back.
        var shelf = Top - 2 - 0.5f + 0.4f;
        var floor = shelf - 1f;
        var turn = Enumerable.Range(1, path.Count - 1).First(i => path[i].X < path[i - 1].X - 1e-4f);
        var beforeTurn = path.Take(turn).ToList();
        Assert.Contains(beforeTurn, p => MathF.Abs(p.Y - shelf) < 0.02f && p.X > Left + 2.5f);
        // Down on the floor it walks to the far wall, and turns a step before it.
        var far = path[turn - 1];
        Assert.InRange(far.Y, floor - 0.02f, floor + 0.02f);
        Assert.InRange(far.X, Left + 7f + 0.5f - WandererScript.ProbeAhead - 0.05f, Left + 7f + 0.5f - WandererScript.ProbeAhead + 0.05f);

        // Walking back, the shelf's face is a wall at its height: it turns there and never climbs.
        var back = path.Skip(turn).ToList();
        Assert.All(back, p => Assert.InRange(p.Y, floor - 0.02f, floor + 0.02f));
        Assert.InRange(back.Min(p => p.X), Left + 3.5f + WandererScript.ProbeAhead - 0.05f, Left + 3.5f + WandererScript.ProbeAhead + 0.05f);
    }

    [Theory]
    // vertical speed -> body scale x, y
    [InlineData(0f, 1f, 1f)]
    [InlineData(1.5f, 0.95f, 1.05f)]
    [InlineData(-1.5f, 0.95f, 1.05f)]
    [InlineData(3f, 0.9f, 1.1f)]
    [InlineData(-4.5f, 0.9f, 1.15f)]
    [InlineData(40f, 0.9f, 1.15f)]
    public void A_slime_stretches_with_its_vertical_speed_within_bounds(float vy, float x, float y)
    {
        var s = BouncerScript.StretchFor(vy);
        Assert.Equal(x, s.X, 4);
        Assert.Equal(y, s.Y, 4);
    }

    [Fact]
    public void A_resting_slime_springs_up_again_and_again_and_stays_in_its_pocket()
    {
        using var w = WorldScene.Build();
        w.Carve(Left, Top, [
            "#####",
            "#...#",
            "#...#",
            "#...#",
            "#...#",
            "#####",
        ]);
        var slime = Place(w, "Slime", 2, 4).SceneObject;
        var rest = Top - 4 - 0.5f + 0.25f;

        var bounces = 0;
        var wasResting = false;
        var highest = float.MinValue;
        for (var i = 0; i < 60 * 7; i++)
        {
            w.Harness.Frame();
            var p = slime.Position2;
            Assert.True(p.Y > rest - 0.1f && p.X > Left + 1f - 0.5f + 0.3f && p.X < Left + 3f + 0.5f - 0.3f, $"out of its pocket at {p}");
            highest = MathF.Max(highest, p.Y);
            var resting = MathF.Abs(p.Y - rest) < 0.03f;
            bounces += wasResting && !resting ? 1 : 0;
            wasResting = resting;
        }
        // Cooldowns of 1.6 to 2.4 s: at least two springs in 7 s, each more than a cell high.
        Assert.InRange(bounces, 2, 5);
        Assert.True(highest > rest + 1.5f, $"highest {highest}");
    }

    [Fact]
    public void A_firefly_drifts_in_curves_that_stay_within_reach_of_its_home_and_glows()
    {
        using var w = WorldScene.Build();
        var firefly = Place(w, "Firefly", 2, 2);
        var home = firefly.initialPos;
        var fly = firefly.SceneObject.GetRequiredComponent<FireflyScript>();
        Assert.NotNull(firefly.SceneObject.GetComponent<Kaivos.Engine.Rendering.Light2D>());

        var flights = new HashSet<Vector2>();
        var moved = 0f;
        var last = firefly.SceneObject.Position2;
        for (var i = 0; i < 60 * 30; i++)
        {
            w.Harness.Frame();
            var p = firefly.SceneObject.Position2;
            Assert.InRange(p.X, home.X - FireflyScript.GoalReach, home.X + FireflyScript.GoalReach);
            Assert.InRange(p.Y, home.Y - FireflyScript.GoalReach, home.Y + FireflyScript.GoalReach);
            Assert.InRange(fly.curvePos.X, home.X - FireflyScript.BendReach, home.X + FireflyScript.BendReach);
            flights.Add(fly.goal);
            moved += Vector2.Distance(p, last);
            last = p;
        }
        // A new goal every 0.2 to 2 s, and it keeps moving towards them.
        Assert.InRange(flights.Count, 15, 150);
        Assert.True(moved > 1f, $"moved {moved}");
    }

    [Fact]
    public void A_companion_closes_on_the_point_that_circles_the_miner()
    {
        using var w = WorldScene.Build();
        var companion = w.Scene.CreateObject("Companion");
        companion.Position = new Vector3(-6f, -4f, 0f);
        companion.AddComponent<PlayerFollower>();
        var point = w.Game.petFollorPointRotator.GetChild(0);

        // A second closes a gap of several cells; as the point turns it trails by about an eighth of a cell.
        w.Harness.Seconds(1f);
        Assert.True(Vector2.Distance(companion.Position2, point.Position2) < 0.2f, $"{companion.Position2} vs {point.Position2}");
        var turned = w.Game.petFollorPointRotator.LocalRotation;
        w.Harness.Seconds(3f);
        Assert.InRange((w.Game.petFollorPointRotator.LocalRotation - turned + 360f) % 360f, 85f, 95f);
        Assert.True(Vector2.Distance(companion.Position2, point.Position2) < 0.2f, $"{companion.Position2} vs {point.Position2}");
        Assert.Equal(0f, companion.Position.Z);
    }
}
