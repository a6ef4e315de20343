using Kaivos.Engine.Input;
using Kaivos.Engine.Maths;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using EngineKey = Kaivos.Engine.Input.Key;
using NumericsVector2 = System.Numerics.Vector2;

namespace Kaivos.Desktop.Platform;

/// <summary>
/// Feeds mouse, touch and keyboard into the engine's input once per frame. Positions are pixels of the
/// letterboxed game view with the origin at its bottom-left, y up, as the engine expects.
/// </summary>
/// <remarks>
/// Mouse buttons, pointer moves and keys arrive as events (<see cref="OnPointerButton"/> and friends, fed by
/// <see cref="SdlEventWatch"/>) and are queued, so a click shorter than a frame is still a press on one frame
/// and a release on the next. A frame takes events in order and stops at the second change of one button
/// or key, which waits for the next frame. Without events the state is polled once a frame.
/// </remarks>
public sealed class DesktopInput(InputState state)
{
    private static readonly (EngineKey Engine, Keys Xna)[] KeyMap =
    [
        (EngineKey.Left, Keys.Left), (EngineKey.Right, Keys.Right), (EngineKey.Up, Keys.Up), (EngineKey.Down, Keys.Down),
        (EngineKey.Escape, Keys.Escape), (EngineKey.Space, Keys.Space), (EngineKey.Enter, Keys.Enter),
        (EngineKey.Backspace, Keys.Back), (EngineKey.F11, Keys.F11), (EngineKey.F12, Keys.F12),
        (EngineKey.W, Keys.W), (EngineKey.A, Keys.A), (EngineKey.S, Keys.S), (EngineKey.D, Keys.D),
        (EngineKey.Digit1, Keys.D1), (EngineKey.Digit2, Keys.D2), (EngineKey.Digit3, Keys.D3), (EngineKey.Digit4, Keys.D4),
        (EngineKey.PageUp, Keys.PageUp), (EngineKey.PageDown, Keys.PageDown),
    ];

    private enum EventKind : byte
    {
        Move,
        Leave,
        Button,
        Key,
    }

    private readonly record struct InputEvent(EventKind Kind, int X, int Y, bool Down, EngineKey Key);

    private static readonly int KeyCount = Enum.GetValues<EngineKey>().Length;

    private readonly System.Text.StringBuilder typed = new();
    private readonly Queue<InputEvent> pending = new();
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] changedThisFrame = new bool[KeyCount];
    private Touch[] touchScratch = new Touch[10];
    private string lastTyped = "";
    // Outside the window until the pointer first moves over it.
    private int pointerX = -1;
    private int pointerY = -1;
    private bool buttonDown;

    public InputState State { get; } = state;

    /// <summary>Whether a gamepad's Back button is held; the host reads the first pad. Null: no gamepad.</summary>
    public Func<bool>? GamepadBack { get; set; }

    /// <summary>Whether mouse and keys come as events; otherwise they are polled each frame.</summary>
    public bool EventDriven { get; set; }

    public void OnTextInput(char c)
    {
        if (!char.IsControl(c))
        {
            typed.Append(c);
        }
    }

    /// <summary>The pointer moved to (x, y) in window pixels, origin top-left.</summary>
    public void OnPointerMoved(int x, int y) => pending.Enqueue(new InputEvent(EventKind.Move, x, y, false, default));

    /// <summary>The pointer left the window.</summary>
    public void OnPointerLeft() => pending.Enqueue(new InputEvent(EventKind.Leave, -1, -1, false, default));

    /// <summary>The primary button went down or up at (x, y) in window pixels.</summary>
    public void OnPointerButton(bool down, int x, int y) => pending.Enqueue(new InputEvent(EventKind.Button, x, y, down, default));

    public void OnKey(EngineKey key, bool down) => pending.Enqueue(new InputEvent(EventKind.Key, 0, 0, down, key));

    private int lastWheel;
    private bool wheelSeen;

    public void Update(Rectangle view, Rectangle window, bool active, bool minimized, TouchCollection touches)
    {
        State.BeginFrame();
        State.ScreenSize = new NumericsVector2(view.Width, view.Height);
        State.SafeArea = new RectF(0, 0, view.Width, view.Height);
        State.Focused = active;
        State.Minimized = minimized;

        if (EventDriven)
        {
            TakeEvents(active);
        }
        else
        {
            Poll(active);
        }
        // The wheel's total is kept by the window whether events or polling read the rest.
        var wheel = Mouse.GetState().ScrollWheelValue;
        State.ScrollWheel = active && wheelSeen ? (wheel - lastWheel) / 120f : 0f;
        lastWheel = wheel;
        wheelSeen = true;
        keyDown[(int)EngineKey.Back] = active && GamepadBack is { } back && back();
        var inside = active && pointerX >= 0 && pointerY >= 0 && pointerX < window.Width && pointerY < window.Height;
        State.PointerHeld = active && buttonDown && (inside || State.PointerHeld);
        State.PointerPresent = inside || (State.PointerHeld && active);
        State.PointerPosition = ToView(pointerX, pointerY, view);
        for (var k = 0; k < KeyCount; k++)
        {
            State.SetKey((EngineKey)k, active && keyDown[k]);
        }

        if (touchScratch.Length < touches.Count)
        {
            touchScratch = new Touch[touches.Count];
        }
        var n = 0;
        foreach (var t in touches)
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            touchScratch[n++] = new Touch(t.Id, ToView(t.Position.X, t.Position.Y, view), phase);
        }
        State.SetTouches(touchScratch.AsSpan(0, n));

        if (typed.Length > 0)
        {
            lastTyped = typed.ToString();
            typed.Clear();
            State.TypedText = lastTyped;
        }
    }

    private void TakeEvents(bool active)
    {
        if (!active)
        {
            // What was held when the window lost the focus is let go; nothing queued meanwhile counts.
            pending.Clear();
            buttonDown = false;
            Array.Clear(keyDown);
            return;
        }
        Array.Clear(changedThisFrame);
        var buttonChanged = false;
        while (pending.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case EventKind.Move:
                    if (buttonChanged)
                    {
                        return; // the frame of a press or release shows where it happened
                    }
                    pointerX = e.X;
                    pointerY = e.Y;
                    break;
                case EventKind.Leave:
                    if (buttonChanged)
                    {
                        return;
                    }
                    if (!buttonDown)
                    {
                        // A held pointer keeps its drag going outside the window; a free one is gone.
                        pointerX = pointerY = -1;
                    }
                    break;
                case EventKind.Button:
                    if (buttonChanged)
                    {
                        return;
                    }
                    pointerX = e.X;
                    pointerY = e.Y;
                    buttonChanged = buttonDown != e.Down;
                    buttonDown = e.Down;
                    break;
                case EventKind.Key:
                    var k = (int)e.Key;
                    if (changedThisFrame[k])
                    {
                        return;
                    }
                    changedThisFrame[k] = keyDown[k] != e.Down;
                    keyDown[k] = e.Down;
                    break;
            }
            pending.Dequeue();
        }
    }

    private void Poll(bool active)
    {
        var mouse = Mouse.GetState();
        pointerX = mouse.X;
        pointerY = mouse.Y;
        buttonDown = mouse.LeftButton == ButtonState.Pressed;
        var keyboard = active ? Keyboard.GetState() : default;
        foreach (var (engine, xna) in KeyMap)
        {
            keyDown[(int)engine] = keyboard.IsKeyDown(xna);
        }
    }

    private static NumericsVector2 ToView(float x, float y, Rectangle view) => new(x - view.X, view.Bottom - y);
}
