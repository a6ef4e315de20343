/*
 * Checks that the surface sprite of a liquid cell follows its body in height, width and opacity.
 * One cell is poured into a closed pocket and its level set first low, then high. After each
 * change UpdateShape is called and frames are run before the sprites are read.
 */
using System.Numerics;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public sealed class LiquidLooksTests
{
    [Theory]
    [InlineData("Water")]
    [InlineData("Lava")]
    public void The_surface_rides_on_the_top_of_the_body_at_its_own_height_and_fades_with_it(string kind)
    {
        using var w = WorldScene.Build();
        w.Carve(1, -6, ["#.#", "###"]);
        Assert.True(w.Nodes.StartLiquid(kind, new Vector3(2f, -6f, 0f)));
        var cell = w.Nodes.LiquidFlow.CellAt(2, -6)!;
        var surface = cell.surfaceSr!;

        // A thin cell first: the body is low and faint, and so is its surface.
        cell.liquidLevel = 6f;
        cell.UpdateShape();
        for (var i = 0; i < 10; i++)
        {
            w.Harness.Frame();
        }
        var body = cell.liquidSr!;
        // The body is placed by its centre, so its top edge is half its height above that.
        var top = body.SceneObject.LocalPosition.Y + body.SceneObject.LocalScale.Y * 0.5f;
        Assert.Equal(top, surface.SceneObject.LocalPosition.Y, 3);
        Assert.Equal(1f, surface.SceneObject.LocalScale.Y);
        Assert.Equal(body.SceneObject.LocalScale.X, surface.SceneObject.LocalScale.X, 3);
        Assert.Equal(body.Colour.A / cell.colour.A, surface.Colour.A, 3);
        Assert.True(surface.Colour.A < 0.9f);

        cell.liquidLevel = 90f;
        cell.UpdateShape();
        for (var i = 0; i < 120; i++)
        {
            w.Harness.Frame();
        }
        // A cell spans -0.5 to 0.5 and the body stands on its bottom, so a height of 0.9 would put
        // the surface at 0.4.
        Assert.Equal(-0.5f + cell.currentScaleY, surface.SceneObject.LocalPosition.Y, 3);
        Assert.True(surface.SceneObject.LocalPosition.Y > 0.3f, "a full cell's surface is near the top of the cell");
        Assert.Equal(1f, surface.Colour.A, 2);
    }
}
