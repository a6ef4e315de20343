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
    private Vector2 gravity = new(0f, -9.81f);
    private int nextContactId;

    private PhysicsWorld(EngineScene scene)
    {
        this.scene = scene;
        // Gravity is applied per body so that each can scale it.
        world = new World(AVector2.Zero);
        bodies = scene.LiveSetOf<Rigidbody2D>();
        colliders = scene.LiveSetOf<Collider2D>();
        queryCallback = OnQueryFixture;
        neighbourCallback = OnNeighbourFixture;
        world.ContactManager.PreSolve = OnPreSolve;
    }

    /// <summary>Creates the scene's physics world, or returns the one it has, and hooks it into the fixed step.</summary>
    public static PhysicsWorld Install(EngineScene scene)
    {
        var existing = scene.GetSystem<PhysicsWorld>();
        if (existing is not null)
        {
            return existing;
        }
        var physics = new PhysicsWorld(scene);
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
        SyncTransforms();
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
        Unbind(c);
    }

    internal void ColliderDestroyed(Collider2D c)
    {
        Unlink(c.SceneObject, ref c.physicsLinked);
        Unbind(c);
        if (c.staticBody is not null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        c.fixture = null;
    }

    /// <summary>Puts a live collider into the simulation on its body, building its shape when needed.</summary>
    private void Bind(Collider2D c)
    {
        var rb = c.attached;
        Body body;
        SceneObject frame;
        if (rb is null)
        {
            c.staticBody ??= CreateStaticBody(c);
            body = c.staticBody;
            frame = c.SceneObject;
        }
        else
        {
            if (!rb.IsLive || rb.body is null)
            {
                // It joins when its rigidbody goes live.
                return;
            }
            body = rb.body;
            frame = rb.SceneObject;
        }
        var relative = RelativeTransform(c.SceneObject, frame);
        if (c.fixture is null || c.shapeDirty || (c.fixture.Body is not null && c.fixture.Body != body) || !Near(relative, c.syncedRelative))
        {
            Rebuild(c, body, relative);
        }
        else if (c.fixture.Body is null)
        {
            body.Add(c.fixture);
            c.ApplyFilter(c.fixture);
        }
        if (rb is null)
        {
            EnableStaticBody(c, body);
        }
        else
        {
            rb.RefreshBodyType();
        }
        c.syncedVersion = c.SceneObject.TransformVersion;
    }

    /// <summary>Takes a collider out of the simulation, keeping its shape for when it comes back.</summary>
    private static void Unbind(Collider2D c)
    {
        if (c.fixture?.Body is not { } body)
        {
            return;
        }
        if (body == c.staticBody)
        {
            // PERF: disabling drops the body's broad-phase entries and contacts but keeps body and
            // shape, so pooled blocks come back without allocating.
            body.Enabled = false;
            return;
        }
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
        else if (c.staticBody is { } body)
        {
            var relative = RelativeTransform(c.SceneObject, c.SceneObject);
            if (c.shapeDirty || !Near(relative, c.syncedRelative))
            {
                Rebuild(c, body, relative);
            }
            PoseStaticBody(c, body);
        }
        c.syncedVersion = version;
    }

    private Body CreateStaticBody(Collider2D c)
    {
        var body = NewBody(c.SceneObject.Position2.ToAether(), c.SceneObject.Rotation * PhysicsMath.DegToRad, AetherBodyType.Static);
        body.Tag = c;
        return body;
    }

    private Body NewBody(AVector2 position, float angle, AetherBodyType type)
    {
        var body = world.CreateBody(position, angle, type);
        // PERF: the library's sweep for fast bodies allocates for every touching contact on every step, so it
        // stays off; a rigidbody marked continuous is swept by this world instead (PhysicsWorld.Sweep).
        body.IgnoreCCD = true;
        return body;
    }

    /// <summary>Puts a static block's body where its object is and into the broad phase there.</summary>
    // PERF: streaming enables a body for every block it spawns. Posed while still disabled, the body enters
    // the broad phase once, at its new place, instead of where it last stood and then again after a move.
    private static void EnableStaticBody(Collider2D c, Body body)
    {
        var o = c.SceneObject;
        var p = o.Position2.ToAether();
        var angle = o.Rotation * PhysicsMath.DegToRad;
        if (!body.Enabled)
        {
            body.SetTransformIgnoreContacts(ref p, angle);
            body.Enabled = true;
        }
        // Posing with contacts pairs the block at once with what already overlaps it, so its contacts begin
        // in the coming step rather than one step late; the broad phase does not move it again.
        body.SetTransform(ref p, angle);
    }

    private static void PoseStaticBody(Collider2D c, Body body)
    {
        var o = c.SceneObject;
        var p = o.Position2.ToAether();
        var angle = o.Rotation * PhysicsMath.DegToRad;
        if (body.Position != p || body.Rotation != angle)
        {
            body.SetTransform(ref p, angle);
        }
    }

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
