using Vector2 = System.Numerics.Vector2;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Microsoft.Xna.Framework;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kaivos.Desktop.Rendering;

/// <summary>Maps world units (y up) onto window pixels (y down) inside the letterboxed game view.</summary>
public readonly struct ViewTransform
{
    public ViewTransform(Camera camera, Rectangle view)
    {
        View = view;
        Visible = camera.VisibleRect;
        PixelsPerUnit = view.Height / Visible.Height;
    }

    public Rectangle View { get; }
    public RectF Visible { get; }
    public float PixelsPerUnit { get; }

    public XnaVector2 ToScreen(Vector2 world) =>
        new(View.X + (world.X - Visible.X) * PixelsPerUnit, View.Y + (Visible.Y + Visible.Height - world.Y) * PixelsPerUnit);

    /// <summary>The part of the world plane that a screen rectangle shows at this scale (beyond the view too).</summary>
    public RectF WorldRectOf(Rectangle screen)
    {
        var left = Visible.X + (screen.X - View.X) / PixelsPerUnit;
        var top = Visible.Y + Visible.Height - (screen.Y - View.Y) / PixelsPerUnit;
        return new RectF(left, top - screen.Height / PixelsPerUnit, screen.Width / PixelsPerUnit, screen.Height / PixelsPerUnit);
    }

    /// <summary>The largest 9:16 rectangle centred in the window: the portrait layout, letterboxed.</summary>
    public static Rectangle Letterbox(int windowWidth, int windowHeight, float aspect = 9f / 16f)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Rectangle(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        }
        var w = windowWidth;
        var h = (int)MathF.Round(w / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(h * aspect);
        }
        return new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }
}
