using System.Numerics;
using Kaivos.Engine.Maths;

namespace Kaivos.Engine.Input;

/// <summary>
/// The input of one frame, written by the host (or a test) before the frame runs. Presses and releases
/// last one frame: call <see cref="BeginFrame"/> before writing the next frame's state.
/// </summary>
public sealed class InputState : IInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] wasHeld = new bool[KeyCount];
    private readonly List<Touch> touches = [];
    private bool pointerWasHeld;
    private bool wasFocused = true;
    private RectF? safeArea;

    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public RectF SafeArea
    {
        get => safeArea ?? new RectF(0, 0, ScreenSize.X, ScreenSize.Y);
        set => safeArea = value;
    }

    public bool PointerPresent { get; set; }
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressed => PointerHeld && !pointerWasHeld;
    public bool PointerReleased => !PointerHeld && pointerWasHeld;

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    public string TypedText { get; set; } = "";

    /// <summary>Mouse wheel notches turned this frame: positive away from the player (up a list), negative towards.</summary>
    public float ScrollWheel { get; set; }

    public bool Focused { get; set; } = true;
    public bool FocusLost => !Focused && wasFocused;

    public bool Minimized { get; set; }

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => held[(int)key] && !wasHeld[(int)key];
    public bool GetKeyUp(Key key) => !held[(int)key] && wasHeld[(int)key];

    public void SetKey(Key key, bool down) => held[(int)key] = down;

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        foreach (var t in current)
        {
            touches.Add(t);
        }
    }

    /// <summary>Remembers this frame's held state so the next frame can tell presses from holds.</summary>
    public void BeginFrame()
    {
        Array.Copy(held, wasHeld, KeyCount);
        pointerWasHeld = PointerHeld;
        wasFocused = Focused;
        TypedText = "";
        ScrollWheel = 0f;
    }

    // Test helpers: one call per frame, as a finger or mouse would.
    public void PointerDown(Vector2 position)
    {
        PointerPresent = true;
        PointerPosition = position;
        PointerHeld = true;
    }

    public void PointerMove(Vector2 position)
    {
        PointerPresent = true;
        PointerPosition = position;
    }

    public void PointerUp()
    {
        PointerHeld = false;
    }
}
