using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed against its parent's rectangle. The anchors are fractions of the
/// parent (0..1, y up); <see cref="SizeDelta"/> is added to the span between them, and
/// <see cref="AnchoredPosition"/> moves the pivot away from the anchors' reference point. The anchored
/// position is the object's local x/y, so animations of position move UI elements too.
/// <para>
/// <see cref="LayoutRect"/> ignores every scale: layouts and anchoring work in it. <see cref="WorldRect"/>
/// applies the objects' LocalScale (x, y) about each pivot up the chain: that is what is drawn and touched.
/// Both are cached and recomputed only when something up the chain changed.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private int propertyVersion;

    // What the cached values were computed from.
    private int seenProperties = -1;
    private int seenTransform = -1;
    private UiRect? seenParent;
    private int seenParentVersion = -1;
    private Vector2 seenRootSize;

    private RectF layoutRect;
    private Vector2 drawScale = Vector2.One;
    private Vector2 drawOffset;
    private RectF worldRect;

    // Components of this object that the UI system reads every frame, set while they are live.
    internal Graphic? graphic;
    internal OpacityGroup? group;
    internal RectMask? mask;
    internal LayoutGroup? layout;
    internal ContentSizeFitter? fitter;
    internal LayoutElement? layoutElement;
    internal Canvas? canvas;

    /// <summary>Bumped whenever the computed rectangles change.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetProperty(ref anchorMin, value, true);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetProperty(ref anchorMax, value, true);
    }

    /// <summary>The point, as a fraction of this rectangle, that stays put when it is resized or scaled.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetProperty(ref pivot, value, true);
    }

    /// <summary>The size added to the span between the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetProperty(ref sizeDelta, value, true);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = SceneObject.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => SceneObject.LocalPosition = new Vector3(value, SceneObject.LocalPosition.Z);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta = sizeDelta - change;
            AnchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta = sizeDelta + change;
            AnchoredPosition += change * pivot;
        }
    }

    /// <summary>The size in canvas units (before scale). Setting it keeps the anchors and the pivot's place.</summary>
    public Vector2 Size
    {
        get => LayoutRect.Size;
        set => SetSize(value);
    }

    public UiRect? Parent => SceneObject.Parent?.GetComponent<UiRect>();

    /// <summary>The rectangle in canvas units as laid out, ignoring scale.</summary>
    public RectF LayoutRect
    {
        get
        {
            Refresh();
            return layoutRect;
        }
    }

    /// <summary>The rectangle in canvas units as drawn and hit, with every scale up the chain applied.</summary>
    public RectF WorldRect
    {
        get
        {
            Refresh();
            return worldRect;
        }
    }

    /// <summary>The combined scale from layout space to drawn space.</summary>
    public Vector2 DrawScale
    {
        get
        {
            Refresh();
            return drawScale;
        }
    }

    public void SetSize(Vector2 size)
    {
        var parentSize = ParentLayoutRect().Size;
        SizeDelta = size - (anchorMax - anchorMin) * parentSize;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors to the parent's edges with no margins: the rectangle fills its parent.</summary>
    public void FillParent()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Fills the parent less these margins in canvas units.</summary>
    public void FillParent(float left, float bottom, float right, float top)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>A point of layout space (canvas units, unscaled) to where it is drawn.</summary>
    public Vector2 LayoutToWorld(Vector2 p)
    {
        Refresh();
        return p * drawScale + drawOffset;
    }

    public RectF LayoutToWorld(RectF r)
    {
        Refresh();
        return Transform(r, drawScale, drawOffset);
    }

    /// <summary>A drawn point (canvas units) back to layout space.</summary>
    public Vector2 WorldToLayout(Vector2 p)
    {
        Refresh();
        return new Vector2(
            drawScale.X == 0f ? 0f : (p.X - drawOffset.X) / drawScale.X,
            drawScale.Y == 0f ? 0f : (p.Y - drawOffset.Y) / drawScale.Y);
    }

    public bool ContainsWorldPoint(Vector2 canvasPoint) => WorldRect.Contains(canvasPoint);

    /// <summary>Places the rectangle for a layout, which must not mark that same layout dirty again.</summary>
    internal void SetDriven(Vector2 min, Vector2 max, Vector2 size, Vector2 anchored)
    {
        if (anchorMin != min || anchorMax != max || sizeDelta != size)
        {
            anchorMin = min;
            anchorMax = max;
            sizeDelta = size;
            propertyVersion++;
        }
        AnchoredPosition = anchored;
    }

    internal void SetDrivenSize(Vector2 size)
    {
        var delta = size - (anchorMax - anchorMin) * ParentLayoutRect().Size;
        if (delta != sizeDelta)
        {
            sizeDelta = delta;
            propertyVersion++;
        }
    }

    private RectF ParentLayoutRect() => Parent?.LayoutRect ?? default;

    private void SetProperty(ref Vector2 field, Vector2 value, bool affectsLayout)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        propertyVersion++;
        if (affectsLayout)
        {
            NotifyParentLayout();
        }
    }

    internal void NotifyParentLayout()
    {
        if (SceneObject?.Parent?.GetComponent<UiRect>() is { } p)
        {
            p.layout?.MarkDirty();
            p.fitter?.MarkDirty();
        }
    }

    private void Refresh()
    {
        var parent = Parent;
        parent?.Refresh();
        var rootSize = parent is null && canvas is not null ? canvas.ReferenceResolution : Vector2.Zero;
        var transformVersion = SceneObject.TransformVersion;
        if (seenProperties == propertyVersion && seenTransform == transformVersion && seenParent == parent
            && seenParentVersion == (parent?.Version ?? 0) && seenRootSize == rootSize)
        {
            return;
        }
        seenProperties = propertyVersion;
        seenTransform = transformVersion;
        seenParent = parent;
        seenParentVersion = parent?.Version ?? 0;
        seenRootSize = rootSize;

        RectF rect;
        Vector2 scale, offset;
        if (parent is null)
        {
            // A root canvas is the reference resolution itself; any other parentless rect hangs off the origin.
            rect = canvas is not null ? new RectF(0f, 0f, rootSize.X, rootSize.Y) : Place(default);
            scale = Vector2.One;
            offset = Vector2.Zero;
        }
        else
        {
            rect = Place(parent.layoutRect);
            var s = SceneObject.LocalScale;
            var own = new Vector2(s.X, s.Y);
            var pivotPoint = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
            // Scale about our pivot, then whatever the parents do.
            scale = parent.drawScale * own;
            offset = parent.drawScale * (Vector2.One - own) * pivotPoint + parent.drawOffset;
        }
        var world = Transform(rect, scale, offset);
        if (rect != layoutRect || world != worldRect || scale != drawScale || offset != drawOffset)
        {
            layoutRect = rect;
            worldRect = world;
            drawScale = scale;
            drawOffset = offset;
            Version++;
        }
    }

    private RectF Place(RectF p)
    {
        var aMin = new Vector2(p.X + p.Width * anchorMin.X, p.Y + p.Height * anchorMin.Y);
        var aMax = new Vector2(p.X + p.Width * anchorMax.X, p.Y + p.Height * anchorMax.Y);
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * pivot + AnchoredPosition;
        var min = pivotPoint - size * pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    private static RectF Transform(RectF r, Vector2 scale, Vector2 offset)
    {
        var x0 = r.X * scale.X + offset.X;
        var x1 = r.XMax * scale.X + offset.X;
        var y0 = r.Y * scale.Y + offset.Y;
        var y1 = r.YMax * scale.Y + offset.Y;
        return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    protected override void OnEnable() => NotifyParentLayout();

    protected override void OnDisable() => NotifyParentLayout();

    protected internal override Component CloneForCopy()
    {
        var copy = (UiRect)base.CloneForCopy();
        // The copy's own components hook themselves in as they go live.
        copy.graphic = null;
        copy.group = null;
        copy.mask = null;
        copy.layout = null;
        copy.fitter = null;
        copy.layoutElement = null;
        copy.canvas = null;
        copy.seenProperties = -1;
        copy.seenParent = null;
        return copy;
    }
}
