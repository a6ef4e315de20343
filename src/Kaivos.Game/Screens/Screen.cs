using Kaivos.Engine.Scene;

namespace Kaivos.Game.Screens;

/// <summary>
/// Marks the root of a screen or panel: which kind it is, and what "back" does on it (Esc, a gamepad's
/// Back and its own back control all come here while it is on top). Its manager opens and closes it
/// through the <see cref="ScreenStack"/>, never by showing or hiding the root itself.
/// </summary>
public sealed class Screen : Component
{
    private ScreenKind? kind;

    public ScreenKind Kind => kind ?? throw new InvalidOperationException($"the screen on '{SceneObject.Name}' was never given its kind");

    /// <summary>What back does on this screen; null when back does nothing here (the selling panel waits for the sale).</summary>
    public Action? back;

    /// <summary>Whether the stack has it open.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>The builder's one line: <paramref name="root"/> becomes a screen of <paramref name="kind"/> (the builder leaves it hidden).</summary>
    public static Screen Mark(SceneObject root, ScreenKind kind, Action? back)
    {
        var screen = root.GetComponent<Screen>() ?? root.AddComponent<Screen>();
        screen.kind = kind;
        screen.back = back;
        return screen;
    }

    public override string ToString() => Kind.Name;
}
