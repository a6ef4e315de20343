/*
 * Steps the intro scene without the rest of the game and records when things happen. Run builds
 * the intro around a SceneLoad and advances both in fixed frames, while the tests' callbacks note
 * the first time each state is seen. The tests cover the logo's minimum time with an instant load,
 * the closing delay with and without a bar, and the bar's behaviour while a background stage is
 * held up.
 */
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public class IntroTests
{
    private const float Frame = 1f / 60f;

    private sealed class Run
    {
        public readonly Scene Scene;
        public readonly IntroScript Intro;
        /// <summary>
        /// Stays null until the intro asks for the load, which lets a test tell "never begun" from
        /// a time.
        /// </summary>
        public float? LoadBegunAt;
        public float Time;

        public Run(SceneLoad load, bool withBar = true)
        {
            var log = new EngineLog(new NullLogSink());
            Scene = IntroBuilder.NewScene(log, new InputState(), new SilentAudioOutput());
            var content = StartupContent.Load(Path.Combine(AppContext.BaseDirectory, "content"), log);
            Intro = IntroBuilder.Build(Scene, content, () =>
            {
                // Time grows only after Scene.Step returns, so this is the time at the start of
                // the frame that began the load, one frame less than what eachFrame would see.
                LoadBegunAt = Time;
                return load.Begin();
            });
            if (!withBar)
            {
                // The bar is taken away after building but before the first step, so the intro
                // runs its whole course without it.
                Intro.loadBar = null;
            }
            Load = load;
        }

        public SceneLoad Load { get; }

        /// <summary>Steps the way the host does: the load moves on, then the intro's frame.</summary>
        public void StepUntil(float seconds, Action? eachFrame = null)
        {
            // The small margin absorbs the rounding of many added 1/60 steps, which could
            // otherwise cost one frame too many.
            while (Time < seconds - 1e-4f)
            {
                Load.Advance();
                Scene.Step(Frame);
                Time += Frame;
                eachFrame?.Invoke();
            }
        }
    }

    private sealed class NullLogSink : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }

    [Fact]
    public void An_instant_load_still_shows_the_logo_for_three_seconds_before_the_bar_starts()
    {
        var run = new Run(new SceneLoad(new EngineLog(new NullLogSink())));
        var loop = run.Intro.loadingLoop!;
        var bar = run.Intro.loadBar!;
        float? loopShownAt = null;
        var barMovedEarly = false;
        run.StepUntil(3.2f, () =>
        {
            // Assigns only while still null, so the first frame that shows the loop is the one
            // kept.
            loopShownAt ??= loop.ActiveSelf ? run.Time : null;
            // Looks only at frames earlier than one frame before 3 s, since the bar may rightly
            // start within a frame of that mark.
            barMovedEarly |= run.Time < 3f - Frame && (bar.LocalScale.X > 0f || run.Intro.progress > 0f);
        });

        Assert.False(barMovedEarly);
        Assert.NotNull(run.LoadBegunAt);
        Assert.InRange(run.LoadBegunAt!.Value, 3f - Frame, 3f + Frame);
        Assert.InRange(loopShownAt!.Value, 2f - Frame, 2f + Frame);
        Assert.Equal(1f, run.Intro.progress);
        Assert.True(run.Intro.completed);
        Assert.InRange(bar.LocalScale.X, 0.5f, 1f);
        Assert.True(run.Intro.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_intro_hides_itself_one_second_after_loading_ends_with_or_without_a_bar(bool withBar)
    {
        var run = new Run(new SceneLoad(new EngineLog(new NullLogSink())), withBar);
        float? completedAt = null;
        float? closedAt = null;
        run.StepUntil(5f, () =>
        {
            completedAt ??= run.Intro.completed ? run.Time : null;
            closedAt ??= run.Intro.Closed ? run.Time : null;
        });

        Assert.NotNull(completedAt);
        Assert.NotNull(closedAt);
        // Both times are sampled once a frame, so the one-second gap is allowed a frame below and
        // two above.
        Assert.InRange(closedAt!.Value - completedAt!.Value, 1f - Frame, 1f + 2 * Frame);
        Assert.False(run.Intro.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bar_eases_towards_the_reported_progress_and_waits_for_the_last_stage()
    {
        var gate = new ManualResetEventSlim();
        // Two stages of equal weight: the first ends at once and the second blocks on the gate,
        // which holds the reported progress at 1 / (1 + 1) = 0.5.
        var load = new SceneLoad(new EngineLog(new NullLogSink()))
            .OnMainThread("first", 1f, static () => { })
            .InBackground("slow", 1f, () => gate.Wait());
        var run = new Run(load);
        run.StepUntil(4f);

        // Half the weight is done and the rest still runs: the bar shows half and the intro stays.
        Assert.Equal(0.5f, run.Intro.progress, 3);
        Assert.Equal(0.5f, run.Intro.loadBar!.LocalScale.X, 2);
        Assert.False(run.Intro.completed);

        gate.Set();
        var visualBefore = run.Intro.progressVisual;
        // The background stage ends on its own thread at an unknown moment, so the load is polled
        // here. The intro is not stepped meanwhile, which keeps progressVisual at its earlier
        // value.
        Assert.True(SpinWait.SpinUntil(() => TryAdvance(load), TimeSpan.FromSeconds(30)));
        // A tenth of a second is about six frames: enough for the shown value to move, too short
        // for it to reach 1 although the real progress already has.
        run.StepUntil(4f + 0.1f);
        Assert.Equal(1f, run.Intro.progress);
        Assert.True(run.Intro.progressVisual > visualBefore);
        Assert.True(run.Intro.progressVisual < 1f);
    }

    private static bool TryAdvance(SceneLoad load)
    {
        load.Advance();
        return load.IsDone;
    }
}
