using Kaivos.Engine.Input;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Screens;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// Owns what is on top. Screens open onto it and close off it (wherever they stand); "back" (Esc, a
/// gamepad's Back, a screen's back control) goes to the screen on top, and with nothing open to
/// <see cref="backWithNothingOpen"/>. While a modal screen is up, touches below it are blocked by the UI's
/// hit test. The open screens and the holds without a screen decide together whether a run is paused and
/// whether run time stops, so nesting them (the pause panel over a frozen run) restores exactly what was.
/// </summary>
public sealed class ScreenStack : Manager<ScreenStack>
{
    [SceneRef] private readonly List<Screen> open = [];
    private readonly List<ScreenKind> holds = [];
    [SceneRef] private readonly List<SceneObject> modalLayers = [];
    private bool timeStopped;
    private float timeScaleBeforeStop = 1f;

    /// <summary>What back does when no screen is open (in a run it opens the pause panel; on the menu nothing yet).</summary>
    public Action? backWithNothingOpen;

    /// <summary>The open screens, bottom first.</summary>
    public IReadOnlyList<Screen> OpenScreens => open;

    /// <summary>The screen on top; null when none is open.</summary>
    public Screen? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>An open screen or a hold pauses the run: moves, life losses and the end of the run wait.</summary>
    public bool RunPaused { get; private set; }

    /// <summary>An open screen or a hold stops run time (time scale 0).</summary>
    public bool RunTimeStopped => timeStopped;

    public bool IsOpen(SceneObject root) => root.GetComponent<Screen>() is { IsOpen: true };

    /// <summary>
    /// Shows the screen at <paramref name="root"/> on top (beneath the notices that stay on top); one already open
    /// stays where it stands.
    /// </summary>
    public void Open(SceneObject root)
    {
        var screen = ScreenOf(root);
        if (!screen.IsOpen)
        {
            screen.IsOpen = true;
            var at = open.Count;
            while (!screen.Kind.StaysOnTop && at > 0 && open[at - 1].Kind.StaysOnTop)
            {
                at--;
            }
            open.Insert(at, screen);
        }
        root.SetActive(true);
        Refresh();
    }

    /// <summary>Hides the screen at <paramref name="root"/> and every open screen inside it; one not open is only hidden.</summary>
    public void Close(SceneObject root)
    {
        var screen = ScreenOf(root);
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var other = open[i];
            if (other == screen || other.SceneObject.IsDescendantOf(root))
            {
                other.IsOpen = false;
                open.RemoveAt(i);
                other.SceneObject.SetActive(false);
            }
        }
        root.SetActive(false);
        Refresh();
    }

    /// <summary>Back on the screen on top, or the back of nothing open.</summary>
    public void Back()
    {
        if (Top is { } top)
        {
            top.back?.Invoke();
        }
        else
        {
            backWithNothingOpen?.Invoke();
        }
    }

    /// <summary>A back control pressed on <paramref name="from"/>: back on that screen, or on the top one when it has none.</summary>
    public void Back(SceneObject from)
    {
        if (from.GetComponentInParent<Screen>() is { IsOpen: true } screen)
        {
            screen.back?.Invoke();
        }
        else
        {
            Back();
        }
    }

    /// <summary>Takes (or lets go) a hold on the run that has no screen of its own, such as a frozen run.</summary>
    public void Hold(ScreenKind kind, bool on)
    {
        if (on == holds.Contains(kind))
        {
            return;
        }
        if (on)
        {
            holds.Add(kind);
        }
        else
        {
            holds.Remove(kind);
        }
        Refresh();
    }

    public bool IsHeld(ScreenKind kind) => holds.Contains(kind);

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back))
        {
            Back();
        }
    }

    private static Screen ScreenOf(SceneObject root) =>
        root.GetComponent<Screen>() ?? throw new InvalidOperationException($"'{root.Name}' is not a screen: its builder never marked it");

    // Recomputes the run's pause, its time and the modal layers from what is open and held.
    private void Refresh()
    {
        var paused = false;
        var stopped = false;
        var modal = -1;
        for (var i = 0; i < open.Count; i++)
        {
            var kind = open[i].Kind;
            paused |= kind.PausesRun;
            stopped |= kind.StopsRunTime;
            if (kind.Modal)
            {
                modal = i;
            }
        }
        for (var i = 0; i < holds.Count; i++)
        {
            paused |= holds[i].PausesRun;
            stopped |= holds[i].StopsRunTime;
        }
        RunPaused = paused;
        var time = Scene.Time;
        if (stopped && !timeStopped)
        {
            timeScaleBeforeStop = time.TimeScale;
            time.TimeScale = 0f;
        }
        else if (!stopped && timeStopped)
        {
            time.TimeScale = timeScaleBeforeStop;
        }
        timeStopped = stopped;

        modalLayers.Clear();
        for (var i = Math.Max(modal, 0); modal >= 0 && i < open.Count; i++)
        {
            modalLayers.Add(open[i].SceneObject);
        }
        Scene.GetSystem<UiSystem>()?.SetModalLayers(modalLayers);
    }
}
