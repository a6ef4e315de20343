using System.Numerics;
using Kaivos.Desktop.Rendering;

namespace Kaivos.Desktop.Tests;

public class SpritePoseTests
{
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f)]    // a miner facing right: its parent mirrored
    [InlineData(-1f, 1f, 35f)]   // mirrored and turned, as a tilted head
    [InlineData(-1f, 1f, -75f)]  // mirrored and a pickaxe swing
    [InlineData(2f, 0.5f, 120f)]
    [InlineData(-0.5f, 2f, 200f)]
    public void A_world_matrix_comes_back_from_its_turn_and_scales(float scaleX, float scaleY, float degrees)
    {
        // Scale first, then turn: the order the scene composes a child under a mirrored parent.
        var m = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);

        WorldRenderer.Decompose(m, out var rotation, out var sx, out var sy);

        var back = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(rotation);
        Assert.True(Near(m, back), $"{m} came back as {back} (turn {rotation * 180f / MathF.PI}, scales {sx}, {sy})");
        Assert.True(sy > 0f, "a mirror is drawn as a horizontal flip");
    }

    private static bool Near(Matrix3x2 a, Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-4f && MathF.Abs(a.M12 - b.M12) < 1e-4f
        && MathF.Abs(a.M21 - b.M21) < 1e-4f && MathF.Abs(a.M22 - b.M22) < 1e-4f;
}
