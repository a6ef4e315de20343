/*
 * Traces the miner's pickaxe, head, facing, walking clip and height after a short key press in a
 * new player's run. The trace is handed to Assert.Fail, which puts it in the test output.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Run;
namespace Kaivos.Game.Tests.Run;
public class TmpHead
{
    [Fact]
    public void Diag()
    {
        var h = new GameHarness(returningPlayer: false);
        h.Until(() => GameManager.gameOn, 5f);
        var g = GameManager.instance;
        // Three keys are held for a single frame, so the trace shows what follows their release.
        h.Input.SetKey(Key.Right, true); h.Input.SetKey(Key.Left, true); h.Input.SetKey(Key.Down, true);
        h.Frame();
        h.Input.SetKey(Key.Right, false); h.Input.SetKey(Key.Left, false); h.Input.SetKey(Key.Down, false);
        var log = "";
        // Logs at frames 0, 5, 10, 15, 20 and 25.
        for (var f = 0; f < 30; f++)
        {
            h.Frame();
            if (f % 5 == 0) log += $"\nf{f} pick {g.miningAnim!.SceneObject.LocalRotation:F1} playing {g.miningAnim.IsPlaying} head {g.playerHeadHolder!.LocalRotation} {g.playerHeadHolder.LocalScale} headsr {g.playerHeadHolder.GetChild(0).LocalScale} rot {g.playerRotated!.LocalScale} clip {g.playerWalkAnimator!.CurrentClip?.Name} y {g.GetPlayerRawPos().Y:F2}";
        }
        Assert.Fail(log);
    }
}
