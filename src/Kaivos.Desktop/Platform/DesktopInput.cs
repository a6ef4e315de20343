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
public sealed class DesktopInput(InputState state)
{
    private static readonly (EngineKey Engine, Keys Xna)[] KeyMap =
    [
        (EngineKey.Left, Keys.Left), (EngineKey.Right, Keys.Right), (EngineKey.Up, Keys.Up), (EngineKey.Down, Keys.Down),
        (EngineKey.Escape, Keys.Escape), (EngineKey.Space, Keys.Space), (EngineKey.Enter, Keys.Enter),
        (EngineKey.Backspace, Keys.Back), (EngineKey.F11, Keys.F11), (EngineKey.F12, Keys.F12),
    ];

    private readonly System.Text.StringBuilder typed = new();
    private Touch[] touchScratch = new Touch[10];
    private string lastTyped = "";

    public InputState State { get; } = state;

    public void OnTextInput(char c)
    {
        if (!char.IsControl(c))
        {
            typed.Append(c);
        }
    }

    public void Update(Rectangle view, Rectangle window, bool active)
    {
        State.BeginFrame();
        State.ScreenSize = new NumericsVector2(view.Width, view.Height);
        State.SafeArea = new RectF(0, 0, view.Width, view.Height);

        var mouse = Mouse.GetState();
        var inside = active && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < window.Width && mouse.Y < window.Height;
        State.PointerPresent = inside || (State.PointerHeld && active);
        State.PointerPosition = ToView(mouse.X, mouse.Y, view);
        State.PointerHeld = active && mouse.LeftButton == ButtonState.Pressed && (inside || State.PointerHeld);

        var touches = TouchPanel.GetState();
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

        var keyboard = active ? Keyboard.GetState() : default;
        foreach (var (engine, xna) in KeyMap)
        {
            State.SetKey(engine, keyboard.IsKeyDown(xna));
        }

        if (typed.Length > 0)
        {
            lastTyped = typed.ToString();
            typed.Clear();
            State.TypedText = lastTyped;
        }
    }

    private static NumericsVector2 ToView(float x, float y, Rectangle view) => new(x - view.X, view.Bottom - y);
}
