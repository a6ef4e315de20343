using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kaivos.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> local units, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
            {
                return;
            }
            radius = value;
            MarkShapeDirty();
        }
    }

    internal override Shape? CreateShape(in Matrix3x2 toBody, Vector2 scale)
    {
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (!(r > 0.001f) || float.IsInfinity(r))
        {
            return null;
        }
        var centre = Vector2.Transform(Offset, toBody);
        return new CircleShape(r, 1f) { Position = centre.ToAether() };
    }
}
