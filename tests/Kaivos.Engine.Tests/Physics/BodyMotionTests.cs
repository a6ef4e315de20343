/*
 * Checks how bodies move when the physics world steps: falling, resting, walking, teleporting,
 * pushing and being blocked. A test builds its own PhysicsScene, places blocks and bodies, sets
 * properties, calls Steps and reads the result back from the scene object, so no state passes
 * between tests. Fifty steps make one second, so a step is 0.02 s, and the expected distances
 * follow from that. Blocks from Floor and Block are one unit wide and centred on their
 * coordinates: a row at y 0 has its top at 0.5, and a box of size s rests at 0.5 + s / 2.
 */
using System.Numerics;
using Kaivos.Engine.Physics;

namespace Kaivos.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_dynamic_body_falls_by_its_gravity_scale(float scale)
    {
        var p = new PhysicsScene();
        var rb = p.Body(0, 10);
        rb.GravityScale = scale;

        p.Steps(50);

        // One second of free fall: about g/2 per unit of scale (the step integrates slightly ahead).
        var drop = 10f - rb.SceneObject.Position.Y;
        // With velocity updated before position, 50 steps drop 9.81 * 0.02 * 0.02 * 1275 = 5.003,
        // two percent over the ideal 4.905 and inside the band. At scale 0 the band shrinks to
        // 0..0.00001, so the body must hover.
        Assert.InRange(drop, 4.905f * scale * 0.95f, 4.905f * scale * 1.05f + 1e-5f);
        // The simulation is two-dimensional, so writing a body's position back must leave the
        // object's depth as it was.
        Assert.Equal(5f, rb.SceneObject.Position.Z);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.05f)]
    public void A_falling_box_lands_on_blocks_and_rests_on_top(float x, float chamfer)
    {
        var p = new PhysicsScene();
        p.Floor(-3, 3);
        // At x 0 the box sits on one block; at 0.3 it spans -0.1 to 0.7 and so rests across the
        // seam at 0.5, here with cut corners.
        var rb = p.Body(x, 4, size: 0.8f, chamfer: chamfer);

        // The 3.1 units of fall take about 40 steps; the rest is time to settle.
        p.Steps(150);

        // Block tops are at 0.5; the box's half height is 0.4.
        Assert.InRange(rb.SceneObject.Position.Y, 0.9f - 0.01f, 0.9f + 0.01f);
        Assert.InRange(rb.Velocity.Y, -0.05f, 0.05f);
        // Landing, even across a seam, must not nudge the box sideways.
        Assert.Equal(x, rb.SceneObject.Position.X, 3);
    }

    [Theory]
    [InlineData(-0.3f)]  // a discrete step would end below the row's middle and push the box out underneath
    [InlineData(0.37f)]
    public void A_continuous_body_at_full_speed_stops_on_a_single_row_of_blocks(float startOffset)
    {
        var p = new PhysicsScene();
        p.Floor(-2, 2);
        // At a steady 100 units a second a step covers 2 units. From 29.7 the discrete positions
        // would run 1.7, then -0.3, already below the row's middle at 0; from 30.37 one falls at
        // 0.37, inside the upper half.
        var rb = p.Body(0f, 30f + startOffset, size: 0.8f);
        rb.Continuous = true;
        rb.GravityScale = 10f;
        rb.Velocity = new Vector2(0f, -100f);

        p.Steps(100);

        Assert.InRange(rb.SceneObject.Position.Y, 0.9f - 0.01f, 0.9f + 0.01f);
    }

    [Fact]
    public void A_frozen_body_stays_put_under_gravity_and_velocity()
    {
        var p = new PhysicsScene();
        var rb = p.Body(1, 5);
        rb.FreezePosition = true;
        rb.Velocity = new Vector2(3, 3);

        p.Steps(30);

        // Compared exactly, since a frozen body may not creep at all; the velocity given to it
        // must also read back as zero.
        Assert.Equal(new Vector2(1, 5), rb.SceneObject.Position2);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.FreezePosition = false;
        p.Steps(10);
        // This also shows that the earlier upward velocity does not return: rising at 3 for 0.2 s
        // would leave the body near 5.4, above its start.
        Assert.True(rb.SceneObject.Position.Y < 5f, "Unfreezing must let gravity act again");
    }

    [Fact]
    public void Time_scale_zero_stops_physics()
    {
        var p = new PhysicsScene();
        var rb = p.Body(0, 5);
        rb.Velocity = new Vector2(2, 0);
        p.Scene.Time.TimeScale = 0f;

        p.Steps(30);

        Assert.Equal(new Vector2(0, 5), rb.SceneObject.Position2);
        p.Scene.Time.TimeScale = 1f;
        // Velocity must outlive the pause: a single step at normal speed carries the body about 2
        // * 0.02 = 0.04 to the right.
        p.Steps(1);
        Assert.True(rb.SceneObject.Position.X > 0f);
    }

    [Fact]
    public void The_body_follows_a_teleport_of_its_object()
    {
        var p = new PhysicsScene();
        // The floor lies only under the destination, so a body that ignored the teleport would
        // keep falling at x 0.
        p.Floor(18, 22);
        var rb = p.Body(0, 5);
        // Stepping first makes the move hit a body that is already simulated and falling, not one
        // still at its starting place.
        p.Steps(5);

        rb.SceneObject.Position = new Vector3(20, 3, 5);
        p.Steps(100);

        Assert.Equal(20f, rb.SceneObject.Position.X, 3);
        Assert.InRange(rb.SceneObject.Position.Y, 0.89f, 0.91f);
        Assert.Equal(new Vector2(20, rb.SceneObject.Position.Y), rb.Position);
    }

    [Theory]
    [InlineData(3f, 1f, 0.8f, 0f)]
    [InlineData(6f, 3f, 0.8f, 0f)]
    [InlineData(9f, 5f, 0.6f, 0f)]
    [InlineData(6f, 3f, 0.95f, 0.05f)]
    public void Walking_along_a_row_of_blocks_advances_steadily_without_snagging_or_hopping(float speed, float gravityScale, float size, float chamfer)
    {
        // Landing while walking presses the box into the row, which is what catches corners on seams;
        // several start offsets put the landing at different distances from a seam.
        for (var start = 0; start < 8; start++)
        {
            var p = new PhysicsScene();
            p.Floor(0, 19);
            // Eight starts 0.125 apart cover 1 to 1.875, nearly a whole block, so the landing
            // meets the seam at varied distances.
            var rb = p.Body(1f + start * 0.125f, 2.5f, size, chamfer);
            // The miner is driven by setting its velocity, so it carries no friction to fight it.
            rb.SceneObject.GetComponent<BoxCollider2D>()!.Friction = 0f;
            rb.GravityScale = gravityScale;
            var restY = 0.5f + size / 2f;
            var lastX = rb.SceneObject.Position.X;
            var minAdvance = float.MaxValue;
            var minY = float.MaxValue;
            var maxY = float.MinValue;
            var stepsOnFloor = 0;
            while (rb.SceneObject.Position.X < 17f)
            {
                // Only x is driven. Keeping the simulated y lets gravity and the landing act;
                // overwriting it would hide a hop.
                rb.Velocity = new Vector2(speed, rb.Velocity.Y);
                p.Steps(1);
                var pos = rb.SceneObject.Position;
                // The right side of && runs only when the box is near its resting height, so steps
                // in the air are not counted. The first three floor steps are left out because the
                // landing is still settling.
                if (pos.Y < restY + 0.02f && ++stepsOnFloor > 3)
                {
                    minAdvance = MathF.Min(minAdvance, pos.X - lastX);
                    minY = MathF.Min(minY, pos.Y);
                    maxY = MathF.Max(maxY, pos.Y);
                }
                // Updated in the air too, so that the first measured advance covers one step and
                // not the whole fall.
                lastX = pos.X;
                Assert.True(p.Scene.Time.FrameCount < 2000, $"The box never got across (start {start}, stuck at x {pos.X})");
            }

            // At speed 3 a free step advances 0.06, and the smallest measured one must exceed
            // 0.0582.
            Assert.True(minAdvance > speed * 0.02f * 0.97f, $"The box slowed at a seam (start {start}): smallest advance {minAdvance}");
            Assert.True(maxY - minY < 0.01f, $"The box hopped (start {start}): y went from {minY} to {maxY}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_over_pooled_blocks_moved_from_elsewhere_does_not_snag(bool throughThePool)
    {
        // A streamed world moves blocks far away and back; seams must be recognised at the new place.
        for (var start = 0; start < 8; start++)
        {
            var p = new PhysicsScene();
            // ToList creates the blocks now. Left lazy, they would first appear in the loop below,
            // after the steps, and would never have been simulated at their old place.
            var blocks = Enumerable.Range(0, 20).Select(x => p.Block(x, -22f)).ToList();
            p.Steps(2);
            foreach (var b in blocks)
            {
                var o = b.SceneObject;
                // The two cases move a block while it is switched off, as a pool does, or while it
                // is live.
                if (throughThePool)
                {
                    o.SetActive(false);
                }
                o.Position = new Vector3(o.Position.X, 0f, 0f);
                o.SetActive(true);
            }
            var rb = p.Body(1f + start * 0.125f, 2.5f);
            rb.SceneObject.GetComponent<BoxCollider2D>()!.Friction = 0f;
            while (rb.SceneObject.Position.X < 17f)
            {
                rb.Velocity = new Vector2(3f, rb.Velocity.Y);
                p.Steps(1);
                Assert.True(p.Scene.Time.FrameCount < 1000, $"The box snagged on a moved row (start {start}, stuck at x {rb.SceneObject.Position.X})");
            }
        }
    }

    [Fact]
    public void A_real_wall_still_stops_the_box()
    {
        var p = new PhysicsScene();
        p.Floor(0, 10);
        p.Block(6, 1);
        p.Block(6, 2);
        var rb = p.Body(2, 0.9f);

        for (var i = 0; i < 100; i++)
        {
            rb.Velocity = new Vector2(4, rb.Velocity.Y);
            p.Steps(1);
        }

        // The wall's left face is at 5.5 and the box's half width is 0.4. The 3.1 units to it take
        // about 39 steps, so the box pushes against it for some 60 more; handling of seams must
        // not cancel this contact.
        Assert.InRange(rb.SceneObject.Position.X, 5.5f - 0.4f - 0.01f, 5.5f - 0.4f + 0.01f);
    }

    [Fact]
    public void A_kinematic_body_reaches_its_move_target_in_one_step_and_pushes_a_dynamic_box()
    {
        var p = new PhysicsScene();
        var pusher = p.Body(0, 0, size: 1f);
        pusher.BodyType = RigidbodyType2D.Kinematic;
        var box = p.Body(1.5f, 0, size: 0.8f);
        box.GravityScale = 0f;

        pusher.MovePosition(new Vector2(0.1f, 0));
        p.Steps(1);
        Assert.Equal(0.1f, pusher.SceneObject.Position.X, 4);
        // The one-step move must leave no speed behind, or the body would drift on past its
        // target.
        Assert.Equal(Vector2.Zero, pusher.Velocity);

        pusher.Velocity = new Vector2(2, 0);
        p.Steps(50);
        Assert.Equal(2.1f, pusher.SceneObject.Position.X, 2);
        Assert.Equal(0f, pusher.SceneObject.Position.Y, 4);
        // The pusher ends at 2.1, and the half widths 0.5 and 0.4 keep the centres 0.9 apart, so
        // the box must be at 3.0 or beyond, less 0.02 of overlap.
        Assert.True(box.SceneObject.Position.X >= 2.1f + 0.9f - 0.02f, $"The box was not pushed: x {box.SceneObject.Position.X}");
    }

    [Fact]
    public void Mass_can_be_set_and_a_free_body_turns_under_contacts()
    {
        var p = new PhysicsScene();
        var rb = p.Body(0, 0);
        rb.Mass = 5f;
        Assert.Equal(5f, rb.Mass!.Value, 4);

        // A box dropped onto a block's corner tips over unless its rotation is frozen.
        p.Block(0, -2);
        rb.FreezeRotation = false;
        // The block's right edge is at 0.5 and the box's centre at 0.7, so its weight hangs
        // outside the support and turns it.
        rb.SceneObject.Position = new Vector3(0.7f, 0, 0);
        p.Steps(100);
        Assert.True(MathF.Abs(rb.SceneObject.Rotation) > 10f, $"rotation {rb.SceneObject.Rotation}");
        // The mass set by hand must survive both the unfreezing of rotation and the contacts.
        Assert.Equal(5f, rb.Mass!.Value, 4);
    }

    [Fact]
    public void A_body_meeting_static_shapes_only_stands_on_blocks_and_passes_through_other_bodies()
    {
        var p = new PhysicsScene();
        p.Floor(-3, 3);
        var miner = p.Body(0, 0.9f);
        var creature = p.Body(-2, 0.9f, size: 0.6f);
        // Set on the creature's collider alone; the miner's stays unchanged, so one side of the
        // pair is enough to let them pass.
        creature.SceneObject.GetComponent<BoxCollider2D>()!.MeetsStaticOnly = true;
        p.Block(2, 1);
        p.Steps(30);
        Assert.InRange(creature.SceneObject.Position.Y, 0.79f, 0.81f);

        // It walks through the miner without moving him, and still stops at the wall.
        for (var i = 0; i < 150; i++)
        {
            creature.Velocity = new Vector2(3f, creature.Velocity.Y);
            p.Steps(1);
        }
        Assert.InRange(miner.SceneObject.Position.X, -0.01f, 0.01f);
        // The wall's face at 1.5 less the creature's half width 0.3 gives 1.2. Reaching it from -2
        // means crossing the miner at 0.
        Assert.InRange(creature.SceneObject.Position.X, 1.19f, 1.21f);
        Assert.InRange(creature.SceneObject.Position.Y, 0.79f, 0.81f);
    }

    [Theory]
    [InlineData(-2f, -14f)]
    [InlineData(-14f, -2f)]
    public void A_wide_block_moved_under_a_falling_box_catches_it_at_its_new_place(float madeAt, float movedTo)
    {
        // As the catcher under a streamed window: one wide static block, made at one row and moved far to another.
        var p = new PhysicsScene();
        var o = p.Scene.CreateObject("catcher");
        o.Position = new Vector3(0f, madeAt, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(41f, 1f);
        p.Steps(2);
        o.Position = new Vector3(0f, movedTo, 0f);
        var rb = p.Body(0f, movedTo + 3f);
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            p.Steps(1);
            // The lowest point is kept because a box that sank in and was pushed out again would
            // still pass the final height check.
            lowest = MathF.Min(lowest, rb.SceneObject.Position.Y);
        }
        Assert.True(lowest > movedTo + 0.6f, $"the box sank to {lowest} into a block whose top is at {movedTo + 0.5f}");
        Assert.InRange(rb.SceneObject.Position.Y, movedTo + 0.89f, movedTo + 0.91f);
    }

    [Fact]
    public void A_static_shape_moved_in_place_keeps_its_centroid_at_its_centre()
    {
        var p = new PhysicsScene();
        var box = p.Scene.CreateObject("box");
        box.Position = new Vector3(0f, -2f, 0f);
        var boxCollider = box.AddComponent<BoxCollider2D>();
        boxCollider.Size = new Vector2(41f, 1f);
        var ball = p.Scene.CreateObject("ball");
        ball.Position = new Vector3(3f, -2f, 0f);
        var ballCollider = ball.AddComponent<CircleCollider2D>();
        p.Steps(2);
        box.Position = new Vector3(0f, -14f, 0f);
        ball.Position = new Vector3(3f, -14f, 0f);
        p.Steps(1);

        foreach (var (collider, centre) in new (Collider2D, Vector2)[] { (boxCollider, new(0f, -14f)), (ballCollider, new(3f, -14f)) })
        {
            // The centroid is expected at the object's world position, not at zero, so a moved
            // static shape must have its mass data moved along with its outline.
            var centroid = collider.fixture!.Shape.MassData.Centroid;
            Assert.Equal(centre.X, centroid.X, 3);
            Assert.Equal(centre.Y, centroid.Y, 3);
        }
    }
}
