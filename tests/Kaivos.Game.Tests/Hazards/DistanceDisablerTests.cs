/*
 * Checks that an object too far above the miner is dealt with at a periodic check, not the moment
 * it crosses the line. Two objects go through the same heights, one with a receiver beside its
 * disabler and one without, while the harness steps the clock. The lone one is deactivated; the
 * other stays active and only has its receiver told, which the test counts.
 */
using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Hazards;

public sealed class DistanceDisablerTests
{
    private sealed class Receiver : Behaviour, IHazardMessages
    {
        public int disables;

        public void Disable() => disables++;
    }

    [Fact]
    public void An_object_left_far_above_goes_at_the_next_check_and_one_with_a_parent_tells_it_instead()
    {
        using var h = new GameHarness();
        var miner = GameManager.instance.playerHolder.Position.Y;
        var alone = Checked(h, miner + 7.9f, withParent: false);
        var told = Checked(h, miner + 7.9f, withParent: true);
        h.Seconds(1.5f);
        Assert.True(alone.Object.ActiveSelf, "7.9 rows above stays");

        // Moved past the line between checks: it stays until the next one finds it there.
        alone.Object.Position = new Vector3(0f, miner + 8f, 0f);
        told.Object.Position = new Vector3(0f, miner + 8f, 0f);
        h.Frame();
        Assert.True(alone.Object.ActiveSelf);
        // 1.5 s, one frame and 0.6 s put the clock just past 2.1 s since both were shown, so a
        // check falls within this step.
        h.Seconds(0.6f);
        Assert.False(alone.Object.ActiveSelf);
        Assert.True(told.Object.ActiveSelf, "the parent decides");
        Assert.Equal(1, told.Receiver!.disables);

        // The check ended with its message; showing the object again starts a new one.
        h.Seconds(2f);
        Assert.Equal(1, told.Receiver.disables);
        told.Object.SetActive(false);
        told.Object.SetActive(true);
        h.Seconds(1.1f);
        Assert.Equal(2, told.Receiver.disables);
    }

    private static (SceneObject Object, Receiver? Receiver) Checked(GameHarness h, float y, bool withParent)
    {
        var o = h.Scene.CreateObject("Checked");
        // Held inactive until the height and parentScript are set, so checking starts from
        // finished values at the last SetActive.
        o.SetActive(false);
        o.Position = new Vector3(0f, y, 0f);
        var disabler = o.AddComponent<DistanceDisabler>();
        var receiver = withParent ? o.AddComponent<Receiver>() : null;
        disabler.parentScript = receiver;
        o.SetActive(true);
        return (o, receiver);
    }
}
