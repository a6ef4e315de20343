/*
 * Checks how the miner's body meets a one-wide shaft in column 0: sliding in from its edge, and
 * landing at its end after a long fall. Both tests start a run, dig the shaft straight through the
 * node objects and then read the miner's raw position. The long fall depends on OpenShaft being
 * called again each frame, as deep cells are only there once the world window reaches them.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.Run;

public class DropAndFallTests
{
    // Opens every live cell of column 0 from the surface down to the row `bottom`, as a dug shaft.
    private static void OpenShaft(int bottom)
    {
        for (var y = -1; y >= bottom; y--)
        {
            // The pattern skips both a cell with no node (null) and one already empty, so repeated
            // calls dig only what is new.
            if (NodeManager.instance.NodeAtCell(new Vector2(0f, y)) is { empty: false } node)
            {
                node.unbreakable = false;
                node.Dug(false, true);
            }
        }
    }

    private static Vector2 StickDown(GameManager game, float amount)
    {
        var stick = game.joystickHolder!.GetComponentInChildren<VirtualJoystick>()!;
        var rect = stick.backgroundImage!.SceneObject.GetRequiredComponent<UiRect>().WorldRect;
        // An amount of 1 is the stick's lower edge. With a width of 200, 0.8 gives a point 4 right
        // of the centre and 80 below it.
        return rect.Center + new Vector2(rect.Width * 0.02f, -rect.Width / 2f * amount);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.42f)]
    [InlineData(-0.46f)]
    public void Pushing_down_on_the_lip_of_a_one_wide_shaft_drops_the_miner_into_it(float offset)
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        OpenShaft(-4);
        // Standing with one foot on the block beside the shaft.
        game.playerRb!.Position = new Vector2(offset, -0.05f);
        h.Seconds(0.3f);
        Assert.InRange(game.GetPlayerRawPos().Y, -0.1f, 0f);

        h.Input.PointerDown(StickDown(game, 0.8f));
        h.Seconds(1.5f);

        var p = game.GetPlayerRawPos();
        Assert.True(p.Y < -2.5f, $"the miner is still at {p} above the shaft");
        Assert.InRange(p.X, -0.16f, 0.16f);
    }

    [Fact]
    public void A_long_fall_down_a_shaft_stops_on_the_first_solid_block()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        const int bottom = -200;
        // The shaft is opened ahead of the miner as the window streams down with him.
        for (var t = 0f; t < 8f && (t < 0.5f || MathF.Abs(game.playerRb!.Velocity.Y) > 0.01f); t += GameHarness.Dt)
        {
            OpenShaft(bottom);
            h.Frame();
        }

        var y = MathUtil.RoundToInt(game.GetPlayerRawPos().Y);
        Assert.True(y <= bottom, $"the miner stopped at row {y}, above the shaft's end");
        var floor = NodeManager.instance.NodeAtCell(new Vector2(0f, y - 1))!;
        Assert.Equal(NodeManager.SolidTag, floor.solidCollider.Tag);
        // Looks for solid rows between the shaft's end and the resting place. Resting at -203
        // checks -201, -202 and -203; resting at -200 checks none.
        for (var row = bottom - 1; row >= y; row--)
        {
            Assert.False(NodeManager.instance.NodeAtCell(new Vector2(0f, row)) is { empty: false },
                $"the miner passed through the solid block at row {row} and rests at row {y}");
        }
    }
}
