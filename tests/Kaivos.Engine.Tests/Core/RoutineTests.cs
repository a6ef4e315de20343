/*
 * Pins down on which frame a routine resumes. A private behaviour holds iterators that write to
 * its log around their yields; a test starts one, steps the scene by hand in slices of 0.1
 * seconds, and reads the log or counts the frames. StartRoutine runs an iterator up to its first
 * yield before it returns, so entries can be there before a step is taken. No real clock takes
 * part, so the frame counts are exact.
 */
using System.Collections;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = [];

        public IEnumerator WaitScaled(float seconds)
        {
            Log.Add("start");
            yield return new WaitSeconds(seconds);
            Log.Add("scaled");
        }

        /// <summary>
        /// Yields the same wait object each round with a new Seconds, so the routine has to take
        /// the time afresh at every yield rather than once per object.
        /// </summary>
        public IEnumerator WaitEachRound(float[] seconds)
        {
            var gap = new WaitVariableSeconds();
            foreach (var s in seconds)
            {
                gap.Seconds = s;
                yield return gap;
                Log.Add("round");
            }
        }

        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitUnscaledSeconds(seconds);
            Log.Add("unscaled");
        }

        public IEnumerator Ticker()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }

        public IEnumerator EndOfFrameThenNested()
        {
            yield return Wait.EndOfFrame;
            Log.Add("eof");
            yield return Inner();
            Log.Add("after inner");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
            Log.Add("inner done");
        }
    }

    private static (Scene.Scene scene, Host host) Build()
    {
        var scene = new Scene.Scene(new EngineLog(new MemoryLogSink()));
        var host = scene.CreateObject("host").AddComponent<Host>();
        return (scene, host);
    }

    /// <summary>
    /// Steps the scene until the condition holds and returns how many frames that took, counted
    /// from 1, or -1 when the limit runs out. The condition is not tested before the first step,
    /// and the scene keeps the time spent, so a second call goes on from there.
    /// </summary>
    private static int FramesUntil(Scene.Scene scene, Func<bool> done, int limit = 200)
    {
        for (var frame = 1; frame <= limit; frame++)
        {
            scene.Step(0.1f);
            if (done())
            {
                return frame;
            }
        }
        return -1;
    }

    [Fact]
    public void Scaled_wait_resumes_on_the_first_frame_its_time_has_passed()
    {
        var (scene, host) = Build();
        host.StartRoutine(host.WaitScaled(0.25f));
        Assert.Equal(["start"], host.Log);
        // Scaled time reads 0.1, 0.2 and 0.3 after the steps, and 0.3 is the first to pass 0.25.
        Assert.Equal(3, FramesUntil(scene, () => host.Log.Contains("scaled")));
    }

    [Fact]
    public void A_kept_wait_set_anew_each_round_waits_each_rounds_own_time_in_scaled_time()
    {
        var (scene, host) = Build();
        host.StartRoutine(host.WaitEachRound([0.25f, 0.05f, 0.45f]));
        Assert.Equal(3, FramesUntil(scene, () => host.Log.Count(l => l == "round") == 1));
        Assert.Equal(1, FramesUntil(scene, () => host.Log.Count(l => l == "round") == 2));
        scene.Time.TimeScale = 0.5f;
        // Half scale gives 0.05 a frame, so 0.45 takes nine; at full scale 0.25 took three frames
        // and 0.05 took one.
        Assert.Equal(9, FramesUntil(scene, () => host.Log.Count(l => l == "round") == 3));
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_unscaled_ones()
    {
        var (scene, host) = Build();
        scene.Time.TimeScale = 0f;
        host.StartRoutine(host.WaitScaled(0.25f));
        host.StartRoutine(host.WaitReal(0.25f));
        Assert.Equal(3, FramesUntil(scene, () => host.Log.Contains("unscaled")));
        for (var i = 0; i < 50; i++)
        {
            scene.Step(0.1f);
        }
        Assert.DoesNotContain("scaled", host.Log);

        scene.Time.TimeScale = 1f;
        // Three frames again: the fifty steps at scale zero added nothing to the wait.
        Assert.Equal(3, FramesUntil(scene, () => host.Log.Contains("scaled")));
    }

    [Fact]
    public void Half_time_scale_doubles_a_scaled_wait()
    {
        var (scene, host) = Build();
        scene.Time.TimeScale = 0.5f;
        host.StartRoutine(host.WaitScaled(0.25f));
        Assert.Equal(5, FramesUntil(scene, () => host.Log.Contains("scaled")));
    }

    [Fact]
    public void Stopping_by_name_ends_only_that_routine()
    {
        var (scene, host) = Build();
        var ticker = host.StartRoutine(host.Ticker());
        host.StartRoutine(host.WaitScaled(0.15f));
        // StartRoutine was given no name: the handle carries that of the iterator method, and
        // StopRoutine finds the routine by it.
        Assert.Equal("Ticker", ticker.Name);

        host.StopRoutine("Ticker");
        // The two steps make 0.2 seconds, enough for the 0.15 wait to end, so a stop that hit both
        // routines would show.
        var ticks = host.Log.Count(l => l == "tick");
        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(ticks, host.Log.Count(l => l == "tick"));
        Assert.Contains("scaled", host.Log);
    }

    [Fact]
    public void Stopping_by_handle_and_deactivation_end_routines()
    {
        var (scene, host) = Build();
        var handle = host.StartRoutine(host.Ticker());
        host.StopRoutine(handle);
        Assert.False(handle.IsRunning);

        var second = host.StartRoutine(host.Ticker());
        host.SceneObject.SetActive(false);
        Assert.False(second.IsRunning);
        scene.Step(0.1f);
        // One tick from each start, made before StartRoutine returned; the step adds none.
        Assert.Equal(2, host.Log.Count(l => l == "tick"));
    }

    [Fact]
    public void End_of_frame_runs_after_the_frame_and_nested_iterators_run_to_their_end()
    {
        var (scene, host) = Build();
        host.StartRoutine(host.EndOfFrameThenNested());
        Assert.Empty(host.Log);
        scene.Step(0.1f);
        // The nested iterator starts in the same resumption that logged "eof". Its null yield then
        // holds both until the next step, where the outer one goes on as soon as the inner ends.
        Assert.Equal(["eof", "inner"], host.Log);
        scene.Step(0.1f);
        Assert.Equal(["eof", "inner", "inner done", "after inner"], host.Log);
    }
}
