/*
 * Drives SceneLoad by hand the way a frame loop would: stages are queued with a weight, Begin
 * closes the queue, and calls to Advance then carry the stages forward. RunToEnd and
 * WaitForBackground are the blocking ways through the same stages. Where a worker thread takes
 * part, the tests use a gate or spin with a time limit, so that the order of events does not hang
 * on how fast the machine is.
 */
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Lines : ILogSink
    {
        public readonly List<string> All = [];
        public void Write(LogLevel level, string message)
        {
            // Background stages run on a worker thread, so a line can arrive from a thread other
            // than the test's.
            lock (All)
            {
                All.Add(message);
            }
        }
    }

    [Fact]
    public void Stages_run_in_order_one_main_thread_stage_a_frame_and_progress_follows_their_weights()
    {
        var lines = new Lines();
        var order = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts equal to the main thread's id, so the NotEqual below holds only if the stage ran,
        // and ran elsewhere.
        var workerThread = mainThread;
        var load = new SceneLoad(new EngineLog(lines))
            .InBackground("read", 2f, () => { workerThread = Environment.CurrentManagedThreadId; lock (order) { order.Add("read"); } })
            .OnMainThread("build", 1f, () => order.Add("build"))
            .OnMainThread("last", 1f, () => order.Add("last"));

        load.Advance();
        Assert.Empty(order); // nothing before it is begun
        Assert.Equal(0f, load.Progress);

        load.Begin();
        load.Advance(); // starts the background stage
        // No Advance is made while waiting, so the worker alone must finish the stage.
        Assert.True(SpinWait.SpinUntil(() => { lock (order) { return order.Count == 1; } }, TimeSpan.FromSeconds(30)));
        Assert.True(SpinWait.SpinUntil(() => { load.Advance(); return order.Count == 2; }, TimeSpan.FromSeconds(30)));
        // Spinning stopped at the Advance that ran "build"; "last" is not there yet, so it was
        // left for another call.
        Assert.Equal(["read", "build"], order);
        // Weights done over weights in all: (2 + 1) / 4.
        Assert.Equal(0.75f, load.Progress, 3);
        Assert.False(load.IsDone);
        load.Advance();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotEqual(mainThread, workerThread);
        Assert.Contains(lines.All, l => l.StartsWith("start-up: read in ", StringComparison.Ordinal));
        Assert.Contains(lines.All, l => l.StartsWith("start-up: last in ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_stage_stops_the_load_and_the_later_stages_never_run()
    {
        foreach (var background in new[] { true, false })
        {
            var ran = false;
            var fault = new InvalidDataException("bad file");
            var load = new SceneLoad(new EngineLog(new Lines()));
            if (background)
            {
                load.InBackground("read", 1f, () => throw fault);
            }
            else
            {
                load.OnMainThread("read", 1f, () => throw fault);
            }
            load.OnMainThread("build", 1f, () => ran = true);

            var thrown = Assert.Throws<InvalidDataException>(load.RunToEnd);
            // The very exception comes out, not a wrapper, also when it was thrown on the worker.
            Assert.Same(fault, thrown);
            Assert.Same(fault, load.Failure);
            Assert.True(load.IsDone);
            Assert.False(ran);
            Assert.Equal(1f, load.Progress); // done, so whoever shows it stops waiting; the failure says how it ended
        }
    }

    [Fact]
    public void An_empty_load_is_done_as_soon_as_it_begins_and_no_stage_is_added_after()
    {
        var load = new SceneLoad(new EngineLog(new Lines())).Begin();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Throws<InvalidOperationException>(() => load.OnMainThread("late", 1f, static () => { }));
    }

    [Fact]
    public void Waiting_for_a_background_stage_lets_it_finish_and_takes_its_outcome_in_without_starting_the_next()
    {
        var lines = new Lines();
        using var gate = new ManualResetEventSlim();
        var opened = false;
        var next = false;
        var load = new SceneLoad(new EngineLog(lines))
            .InBackground("services", 1f, () => { gate.Wait(); opened = true; })
            .OnMainThread("scene", 1f, () => next = true)
            .Begin();
        load.Advance(); // the window closes while the services still open
        // Set going before the wait, since WaitForBackground blocks this thread and something else
        // has to open the gate.
        _ = Task.Run(async () => { await Task.Delay(50); gate.Set(); });

        load.WaitForBackground();

        Assert.True(opened, "what the stage opens is there to be closed");
        Assert.False(next);
        // One of two equal weights is done: the outcome was counted although no further Advance
        // was made.
        Assert.Equal(0.5f, load.Progress, 3);
        Assert.Contains(lines.All, l => l.StartsWith("start-up: services in ", StringComparison.Ordinal));
        load.WaitForBackground(); // nothing running: returns at once
        Assert.False(next);
    }
}
