/*
 * Tests which contact events colliders send and when: enter, stay and exit, for triggers and for
 * solid collisions. ContactRecorder components on the objects keep the events as text, such as
 * "trigger enter Liquid", where the last word is the other collider's tag; the tests count them or
 * compare the whole sequence. Crossing supplies the common setup of a body and a trigger. A pair
 * sends enter in the step where it begins and stay in the steps after that, and it must end with
 * one exit, however it ends. Some tests also require settled steps to allocate no memory.
 */
using System.Numerics;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Tests.Physics;

public class ContactEventTests
{
    /// <summary>A floating body that crosses a static trigger at (0, 0) from the left.</summary>
    private static (PhysicsScene p, Rigidbody2D rb, ContactRecorder onBody, ContactRecorder onTrigger) Crossing()
    {
        var p = new PhysicsScene();
        // Created before the body, so it is the first root of the scene; a test below fetches it
        // by that position.
        var liquid = p.Block(0, 0, "Liquid", trigger: true);
        var onTrigger = liquid.SceneObject.AddComponent<ContactRecorder>();
        var rb = p.Body(-2, 0, size: 0.5f);
        // Without gravity the body keeps its height and, unless a test gives it a velocity, stays
        // where it is put.
        rb.GravityScale = 0f;
        var onBody = rb.SceneObject.AddComponent<ContactRecorder>();
        return (p, rb, onBody, onTrigger);
    }

    [Fact]
    public void A_query_only_trigger_is_found_by_queries_reports_nothing_and_costs_nothing_per_step()
    {
        var (p, rb, onBody, onTrigger) = Crossing();
        var liquid = onTrigger.SceneObject.GetComponent<BoxCollider2D>()!;
        liquid.QueryOnlyWhenTrigger = true;
        // Its top is at -0.5, inside the trigger's area, so a body can later come to rest there
        // while overlapping the trigger.
        p.Block(0, -1);
        rb.Velocity = new Vector2(5, 0);
        // 40 steps of 0.1 take the body from x -2 to 2, right through the trigger. An ordinary
        // trigger would have sent enter and exit to both sides.
        p.Steps(40);
        Assert.Empty(onBody.Events);
        Assert.Empty(onTrigger.Events);

        var hits = new List<Collider2D>();
        p.World.OverlapPoint(Vector2.Zero, hits);
        Assert.Contains(liquid, hits);

        // A body resting inside it, on a block: the steps allocate nothing.
        // The runtime may still be recompiling hot code on a busy machine, which can allocate once in a
        // while; a per-step allocation shows in every window, so the quietest of a few windows must be 0.
        var resting = p.Body(0f, 0f, size: 0.5f);
        // Lets the new body fall and settle first, so that setting up its contact with the block
        // is not counted.
        p.Steps(100);
        var quietest = long.MaxValue;
        for (var window = 0; window < 5 && quietest > 0; window++)
        {
            // Counts what this thread allocates, so work on other threads does not disturb the
            // figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            p.Steps(100);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // Taken away because it sits where the trigger is about to turn solid and would disturb
        // the crossing body.
        resting.SceneObject.SetActive(false);

        // As a solid block again it collides as usual.
        liquid.IsTrigger = false;
        rb.SceneObject.Position = new Vector3(-2f, 0f, 0f);
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(5, 0);
        p.Steps(40);
        // At least one enter, not exactly one: a box that hits a solid block may part from it and
        // touch again.
        Assert.True(onBody.Count("collision enter Liquid") >= 1, string.Join(", ", onBody.Events));
    }

    [Fact]
    public void A_trigger_reports_enter_once_stay_every_step_and_exit_once()
    {
        var (p, rb, onBody, onTrigger) = Crossing();
        rb.Velocity = new Vector2(5, 0);

        p.Steps(40);

        Assert.Equal(1, onBody.Count("trigger enter Liquid"));
        Assert.Equal(1, onBody.Count("trigger exit Liquid"));
        Assert.Equal(1, onTrigger.Count("trigger enter PlayerHitBox"));
        Assert.Equal(1, onTrigger.Count("trigger exit PlayerHitBox"));
        // Overlap lasts while the centre travels 1 + 0.5 units at 0.1 per step.
        Assert.InRange(onBody.Count("trigger stay"), 13, 16);
        Assert.Equal(onBody.Count("trigger stay"), onTrigger.Count("trigger stay"));
        Assert.Equal(0, onBody.Count("collision"));
        // Enter first and exit last shows that no stay falls outside the pair's lifetime.
        Assert.Equal("trigger enter Liquid", onBody.Events[0]);
        Assert.Equal("trigger exit Liquid", onBody.Events[^1]);
        // The full 4 units were covered, so the trigger did not slow the body.
        Assert.Equal(-2f + 40 * 0.1f, rb.SceneObject.Position.X, 3);
    }

    [Theory]
    [InlineData("deactivate body")]
    [InlineData("destroy body")]
    [InlineData("disable body collider")]
    [InlineData("deactivate trigger")]
    public void Leaving_the_simulation_while_overlapping_sends_exit(string how)
    {
        var (p, rb, onBody, onTrigger) = Crossing();
        // Put straight onto the trigger with no velocity, so the overlap would last for good if
        // nothing else happened.
        rb.SceneObject.Position = new Vector3(0, 0, 0);
        p.Steps(3);
        Assert.Equal(1, onTrigger.Count("trigger enter"));

        switch (how)
        {
            case "deactivate body":
                rb.SceneObject.SetActive(false);
                break;
            case "destroy body":
                rb.SceneObject.Destroy();
                break;
            case "disable body collider":
                rb.SceneObject.GetComponent<BoxCollider2D>()!.Enabled = false;
                break;
            default:
                onTrigger.SceneObject.SetActive(false);
                break;
        }
        p.Steps(1);

        // Listens on the side that stays in the simulation, since the other may be inactive or
        // destroyed by then.
        var survivor = how == "deactivate trigger" ? onBody : onTrigger;
        Assert.Equal(1, survivor.Count("trigger exit"));
        var staysBefore = survivor.Count("trigger stay");
        p.Steps(5);
        Assert.Equal(staysBefore, survivor.Count("trigger stay"));
        // No pair may stay behind in the world once one side has gone.
        Assert.Equal(0, p.World.ContactPairCount);
    }

    [Fact]
    public void A_pooled_block_taken_again_in_the_same_place_is_a_new_contact()
    {
        var (p, rb, onBody, _) = Crossing();
        rb.SceneObject.Position = new Vector3(0, 0, 0);
        p.Steps(2);
        var liquid = p.Scene.Roots[0];

        // Off and on again with no step in between, so comparing overlaps from step to step would
        // show no change. The old contact must end all the same.
        liquid.SetActive(false);
        liquid.SetActive(true);
        p.Steps(1);

        // The first two steps give enter and stay; the third gives both the exit of the old
        // contact and the enter of the new one, in that order.
        Assert.Equal(["trigger enter Liquid", "trigger stay Liquid", "trigger exit Liquid", "trigger enter Liquid"], onBody.Events);
    }

    [Fact]
    public void A_moving_trigger_body_sees_static_blocks_and_a_kinematic_one_too()
    {
        // A kinematic body against static blocks is checked separately because neither side is
        // moved by forces, yet the pair must still be reported.
        foreach (var type in new[] { RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic })
        {
            var p = new PhysicsScene();
            p.Floor(0, 4);
            var rb = p.Body(-1, 0, size: 0.5f, tag: "Missile");
            rb.BodyType = type;
            rb.GravityScale = 0f;
            rb.SceneObject.GetComponent<BoxCollider2D>()!.IsTrigger = true;
            var recorder = rb.SceneObject.AddComponent<ContactRecorder>();
            rb.Velocity = new Vector2(5, 0);

            // 60 steps of 0.1 take the body from x -1 to 5. Its rear edge is then at 4.75, past
            // the last block's edge at 4.5, so all five exits are due.
            p.Steps(60);

            Assert.True(5 == recorder.Count("trigger enter Solid"), $"{type}: {recorder.Count("trigger enter Solid")} enters");
            Assert.Equal(5, recorder.Count("trigger exit Solid"));
            Assert.True(rb.SceneObject.Position.X > 4.9f, $"{type}: blocks must not stop a trigger");
        }
    }

    [Fact]
    public void A_trigger_meeting_triggers_only_passes_blocks_unseen_and_for_free_but_meets_a_trigger()
    {
        var p = new PhysicsScene();
        p.Floor(0, 4);
        p.Block(6, 0, tag: "SpikeBall", trigger: true);
        var rb = p.Body(-1, 0, size: 0.5f, tag: "Hit");
        rb.GravityScale = 0f;
        var box = rb.SceneObject.GetComponent<BoxCollider2D>()!;
        box.IsTrigger = true;
        // The row of solid blocks must now go unreported, while the trigger at x 6 must still be
        // met.
        box.MeetsTriggersOnly = true;
        var recorder = rb.SceneObject.AddComponent<ContactRecorder>();

        // Sitting inside the blocks: no pairs, so the steps allocate nothing.
        rb.SceneObject.Position = new Vector3(2f, 0f, 5f);
        p.Steps(50);
        var quietest = long.MaxValue;
        for (var window = 0; window < 5 && quietest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            p.Steps(100);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);

        rb.Velocity = new Vector2(5, 0);
        // Six units from x 2 lead to x 8, clear of the rest of the row and through the trigger,
        // which ends at 6.5.
        p.Steps(60);
        Assert.Equal(0, recorder.Count("trigger enter Solid"));
        Assert.Equal(1, recorder.Count("trigger enter SpikeBall"));
    }

    [Fact]
    public void Hazards_meeting_probes_only_are_found_by_the_probe_through_a_crowd_with_no_garbage_per_step()
    {
        var p = new PhysicsScene();
        var rb = p.Body(-2f, 0f, size: 0.5f, tag: "Hit");
        rb.GravityScale = 0f;
        var probe = rb.SceneObject.GetComponent<BoxCollider2D>()!;
        probe.IsTrigger = true;
        probe.MeetsTriggersOnly = true;
        probe.IsProbe = true;
        var onProbe = rb.SceneObject.AddComponent<ContactRecorder>();
        // A crowd of hazards on top of one another around the probe, and a plain trigger that is no hazard.
        var hazards = new List<ContactRecorder>();
        // The hazards stand 0.1 apart from x 0 to 0.5 and are one unit wide, so each overlaps the
        // others. Paired among themselves they would add 15 pairs to the probe's 6.
        for (var i = 0; i < 6; i++)
        {
            var h = p.Block(i * 0.1f, 0f, tag: "SpikeBall", trigger: true);
            h.MeetsProbesOnly = true;
            hazards.Add(h.SceneObject.AddComponent<ContactRecorder>());
        }
        var other = p.Block(0.2f, 3f, tag: "Liquid", trigger: true);
        // Carries the same flag as the hazards, so the probe can meet it too. At y 3 it is out of
        // reach until the probe is moved there.
        other.MeetsProbesOnly = true;

        p.Steps(5);
        // From x -2 the probe's front edge is at -1.75 and the nearest hazard starts at -0.5, so
        // nothing may have been reported yet.
        Assert.Equal(0, onProbe.Count("trigger"));
        rb.SceneObject.Position = new Vector3(0.25f, 0f, 5f);
        p.Steps(1);
        Assert.Equal(6, onProbe.Count("trigger enter SpikeBall"));
        Assert.All(hazards, h => Assert.Equal(["trigger enter Hit"], h.Events));
        // Hazards overlapping each other never pair: only the probe sees them.
        Assert.Equal(6, p.World.ContactPairCount);

        p.Steps(20);
        // Exactly one stay per step: the enter step sent none, and the 20 steps after it send one
        // each.
        Assert.All(hazards, h => Assert.Equal(20, h.Count("trigger stay")));
        Assert.Equal(6 * 20, onProbe.Count("trigger stay"));

        // Leaving, and a hazard switched off, both end their pairs once.
        hazards[0].SceneObject.SetActive(false);
        p.Steps(1);
        Assert.Equal(1, onProbe.Count("trigger exit SpikeBall"));
        // Leaves the five remaining hazards and reaches the other trigger in the same step: five
        // exits join the earlier one to make six, next to one new enter.
        rb.SceneObject.Position = new Vector3(0.2f, 3f, 5f);
        p.Steps(1);
        Assert.Equal(6, onProbe.Count("trigger exit SpikeBall"));
        Assert.Equal(1, onProbe.Count("trigger enter Liquid"));

        // Without listeners that keep what they hear, a probe standing in a crowd costs nothing per step.
        var quiet = new PhysicsScene();
        var still = quiet.Body(0f, 0f, size: 0.5f, tag: "Hit");
        still.GravityScale = 0f;
        var quietProbe = still.SceneObject.GetComponent<BoxCollider2D>()!;
        quietProbe.IsTrigger = true;
        quietProbe.MeetsTriggersOnly = true;
        quietProbe.IsProbe = true;
        for (var i = 0; i < 20; i++)
        {
            // Five columns and four rows at 0.1 spacing reach from (0, 0) to (0.4, 0.3). Each
            // block extends 0.5 around its centre, so all 20 overlap the probe.
            quiet.Block(i % 5 * 0.1f, i / 5 * 0.1f, tag: "SpikeBall", trigger: true).MeetsProbesOnly = true;
        }
        quiet.Steps(20);
        Assert.Equal(20, quiet.World.ContactPairCount);
        var quietest = long.MaxValue;
        for (var window = 0; window < 5 && quietest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            quiet.Steps(100);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_block_slid_under_a_resting_box_keeps_its_contact_and_one_moved_away_ends_it()
    {
        var p = new PhysicsScene();
        var block = p.Block(0, 0);
        var rb = p.Body(0, 1);
        var onBody = rb.SceneObject.AddComponent<ContactRecorder>();
        p.Steps(30);
        Assert.Equal(1, onBody.Count("collision enter Solid"));

        // The box still stands on the block after a shift of 0.2, so moving a static shape must
        // not end and restart the contact.
        block.SceneObject.Position = new Vector3(0.2f, 0f, 0f);
        p.Steps(10);
        Assert.Equal(0, onBody.Count("collision exit Solid"));
        Assert.InRange(rb.SceneObject.Position.Y, 0.89f, 0.91f);

        block.SceneObject.Position = new Vector3(0f, -20f, 0f);
        var found = new List<Collider2D>();
        // Asked before any step has run: queries must already find the block at its new place.
        Assert.Equal(1, p.World.OverlapPoint(new Vector2(0f, -20f), found));
        p.Steps(1);
        Assert.Equal(1, onBody.Count("collision exit Solid"));
        // The box has 20 units to fall, which takes about 2.02 seconds or 101 steps at 9.81, so
        // 120 leave time to land. It rests at -20 + 0.5 + 0.4 = -19.1.
        p.Steps(120);
        // The box falls onto the block at its new place.
        Assert.Equal(2, onBody.Count("collision enter Solid"));
        Assert.InRange(rb.SceneObject.Position.Y, -19.11f, -19.09f);
    }

    [Fact]
    public void Landing_reports_a_collision_with_an_upward_normal_and_exit_when_lifted()
    {
        var p = new PhysicsScene();
        p.Block(0, 0);
        var rb = p.Body(0, 2);
        var onBody = rb.SceneObject.AddComponent<ContactRecorder>();
        var onBlock = p.Scene.Roots[0].AddComponent<ContactRecorder>();

        p.Steps(80);

        Assert.Equal(1, onBody.Count("collision enter Solid"));
        Assert.Equal(1, onBlock.Count("collision enter PlayerHitBox"));
        Assert.True(onBody.Count("collision stay") > 10);
        var hit = onBody.LastCollision;
        Assert.Equal(0f, hit.Normal.X, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // The touching point lies on the block's top face, at 0.5.
        Assert.Equal(0.5f, hit.Point.Y, 1);
        Assert.Equal("Solid", hit.Collider.Tag);
        Assert.Same(rb.SceneObject.GetComponent<BoxCollider2D>(), hit.OwnCollider);
        // The block has no rigid body, so the box hears null here, while the block hears the box's
        // body.
        Assert.Null(hit.Rigidbody);
        // Each side gets the normal from its own point of view: up for the box, down for the block
        // it landed on.
        Assert.Equal(-1f, onBlock.LastCollision.Normal.Y, 3);
        Assert.Same(rb, onBlock.LastCollision.Rigidbody);

        rb.SceneObject.Position = new Vector3(0, 5, 0);
        p.Steps(1);
        Assert.Equal(1, onBody.Count("collision exit Solid"));
        Assert.Equal(1, onBlock.Count("collision exit PlayerHitBox"));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_and_reports_to_both_objects()
    {
        var p = new PhysicsScene();
        var liquid = p.Block(3, 0, "Liquid", trigger: true);
        var rb = p.Body(0, 0, size: 0.5f);
        rb.GravityScale = 0f;
        var onBody = rb.SceneObject.AddComponent<ContactRecorder>();
        var feeler = p.Scene.CreateObject("feeler", rb.SceneObject);
        feeler.LocalPosition = new Vector3(2, 0, 0);
        // The circle's front edge starts at 2.2 and the trigger at 2.5. Ten steps of 0.04 bring it
        // to 2.6, while the body's own box reaches just 0.65, so the body's event can only come
        // through its child.
        feeler.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var onFeeler = feeler.AddComponent<ContactRecorder>();

        rb.Velocity = new Vector2(2, 0);
        p.Steps(10);

        Assert.Equal(1, onFeeler.Count("trigger enter Liquid"));
        Assert.Equal(1, onBody.Count("trigger enter Liquid"));
        Assert.Same(rb, feeler.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.NotNull(liquid);
    }

    /// <summary>
    /// Handles the enter event by throwing, to stand in for a listener that fails in the middle of
    /// delivery.
    /// </summary>
    private sealed class Thrower : Behaviour, IContactListener
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_listener_is_logged_and_others_still_hear()
    {
        var (p, rb, onBody, _) = Crossing();
        rb.SceneObject.AddComponent<Thrower>();
        rb.SceneObject.Position = Vector3.Zero;

        // The exception must not escape from the step. It has to end up in the log, and the
        // recorder on the same object must still get its single enter.
        p.Steps(2);

        Assert.True(p.Log.Contains("boom"));
        Assert.Equal(1, onBody.Count("trigger enter"));
    }
}
