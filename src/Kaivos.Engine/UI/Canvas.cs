using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is exactly <see cref="ReferenceResolution"/> canvas units
/// (origin bottom-left, y up); the host letterboxes that area into the window, and
/// <see cref="SetScreen"/> tells the canvas how it landed. Higher <see cref="SortingOrder"/> canvases draw
/// on top and are touched first. A canvas inside another canvas is an ordinary element of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1080f, 1920f);
    private Vector2 screenSize = new(1080f, 1920f);
    private RectF screenSafeArea = new(0f, 0f, 1080f, 1920f);

    public UiRect Rect { get; private set; } = null!;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
            {
                Scene.Log.Warning($"Canvas '{SceneObject.Name}': reference resolution {value} refused");
                return;
            }
            referenceResolution = value;
            Refit();
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>Canvas units per sprite pixel are this divided by the sprite's pixels per unit.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Icons for inline "&lt;sprite=N&gt;" tags in this canvas's texts; null uses the UI system's.</summary>
    public InlineIcons? Icons { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScreenScale { get; private set; } = 1f;

    /// <summary>Where the canvas's lower-left corner lands on the screen, in pixels.</summary>
    public Vector2 ScreenOffset { get; private set; }

    public Vector2 ScreenSize => screenSize;

    /// <summary>The part of the canvas clear of notches and rounded corners, in canvas units.</summary>
    public RectF SafeArea { get; private set; } = new(0f, 0f, 1080f, 1920f);

    /// <summary>The whole canvas in canvas units.</summary>
    public RectF Bounds => new(0f, 0f, referenceResolution.X, referenceResolution.Y);

    /// <summary>Whether this canvas has no canvas above it, so it draws by itself.</summary>
    public bool IsRoot => SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The host reports the window's drawable size and safe area, both in screen pixels (y up).</summary>
    public void SetScreen(Vector2 screenPixels, RectF safeAreaPixels)
    {
        if (screenPixels.X <= 0f || screenPixels.Y <= 0f)
        {
            return;
        }
        if (screenPixels == screenSize && safeAreaPixels == screenSafeArea)
        {
            return;
        }
        screenSize = screenPixels;
        screenSafeArea = safeAreaPixels;
        Refit();
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenOffset) / ScreenScale;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScreenScale + ScreenOffset;

    public RectF CanvasToScreen(RectF r)
    {
        var min = CanvasToScreen(r.Min);
        return new RectF(min.X, min.Y, r.Width * ScreenScale, r.Height * ScreenScale);
    }

    private void Refit()
    {
        // The whole reference area stays visible: fit it inside the screen and centre the bars.
        ScreenScale = MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);
        ScreenOffset = (screenSize - referenceResolution * ScreenScale) * 0.5f;
        var min = ScreenToCanvas(screenSafeArea.Min);
        var safe = new RectF(min.X, min.Y, screenSafeArea.Width / ScreenScale, screenSafeArea.Height / ScreenScale);
        SafeArea = safe.Intersect(Bounds);
    }

    protected override void Awake()
    {
        Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        Rect.canvas = this;
    }

    internal override void Attach() => Scene.LiveSetOf<Canvas>().Add(this);

    internal override void Detach() => Scene.LiveSetOf<Canvas>().Remove(this);
}
