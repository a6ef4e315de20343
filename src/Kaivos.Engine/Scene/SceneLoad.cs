using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Kaivos.Engine.Platform;

namespace Kaivos.Engine.Scene;

/// <summary>
/// A scene made ready a stage at a time while another scene stays on screen. Stages run in order: a
/// background stage on a worker thread (reading and rendering content, which touches no scene), a
/// main-thread stage inside one frame (building scene objects, which the frame loop owns). The host calls
/// <see cref="Advance"/> once a frame; the one showing the load reads <see cref="Progress"/>. Each stage's
/// time is logged, so the log splits start-up by stage.
/// </summary>
public sealed class SceneLoad(EngineLog log)
{
    private readonly List<Stage> stages = [];
    private readonly Stopwatch stageClock = new();
    private float totalWeight;
    private float doneWeight;
    private int next;
    private Task? running;
    private ExceptionDispatchInfo? failure;

    /// <summary>Whether <see cref="Begin"/> was called.</summary>
    public bool Begun { get; private set; }

    /// <summary>Every stage ran, or one failed.</summary>
    public bool IsDone => Begun && (failure is not null || next >= stages.Count);

    /// <summary>The fault that stopped the load; no later stage runs.</summary>
    public Exception? Failure => failure?.SourceException;

    /// <summary>0 until begun, 1 once every stage ran; between, the weight of the stages finished.</summary>
    public float Progress => !Begun ? 0f : IsDone ? 1f : totalWeight <= 0f ? 0f : Math.Min(doneWeight / totalWeight, 0.999f);

    /// <summary>The stage that runs now or next, for the log and the host.</summary>
    public string? CurrentStage => next < stages.Count ? stages[next].Name : null;

    /// <summary>Adds a stage that runs on a worker thread; it must touch no scene.</summary>
    public SceneLoad InBackground(string name, float weight, Action work) => Add(new Stage(name, weight, work, true));

    /// <summary>Adds a stage that runs on the main thread, within one frame.</summary>
    public SceneLoad OnMainThread(string name, float weight, Action work) => Add(new Stage(name, weight, work, false));

    /// <summary>Starts the load; the first stage runs at the next <see cref="Advance"/>. A second call does nothing.</summary>
    public SceneLoad Begin()
    {
        if (!Begun)
        {
            Begun = true;
            log.Info($"start-up: loading the game scene ({stages.Count} stages)");
        }
        return this;
    }

    /// <summary>
    /// Moves the load on by at most one main-thread stage: a finished background stage is taken in and
    /// the next stage started. Call once a frame on the main thread; does nothing before <see cref="Begin"/>.
    /// </summary>
    public void Advance()
    {
        if (!Begun || IsDone)
        {
            return;
        }
        if (running is { } task)
        {
            if (!task.IsCompleted)
            {
                return;
            }
            running = null;
            Finish(task.Exception is { } e ? e.InnerException ?? e : null);
            if (IsDone)
            {
                return;
            }
        }
        var stage = stages[next];
        stageClock.Restart();
        if (stage.Background)
        {
            running = Task.Run(stage.Work);
            return;
        }
        Exception? fault = null;
        try
        {
            stage.Work();
        }
        catch (Exception e)
        {
            fault = e;
        }
        Finish(fault);
    }

    /// <summary>Runs every stage at once on this thread (no window to keep alive); the first fault is thrown as it was.</summary>
    public void RunToEnd()
    {
        Begin();
        while (!IsDone)
        {
            if (running is { } task)
            {
                ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            }
            Advance();
        }
        failure?.Throw();
    }

    /// <summary>
    /// Waits for a background stage still running, as when the window closes part way through the load, so
    /// what it opens is there to be closed; its outcome is taken in as <see cref="Advance"/> would.
    /// </summary>
    public void WaitForBackground()
    {
        if (running is { } task)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            running = null;
            Finish(task.Exception is { } e ? e.InnerException ?? e : null);
        }
    }

    private SceneLoad Add(Stage stage)
    {
        if (Begun)
        {
            throw new InvalidOperationException($"the stage '{stage.Name}' comes after the load began");
        }
        stages.Add(stage);
        totalWeight += Math.Max(0f, stage.Weight);
        return this;
    }

    private void Finish(Exception? fault)
    {
        var stage = stages[next];
        if (fault is not null)
        {
            failure = ExceptionDispatchInfo.Capture(fault);
            log.Info($"start-up: {stage.Name} failed after {stageClock.ElapsedMilliseconds} ms");
            return;
        }
        doneWeight += Math.Max(0f, stage.Weight);
        next++;
        log.Info($"start-up: {stage.Name} in {stageClock.ElapsedMilliseconds} ms");
    }

    private sealed record Stage(string Name, float Weight, Action Work, bool Background);
}
