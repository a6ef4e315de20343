using System.Numerics;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Tests.Physics;

public class QueryAndPoolingTests
{
    /// <summary>
    /// Sorted by ordinal so that the assertions do not depend on the order in which the world
    /// reports colliders.
    /// </summary>
    private static string[] Tags(List<Collider2D> found) => found.Select(c => c.Tag).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Point_and_box_queries_return_every_overlapping_collider_with_its_tag()
    {
        var p = new PhysicsScene();
        p.Block(0, 0);
        p.Block(0, 0, "Liquid", trigger: true);
        p.Block(1, 0, "Empty", trigger: true);
        var found = new List<Collider2D>();

        // The point lies within 0.5 of the origin on both axes, so it hits the two stacked blocks,
        // trigger included, while the third block starts at x 0.5.
        Assert.Equal(2, p.World.OverlapPoint(new Vector2(0.2f, -0.3f), found));
        Assert.Equal(["Liquid", "Solid"], Tags(found));

        // A cell-sized box finds its cell only; the neighbour merely touches its edge.
        Assert.Equal(2, p.World.OverlapBox(Vector2.Zero, Vector2.One, 0f, found));
        Assert.Equal(["Liquid", "Solid"], Tags(found));

        // This box spans x 0.4 to 0.6 and so crosses the shared edge at 0.5, which brings in the
        // neighbour.
        Assert.Equal(3, p.World.OverlapBox(new Vector2(0.5f, 0f), new Vector2(0.2f, 0.2f), 0f, found));
        Assert.Equal(["Empty", "Liquid", "Solid"], Tags(found));

        // The list still holds three colliders from the query before, so a miss has to empty it as
        // well as return zero.
        Assert.Equal(0, p.World.OverlapPoint(new Vector2(3, 3), found));
        Assert.Empty(found);
    }

    /// <summary>
    /// The block's corner is at (0.5, 0.5), 0.7 away on each axis or about 0.99 along the diagonal.
    /// A turned box reaches half its side that way: 0.5 misses and 1.0 hits. The unturned box of
    /// side 1.6 reaches down to 0.4 on both axes and overlaps. Circles of radius 0.95 and 1.05 fall
    /// on either side of 0.99.
    /// </summary>
    [Theory]
    // Shapes centred at (1.2, 1.2), diagonally off the top-right corner of a unit block at the origin.
    // A square turned 45 degrees of side 1 has a bounding box over the corner but stays clear of it.
    [InlineData("box", 1.0f, 45f, false)]
    [InlineData("box", 2.0f, 45f, true)]
    [InlineData("box", 1.6f, 0f, true)]
    // Circles: exact distance to the corner, not the bounding box.
    [InlineData("circle", 0.95f, 0f, false)]
    [InlineData("circle", 1.05f, 0f, true)]
    public void Queries_test_the_exact_shape(string shape, float size, float angle, bool hits)
    {
        var p = new PhysicsScene();
        p.Block(0, 0);
        var found = new List<Collider2D>();
        var centre = new Vector2(1.2f, 1.2f);

        // The size is a full side length for the box but a radius for the circle.
        var n = shape == "box"
            ? p.World.OverlapBox(centre, new Vector2(size), angle, found)
            : p.World.OverlapCircle(centre, size, found);

        Assert.Equal(hits ? 1 : 0, n);
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_found_and_come_back_when_enabled()
    {
        var p = new PhysicsScene();
        var a = p.Block(0, 0);
        var b = p.Block(0, 0, "Liquid", trigger: true);
        var found = new List<Collider2D>();

        // One collider is switched off as a component and the other through its object; both ways
        // must hide it from queries, without a step in between.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(0, p.World.OverlapPoint(Vector2.Zero, found));

        a.Enabled = true;
        b.SceneObject.SetActive(true);
        Assert.Equal(2, p.World.OverlapPoint(Vector2.Zero, found));
    }

    [Fact]
    public void A_static_collider_follows_its_object_and_its_size_scale_and_trigger_flag_changes()
    {
        var p = new PhysicsScene();
        var block = p.Block(0, 0);
        var found = new List<Collider2D>();

        // No step follows the move, so the query itself must see the new place. The block now
        // covers x 4.5 to 5.5 and y -7.5 to -6.5.
        block.SceneObject.Position = new Vector3(5, -7, 0);
        Assert.Equal(0, p.World.OverlapPoint(Vector2.Zero, found));
        Assert.Equal(1, p.World.OverlapPoint(new Vector2(5.4f, -7.4f), found));

        // Width 2 stretches the block to x 4 to 6, so 5.9 is inside where it was outside before.
        block.Size = new Vector2(2, 1);
        Assert.Equal(1, p.World.OverlapPoint(new Vector2(5.9f, -7f), found));
        // Scale multiplies size: height 1 times 3 reaches from y -8.5 to -5.5, which takes in
        // -8.4.
        block.SceneObject.LocalScale = new Vector3(1, 3, 1);
        Assert.Equal(1, p.World.OverlapPoint(new Vector2(5.9f, -8.4f), found));

        // Turning the block into a trigger lets a body fall through it.
        block.IsTrigger = true;
        // The body's underside starts at -5.4, just above the block's top at -5.5. If the block
        // held it, it would stay near -5.1 instead of passing -10 within the 1.4 simulated
        // seconds.
        var rb = p.Body(5, -5);
        p.Steps(70);
        Assert.True(rb.SceneObject.Position.Y < -10f, "A trigger must not hold a body up");
    }

    [Fact]
    public void A_collider_below_a_moved_parent_is_found_where_the_last_move_put_it()
    {
        var p = new PhysicsScene();
        var holder = p.Scene.CreateObject("holder");
        var middle = p.Scene.CreateObject("middle", holder);
        var block = p.Block(0, 0);
        // The collider ends up two levels below the object that moves, so a change has to travel
        // through the middle object to reach it.
        block.SceneObject.SetParent(middle);
        var found = new List<Collider2D>();
        Assert.Equal(1, p.World.OverlapPoint(Vector2.Zero, found));

        // Moves of the ancestors with nothing reading the block in between.
        holder.Position = new Vector3(3, 0, 0);
        middle.LocalPosition = new Vector3(0, 2, 0);
        holder.Position = new Vector3(6, 0, 0);
        // The two parents add up to (6, 2); the intermediate place (3, 2) must not linger in the
        // world.
        Assert.Equal(0, p.World.OverlapPoint(new Vector2(3, 2), found));
        Assert.Equal(1, p.World.OverlapPoint(new Vector2(6, 2), found));

        // Moved while switched off, it comes back at the new place; the step in between syncs nothing live.
        holder.SetActive(false);
        holder.Position = new Vector3(10, 0, 0);
        p.Steps(1);
        middle.LocalPosition = Vector3.Zero;
        holder.SetActive(true);
        Assert.Equal(1, p.World.OverlapPoint(new Vector2(10, 0), found));
        // Moves once more after reactivation to show that the collider is tracked again and its
        // previous place is vacated.
        holder.Position = new Vector3(12, 0, 0);
        p.Steps(1);
        Assert.Equal(1, p.World.OverlapPoint(new Vector2(12, 0), found));
        Assert.Equal(0, p.World.OverlapPoint(new Vector2(10, 0), found));
    }

    [Fact]
    public void A_body_added_to_an_object_with_a_collider_takes_the_collider_along()
    {
        var p = new PhysicsScene();
        var box = p.Block(0, 5);
        // The collider exists before the body does, so it has to change from standing alone to
        // being carried by the new body.
        var rb = box.SceneObject.AddComponent<Rigidbody2D>();
        var found = new List<Collider2D>();

        p.Steps(25);

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.True(box.SceneObject.Position.Y < 4f);
        // Queries at the object's fallen position, which shows that the collider's shape went down
        // with it.
        Assert.Equal(1, p.World.OverlapPoint(box.SceneObject.Position2, found));
    }

    [Fact]
    public void Components_that_exist_before_the_world_join_it_when_it_is_installed()
    {
        // Built by hand because PhysicsScene installs the world in its constructor, too early for
        // this case.
        var scene = new Scene.Scene(new Platform.EngineLog(new Platform.MemoryLogSink()));
        var o = scene.CreateObject("early");
        o.Tag = "Solid";
        o.AddComponent<BoxCollider2D>();

        var world = PhysicsWorld.Install(scene);

        // A second install hands back the existing world instead of replacing it.
        Assert.Same(world, PhysicsWorld.Install(scene));
        Assert.Equal(1, world.OverlapPoint(Vector2.Zero, []));
    }

    [Fact]
    public void A_degenerate_collider_is_logged_and_left_out()
    {
        var p = new PhysicsScene();
        var block = p.Block(0, 0);
        // Zero width leaves the box without area. It must drop out of queries with a log message,
        // and restoring the size below must bring it back without adding the component again.
        block.Size = new Vector2(0, 1);

        Assert.Equal(0, p.World.OverlapPoint(Vector2.Zero, []));
        Assert.True(p.Log.Contains("has no area"));

        block.Size = Vector2.One;
        Assert.Equal(1, p.World.OverlapPoint(Vector2.Zero, []));
    }

    /// <summary>
    /// Counts in an integer because ContactRecorder builds a string per contact, which would show
    /// up in the allocation measurement.
    /// </summary>
    private sealed class ContactCounter : Behaviour, IContactListener
    {
        public int Touches;

        public void OnCollisionEnter2D(Collision2D collision) => Touches++;

        public void OnCollisionStay2D(Collision2D collision) => Touches++;
    }

    [Fact]
    public void A_row_swapped_for_another_under_a_falling_body_holds_it_in_the_first_step_and_the_old_row_is_gone_at_once()
    {
        var p = new PhysicsScene();
        var template = p.Block(0, 0);
        template.SceneObject.SetActive(false);
        var pool = new Pool<BoxCollider2D>(template, null);
        var row = new List<BoxCollider2D>();
        void TakeRow(float y)
        {
            row.Clear();
            for (var x = -3; x <= 3; x++)
            {
                var block = pool.TakeIdle();
                block.SceneObject.Position = new Vector3(x, y, 0);
                block.SceneObject.SetActive(true);
                row.Add(block);
            }
        }
        TakeRow(0f);
        var rb = p.Body(0, 0.9f);
        var recorder = rb.SceneObject.AddComponent<ContactRecorder>();
        p.Steps(30);
        Assert.InRange(rb.SceneObject.Position.Y, 0.88f, 0.92f);

        // In one frame the row under the body leaves and another, from the same pool, joins under the
        // body's feet, the body pressing down hard: the new row holds it, never letting it through.
        var old = row.ToList();
        pool.ReleaseAll();
        var found = new List<Collider2D>();
        Assert.Equal(0, p.World.OverlapBox(new Vector2(0f, 0f), new Vector2(6.5f, 0.5f), 0f, found));
        Assert.Equal(7, p.World.DepartingCount);
        // The pool hands the same blocks back: they stay in the library, only moved.
        TakeRow(-0.001f);
        Assert.Equal(0, p.World.DepartingCount);
        Assert.True(p.World.PairsDue, "blocks that joined wait for one search of the whole row");
        rb.Velocity = new Vector2(0f, -3f);
        recorder.Events.Clear();
        p.Steps(1);

        Assert.False(p.World.PairsDue);
        Assert.True(rb.SceneObject.Position.Y > 0.8f, $"the body sank into the new row to {rb.SceneObject.Position.Y}");
        p.Steps(10);
        Assert.Contains("collision enter Solid", recorder.Events);
        Assert.InRange(rb.SceneObject.Position.Y, 0.88f, 0.92f);
        Assert.All(row, b => Assert.True(b.IsSimulated));
        Assert.Equal(7, p.World.OverlapBox(new Vector2(0f, 0f), new Vector2(6.5f, 0.5f), 0f, found));
        Assert.All(found, c => Assert.Contains(c, row));

        // Released with nothing in its place, the row is gone from queries at once and from the library at
        // the next step, and lets the body fall.
        pool.ReleaseAll();
        Assert.All(old.Concat(row), b => Assert.False(b.IsSimulated));
        Assert.Equal(0, p.World.OverlapBox(new Vector2(0f, 0f), new Vector2(6.5f, 0.5f), 0f, found));
        Assert.Equal(7, p.World.DepartingCount);
        // Taken back and released again before the step, each block still waits once.
        TakeRow(-0.001f);
        pool.ReleaseAll();
        Assert.Equal(7, p.World.DepartingCount);
        p.Steps(1);
        Assert.Equal(0, p.World.DepartingCount);
        Assert.All(row, b => Assert.Null(b.fixture?.Body));
        p.Steps(29);
        Assert.True(rb.SceneObject.Position.Y < -0.5f, $"the body stood on a released row at {rb.SceneObject.Position.Y}");
    }

    [Fact]
    public void Streaming_pooled_blocks_and_querying_allocates_nothing_once_warm()
    {
        var p = new PhysicsScene();
        var template = p.Block(0, 0);
        template.SceneObject.SetActive(false);
        var pool = new Pool<BoxCollider2D>(template, null);
        var taken = new List<BoxCollider2D>(64);
        var found = new List<Collider2D>(16);
        var rb = p.Body(0, 0.9f);
        var counter = rb.SceneObject.AddComponent<ContactCounter>();

        void Stream(int round)
        {
            // Release the old row, take a fresh one under the body, then step and query.
            pool.ReleaseAll();
            taken.Clear();
            for (var x = -20; x <= 20; x++)
            {
                var block = pool.Take();
                block.SceneObject.Position = new Vector3(x, round % 2 == 0 ? 0 : -0.001f, 0);
                taken.Add(block);
            }
            rb.Velocity = new Vector2(round % 2 == 0 ? 1 : -1, 0);
            p.Steps(1);
            p.World.OverlapPoint(new Vector2(round % 7, 0), found);
            p.World.OverlapBox(new Vector2(round % 5, 0), new Vector2(0.9f, 0.9f), 0f, found);
            p.World.OverlapCircle(new Vector2(0, 0.5f), 1.5f, found);
        }

        for (var i = 0; i < 50; i++)
        {
            Stream(i);
        }
        // The quietest of a few stretches: on a busy machine the runtime may still swap in a recompiled
        // method during one of them, which allocates once; a real allocation per round shows in every one.
        var allocated = long.MaxValue;
        for (var window = 0; window < 5 && allocated > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                Stream(i);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(allocated == 0, $"{allocated} bytes allocated over 50 warm rounds");
        Assert.InRange(rb.SceneObject.Position.Y, 0.85f, 0.95f);
        Assert.True(counter.Touches > 0, "The body must stand on the streamed blocks");
    }

    [Fact]
    public void The_first_contact_of_a_pooled_body_with_a_listener_allocates_nothing()
    {
        var p = new PhysicsScene();
        p.Floor(-2, 2);
        var template = p.Body(40, 40);
        template.GravityScale = 0f;
        template.SceneObject.AddComponent<ContactCounter>();
        template.SceneObject.SetActive(false);
        var pool = new Pool<Rigidbody2D>(template, null);
        // Every member made up front, none of them ever touching anything yet.
        var made = new List<Rigidbody2D>();
        for (var i = 0; i < 8; i++)
        {
            made.Add(pool.Take());
        }
        foreach (var body in made)
        {
            body.SceneObject.Position = new Vector3(40, 40, 0);
            pool.Release(body);
        }
        p.Steps(2);

        // Members taken stay taken, so each round lands a member that has never touched anything on the floor.
        var round = 0;
        void LandFresh()
        {
            var body = pool.TakeIdle();
            body.SceneObject.Position = new Vector3(0, 0.9f, 0);
            body.SceneObject.SetActive(true);
            p.Steps(3);
            body.SceneObject.Position = new Vector3(20 + round * 3, 20, 0);
            p.Steps(2);
            round++;
            Assert.True(body.SceneObject.GetComponent<ContactCounter>()!.Touches > 0, "The body must have touched the floor");
        }

        LandFresh();
        LandFresh();
        // The quietest of a few rounds: the runtime may swap in a recompiled method during one of them, but a
        // first contact that builds something allocates in every one.
        var quietest = long.MaxValue;
        for (var window = 0; window < 5 && quietest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            LandFresh();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(quietest == 0, $"{quietest} bytes allocated by a pooled body's first contact");
    }
}
