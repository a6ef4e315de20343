using System.Numerics;
using Kaivos.Game.Hazards;
using Kaivos.Game.Tests.World;

namespace Kaivos.Game.Tests.Hazards;

public sealed class FlyerTests
{
    [Fact]
    public void A_boxed_in_flyer_waits_and_takes_the_first_way_out_keeping_its_heading_through_open_cells()
    {
        using var w = WorldScene.Build();
        // A dug cell walled in on all four sides, well below the menu's miner.
        var (x, y) = (6, -30);
        WorldScene.Dig(w.SpawnAt(x, y, 0.99f));
        foreach (var (nx, ny) in new[] { (x, y + 1), (x + 1, y), (x, y - 1), (x - 1, y), (x + 2, y), (x + 1, y + 1) })
        {
            w.SpawnAt(nx, ny, 0.99f);
            WorldScene.Fill(w.Nodes.NodeAtCell(nx, ny)!);
        }
        var flyer = Creatures.Place("Spider", new Vector2(x, y)).SceneObject;

        w.Harness.Seconds(1f);
        Assert.Equal(new Vector2(x, y), flyer.Position2);

        // A way opens to the right, and beyond it the cell above and the one further right: it keeps going right.
        WorldScene.Dig(w.Nodes.NodeAtCell(x + 1, y)!);
        WorldScene.Dig(w.Nodes.NodeAtCell(x + 1, y + 1)!);
        WorldScene.Dig(w.Nodes.NodeAtCell(x + 2, y)!);
        var visited = new HashSet<Vector2>();
        for (var t = 0f; t < 3f; t += GameHarness.Dt)
        {
            w.Harness.Frame();
            visited.Add(new Vector2(MathF.Round(flyer.Position.X), MathF.Round(flyer.Position.Y)));
        }

        Assert.Contains(new Vector2(x + 2, y), visited);
        Assert.DoesNotContain(new Vector2(x + 1, y + 1), visited);
    }
}
