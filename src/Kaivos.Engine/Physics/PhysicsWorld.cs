using System.Numerics;
using Kaivos.Engine.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using EngineScene = Kaivos.Engine.Scene.Scene;

namespace Kaivos.Engine.Physics;

/// <summary>
/// The scene's 2D physics: rigidbodies and colliders of the scene simulated in world units (one block
/// is one unit, y up). Each fixed step it takes in what game code moved, steps the simulation, writes
/// the bodies back to their objects and then sends the contact events. Queries work between steps too.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    // A shape whose outline moved less than this relative to its body is kept, not rebuilt.
    private const float ShapeTolerance = 1e-4f;

    private readonly EngineScene scene;
    private readonly World world;
    private readonly LiveSet<Rigidbody2D> bodies;
    private readonly LiveSet<Collider2D> colliders;
    private readonly List<Collider2D> scratch = [];
    private readonly StaticBodies statics;
    private Vector2 gravity = new(0f, -9.81f);
    private int nextContactId;
    private bool pairsDue;
    // Static shapes whose objects stopped being live since the last step, still in the library until then.
    private readonly List<Collider2D> departing = [];

    private PhysicsWorld(EngineScene scene, World world)
    {
        this.scene = scene;
        this.world = world;
        statics = new StaticBodies(this);
        bodies = scene.LiveSetOf<Rigidbody2D>();
        colliders = scene.LiveSetOf<Collider2D>();
        queryCallback = OnQueryFixture;
        neighbourCallback = OnNeighbourFixture;
        probeCallback = OnProbeFixture;
        world.ContactManager.PreSolve = OnPreSolve;
    }

    /// <summary>
    /// A simulation made and warmed (see <see cref="WarmContactPools"/>) before its scene exists, so the
    /// warming can run on a worker thread while another scene stays on screen. It belongs to no scene until
    /// <see cref="Install(EngineScene, Warmed?)"/> takes it, and serves one scene only.
    /// </summary>
    public sealed class Warmed
    {
        internal Warmed()
        {
            // Gravity is applied per body so that each can scale it.
            World = new World(AVector2.Zero);
            WarmContactPools(World);
        }

        internal World World { get; }

        internal bool Taken { get; set; }
    }

    /// <summary>Makes and warms a simulation for a scene still to come. Touches no scene: safe on any thread.</summary>
    public static Warmed Warm() => new();

    /// <summary>Contacts the library is readied for before the first step.</summary>
    public const int WarmContacts = 512;

    /// <summary>
    /// The library pools its contacts and sizes its solver's buffers by the most contacts it has held at
    /// once. Left cold, a busy moment (creatures standing among the blocks, the miner in a crowd) would
    /// grow them in the middle of a run; one throwaway step with many contacts grows them here instead.
    /// </summary>
    private static void WarmContactPools(World world)
    {
        var ground = world.CreateBody(AVector2.Zero, 0f, AetherBodyType.Static);
        for (var i = 0; i < WarmContacts; i++)
        {
            ground.Add(new Fixture(new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(0.5f, 0.5f), 1f)));
        }
        var box = world.CreateBody(AVector2.Zero, 0f, AetherBodyType.Dynamic);
        box.IgnoreCCD = true;
        box.Add(new Fixture(new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(0.25f, 0.25f), 1f)));
        world.Step(1f / 60f);
        world.Remove(box);
        world.Remove(ground);
        world.Step(1f / 60f);
    }

    /// <summary>Creates the scene's physics world, or returns the one it has, and hooks it into the fixed step.</summary>
    /// <param name="warmed">A simulation warmed beforehand (see <see cref="Warm"/>); without one it is made and warmed here.</param>
    public static PhysicsWorld Install(EngineScene scene, Warmed? warmed = null)
    {
        var existing = scene.GetSystem<PhysicsWorld>();
        if (existing is not null)
        {
            return existing;
        }
        if (warmed is { Taken: true })
        {
            throw new InvalidOperationException("a warmed physics world serves one scene only");
        }
        warmed ??= new Warmed();
        warmed.Taken = true;
        var physics = new PhysicsWorld(scene, warmed.World);
        scene.AddSystem(physics);
        scene.PhysicsStep = physics.Step;
        // Components that went live before the world existed join it now.
        physics.bodies.Compact();
        for (var i = 0; i < physics.bodies.Count; i++)
        {
            if (physics.bodies[i] is { world: null } rb)
            {
                physics.BodyLive(rb);
            }
        }
        physics.colliders.Compact();
        for (var i = 0; i < physics.colliders.Count; i++)
        {
            if (physics.colliders[i] is { world: null } c)
            {
                physics.ColliderLive(c);
            }
        }
        return physics;
    }

    /// <summary>World units per second squared; (0, -9.81) unless set.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                scene.Log.Warning($"PhysicsWorld: refused gravity {value}");
                return;
            }
            gravity = value;
        }
    }

    public EngineScene Scene => scene;

    void IFrameSystem.EarlyUpdate()
    {
    }

    void IFrameSystem.LateUpdate()
    {
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, then the contact events it caused.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        bodies.Compact();
        FlushDepartures();
        SyncTransforms();
        FlushPairs();
        PrepareBodies(dt);
        try
        {
            world.Step(dt);
        }
        catch (Exception e)
        {
            scene.Log.Error($"PhysicsWorld: step failed: {e}");
        }
        FinishBodies();
        CollectContacts();
        DispatchContacts();
    }

    /// <summary>
    /// Pairs every static shape that joined or moved since the last search with what overlaps it, in one pass
    /// of the broad phase. Each step does this before it simulates, so a block that went live in the frame
    /// holds in that frame's first step; call it only to read the library's contacts between steps.
    /// </summary>
    // PERF: a streamed row or a blast brings tens of blocks at once; one search for the whole batch, not
    // one per block, and a shape taken out of the simulation leaves at once, so queries never see it.
    public void FlushPairs()
    {
        if (!pairsDue)
        {
            return;
        }
        pairsDue = false;
        statics.FindNewPairs();
    }

    /// <summary>Static shapes joined or moved since the last pair search: <see cref="FlushPairs"/> has work.</summary>
    public bool PairsDue => pairsDue;

    /// <summary>Static shapes that stopped being live since the last step and wait for it to leave the library.</summary>
    public int DepartingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < departing.Count; i++)
            {
                n += departing[i].leaving ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>
    /// Takes out of the library every static shape whose object stopped being live since the last step and
    /// did not come back meanwhile. Queries never see such a shape (it is not live), so it may wait for the step.
    /// </summary>
    // PERF: a streamed row leaves as another joins, and the pool hands the nodes just released straight back:
    // a block that leaves and comes back before the step is only moved to its new cell in the broad phase,
    // never taken off its body and added again.
    private void FlushDepartures()
    {
        for (var i = 0; i < departing.Count; i++)
        {
            var c = departing[i];
            c.departureQueued = false;
            if (c.leaving)
            {
                c.leaving = false;
                Unbind(c);
            }
        }
        departing.Clear();
    }

    /// <summary>
    /// Takes in every object that game code moved, scaled or turned since the last step. Steps and
    /// queries do this themselves; call it only to read library state directly.
    /// </summary>
    // PERF: runs before every step and query; objects carrying live physics queue themselves when they
    // move or reshape, so this looks only at what changed, not at every live collider.
    public void SyncTransforms()
    {
        var changed = scene.physicsChanged;
        // Read by count each time round: nothing here moves objects, but a listener might.
        for (var i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            o.TakeFromPhysicsQueue();
            var components = o.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Rigidbody2D { body: { } body } rb when rb.world == this && o.TransformVersion != rb.syncedVersion:
                        var p = o.Position2.ToAether();
                        body.SetTransform(ref p, o.Rotation * PhysicsMath.DegToRad);
                        rb.syncedVersion = o.TransformVersion;
                        break;
                    case Collider2D c when c.world == this && (c.shapeDirty || o.TransformVersion != c.syncedVersion):
                        Resync(c);
                        break;
                }
            }
        }
        changed.Clear();
    }

    // A live physics component on an object makes the object report its changes to this world.
    private static void Link(SceneObject o, ref bool linked)
    {
        if (linked)
        {
            return;
        }
        linked = true;
        o.physicsLinks++;
        o.NotePhysicsChange();
    }

    private static void Unlink(SceneObject o, ref bool linked)
    {
        if (!linked)
        {
            return;
        }
        linked = false;
        o.physicsLinks--;
    }

    // ---- bodies -------------------------------------------------------------------------------

    internal void BodyLive(Rigidbody2D rb)
    {
        rb.world = this;
        var o = rb.SceneObject;
        Link(o, ref rb.physicsLinked);
        var p = o.Position2.ToAether();
        var angle = o.Rotation * PhysicsMath.DegToRad;
        if (rb.body is null)
        {
            rb.Bind(NewBody(p, angle, rb.ResolveType()));
        }
        else
        {
            rb.body.SetTransform(ref p, angle);
            rb.body.Enabled = true;
        }
        rb.syncedVersion = o.TransformVersion;

        // Colliders at or below the object that belong to this body join it, including ones that
        // were static until the body appeared.
        scratch.Clear();
        o.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.world != this || !c.IsLive || c.FindRigidbody() != rb)
            {
                continue;
            }
            if (c.attached != rb)
            {
                Unbind(c);
                c.attached = rb;
            }
            if (c.fixture is null || c.fixture.Body != rb.body)
            {
                Bind(c);
            }
        }
        scratch.Clear();
        rb.RefreshBodyType();
    }

    internal void BodyUnlive(Rigidbody2D rb)
    {
        Unlink(rb.SceneObject, ref rb.physicsLinked);
        if (rb.body is not null)
        {
            rb.body.Enabled = false;
        }
        rb.hasMoveTarget = false;
        rb.force = Vector2.Zero;
        rb.impulse = Vector2.Zero;
    }

    internal void BodyDestroyed(Rigidbody2D rb)
    {
        Unlink(rb.SceneObject, ref rb.physicsLinked);
        if (rb.body is null)
        {
            return;
        }
        world.Remove(rb.body);
        rb.body = null;
    }

    private void PrepareBodies(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb?.body is not { Enabled: true } body || body.BodyType == AetherBodyType.Static)
            {
                continue;
            }
            if (rb.FreezePosition)
            {
                body.LinearVelocity = AVector2.Zero;
                rb.frozenAt = body.Position;
                rb.hasMoveTarget = false;
                rb.force = Vector2.Zero;
                rb.impulse = Vector2.Zero;
                continue;
            }
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                rb.savedVelocity = body.LinearVelocity;
                rb.restoreVelocity = true;
                body.LinearVelocity = ((rb.moveTarget - body.Position.ToNumerics()) / dt).ToAether();
            }
            if (rb.BodyType == RigidbodyType2D.Dynamic)
            {
                var f = gravity * (rb.GravityScale * body.Mass) + rb.force;
                if (f != Vector2.Zero)
                {
                    body.ApplyForce(f.ToAether());
                }
                if (rb.impulse != Vector2.Zero)
                {
                    body.ApplyLinearImpulse(rb.impulse.ToAether());
                }
                if (rb.Continuous && body.Mass > 0f)
                {
                    SweepContinuous(body, dt, f / body.Mass);
                }
            }
            rb.force = Vector2.Zero;
            rb.impulse = Vector2.Zero;
        }
    }

    private void FinishBodies()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb?.body is not { Enabled: true } body || body.BodyType == AetherBodyType.Static)
            {
                continue;
            }
            if (rb.FreezePosition)
            {
                var rotation = body.Rotation;
                body.SetTransformIgnoreContacts(ref rb.frozenAt, rotation);
                body.LinearVelocity = AVector2.Zero;
            }
            if (rb.restoreVelocity)
            {
                rb.restoreVelocity = false;
                body.LinearVelocity = rb.savedVelocity;
            }
            var o = rb.SceneObject;
            var p = body.Position;
            o.Position = new Vector3(p.X, p.Y, o.Position.Z);
            if (!rb.FreezeRotation)
            {
                var degrees = body.Rotation * PhysicsMath.RadToDeg;
                if (MathF.Abs(degrees - o.Rotation) > ShapeTolerance)
                {
                    o.LocalRotation = degrees - (o.Parent?.Rotation ?? 0f);
                }
            }
            rb.syncedVersion = o.TransformVersion;
        }
    }

    // ---- colliders ----------------------------------------------------------------------------

    internal void ColliderLive(Collider2D c)
    {
        c.leaving = false;
        c.world = this;
        Link(c.SceneObject, ref c.physicsLinked);
        // A fresh id each time it goes live: a pooled block taken again is a new partner for contacts.
        c.contactId = ++nextContactId;
        var rb = c.FindRigidbody();
        if (rb != c.attached)
        {
            Unbind(c);
            c.attached = rb;
        }
        Bind(c);
    }

    internal void ColliderUnlive(Collider2D c)
    {
        Unlink(c.SceneObject, ref c.physicsLinked);
        if (c.attached is null && c.fixture?.Body is { BodyType: AetherBodyType.Static })
        {
            // It leaves the library at the next step, unless it comes back live before.
            // Once in the queue however often it goes and comes back before the step.
            c.leaving = true;
            if (!c.departureQueued)
            {
                c.departureQueued = true;
                departing.Add(c);
            }
            return;
        }
        Unbind(c);
    }

    internal void ColliderDestroyed(Collider2D c)
    {
        Unlink(c.SceneObject, ref c.physicsLinked);
        c.leaving = false;
        Unbind(c);
        c.fixture = null;
    }

    /// <summary>Puts a live collider into the simulation on its body, building its shape when needed.</summary>
    private void Bind(Collider2D c)
    {
        var rb = c.attached;
        Body body;
        Matrix3x2 relative;
        if (rb is null)
        {
            body = c.fixture?.Body is { } own && own.BodyType == AetherBodyType.Static ? own : statics.Place();
            relative = c.SceneObject.WorldMatrix;
        }
        else
        {
            if (!rb.IsLive || rb.body is null)
            {
                // It joins when its rigidbody goes live.
                return;
            }
            body = rb.body;
            relative = RelativeTransform(c.SceneObject, rb.SceneObject);
        }
        if (c.fixture is null || c.shapeDirty || (c.fixture.Body is not null && c.fixture.Body != body)
            || (!Near(relative, c.syncedRelative) && !(rb is null && MoveShape(c, relative))))
        {
            Rebuild(c, body, relative);
        }
        else if (c.fixture.Body is null)
        {
            // Adding pairs it with what already overlaps it at the start of the coming step.
            body.Add(c.fixture);
            c.ApplyFilter(c.fixture);
        }
        if (rb is null)
        {
            pairsDue = true;
        }
        else
        {
            rb.RefreshBodyType();
        }
        c.syncedVersion = c.SceneObject.TransformVersion;
        if (c.IsProbe)
        {
            TrackProbe(c);
        }
    }

    /// <summary>Takes a collider out of the simulation, keeping its shape for when it comes back.</summary>
    private void Unbind(Collider2D c)
    {
        if (c.fixture?.Body is not { } body)
        {
            return;
        }
        // PERF: the fixture and its shape are kept, so pooled blocks come back without allocating.
        body.Remove(c.fixture);
        c.attached?.RefreshBodyType();
    }

    private void Resync(Collider2D c)
    {
        var version = c.SceneObject.TransformVersion;
        if (c.attached is { } rb)
        {
            if (rb.IsLive && rb.body is { } body && c.fixture?.Body == body)
            {
                var relative = RelativeTransform(c.SceneObject, rb.SceneObject);
                if (c.shapeDirty || !Near(relative, c.syncedRelative))
                {
                    Rebuild(c, body, relative);
                    rb.RefreshBodyType();
                }
            }
        }
        else if (c.IsLive)
        {
            // Out of the simulation it waits: going live brings it up to date.
            var relative = c.SceneObject.WorldMatrix;
            if (c.fixture is null || c.shapeDirty || (!Near(relative, c.syncedRelative) && !MoveShape(c, relative)))
            {
                Rebuild(c, c.fixture?.Body ?? statics.Place(), relative);
            }
        }
        c.syncedVersion = version;
    }

    /// <summary>
    /// The library's static bodies that the colliders without a rigidbody share, each shape placed in
    /// world space. The library walks every body it has several times per step, so one body per block
    /// made a step cost grow with every block live or pooled; shared, a step costs what moves.
    /// </summary>
    private sealed class StaticBodies(PhysicsWorld physics)
    {
        // Small enough that adding or removing a shape (the library walks a body's shapes) stays cheap.
        private const int ShapesPerBody = 32;

        private readonly List<Body> bodies = [];
        private Body? pairing;

        /// <summary>
        /// Pairs the shapes added or moved since the last search with what they overlap now, so their contacts
        /// begin in the coming step rather than one step late, and the broad phase's list of moved shapes is
        /// emptied.
        /// </summary>
        // The library does this only when a body is posed; a body of no shapes posed in place does just that.
        public void FindNewPairs()
        {
            pairing ??= physics.NewBody(AVector2.Zero, 0f, AetherBodyType.Static);
            var at = AVector2.Zero;
            pairing.SetTransform(ref at, 0f);
        }

        /// <summary>A shared body with room for one more shape.</summary>
        public Body Place()
        {
            for (var i = bodies.Count - 1; i >= 0; i--)
            {
                if (bodies[i].FixtureList.Count < ShapesPerBody)
                {
                    return bodies[i];
                }
            }
            var body = physics.NewBody(AVector2.Zero, 0f, AetherBodyType.Static);
            bodies.Add(body);
            return body;
        }
    }

    private Body NewBody(AVector2 position, float angle, AetherBodyType type)
    {
        var body = world.CreateBody(position, angle, type);
        // PERF: the library's sweep for fast bodies allocates for every touching contact on every step, so it
        // stays off; a rigidbody marked continuous is swept by this world instead (PhysicsWorld.Sweep).
        body.IgnoreCCD = true;
        return body;
    }

    /// <summary>
    /// Moves a static collider's shape to where its object now is, in place, when the object only moved
    /// (no turn or scale): no new shape is made. A shape in the simulation moves in the broad phase too,
    /// keeping its contacts; one taken out of it just waits at its new place to be added.
    /// </summary>
    private bool MoveShape(Collider2D c, in Matrix3x2 relative)
    {
        var was = c.syncedRelative;
        if (c.fixture is not { } fixture || MathF.Abs(relative.M11 - was.M11) >= ShapeTolerance || MathF.Abs(relative.M12 - was.M12) >= ShapeTolerance
            || MathF.Abs(relative.M21 - was.M21) >= ShapeTolerance || MathF.Abs(relative.M22 - was.M22) >= ShapeTolerance)
        {
            return false;
        }
        var d = new AVector2(relative.M31 - was.M31, relative.M32 - was.M32);
        switch (fixture.Shape)
        {
            case PolygonShape polygon:
                var vertices = polygon.Vertices;
                for (var i = 0; i < vertices.Count; i++)
                {
                    vertices[i] += d;
                }
                // The centroid goes with the shape: the library's polygon test starts from the face that looks
                // from one centroid towards the other, and one left where the shape was made picks a far face.
                // Against a wide shape moved far (the catcher under the streamed rows) that reads as a deep
                // overlap, and the contact pushes a body standing near it straight down into the blocks.
                ref var mass = ref fixture.Shape.MassData;
                SetCentroid(ref mass, mass.Centroid + d);
                break;
            case CircleShape circle:
                // Setting a circle's position puts its centroid there too.
                circle.Position += d;
                break;
            default:
                return false;
        }
        c.syncedRelative = relative;
        if (fixture.Body is not null)
        {
            var broadPhase = world.ContactManager.BroadPhase;
            var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
            // A static shape is put, not moving: no displacement, or the broad phase would stretch its box
            // ahead of the move (for a pooled block taken twenty rows away, twenty rows long) and find it
            // in every search along the way.
            var still = AVector2.Zero;
            for (var i = 0; i < fixture.ProxyCount; i++)
            {
                ref var proxy = ref fixture.Proxies[i];
                fixture.Shape.ComputeAABB(out var box, ref identity, proxy.ChildIndex);
                proxy.AABB = box;
                broadPhase.MoveProxy(proxy.ProxyId, ref box, still);
            }
            pairsDue = true;
        }
        return true;
    }

    // The library keeps the centroid's setter to itself and recomputes it only from a fresh vertex list,
    // which would allocate on every block streamed in; the accessor sets it in place.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "set_Centroid")]
    private static extern void SetCentroid(ref nkast.Aether.Physics2D.Collision.Shapes.MassData mass, AVector2 centroid);

    private void Rebuild(Collider2D c, Body body, in Matrix3x2 relative)
    {
        if (c.fixture?.Body is { } old)
        {
            old.Remove(c.fixture);
        }
        c.fixture = null;
        c.syncedRelative = relative;
        c.shapeDirty = false;
        Shape? shape = null;
        var scale = c.SceneObject.LossyScale;
        try
        {
            shape = c.CreateShape(relative, scale);
        }
        catch (Exception e)
        {
            scene.Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}': shape refused by physics: {e.Message}");
        }
        if (shape is null)
        {
            scene.Log.Warning($"{c.GetType().Name} on '{c.SceneObject.Name}' has no area at scale {scale}: left out of physics");
            return;
        }
        var fixture = new Fixture(shape)
        {
            IsSensor = c.IsTrigger,
            Friction = c.Friction,
            Restitution = c.Bounciness,
        };
        fixture.Tag = c;
        body.Add(fixture);
        c.ApplyFilter(fixture);
        c.fixture = fixture;
    }

    /// <summary>From the collider object's local space to the frame of the body it sits on (position and rotation of <paramref name="frame"/>).</summary>
    private static Matrix3x2 RelativeTransform(SceneObject colliderObject, SceneObject frame)
    {
        var p = frame.Position2;
        var toFrame = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateRotation(-frame.Rotation * PhysicsMath.DegToRad);
        return colliderObject.WorldMatrix * toFrame;
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < ShapeTolerance && MathF.Abs(a.M12 - b.M12) < ShapeTolerance
        && MathF.Abs(a.M21 - b.M21) < ShapeTolerance && MathF.Abs(a.M22 - b.M22) < ShapeTolerance
        && MathF.Abs(a.M31 - b.M31) < ShapeTolerance && MathF.Abs(a.M32 - b.M32) < ShapeTolerance;
}
