namespace Kaivos.Game.Screens;

/// <summary>
/// What one kind of screen is to the stack: its name (for logs and tests), whether it is modal (touches
/// below it are blocked while it is up), and what it does to a run it is opened over: whether the run
/// pauses (moves, life losses and the end of the run wait; the world goes on) and whether run time stops
/// (time scale 0: physics and every scaled countdown hold). A wait with no screen of its own, such as the
/// hammer waiting for its tap, is a kind too, held without a screen (<see cref="ScreenStack.Hold"/>).
/// A screen that <paramref name="StaysOnTop"/> is drawn over every other (a notice): screens opened after it
/// go beneath it, so it stays the first to take back and stays touchable over a modal screen.
/// </summary>
public sealed record ScreenKind(string Name, bool Modal = true, bool PausesRun = false, bool StopsRunTime = false, bool StaysOnTop = false)
{
    public override string ToString() => Name;
}
