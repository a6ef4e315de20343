using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.UI;

/// <summary>A picture filling its rectangle; without a sprite, a plain quad of its colour.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType ImageType { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>The edge or direction the fill starts from; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Degrees counter-clockwise added to a radial fill's start edge: a wedge can start anywhere (a wheel's sections turn with it).</summary>
    public float FillStartAngle { get; set; }

    /// <summary>Radial fills sweep clockwise when set, else counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>
    /// A simple image's outline: the picture drawn again in <see cref="OutlineColour"/> behind itself, moved by
    /// this offset (canvas units, before the rectangle's scale) to each of its four diagonals. Zero draws none.
    /// </summary>
    public Vector2 OutlineOffset { get; set; }

    public Colour OutlineColour { get; set; } = Colour.Black;

    /// <summary>Sliced images: the middle of the nine is drawn.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Fits the sprite's proportions inside the rectangle about its pivot (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images: larger values make the sprite's pixel borders thinner on the canvas.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Canvas units one pixel of the sprite covers at natural size.</summary>
    public float CanvasUnitsPerPixel
    {
        get
        {
            var referencePpu = SceneObject.GetComponentInParent<Canvas>()?.ReferencePixelsPerUnit ?? 100f;
            var spritePpu = Sprite?.PixelsPerUnit ?? 100f;
            return referencePpu / spritePpu;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's natural size on the canvas.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }
        Rect.SetSize(Sprite.PixelSize * CanvasUnitsPerPixel);
    }

    /// <summary>The part of the layout rectangle a simple or filled picture covers, with its aspect kept if asked.</summary>
    internal RectF DrawnLayoutRect(RectF rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Source.Width <= 0 || Sprite.Source.Height <= 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }
        var spriteAspect = Sprite.Source.Width / (float)Sprite.Source.Height;
        var rectAspect = rect.Width / rect.Height;
        var pivot = Rect.Pivot;
        if (spriteAspect > rectAspect)
        {
            var h = rect.Width / spriteAspect;
            return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    internal Vector2 BorderScale => new(CanvasUnitsPerPixel / pixelsPerUnitMultiplier);
}
