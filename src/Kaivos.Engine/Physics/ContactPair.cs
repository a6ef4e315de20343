using System.Numerics;

namespace Kaivos.Engine.Physics;

/// <summary>Two colliders that touch or overlap, tracked from the step they meet to the step they part.</summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider2D A = null!;
    public Collider2D B = null!;
    public bool IsTrigger;
    public bool Fresh;
    public int Stamp;

    /// <summary>From A towards B.</summary>
    public Vector2 Normal;
    public Vector2 Point;

    public void Clear()
    {
        A = null!;
        B = null!;
        Normal = Vector2.Zero;
        Point = Vector2.Zero;
    }
}
