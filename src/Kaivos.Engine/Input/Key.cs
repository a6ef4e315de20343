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

    /// <summary>The number keys 1 to 4 of the main row.</summary>
    Digit1,
    Digit2,
    Digit3,
    Digit4,

    /// <summary>"Back" from a device: a gamepad's Back (or View) button.</summary>
    Back,

    PageUp,
    PageDown,
}
