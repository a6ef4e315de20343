using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when unset; give the
/// viewport a <see cref="RectMask"/> to clip and a touchable graphic to catch drags). Dragging moves the
/// content; released, it glides with <see cref="Inertia"/> and springs back inside its ends. Content smaller
/// than the viewport rests at the top (vertical) or the left (horizontal). Runs on unscaled time.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    private Vector2 velocity;
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 previousPosition;
    private bool dragging;
    private int dragPointer;

    public UiRect Rect { get; private set; } = null!;

    [field: SceneRef(Optional = true)]
    public UiRect? Content { get; set; }

    [field: SceneRef(Optional = true)]
    public UiRect? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the spring takes to bring pulled content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public UiRect ViewRect => Viewport ?? Rect;

    /// <summary>0 at the bottom end, 1 at the top (where a new list starts).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content))
            {
                return 1f;
            }
            var excess = content.Height - view.Height;
            // With a view 400 high and content 1000 high the excess is 600; a content top 150
            // above the view's gives 1 - 150 / 600 = 0.75.
            return excess <= 0f ? 1f : 1f - (content.YMax - view.YMax) / excess;
        }
        set
        {
            if (!Bounds(out var view, out var content))
            {
                return;
            }
            var excess = content.Height - view.Height;
            if (excess <= 0f || float.IsNaN(value))
            {
                return;
            }
            // The value is not clamped: outside 0 to 1 it puts the content past an end, and a Tick
            // outside a drag brings it back if Vertical is on.
            var top = view.YMax + (1f - value) * excess;
            MoveContent(new Vector2(0f, top - content.YMax));
        }
    }

    /// <summary>0 at the left end, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content))
            {
                return 0f;
            }
            var excess = content.Width - view.Width;
            return excess <= 0f ? 0f : (view.X - content.X) / excess;
        }
        set
        {
            if (!Bounds(out var view, out var content))
            {
                return;
            }
            var excess = content.Width - view.Width;
            if (excess <= 0f || float.IsNaN(value))
            {
                return;
            }
            var left = view.X - value * excess;
            MoveContent(new Vector2(left - content.X, 0f));
        }
    }

    /// <summary>(horizontal, vertical) normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>How far one notch of a mouse wheel moves the content, in canvas units.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>
    /// Takes the mouse wheel's notches (positive towards the list's start) in place of the list turning by
    /// itself: a list of whole pages steps a page a turn. Null: the list turns by <see cref="WheelStep"/>.
    /// </summary>
    public Action<float>? WheelHandler { get; set; }

    /// <summary>
    /// Whether a drag that has moved <paramref name="moved"/> is this list's: a list that scrolls one way
    /// only leaves a drag mostly the other way to whatever holds it (a vertical list inside a sideways menu).
    /// </summary>
    public bool TakesDrag(Vector2 moved) =>
        Horizontal == Vertical || (Horizontal ? MathF.Abs(moved.X) >= MathF.Abs(moved.Y) : MathF.Abs(moved.Y) >= MathF.Abs(moved.X));

    /// <summary>
    /// Turns the list by <paramref name="notches"/> of a mouse wheel (positive towards its start), kept
    /// within its ends; a list that scrolls only sideways turns sideways.
    /// </summary>
    public void Scroll(float notches)
    {
        if (notches == 0f)
        {
            return;
        }
        if (WheelHandler is { } handler)
        {
            handler(notches);
            return;
        }
        if (!Bounds(out var view, out var content))
        {
            return;
        }
        velocity = Vector2.Zero;
        if (Vertical)
        {
            var excess = content.Height - view.Height;
            if (excess > 0f)
            {
                var top = Math.Clamp(content.YMax - notches * WheelStep, view.YMax, view.YMax + excess);
                MoveContent(new Vector2(0f, top - content.YMax));
            }
            return;
        }
        if (Horizontal)
        {
            var excess = content.Width - view.Width;
            if (excess > 0f)
            {
                var left = Math.Clamp(content.X + notches * WheelStep, view.X - excess, view.X);
                MoveContent(new Vector2(left - content.X, 0f));
            }
        }
    }

    /// <summary>
    /// A touch stops the glide even if no drag follows. Elastic content past an end still springs
    /// back, since Tick also acts on the offset.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }
        dragging = true;
        // OnDrag and OnEndDrag ignore other pointers, unless another one's OnBeginDrag takes the
        // drag over.
        dragPointer = eventData.PointerId;
        velocity = Vector2.Zero;
        dragStartPointer = eventData.Position;
        dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.PointerId != dragPointer || Content is null)
        {
            return;
        }
        // Pointer movement is in drawn units; the content moves in layout units.
        var scale = ViewRect.DrawScale;
        var moved = eventData.Position - dragStartPointer;
        var delta = new Vector2(
            Horizontal && scale.X != 0f ? moved.X / scale.X : 0f,
            Vertical && scale.Y != 0f ? moved.Y / scale.Y : 0f);
        // Counted from the start of the drag, not added up, so resistance is not applied again to
        // an already resisted position. The raw position is set first because Offset reads the
        // content's rectangle.
        Content.AnchoredPosition = dragStartContent + delta;
        var offset = Offset();
        if (offset == Vector2.Zero)
        {
            return;
        }
        var view = ViewRect.LayoutRect;
        var position = Content.AnchoredPosition;
        if (Movement == ScrollMovement.Clamped)
        {
            position += offset;
        }
        else
        {
            // Adding offset lands on the end itself; the overshoot, -offset, is then put back
            // shrunk by Rubber.
            position += offset + new Vector2(Rubber(-offset.X, view.Width), Rubber(-offset.Y, view.Height));
        }
        Content.AnchoredPosition = position;
    }

    /// <summary>
    /// Leaves velocity as Tick measured it, so the glide starts at the speed of the drag.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == dragPointer)
        {
            dragging = false;
        }
    }

    internal void Tick(float dt)
    {
        // A dt of 0 would divide by zero in the speed measurement.
        if (Content is null || dt <= 0f)
        {
            return;
        }
        var position = Content.AnchoredPosition;
        if (!dragging)
        {
            var offset = Offset();
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                position.X = Glide(position.X, offset.X, ref velocity.X, Horizontal, dt);
                position.Y = Glide(position.Y, offset.Y, ref velocity.Y, Vertical, dt);
                Content.AnchoredPosition = position;
                if (Movement == ScrollMovement.Clamped)
                {
                    // Glide ignores the ends when clamped, so the new position is tested again and
                    // pulled back to the end it passed.
                    position += Offset();
                    Content.AnchoredPosition = position;
                }
            }
        }
        else if (Inertia)
        {
            var measured = (position - previousPosition) / dt;
            // Goes a sixth of the way to the latest speed at 60 frames per second, all the way
            // from 0.1 seconds up. Holding still before letting go thus lets the speed die down.
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        // Updated while idle too, so the first Tick of a drag measures only the movement since the
        // Tick before.
        previousPosition = position;
    }

    /// <summary>
    /// Steps one axis and updates its speed in place. Past an end an elastic list follows the
    /// spring and skips inertia.
    /// </summary>
    private float Glide(float position, float offset, ref float speed, bool enabled, float dt)
    {
        if (!enabled)
        {
            speed = 0f;
            return position;
        }
        if (Movement == ScrollMovement.Elastic && offset != 0f)
        {
            var p = SmoothDamp(position, position + offset, ref speed, MathF.Max(0.0001f, Elasticity), dt);
            // Under 1 unit per second counts as rest, which lets Tick stop writing the position
            // once the offset is zero too.
            if (MathF.Abs(speed) < 1f)
            {
                speed = 0f;
            }
            return p;
        }
        if (!Inertia)
        {
            speed = 0f;
            return position;
        }
        // The power of dt makes the slowdown independent of the frame rate: at a rate of 0.135 a
        // speed of 1000 falls to 135 in one second, however many steps that takes.
        speed *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(speed) < 1f)
        {
            speed = 0f;
        }
        return position + speed * dt;
    }

    /// <summary>How far the content must move (layout units) to sit within its ends.</summary>
    private Vector2 Offset()
    {
        if (!Bounds(out var view, out var content))
        {
            return Vector2.Zero;
        }
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // Limits for the content's left edge. A view from 0 to 300 and content 500 wide give
            // -200 to 0, so an edge at 40 yields -40. Narrower content makes lo equal hi, which
            // pins it to the left; the top edge below works alike.
            var lo = view.XMax - MathF.Max(content.Width, view.Width);
            var hi = view.X;
            offset.X = content.X < lo ? lo - content.X : content.X > hi ? hi - content.X : 0f;
        }
        if (Vertical)
        {
            var lo = view.YMax;
            var hi = view.YMax + MathF.Max(0f, content.Height - view.Height);
            offset.Y = content.YMax < lo ? lo - content.YMax : content.YMax > hi ? hi - content.YMax : 0f;
        }
        return offset;
    }

    /// <summary>
    /// False only without content. May rebuild the layout, so even reading a normalised position
    /// can do that work.
    /// </summary>
    private bool Bounds(out Maths.RectF view, out Maths.RectF content)
    {
        if (Content is null)
        {
            view = default;
            content = default;
            return false;
        }
        if (Content.layout is not null || Content.fitter is not null)
        {
            // Rows just added must count before positions are read or set.
            if (Content.layout?.NeedsRebuild() == true || Content.fitter?.dirty == true)
            {
                LayoutRebuilder.RebuildImmediate(Content);
            }
        }
        view = ViewRect.LayoutRect;
        content = Content.LayoutRect;
        return true;
    }

    /// <summary>
    /// Without the new previousPosition the next Tick of a drag would take the jump for speed;
    /// without the shifted start the next OnDrag would undo it.
    /// </summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }
        Content.AnchoredPosition += delta;
        velocity = Vector2.Zero;
        previousPosition = Content.AnchoredPosition;
        if (dragging)
        {
            dragStartContent += delta;
        }
    }

    /// <summary>
    /// Grows ever more slowly and stays below viewSize: a pull of 100 in a view of 400 shows as
    /// about 48.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            // Reached when result lies past target as seen from current, such as 10.4 on the way
            // from 0 to 10.
            result = target;
            speed = 0f;
        }
        return result;
    }

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach() => Scene.LiveSetOf<ScrollList>().Add(this);

    internal override void Detach()
    {
        Scene.LiveSetOf<ScrollList>().Remove(this);
        // A list attached again must not come back held or still gliding.
        dragging = false;
        velocity = Vector2.Zero;
    }
}
