using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Kaivos.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> in the object's local units, optionally with its corners cut by
/// <see cref="Chamfer"/> world units. The miner needs no chamfer to slide over the seams of a block
/// row (the world ignores contacts on block faces that a neighbour covers); a chamfer only softens
/// corners, and it lets a box ride up over ledges shorter than the cut.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    private float chamfer;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value)
            {
                return;
            }
            size = value;
            MarkShapeDirty();
        }
    }

    /// <summary>How far each corner is cut back along both edges, in world units (kept under a quarter of the shorter side).</summary>
    public float Chamfer
    {
        get => chamfer;
        set
        {
            var v = MathF.Max(0f, value);
            if (chamfer == v)
            {
                return;
            }
            chamfer = v;
            MarkShapeDirty();
        }
    }

    internal override Shape? CreateShape(in Matrix3x2 toBody, Vector2 scale)
    {
        var worldW = MathF.Abs(size.X * scale.X);
        var worldH = MathF.Abs(size.Y * scale.Y);
        // The library keeps a thin skin around every polygon; shrinking by it makes the surface that
        // touches other shapes the authored one, so a box rests exactly on top of a block.
        var skin = Settings.PolygonRadius;
        if (worldW <= 4f * skin || worldH <= 4f * skin || float.IsNaN(worldW) || float.IsNaN(worldH))
        {
            return null;
        }
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        var hx = (worldW * 0.5f - skin) / sx;
        var hy = (worldH * 0.5f - skin) / sy;
        var cut = MathF.Min(chamfer, MathF.Min(worldW, worldH) * 0.25f);
        var cx = cut / sx;
        var cy = cut / sy;
        var o = Offset;

        var vertices = new Vertices(cut > 0f ? 8 : 4);
        if (cut > 0f)
        {
            Add(vertices, toBody, o.X - hx + cx, o.Y - hy);
            Add(vertices, toBody, o.X + hx - cx, o.Y - hy);
            Add(vertices, toBody, o.X + hx, o.Y - hy + cy);
            Add(vertices, toBody, o.X + hx, o.Y + hy - cy);
            Add(vertices, toBody, o.X + hx - cx, o.Y + hy);
            Add(vertices, toBody, o.X - hx + cx, o.Y + hy);
            Add(vertices, toBody, o.X - hx, o.Y + hy - cy);
            Add(vertices, toBody, o.X - hx, o.Y - hy + cy);
        }
        else
        {
            Add(vertices, toBody, o.X - hx, o.Y - hy);
            Add(vertices, toBody, o.X + hx, o.Y - hy);
            Add(vertices, toBody, o.X + hx, o.Y + hy);
            Add(vertices, toBody, o.X - hx, o.Y + hy);
        }
        if (toBody.GetDeterminant() < 0f)
        {
            // A mirrored object turns the outline clockwise; the library wants it counter-clockwise.
            vertices.Reverse();
        }
        return new PolygonShape(vertices, 1f);
    }

    private static void Add(Vertices vertices, in Matrix3x2 toBody, float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), toBody);
        vertices.Add(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y));
    }
}
