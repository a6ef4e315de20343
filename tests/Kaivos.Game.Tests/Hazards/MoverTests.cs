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
}
