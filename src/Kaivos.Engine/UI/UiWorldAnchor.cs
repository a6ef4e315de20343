using System.Numerics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Keeps a UI element over a point of the world, as seen through a camera: labels on world markers.
/// The element is hidden while its target is inactive; with no target it stays over <see cref="Point"/>.
/// </summary>
public sealed class UiWorldAnchor : Behaviour
{
    public SceneObject? Target { get; set; }

    /// <summary>The world point followed while there is no <see cref="Target"/>.</summary>
    public Vector2 Point { get; set; }
    public Camera? Camera { get; set; }

    /// <summary>World-space offset from the target's position.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Where in the world the element was last put, in canvas units; for tests.</summary>
    public Vector2 CanvasPosition { get; private set; }

    private UiRect? rect;
    private Graphic? graphic;

    protected override void Awake()
    {
        rect = GetComponent<UiRect>();
        graphic = GetComponent<Graphic>();
    }

    protected internal override void Update() => Follow();

    /// <summary>Moves the element to its target now.</summary>
    public void Follow()
    {
        if (rect is null || Camera is null)
        {
            return;
        }
        var visible = Target?.ActiveInHierarchy ?? true;
        if (graphic is not null)
        {
            graphic.Enabled = visible;
        }
        if (!visible)
        {
            return;
        }
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        var screenSize = Scene.Input.ScreenSize;
        var screen = Camera.WorldToScreen((Target?.Position2 ?? Point) + Offset, screenSize);
        var point = canvas.ScreenToCanvas(screen);
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        // Anchored at the parent's lower-left corner, which need not be the canvas's (a safe area, a panel).
        var parent = rect.Parent;
        rect.AnchoredPosition = parent is null || parent == canvas.Rect ? point : parent.WorldToLayout(point) - parent.LayoutRect.Min;
        CanvasPosition = point;
    }
}
