/*
 * Routes touches and the mouse to UI objects through the pointer handler interfaces.
 * ProcessPointers takes one frame of input, finds a PointerEventData for each finger or the mouse
 * and gives it to Handle, which raycasts, sends Exit and Enter, and then the press, drag or
 * release events. Raycast tries the canvases from the top down and lets the modal layers override
 * the answer. The pointer data lives on between frames, and its held and drag state tells a new
 * press from a hold or a release. FindHandler picks the object for an event, and Dispatch calls
 * that object's handlers.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Grows only when no idle entry can be reused, so its length follows the number of pointers in
    /// use at once.
    /// </summary>
    private readonly List<PointerEventData> pointers = [];
    /// <summary>
    /// Filled by copying, so changes a caller makes to its own list later have no effect until
    /// SetModalLayers is called again.
    /// </summary>
    private readonly List<SceneObject> modalLayers = [];

    /// <summary>Whether a pointer is over a touchable UI element this frame (or holds one it pressed), so game code can ignore it.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The pointers seen so far, for inspection; fingers that lifted stay until their slot is reused.</summary>
    public IReadOnlyList<PointerEventData> Pointers => pointers;

    /// <summary>The topmost touchable graphic at a screen point (pixels, y up), or null.</summary>
    public SceneObject? Raycast(Vector2 screenPosition) => Raycast(screenPosition, out _, out _);

    /// <summary>
    /// Also true over a graphic that is not interactable, and at every point while a modal layer is
    /// active.
    /// </summary>
    public bool IsOverUi(Vector2 screenPosition) => Raycast(screenPosition) is not null;

    /// <summary>
    /// Puts a modal screen up: while any of <paramref name="layers"/> is shown, a touch reaches only what lies
    /// inside them (the modal screen and whatever stands on it); anywhere else it stops at the first layer,
    /// counts as over the UI and reaches nothing, so nothing beneath reacts, the world included. An empty
    /// list takes the modal down.
    /// </summary>
    public void SetModalLayers(IReadOnlyList<SceneObject> layers)
    {
        modalLayers.Clear();
        for (var i = 0; i < layers.Count; i++)
        {
            modalLayers.Add(layers[i]);
        }
    }

    /// <summary>The layers of the modal screen that is up; empty when there is none.</summary>
    public IReadOnlyList<SceneObject> ModalLayers => modalLayers;

    /// <summary>
    /// A hit that is not interactable is still returned: it covers what lies beneath and counts as
    /// over the UI, but Handle sends it no events.
    /// </summary>
    private SceneObject? Raycast(Vector2 screen, out Canvas? canvas, out bool interactable)
    {
        var hit = RaycastCanvases(screen, out canvas, out interactable);
        if (modalLayers.Count == 0 || (hit is not null && InModalLayer(hit)))
        {
            return hit;
        }
        // Layers that are all inactive leave the ordinary hit standing, so hiding the modal screen
        // lifts the block without clearing the list.
        var floor = FirstLiveModalLayer();
        if (floor is null)
        {
            return hit;
        }
        // Beneath the modal screen: the touch is taken by it and reaches nothing.
        canvas ??= TopCanvas();
        // Handle turns this into a null target and so finds no handler, while the returned layer,
        // not being null, still marks the pointer as over the UI.
        interactable = false;
        return floor;
    }

    private bool InModalLayer(SceneObject hit)
    {
        // Climbs from the hit to the root, so a layer counts as well as everything below it in the
        // tree.
        for (var o = hit; o is not null; o = o.Parent)
        {
            for (var i = 0; i < modalLayers.Count; i++)
            {
                if (ReferenceEquals(modalLayers[i], o))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private SceneObject? FirstLiveModalLayer()
    {
        for (var i = 0; i < modalLayers.Count; i++)
        {
            // The pattern passes over null entries as well as inactive layers; the caller's order
            // decides which one stands in as the floor.
            if (modalLayers[i] is { ActiveInHierarchy: true } layer)
            {
                return layer;
            }
        }
        return null;
    }

    private SceneObject? RaycastCanvases(Vector2 screen, out Canvas? canvas, out bool interactable)
    {
        // Sorted on each call, because raycasts also come through the public methods and not only
        // from ProcessPointers.
        SortCanvases();
        for (var i = sortedCount - 1; i >= 0; i--)
        {
            var c = sorted[i];
            // Each canvas has its own coordinates, so the screen point is converted again for each
            // one.
            var p = c.ScreenToCanvas(screen);
            var hit = HitObject(c.SceneObject, p, true, true, default, false, out interactable);
            if (hit is not null)
            {
                canvas = c;
                return hit;
            }
        }
        canvas = null;
        interactable = false;
        return null;
    }

    /// <summary>
    /// Children are tried before the object's own graphic because they draw over it. Without a mask
    /// they can be hit outside their parent's rectangle. Opacity is not tested, so a graphic faded
    /// to nothing can still take a touch.
    /// </summary>
    private static SceneObject? HitObject(SceneObject o, Vector2 p, bool blocks, bool interactable, RectF clip, bool hasClip, out bool hitInteractable)
    {
        hitInteractable = false;
        var rect = o.GetComponent<UiRect>();
        if (rect is null || !rect.IsLive)
        {
            return null;
        }
        if (rect.group is { } g)
        {
            // Both flags must hold all the way down: one group that turns touches off does so for
            // its whole subtree, unless a group further down ignores its parents and sets its own
            // values.
            blocks = g.IgnoreParentGroups ? g.BlocksTouches : blocks && g.BlocksTouches;
            interactable = g.IgnoreParentGroups ? g.Interactable : interactable && g.Interactable;
        }
        var childrenReachable = true;
        var childClip = clip;
        var childHasClip = hasClip;
        if (rect.mask is not null)
        {
            var world = rect.WorldRect;
            childClip = hasClip ? clip.Intersect(world) : world;
            childHasClip = true;
            // A point outside the mask rules out the children only. The object's own graphic is
            // still tested below, against the clip it inherited.
            childrenReachable = childClip.Contains(p) && childClip.Width > 0f && childClip.Height > 0f;
        }
        if (childrenReachable)
        {
            // Later siblings draw on top, so they are tried first.
            for (var i = o.ChildCount - 1; i >= 0; i--)
            {
                var child = o.GetChild(i);
                if (!child.ActiveInHierarchy)
                {
                    continue;
                }
                var hit = HitObject(child, p, blocks, interactable, childClip, childHasClip, out hitInteractable);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        if (blocks && rect.graphic is { RaycastTarget: true } && rect.WorldRect.Contains(p) && (!hasClip || clip.Contains(p)))
        {
            // Being disabled is reported rather than used to reject the hit, so a disabled element
            // still shields what is under it.
            hitInteractable = interactable;
            return o;
        }
        return null;
    }

    private void ProcessPointers()
    {
        // After the input has been handled, an entry still unseen is a pointer that has vanished;
        // the last loop relies on this.
        for (var i = 0; i < pointers.Count; i++)
        {
            pointers[i].seen = false;
        }
        var over = false;
        var input = scene.Input;
        // Touches take precedence: while there are any the mouse is not read, and a mouse press in
        // progress is cancelled by the last loop.
        if (input.TouchCount > 0)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                // Ended and Canceled both count as not held, which Handle takes as a release if
                // the pointer was down.
                var held = t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
                // The compound assignment always evaluates its right side, so each finger is
                // handled even when an earlier one was already over the UI.
                over |= Handle(PointerFor(t.FingerId), t.Position, held, t.Phase == TouchPhase.Canceled, false);
            }
        }
        else if (input.PointerPresent || input.PointerHeld || input.PointerReleased)
        {
            over |= Handle(PointerFor(PointerEventData.MousePointerId), input.PointerPosition, input.PointerHeld, false, true);
            // The wheel is ignored while the button is held, so it cannot scroll a list in the
            // middle of a drag.
            if (input.ScrollWheel != 0f && input.PointerPresent && !input.PointerHeld)
            {
                // The wheel turns the list under the mouse (the nearest one holding what it points at).
                Raycast(input.PointerPosition)?.GetComponentInParent<ScrollList>()?.Scroll(input.ScrollWheel);
            }
        }
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            // Entries that are neither held nor over anything have nothing to cancel and are left
            // alone.
            if (!p.seen && (p.IsHeld || p.PointerEnter is not null))
            {
                // The finger or mouse went away without a release: cancel what it was doing.
                Handle(p, p.ScreenPosition, false, true, false);
                // Handle has just marked the entry as seen. Clearing that lets PointerFor reuse
                // it, and clearing tracked makes the next delta zero.
                p.seen = false;
                p.tracked = false;
            }
        }
        IsPointerOverUi = over;
    }

    private PointerEventData PointerFor(int id)
    {
        PointerEventData? free = null;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.PointerId == id)
            {
                return p;
            }
            // An entry seen this frame is not free even if its finger has just lifted, so two
            // fingers cannot share it in one frame. The search goes on after a free entry is
            // found, because a matching id comes first.
            if (free is null && !p.seen && !p.IsHeld && p.PointerEnter is null)
            {
                free = p;
            }
        }
        if (free is null)
        {
            free = new PointerEventData();
            pointers.Add(free);
        }
        free.PointerId = id;
        // The entry still holds the position of its last pointer; untracked, it starts with a zero
        // delta instead of a jump from there.
        free.tracked = false;
        free.Canvas = null;
        return free;
    }

    /// <summary>One pointer's frame. Returns whether it counts as over the UI.</summary>
    private bool Handle(PointerEventData p, Vector2 screen, bool held, bool canceled, bool hovers)
    {
        p.seen = true;
        var hit = Raycast(screen, out var hitCanvas, out var interactable);
        var pressing = held && !p.IsHeld;
        // A held pointer stays on the canvas it was pressed on, so its position and delta keep the
        // same coordinates while it crosses other canvases.
        var canvas = p.IsHeld && p.Canvas is not null ? p.Canvas : hitCanvas ?? TopCanvas();
        var position = canvas?.ScreenToCanvas(screen) ?? screen;
        // Worked out before Position is overwritten: moving from (100, 50) to (110, 50) gives (10,
        // 0).
        p.Delta = p.tracked ? position - p.Position : Vector2.Zero;
        p.tracked = true;
        p.Canvas = canvas;
        p.Position = position;
        p.ScreenPosition = screen;
        p.Hit = hit;
        var target = interactable ? hit : null;

        // A lifted finger has nothing to hover with, so its release brings an Exit, while the
        // mouse stays entered.
        var enter = (hovers || held) ? FindHandler(target, PointerEventKind.Enter) : null;
        if (enter != p.PointerEnter)
        {
            var old = p.PointerEnter;
            // Changed before the events go out, so both the Exit and the Enter handlers already
            // see the new object.
            p.PointerEnter = enter;
            if (old is not null)
            {
                Dispatch(old, PointerEventKind.Exit, p);
            }
            if (enter is not null)
            {
                Dispatch(enter, PointerEventKind.Enter, p);
            }
        }

        if (pressing)
        {
            // The press is recorded in full before Down is sent, so its handler can rely on these
            // fields.
            p.IsHeld = true;
            p.PressPosition = position;
            p.pressScreen = screen;
            p.pressedOnUi = hit is not null;
            p.Dragging = false;
            var down = FindHandler(target, PointerEventKind.Down);
            p.clickTarget = FindHandler(target, PointerEventKind.Click);
            // Down and Click may be found on different ancestors. With no Down handler the click
            // target counts as the pressed object, and so receives the later Up.
            p.PointerPress = down ?? p.clickTarget;
            p.PointerDrag = FindHandler(target, PointerEventKind.Drag);
            if (down is not null)
            {
                Dispatch(down, PointerEventKind.Down, p);
            }
        }
        else if (held && p.IsHeld)
        {
            // The threshold is measured in screen pixels from the press point, so the scale of the
            // canvas does not alter it.
            if (p.PointerDrag is not null && !p.Dragging && Vector2.Distance(screen, p.pressScreen) >= DragThresholdPixels)
            {
                p.Dragging = true;
                p.PointerDrag = DragTaker(p.PointerDrag, screen - p.pressScreen);
                if (p.PointerPress is not null && p.PointerPress != p.PointerDrag)
                {
                    // A drag of something beneath (a scroll list) takes the pointer from the pressed button.
                    Dispatch(p.PointerPress, PointerEventKind.Up, p);
                    p.PointerPress = null;
                    p.clickTarget = null;
                }
                Dispatch(p.PointerDrag, PointerEventKind.BeginDrag, p);
            }
            // In the frame a drag begins, Drag follows BeginDrag at once, carrying only that
            // frame's delta and not the whole distance from the press.
            if (p.Dragging && p.PointerDrag is not null && p.Delta != Vector2.Zero)
            {
                Dispatch(p.PointerDrag, PointerEventKind.Drag, p);
            }
        }
        else if (!held && p.IsHeld)
        {
            var press = p.PointerPress;
            var click = p.clickTarget;
            var drag = p.Dragging ? p.PointerDrag : null;
            p.IsHeld = false;
            // Up, Click and EndDrag go out in this order, and a cancelled press loses only the
            // Click. The targets are cleared after the last event, so handlers can still read
            // them.
            if (press is not null)
            {
                Dispatch(press, PointerEventKind.Up, p);
            }
            // The click counts only if the release finds the same click handler as the press.
            // Sliding from a button's label to its icon still clicks; sliding off it does not.
            if (click is not null && !canceled && FindHandler(target, PointerEventKind.Click) == click)
            {
                Dispatch(click, PointerEventKind.Click, p);
            }
            if (drag is not null)
            {
                Dispatch(drag, PointerEventKind.EndDrag, p);
            }
            p.PointerPress = null;
            p.PointerDrag = null;
            p.clickTarget = null;
            p.Dragging = false;
            var wasOnUi = p.pressedOnUi;
            p.pressedOnUi = false;
            // The release frame counts as over the UI when the press began there, even if the
            // pointer has left, so game code does not take it for its own.
            return hit is not null || wasOnUi;
        }
        return hit is not null || (p.IsHeld && p.pressedOnUi);
    }

    // A list that scrolls one way only hands a drag mostly the other way to the next drag handler holding it.
    private static SceneObject DragTaker(SceneObject drag, Vector2 moved)
    {
        var taker = drag;
        // Each search starts at the parent, because starting at the list itself would find it
        // again without end. If no list wants the drag and no handler lies above, the last one
        // reached keeps it.
        while (taker.GetComponent<ScrollList>() is { IsLive: true } list && !list.TakesDrag(moved)
               && FindHandler(taker.Parent, PointerEventKind.Drag) is { } above)
        {
            taker = above;
        }
        return taker;
    }

    private Canvas? TopCanvas()
    {
        SortCanvases();
        // Gives a pointer that hits nothing a canvas to measure its position in; null when there
        // are no canvases, and Handle then uses screen coordinates.
        return sortedCount > 0 ? sorted[sortedCount - 1] : null;
    }

    /// <summary>
    /// Has to agree with the switch in Dispatch: a kind known only here finds a target but calls
    /// nothing, and one known only there finds no target.
    /// </summary>
    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>The nearest object from <paramref name="start"/> up with a live handler of that kind.</summary>
    private static SceneObject? FindHandler(SceneObject? start, PointerEventKind kind)
    {
        // Starts with the object itself, so a press on a button's label climbs to the button. A
        // null start gives null, which is how targets that are not interactable drop out.
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsLive && Handles(c, kind))
                {
                    return o;
                }
            }
        }
        return null;
    }

    private void Dispatch(SceneObject target, PointerEventKind kind, PointerEventData data)
    {
        var components = target.Components;
        // Runs every live handler of the kind on this one object and does not climb further. The
        // count and IsLive are read anew each time, since a handler may change the components.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive)
            {
                continue;
            }
            // The try lies inside the loop, so an exception is logged and the object's other
            // handlers and the rest of the pointer's frame still run.
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(data);
                        break;
                    case PointerEventKind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(data);
                        break;
                    case PointerEventKind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(data);
                        break;
                    case PointerEventKind.Enter when c is IPointerEnterHandler h:
                        h.OnPointerEnter(data);
                        break;
                    case PointerEventKind.Exit when c is IPointerExitHandler h:
                        h.OnPointerExit(data);
                        break;
                    case PointerEventKind.BeginDrag when c is IBeginDragHandler h:
                        h.OnBeginDrag(data);
                        break;
                    case PointerEventKind.Drag when c is IDragHandler h:
                        h.OnDrag(data);
                        break;
                    case PointerEventKind.EndDrag when c is IEndDragHandler h:
                        h.OnEndDrag(data);
                        break;
                }
            }
            catch (Exception e)
            {
                scene.Log.Error($"{c.GetType().Name} on '{target.Name}' failed handling pointer {kind}: {e}");
            }
        }
    }
}
