using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Physics;

/// <summary>One solid contact as seen from one of its two colliders.</summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D ownCollider, Vector2 normal, Vector2 point)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Normal = normal;
        Point = point;
    }

    /// <summary>The collider that was touched: the other one, from the listener's side.</summary>
    public Collider2D Collider { get; }

    /// <summary>The listener's own collider in this contact.</summary>
    public Collider2D OwnCollider { get; }

    /// <summary>The rigidbody of <see cref="Collider"/>, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The object of <see cref="Collider"/>.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>
    /// Unit normal of the touching surfaces, pointing from <see cref="Collider"/> towards
    /// <see cref="OwnCollider"/>: standing on a floor gives (0, 1). On exit, the last one seen.
    /// </summary>
    public Vector2 Normal { get; }

    /// <summary>The middle of the contact points in world units. On exit, the last one seen.</summary>
    public Vector2 Point { get; }
}
