namespace Kaivos.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Escape,
    Space,
    Enter,
    Backspace,
    F11,
    F12,
    W,
    A,
    S,
    D,

    /// <summary>"Back" from a device: a gamepad's Back (or View) button.</summary>
    Back,
}
