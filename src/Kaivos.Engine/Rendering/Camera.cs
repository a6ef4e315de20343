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

    /// <summary>
    /// Art pixels per world unit of the sprites this camera shows. When set, the view is scaled so that one
    /// art pixel is a whole number of screen pixels (the nearest to what the distance asks for), and the
    /// distance only chooses that number: pixel art stays crisp and even at every window size.
    /// </summary>
    public float? ArtPixelsPerUnit { get; set; }

    /// <summary>Half the visible height the distance asks for, before any whole-pixel fitting.</summary>
    public float HalfHeight => Distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    public Vector2 Center => SceneObject.Position2;

    /// <summary>Screen pixels per world unit on a view <paramref name="viewHeightPixels"/> tall.</summary>
    public float PixelsPerUnitFor(float viewHeightPixels)
    {
        var natural = viewHeightPixels / (2f * HalfHeight);
        if (ArtPixelsPerUnit is not { } art || art <= 0f)
        {
            return natural;
        }
        return MathF.Max(1f, MathF.Round(natural / art)) * art;
    }

    /// <summary>The part of the world plane in view on the screen the input reports.</summary>
    public RectF VisibleRect
    {
        get
        {
            var h = HalfHeight;
            var screen = Scene.Input.ScreenSize.Y;
            if (ArtPixelsPerUnit is not null && screen > 0f)
            {
                h = screen / PixelsPerUnitFor(screen) * 0.5f;
            }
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
