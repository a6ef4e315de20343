using System.Numerics;
using Kaivos.Engine.Maths;

namespace Kaivos.Engine.Input;

/// <summary>
/// What the player is doing this frame. Screen positions are in pixels of the game's viewport,
/// origin bottom-left, y up (the same space as <see cref="ScreenSize"/>).
/// </summary>
public interface IInput
{
    Vector2 ScreenSize { get; }

    /// <summary>The part of the screen clear of notches and rounded corners, in screen pixels.</summary>
    RectF SafeArea { get; }

    /// <summary>Whether the primary pointer (mouse or first touch) is over the viewport at all.</summary>
    bool PointerPresent { get; }
    Vector2 PointerPosition { get; }
    bool PointerHeld { get; }
    bool PointerPressed { get; }
    bool PointerReleased { get; }

    int TouchCount { get; }
    Touch GetTouch(int index);

    bool GetKey(Key key);
    bool GetKeyDown(Key key);
    bool GetKeyUp(Key key);

    /// <summary>Whether the game's window has the keyboard focus.</summary>
    bool Focused { get; }

    /// <summary>True on the frame the window lost the focus.</summary>
    bool FocusLost { get; }

    /// <summary>Whether the game's window is minimised (or otherwise hidden from the player).</summary>
    bool Minimized { get; }

    /// <summary>Text typed this frame, for text fields.</summary>
    string TypedText { get; }

    /// <summary>Mouse wheel notches turned this frame: positive away from the player (up a list), negative towards.</summary>
    float ScrollWheel { get; }
}
