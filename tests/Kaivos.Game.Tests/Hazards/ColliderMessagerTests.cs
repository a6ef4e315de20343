/*
 * Checks how ColliderMessager passes contact with the miner and explosions on to the behaviour in
 * its parentScript. Hazard builds a small trigger box with a relay and a Receiver that counts the
 * calls reaching it. The tests start a real run, so that the miner and the physics steps are those
 * of the game.
 */
using System.Numerics;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;
using Kaivos.Engine.Timing;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Hazards;

public sealed class ColliderMessagerTests
{
    private sealed class Receiver : Behaviour, IHazardMessages
    {
        public int hits;
        public int blasts;

        public void HitPlayer() => hits++;

        public void Explode() => blasts++;
    }

    [Fact]
    public void A_hazard_the_miner_stands_in_hears_of_it_on_every_physics_step_and_nothing_else_touching_it_counts()
    {
        using var h = GameHarness.InRun();
        var miner = GameManager.instance.GetPlayerRawPos();
        var (_, atMiner) = Hazard(h, miner);
        // Four units away, a box 0.6 wide can't reach the miner, so this one must stay at zero.
        var (_, apart) = Hazard(h, miner + new Vector2(0f, 4f));
        // Lets contact begin before counting, so the first steps don't blur the measured second.
        h.Seconds(0.1f);
        var before = atMiner.hits;
        var startTime = h.Scene.Time.FixedTime;

        h.Seconds(1f);

        // The expected count comes from the physics time that really passed, not from the number
        // of frames; rounding removes the float error of the division.
        var steps = (int)Math.Round((h.Scene.Time.FixedTime - startTime) / FrameTime.FixedDeltaTime);
        Assert.True(before > 0);
        // Once per step: the miner's body collider and the other hazard touching it add nothing.
        Assert.Equal(steps, atMiner.hits - before);
        Assert.Equal(0, apart.hits);
    }

    [Fact]
    public void A_blast_is_passed_on_and_a_parent_that_is_no_receiver_ignores_everything()
    {
        using var h = GameHarness.InRun();
        var miner = GameManager.instance.GetPlayerRawPos();
        var (relay, receiver) = Hazard(h, miner + new Vector2(0f, 4f));
        relay.OnExplode();
        Assert.Equal(1, receiver.blasts);

        var (plain, _) = Hazard(h, miner);
        // Follower doesn't implement IHazardMessages. Nothing is asserted afterwards: the test
        // passes if neither the blast nor the contact with the miner throws.
        plain.parentScript = plain.SceneObject.AddComponent<Follower>();
        plain.OnExplode();
        h.Seconds(0.2f);
    }

    private sealed class Follower : Behaviour;

    private static (ColliderMessager Relay, Receiver Receiver) Hazard(GameHarness h, Vector2 at)
    {
        var o = h.Scene.CreateObject("Hazard");
        o.Position = new Vector3(at, 0f);
        var shape = o.AddComponent<BoxCollider2D>();
        shape.Size = new Vector2(0.6f, 0.6f);
        shape.IsTrigger = true;
        var receiver = o.AddComponent<Receiver>();
        var relay = o.AddComponent<ColliderMessager>();
        relay.parentScript = receiver;
        return (relay, receiver);
    }
}
