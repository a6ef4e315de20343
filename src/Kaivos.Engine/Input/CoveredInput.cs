using System.Numerics;
using Kaivos.Engine.Maths;

namespace Kaivos.Engine.Input;

/// <summary>
/// The input of a scene that lies under another one drawn over all of it: while <see cref="Covered"/>, no
/// pointer, touch, key, text or wheel reaches it, since every one of them lands on what covers it. The
/// screen's size and safe area and the window's focus are the same for both, so they pass through.
/// </summary>
public sealed class CoveredInput(IInput under) : IInput
{
    /// <summary>The input the scene has once it is no longer covered.</summary>
    public IInput Under { get; } = under;

    public bool Covered { get; set; } = true;

    public Vector2 ScreenSize => Under.ScreenSize;
    public RectF SafeArea => Under.SafeArea;
    public bool Focused => Under.Focused;
    public bool FocusLost => Under.FocusLost;
    public bool Minimized => Under.Minimized;

    public bool PointerPresent => !Covered && Under.PointerPresent;
    public Vector2 PointerPosition => Under.PointerPosition;
    public bool PointerHeld => !Covered && Under.PointerHeld;
    public bool PointerPressed => !Covered && Under.PointerPressed;
    public bool PointerReleased => !Covered && Under.PointerReleased;

    public int TouchCount => Covered ? 0 : Under.TouchCount;
    public Touch GetTouch(int index) => Covered ? throw new ArgumentOutOfRangeException(nameof(index), "no touch reaches a covered scene") : Under.GetTouch(index);

    public bool GetKey(Key key) => !Covered && Under.GetKey(key);
    public bool GetKeyDown(Key key) => !Covered && Under.GetKeyDown(key);
    public bool GetKeyUp(Key key) => !Covered && Under.GetKeyUp(key);

    public string TypedText => Covered ? "" : Under.TypedText;
    public float ScrollWheel => Covered ? 0f : Under.ScrollWheel;
}
