/*
 * Covers the scene tree and what hangs on it: activity passed down from parents, world transforms,
 * copying and moving objects, pools, the sets of live components, and unloading. Small private
 * behaviours record which hooks ran, so a test changes the tree and then reads counters or an
 * order of names. OnEnable and OnDisable run within the call that changes the activity, while
 * Update needs a Step. Each test builds its own scene with an in-memory log, so nothing carries
 * over between them.
 */
using System.Numerics;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Tests.Core;

public class SceneObjectTests
{
    private sealed class Counter : Behaviour
    {
        public int Enables;
        public int Disables;
        public int Updates;
        [SceneRef(Optional = true)]
        public Counter? Partner;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;

        protected internal override void Update() => Updates++;
    }

    private static Scene.Scene NewScene() => new(new EngineLog(new MemoryLogSink()));

    [Fact]
    public void Activity_follows_the_parent_chain()
    {
        var scene = NewScene();
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root);
        var c = child.AddComponent<Counter>();

        root.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(1, c.Disables);

        child.SetActive(false);
        root.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        // Still the one enable from AddComponent: the root coming back does not wake a child that
        // was itself switched off.
        Assert.Equal(1, c.Enables);

        child.SetActive(true);
        Assert.Equal(2, c.Enables);
        scene.Step(0.016f);
        Assert.Equal(1, c.Updates);
    }

    [Fact]
    public void World_transform_composes_position_rotation_and_scale()
    {
        var scene = NewScene();
        var root = scene.CreateObject("root");
        root.LocalPosition = new Vector3(10, 0, -5);
        root.LocalRotation = 90;
        root.LocalScale = new Vector3(2, 2, 1);
        var child = scene.CreateObject("child", root);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by (10,
        // 0, -5), giving (10, 2, -5).
        var p = child.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(-5f, p.Z, 4);

        // Setting a world position works back through the parent: (10, 4) less (10, 0) is (0, 4),
        // turned back (4, 0), halved (2, 0).
        child.Position = new Vector3(10, 4, 0);
        Assert.Equal(2f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);

        // Moving the parent must refresh the child's cached world transform.
        root.LocalPosition = Vector3.Zero;
        // The local (2, 0) stays as it was, so it now lands at (0, 4).
        Assert.Equal(0f, child.Position.X, 4);
        Assert.Equal(4f, child.Position.Y, 4);
    }

    [Fact]
    public void Copying_a_template_remaps_internal_references_and_keeps_outside_ones()
    {
        var scene = NewScene();
        var outside = scene.CreateObject("outside").AddComponent<Counter>();
        var template = scene.CreateObject("template");
        var part = scene.CreateObject("part", template).AddComponent<Counter>();
        var top = template.AddComponent<Counter>();
        // One reference points inside the copied tree and the other out of it, so both cases go
        // through the same field.
        top.Partner = part;
        part.Partner = outside;
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template, null);
        var copyTop = copy.GetRequiredComponent<Counter>();
        var copyPart = copy.Find("part")!.GetRequiredComponent<Counter>();

        Assert.NotSame(part, copyTop.Partner);
        Assert.Same(copyPart, copyTop.Partner);
        Assert.Same(outside, copyPart.Partner);
        // The copy takes over the template's inactive flag, so its behaviours are not enabled
        // until the caller switches it on.
        Assert.False(copy.ActiveSelf);

        // Fields are copied as they stand, so count the enables from here on.
        var (topBefore, partBefore) = (copyTop.Enables, copyPart.Enables);
        copy.SetActive(true);
        Assert.Equal(topBefore + 1, copyTop.Enables);
        Assert.Equal(partBefore + 1, copyPart.Enables);
    }

    [Fact]
    public void Moving_many_children_at_once_matches_moving_them_one_by_one()
    {
        var scene = NewScene();
        var from = scene.CreateObject("from");
        var to = scene.CreateObject("to");
        to.SetActive(false);
        var kids = Enumerable.Range(0, 8).Select(i => scene.CreateObject($"k{i}", from)).ToList();
        // The kids that stay are the first, one in the middle and the last, and the moving list is
        // out of order: the old parent must close its gaps in order, and the new one must follow
        // the list.
        var stay = new[] { kids[0], kids[3], kids[7] };
        var moving = new List<SceneObject> { kids[6], kids[1], kids[2], kids[4], kids[5] };
        from.Position = new Vector3(5f, 0f, 0f);

        SceneObject.MoveAll(moving, to);

        Assert.Equal(stay, from.Children);
        Assert.Equal(moving, to.Children);
        Assert.All(moving, k => Assert.Same(to, k.Parent));
        Assert.All(moving, k => Assert.False(k.ActiveInHierarchy));
        // Local positions are kept, not world ones: the kids stood at x 5 through their old parent
        // and now stand at the new one's origin.
        Assert.Equal(Vector3.Zero, kids[6].Position);
        // kids[6] is by now a child of the target, so this move would make a loop in the tree and
        // is refused.
        Assert.Throws<InvalidOperationException>(() => SceneObject.MoveAll([to], kids[6]));
    }

    [Fact]
    public void Pool_reuses_the_first_inactive_member_before_copying()
    {
        var scene = NewScene();
        var template = scene.CreateObject("node").AddComponent<Counter>();
        template.SceneObject.SetActive(false);
        var holder = scene.CreateObject("holder");
        var pool = new Pool<Counter>(template, holder);

        var a = pool.Take();
        var b = pool.Take();
        var c = pool.Take();
        // Three takes with no release make three copies under the holder; the template, which has
        // no parent, is not one of them.
        Assert.Equal(3, pool.Members.Count);
        Assert.All(pool.Members, m => Assert.Same(holder, m.SceneObject.Parent));

        pool.Release(c);
        pool.Release(a);
        // c was released first, yet a comes back first: the pool goes by the order of its members,
        // not of release.
        Assert.Same(a, pool.Take());
        Assert.Same(c, pool.Take());
        Assert.Equal(3, pool.Members.Count);

        var d = pool.Take();
        Assert.Equal(4, pool.Members.Count);
        Assert.DoesNotContain(d, new[] { a, b, c });
        Assert.Equal(4, pool.ActiveCount);
    }

    [Fact]
    public void A_pool_with_an_idle_holder_keeps_the_live_holder_to_what_is_in_use_and_reuses_its_last_idle_member()
    {
        var scene = NewScene();
        var template = scene.CreateObject("node").AddComponent<Counter>();
        template.SceneObject.SetActive(false);
        var live = scene.CreateObject("live");
        var idle = scene.CreateObject("idle");
        var pool = new Pool<Counter>(template, live, idle, takeLast: true);

        var taken = Enumerable.Range(0, 4).Select(_ => pool.Take()).ToList();
        Assert.Equal(4, live.ChildCount);
        pool.Release([taken[0].SceneObject, taken[2].SceneObject]);
        // The released pair moves to the idle holder in one call, and both holders keep the order
        // their children had.
        Assert.Equal([taken[1].SceneObject, taken[3].SceneObject], live.Children);
        Assert.Equal([taken[0].SceneObject, taken[2].SceneObject], idle.Children);

        // Taken idle, the member is under the live holder but not yet in the scene.
        var next = pool.TakeIdle();
        // With takeLast the search picks the later of the two idle members, so no fifth is copied.
        Assert.Same(taken[2], next);
        Assert.Same(live, next.SceneObject.Parent);
        Assert.False(next.SceneObject.ActiveSelf);
        Assert.Equal(4, pool.Members.Count);
    }

    [Fact]
    public void A_keyed_pool_reuses_only_members_of_the_key_asked_for()
    {
        var scene = NewScene();
        // The object's name is the key, so a template's name decides which requests it answers.
        Counter Kind(string name)
        {
            var t = scene.CreateObject(name).AddComponent<Counter>();
            t.SceneObject.SetActive(false);
            return t;
        }
        var holder = scene.CreateObject("holder");
        var pool = Pool<Counter>.Keyed([Kind("Water"), Kind("Lava")], holder);

        var water = pool.TakeIdle("Water")!;
        Assert.Equal("Water", water.SceneObject.Name);
        Assert.Null(pool.TakeIdle("Tar"));
        var lava = pool.TakeIdle("Lava")!;
        Assert.NotSame(water, lava);
        // TakeIdle does not switch a member on, so the same one is handed out again until the
        // caller does. To get two members from two calls, activate the first in between.
        Assert.Same(lava, pool.TakeIdle("Lava"));
        lava.SceneObject.SetActive(true);
        Assert.NotSame(lava, pool.TakeIdle("Lava"));
        // Counts members switched on; being handed out by TakeIdle is not enough.
        Assert.Equal(1, pool.CountActive("Lava"));
        Assert.Throws<ArgumentException>(() => Pool<Counter>.Keyed([Kind("Water"), Kind("Water")], holder));
    }

    [Fact]
    public void A_kind_set_only_the_renderer_reads_stays_as_long_as_what_is_live()
    {
        // Pooled objects flicker off and on every frame; without per-frame compaction the set of a kind
        // nobody iterates would grow by one slot per flicker.
        var scene = NewScene();
        var set = scene.LiveSetOf<Light2D>();
        var flicker = scene.CreateObject("flicker").AddComponent<Light2D>();
        scene.CreateObject("steady").AddComponent<Light2D>();
        for (var i = 0; i < 100; i++)
        {
            flicker.SceneObject.SetActive(false);
            flicker.SceneObject.SetActive(true);
            scene.Step(0.016f);
        }
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void A_behaviour_removed_during_the_update_pass_is_not_updated_again()
    {
        var scene = NewScene();
        // Created first, the killer is updated first, so the victim is off before its own turn
        // comes in the very first pass; hence zero updates and not one.
        var killer = scene.CreateObject("killer").AddComponent<Killer>();
        var victim = scene.CreateObject("victim").AddComponent<Counter>();
        killer.Victim = victim.SceneObject;
        scene.Step(0.016f);
        scene.Step(0.016f);
        Assert.Equal(0, victim.Updates);
    }

    private sealed class Killer : Behaviour
    {
        [SceneRef(Optional = true)] public SceneObject? Victim;

        protected internal override void Update() => Victim?.SetActive(false);
    }

    [Fact]
    public void Unloading_destroys_every_root_last_first_and_runs_every_destroy_hook()
    {
        var scene = NewScene();
        var order = new List<string>();
        var first = scene.CreateObject("first");
        first.AddComponent(new Hooked(order, "first"));
        scene.CreateObject("child", first).AddComponent(new Hooked(order, "child"));
        scene.CreateObject("broken").AddComponent(new Hooked(order, "broken") { Throws = true });
        var last = scene.CreateObject("last").AddComponent(new Hooked(order, "last"));
        // The iterator has no end of its own, so the unload has to stop it.
        var routine = last.StartRoutine(Forever());

        scene.Unload();

        // Roots go from newest to oldest, and a child goes before its parent. The hook of "broken"
        // throws, yet the others still run and Unload returns normally.
        Assert.Equal(["last", "broken", "child", "first"], order);
        Assert.Empty(scene.Roots);
        Assert.True(first.IsDestroyed);
        Assert.False(routine.IsRunning, "a routine outlived its scene");
        Assert.Throws<InvalidOperationException>(() => scene.CreateObject("late"));
        // After the unload, a step and a second unload run no hook again, so the count stays at
        // four.
        scene.Step(0.016f);
        scene.Unload();
        Assert.Equal(4, order.Count);
    }

    private static IEnumerator<object?> Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Hooked(List<string> order, string name) : Behaviour
    {
        public bool Throws;

        protected override void OnDestroy()
        {
            // The name goes in before the throw, so a failing hook is on record too.
            order.Add(name);
            if (Throws)
            {
                throw new InvalidOperationException("hook failed");
            }
        }
    }
}
