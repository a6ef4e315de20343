using System.Numerics;
using Kaivos.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Kaivos.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) a moving body. The body follows the object:
/// setting the object's position teleports it, and after each physics step the object's x and y (and,
/// for a body free to turn, its rotation) are written from the body. A disabled rigidbody takes its
/// colliders out of the simulation.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private Vector2 velocity;
    private float angularVelocity;
    private bool freezeRotation;
    private float? mass;

    // Simulation state, owned by the PhysicsWorld.
    internal PhysicsWorld? world;
    internal Body? body;
    internal int syncedVersion = -1;
    internal bool physicsLinked;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;
    internal Vector2 force;
    internal Vector2 impulse;
    internal bool restoreVelocity;
    internal nkast.Aether.Physics2D.Common.Vector2 savedVelocity;
    internal nkast.Aether.Physics2D.Common.Vector2 frozenAt;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }
            bodyType = value;
            RefreshBodyType();
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (FreezePosition)
            {
                return Vector2.Zero;
            }
            return body is null ? velocity : body.LinearVelocity.ToNumerics();
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Scene.Log.Warning($"Rigidbody2D on '{SceneObject.Name}': refused velocity {value}");
                return;
            }
            velocity = value;
            if (body is not null)
            {
                body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity * PhysicsMath.RadToDeg;
        set
        {
            angularVelocity = float.IsFinite(value) ? value : 0f;
            if (body is not null)
            {
                body.AngularVelocity = angularVelocity * PhysicsMath.DegToRad;
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            ApplyMassAndFlags();
        }
    }

    /// <summary>
    /// A dynamic body whose fast steps are swept against the solid static shapes, so that it cannot pass
    /// through a block however fast it goes. Off by default: each fast step costs a query.
    /// </summary>
    public bool Continuous { get; set; }

    /// <summary>The body stays where its object is put: gravity, velocity and contacts do not move it.</summary>
    public bool FreezePosition { get; set; }

    /// <summary>Mass in kilograms; null takes it from the colliders' area (1 per square unit).</summary>
    public float? Mass
    {
        get => mass ?? body?.Mass;
        set
        {
            mass = value is > 0f && float.IsFinite(value.Value) ? value : null;
            ApplyMassAndFlags();
        }
    }

    /// <summary>The body's position; setting it moves the object and the body at once.</summary>
    public Vector2 Position
    {
        get => body is { Enabled: true } ? body.Position.ToNumerics() : SceneObject.Position2;
        set
        {
            var z = SceneObject.Position.Z;
            SceneObject.Position = new Vector3(value, z);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation => body is { Enabled: true } ? body.Rotation * PhysicsMath.RadToDeg : SceneObject.Rotation;

    /// <summary>Moves the body to <paramref name="position"/> over the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Scene.Log.Warning($"Rigidbody2D on '{SceneObject.Name}': refused MovePosition {position}");
            return;
        }
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>A force in newtons applied over the next physics step.</summary>
    public void AddForce(Vector2 newtons)
    {
        if (float.IsFinite(newtons.X) && float.IsFinite(newtons.Y))
        {
            force += newtons;
        }
    }

    /// <summary>An instant change of momentum (mass times velocity) at the next physics step.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (float.IsFinite(impulse.X) && float.IsFinite(impulse.Y))
        {
            this.impulse += impulse;
        }
    }

    internal override void Attach()
    {
        Scene.LiveSetOf<Rigidbody2D>().Add(this);
        Scene.GetSystem<PhysicsWorld>()?.BodyLive(this);
    }

    internal override void Detach()
    {
        Scene.LiveSetOf<Rigidbody2D>().Remove(this);
        world?.BodyUnlive(this);
    }

    protected override void OnDestroy() => world?.BodyDestroyed(this);

    protected internal override Component CloneForCopy()
    {
        var copy = (Rigidbody2D)base.CloneForCopy();
        copy.world = null;
        copy.body = null;
        copy.syncedVersion = -1;
        copy.physicsLinked = false;
        copy.hasMoveTarget = false;
        copy.force = Vector2.Zero;
        copy.impulse = Vector2.Zero;
        if (body is not null)
        {
            copy.velocity = body.LinearVelocity.ToNumerics();
            copy.angularVelocity = body.AngularVelocity * PhysicsMath.RadToDeg;
        }
        return copy;
    }

    /// <summary>The library's type for this body. A kinematic body made only of triggers runs as a
    /// dynamic one without gravity, because the library never pairs kinematic and static shapes and
    /// a moving trigger must still see the blocks; with triggers only, nothing can push it.</summary>
    internal AetherBodyType ResolveType()
    {
        switch (bodyType)
        {
            case RigidbodyType2D.Static:
                return AetherBodyType.Static;
            case RigidbodyType2D.Dynamic:
                return AetherBodyType.Dynamic;
        }
        if (body is null || body.FixtureList.Count == 0)
        {
            return AetherBodyType.Kinematic;
        }
        for (var i = 0; i < body.FixtureList.Count; i++)
        {
            if (!body.FixtureList[i].IsSensor)
            {
                return AetherBodyType.Kinematic;
            }
        }
        return AetherBodyType.Dynamic;
    }

    /// <summary>True when the library simulates this body as dynamic but it must move as a kinematic one.</summary>
    internal bool RunsAsTriggerKinematic => bodyType == RigidbodyType2D.Kinematic && body?.BodyType == AetherBodyType.Dynamic;

    internal void RefreshBodyType()
    {
        if (body is null)
        {
            return;
        }
        var type = ResolveType();
        if (body.BodyType != type)
        {
            var v = body.LinearVelocity;
            var w = body.AngularVelocity;
            body.BodyType = type;
            if (type != AetherBodyType.Static)
            {
                body.LinearVelocity = v;
                body.AngularVelocity = w;
            }
            // A shape's categories depend on whether its body is static.
            for (var i = 0; i < body.FixtureList.Count; i++)
            {
                (body.FixtureList[i].Tag as Collider2D)?.ApplyFilter(body.FixtureList[i]);
            }
        }
        ApplyMassAndFlags();
    }

    /// <summary>The library recomputes mass whenever shapes or flags change; re-apply ours after it.</summary>
    internal void ApplyMassAndFlags()
    {
        if (body is null)
        {
            return;
        }
        body.FixedRotation = freezeRotation;
        body.SleepingAllowed = !RunsAsTriggerKinematic;
        if (mass is { } m && body.BodyType == AetherBodyType.Dynamic)
        {
            body.Mass = m;
        }
    }

    /// <summary>Gives a new library body the motion set on this component before it existed.</summary>
    internal void Bind(Body created)
    {
        body = created;
        created.Tag = this;
        if (created.BodyType != AetherBodyType.Static)
        {
            created.LinearVelocity = velocity.ToAether();
            created.AngularVelocity = angularVelocity * PhysicsMath.DegToRad;
        }
        ApplyMassAndFlags();
    }
}
