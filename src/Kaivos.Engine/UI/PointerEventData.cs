using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// One pointer (the mouse, or one finger) as the UI sees it. Positions are in canvas units of the canvas
/// under the pointer when it went down (or of the top canvas while hovering). One object per pointer id,
/// reused from frame to frame: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's id; fingers use their touch ids.</summary>
    public const int MousePointerId = -1;

    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement since the last frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The canvas the positions are measured in.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The element that took the press (its down or click handler), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The element receiving drag events, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The element the pointer is over (its enter handler), if any.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The topmost touchable graphic under the pointer this frame, handler or not.</summary>
    public SceneObject? Hit { get; internal set; }

    public bool IsHeld { get; internal set; }
    public bool Dragging { get; internal set; }

    internal SceneObject? clickTarget;
    internal bool seen;
    internal bool tracked;
    internal bool pressedOnUi;
    internal Vector2 pressScreen;
}
