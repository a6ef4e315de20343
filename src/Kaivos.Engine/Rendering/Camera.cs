using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// A camera looking along +z at the world plane z = 0 from its object's world position. Its distance to the
/// plane (minus the world z) sets how much is seen: the visible height is 2 x distance x tan(fov / 2).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees. At distance 10 this shows 16 units of height.</summary>
    public float FieldOfView { get; set; } = 77.3196f;

    /// <summary>Width / height of the viewport, set by the host.</summary>
    public float Aspect { get; set; } = 9f / 16f;

    public float Distance => MathF.Max(0.01f, -SceneObject.Position.Z);

    public float HalfHeight => Distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    public Vector2 Center => SceneObject.Position2;

    /// <summary>The part of the world plane in view.</summary>
    public RectF VisibleRect
    {
        get
        {
            var h = HalfHeight;
            var w = h * Aspect;
            var c = Center;
            return new RectF(c.X - w, c.Y - h, w * 2f, h * 2f);
        }
    }

    /// <summary>A screen point (pixels, origin bottom-left, y up) to the world plane.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize)
    {
        var r = VisibleRect;
        return new Vector2(r.X + screen.X / screenSize.X * r.Width, r.Y + screen.Y / screenSize.Y * r.Height);
    }

    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize)
    {
        var r = VisibleRect;
        return new Vector2((world.X - r.X) / r.Width * screenSize.X, (world.Y - r.Y) / r.Height * screenSize.Y);
    }

    internal override void Attach() => Scene.LiveSetOf<Camera>().Add(this);

    internal override void Detach() => Scene.LiveSetOf<Camera>().Remove(this);
}
