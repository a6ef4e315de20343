using System.Collections.Concurrent;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Platform;

/// <summary>
/// Carries completions of the document store, the sign-in services and other background work onto the
/// main thread. Workers <see cref="Post"/>; the main thread runs what is waiting with <see cref="Pump"/>
/// once at the start of a frame (installed on the scene as a frame system, it pumps before the per-frame steps).
/// </summary>
public sealed class MainThreadDispatcher(EngineLog? log = null) : IFrameSystem
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Completions waiting for the next pump.</summary>
    public int Pending => queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>
    /// Runs the completions that were waiting when the pump began; ones they post wait for the next pump,
    /// so a completion that posts again cannot hold the frame. A failing completion is logged and the rest still run.
    /// </summary>
    public int Pump()
    {
        var n = queue.Count;
        var ran = 0;
        while (ran < n && queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                (log ?? FallbackLog).Error($"A completion failed on the main thread: {e}");
            }
        }
        return ran;
    }

    void IFrameSystem.EarlyUpdate() => Pump();

    void IFrameSystem.LateUpdate()
    {
    }

    private static readonly EngineLog FallbackLog = new(new ConsoleLogSink());
}
