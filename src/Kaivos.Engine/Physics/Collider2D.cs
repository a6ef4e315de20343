using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kaivos.Engine.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Kaivos.Engine.Physics;

/// <summary>
/// A shape that takes part in physics. It belongs to the nearest <see cref="Rigidbody2D"/> on its object
/// or an ancestor; without one it is static and follows its object wherever game code puts it.
/// Its size follows the object's scale. A trigger collides with nothing but reports overlaps.
/// </summary>
public abstract class Collider2D : Component
{
    private string? tag;
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;
    private bool queryOnlyWhenTrigger;
    private bool meetsTriggersOnly;
    private bool meetsStaticOnly;
    private bool isProbe;
    private bool meetsProbesOnly;

    // Simulation state, owned by the PhysicsWorld.
    internal PhysicsWorld? world;
    internal Fixture? fixture;
    internal Rigidbody2D? attached;
    internal int contactId;
    internal int syncedVersion = -1;
    internal bool physicsLinked;
    // No longer live but still in the library, waiting for the next step to leave it.
    internal bool leaving;
    // Already in the world's departure queue until the next step empties it, leaving or back meanwhile.
    internal bool departureQueued;
    internal Matrix3x2 syncedRelative;
    internal bool shapeDirty = true;

    /// <summary>The tag physics queries and contacts report; the object's tag unless one is set.</summary>
    [AllowNull]
    public string Tag
    {
        get => tag ?? SceneObject.Tag;
        set => tag = value;
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            if (fixture is not null)
            {
                fixture.IsSensor = value;
                ApplyFilter(fixture);
            }
            attached?.RefreshBodyType();
        }
    }

    /// <summary>
    /// While a trigger, this collider is only found by queries and reports no trigger contacts. The library
    /// tests every trigger pair for overlap on each step, with garbage each time; a grid of open cells that
    /// only queries ever look for is cheaper without those pairs.
    /// </summary>
    public bool QueryOnlyWhenTrigger
    {
        get => queryOnlyWhenTrigger;
        set
        {
            if (queryOnlyWhenTrigger == value)
            {
                return;
            }
            queryOnlyWhenTrigger = value;
            if (fixture is not null)
            {
                ApplyFilter(fixture);
            }
        }
    }

    /// <summary>
    /// This collider pairs only with triggers, never with solid shapes. A trigger that rides on a moving body
    /// through solid ground (a hit box that only hazards may touch) would otherwise form a pair with every
    /// block it passes, each tested for overlap on every step with garbage each time.
    /// </summary>
    public bool MeetsTriggersOnly
    {
        get => meetsTriggersOnly;
        set
        {
            if (meetsTriggersOnly == value)
            {
                return;
            }
            meetsTriggersOnly = value;
            if (fixture is not null)
            {
                ApplyFilter(fixture);
            }
        }
    }

    /// <summary>
    /// This collider collides only with solid shapes that have no moving body (the blocks of the world):
    /// moving bodies and triggers pass through it, and it through them. A creature's feet stand on the
    /// ground this way without ever pushing the miner or snagging on another creature.
    /// </summary>
    public bool MeetsStaticOnly
    {
        get => meetsStaticOnly;
        set
        {
            if (meetsStaticOnly == value)
            {
                return;
            }
            meetsStaticOnly = value;
            if (fixture is not null)
            {
                ApplyFilter(fixture);
            }
        }
    }

    /// <summary>
    /// A probe: a trigger that looks for what touches it (the miner's hit box). Triggers that meet probes
    /// only pair with it and with nothing else.
    /// </summary>
    public bool IsProbe
    {
        get => isProbe;
        set
        {
            if (isProbe == value)
            {
                return;
            }
            isProbe = value;
            if (fixture is not null)
            {
                ApplyFilter(fixture);
            }
            if (value && IsSimulated)
            {
                world?.TrackProbe(this);
            }
        }
    }

    /// <summary>
    /// This trigger pairs only with probes. A hazard's trigger riding a moving body through a crowd of
    /// other hazards would otherwise pair with each of them, and the library tests every trigger pair for
    /// overlap on each step with garbage each time; so the library never pairs it at all, and each probe
    /// looks for such triggers itself after the step.
    /// </summary>
    public bool MeetsProbesOnly
    {
        get => meetsProbesOnly;
        set
        {
            if (meetsProbesOnly == value)
            {
                return;
            }
            meetsProbesOnly = value;
            if (fixture is not null)
            {
                ApplyFilter(fixture);
            }
        }
    }

    // Every shape is in the first category; triggers are in the second as well, which is all that a
    // collider meeting triggers only collides with; solid shapes of static bodies are in the third,
    // which is all that a collider meeting static shapes only collides with; probes are in the fourth.
    private const Category TriggerCategory = Category.Cat2;
    private const Category StaticSolidCategory = Category.Cat3;
    private const Category ProbeCategory = Category.Cat4;

    /// <summary>Sets what the fixture pairs with; queries read the broad phase either way.</summary>
    internal void ApplyFilter(Fixture f)
    {
        if (f.Body is null)
        {
            // Not on a body now; the filter is applied when it is added back.
            return;
        }
        var categories = isTrigger ? Category.Cat1 | TriggerCategory | (isProbe ? ProbeCategory : Category.None)
            : f.Body.BodyType == BodyType.Static ? Category.Cat1 | StaticSolidCategory
            : Category.Cat1;
        if (f.CollisionCategories != categories)
        {
            f.CollisionCategories = categories;
        }
        // A trigger meeting probes only is paired by the probes themselves, not by the library.
        var wanted = isTrigger && (queryOnlyWhenTrigger || meetsProbesOnly) ? Category.None
            : meetsProbesOnly ? ProbeCategory
            : meetsTriggersOnly ? TriggerCategory
            : meetsStaticOnly ? StaticSolidCategory
            : Category.All;
        if (f.CollidesWith != wanted)
        {
            f.CollidesWith = wanted;
        }
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value)
            {
                return;
            }
            offset = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Sliding resistance against other colliders, 0 for ice; the pair uses the root of the product of both.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0f, value);
            if (fixture is not null)
            {
                fixture.Friction = friction;
            }
        }
    }

    /// <summary>0 keeps a hit dead, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            if (fixture is not null)
            {
                fixture.Restitution = bounciness;
            }
        }
    }

    /// <summary>The rigidbody this collider moves with, or null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody => attached;

    /// <summary>Live and in the simulation: it has contacts and is found by queries.</summary>
    public bool IsSimulated => IsLive && fixture?.Body is { Enabled: true };

    /// <summary>Builds the shape in the body's frame; null (with a log line) when the shape is degenerate.</summary>
    internal abstract Shape? CreateShape(in Matrix3x2 toBody, Vector2 scale);

    protected void MarkShapeDirty()
    {
        shapeDirty = true;
        SceneObject?.NotePhysicsChange();
    }

    internal override void Attach()
    {
        Scene.LiveSetOf<Collider2D>().Add(this);
        Scene.GetSystem<PhysicsWorld>()?.ColliderLive(this);
    }

    internal override void Detach()
    {
        Scene.LiveSetOf<Collider2D>().Remove(this);
        world?.ColliderUnlive(this);
    }

    protected override void OnDestroy() => world?.ColliderDestroyed(this);

    protected internal override Component CloneForCopy()
    {
        var copy = (Collider2D)base.CloneForCopy();
        copy.world = null;
        copy.fixture = null;
        copy.attached = null;
        copy.contactId = 0;
        copy.syncedVersion = -1;
        copy.physicsLinked = false;
        copy.leaving = false;
        copy.departureQueued = false;
        copy.shapeDirty = true;
        return copy;
    }

    /// <summary>The nearest rigidbody on this object or an ancestor.</summary>
    internal Rigidbody2D? FindRigidbody() => SceneObject.GetComponentInParent<Rigidbody2D>();
}
