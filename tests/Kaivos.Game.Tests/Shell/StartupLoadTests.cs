/*
 * Steps the intro together with the game scene loading behind it, and checks the load's order and
 * pace and who receives the player's input. The intro has a scene of its own but shares the game's
 * input and audio, and it starts the load itself through the Begin callback it is given. The first
 * test drives a SceneLoad by hand, made from the stages of GameRootBuild, and reads the order of
 * the stages back from the load's log lines. The second lays an intro over a finished game and
 * clicks on a button beneath it, before and after the intro hides.
 */
using System.Numerics;
using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

/// <summary>The game scene loading behind the intro as the window does it, and the intro covering it until it hides.</summary>
public class StartupLoadTests
{
    private const float Dt = GameHarness.Dt;

    /// <summary>
    /// Makes an intro as the window would, but leaves stepping it to the caller. The texts and
    /// images come from the content folder beside the test binaries, so that folder has to be
    /// copied there by the build.
    /// </summary>
    private static IntroScript Intro(GameServices services, SceneLoad load)
    {
        var scene = IntroBuilder.NewScene(services.Log, services.Input, services.Audio);
        var content = StartupContent.Load(Path.Combine(AppContext.BaseDirectory, "content"), services.Log);
        return IntroBuilder.Build(scene, content, load.Begin);
    }

    [Fact]
    public void The_game_scene_is_built_behind_the_intro_one_stage_a_frame_in_order_and_the_bar_rises_steadily_to_full()
    {
        var lines = new MemoryLogSink();
        string[] names = [];
        var finishedPerFrame = new List<int>();
        var progress = new List<float>();
        var bar = new List<float>();
        IntroScript? intro = null;
        // The harness lets this callback build the game root in place of its usual way, so the
        // staged load runs to its end in here, before the harness is ready for use.
        using var h = new GameHarness(build: (services, rewire) =>
        {
            var build = new GameRootBuild(() => services, rewire);
            names = build.Stages.Select(s => s.Name).ToArray();
            // The load logs to a sink of its own, which serves as the record of which stages
            // finished and in what order.
            var load = new SceneLoad(new EngineLog(lines));
            foreach (var stage in build.Stages)
            {
                // Each stage keeps the thread it asks for: background work runs beside the frames,
                // while the rest runs inside Advance.
                if (stage.Background)
                {
                    load.InBackground(stage.Name, stage.Weight, stage.Work);
                }
                else
                {
                    load.OnMainThread(stage.Name, stage.Weight, stage.Work);
                }
            }
            intro = Intro(services, load);
            // Frames as the window steps them: the load moves on, then the intro's frame. Background stages
            // take real time, so each frame lets a little pass.
            for (var frame = 0; !intro.completed; frame++)
            {
                // A limit of 3600 frames turns a load that hangs into a failed test instead of an
                // endless loop.
                Assert.True(frame < 60 * 60, "the load never finished");
                // The number of finished main-thread stages is taken before and after Advance, and
                // the difference is what this frame did. Background stages are left out, since
                // several may end between two frames.
                var before = MainThreadLines(lines, build).Count;
                load.Advance();
                finishedPerFrame.Add(MainThreadLines(lines, build).Count - before);
                intro.Scene.Step(Dt);
                // Nothing is recorded until the intro has begun the load, so the lists hold only
                // values that belong to it.
                if (load.Begun)
                {
                    progress.Add(intro.progress);
                    bar.Add(intro.loadBar!.LocalScale.X);
                }
                Thread.Sleep(1);
            }
            // Checked before the root is used, so a failed stage is reported by its own error and
            // not by the missing root.
            Assert.Null(load.Failure);
            return build.Root ?? throw new Xunit.Sdk.XunitException("the build ended without its root");
        });

        Assert.True(names.Length >= 8, "the scene is built in parts, not in one go");
        // Cutting at the last " in " leaves the stage's name. A name that holds " in " itself
        // survives: "ore in rock in 12 ms" would give "ore in rock".
        Assert.Equal(names, StageLines(lines).Select(l => l[..l.LastIndexOf(" in ", StringComparison.Ordinal)]));
        Assert.All(finishedPerFrame, n => Assert.InRange(n, 0, 1));
        for (var i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i] >= progress[i - 1], $"the progress fell from {progress[i - 1]} to {progress[i]}");
            Assert.True(bar[i] >= bar[i - 1], $"the bar shrank from {bar[i - 1]} to {bar[i]}");
        }
        Assert.Equal(1f, progress[^1]);
        // One value per stage, not a jump from empty to full.
        Assert.True(progress.Distinct().Count() >= names.Length, $"the bar moved in only {progress.Distinct().Count()} steps");

        // The intro stays up for its second on top of the loaded scene, then hides; the scene runs on under it.
        for (var t = 0f; !intro!.Closed; t += Dt)
        {
            Assert.True(t < 1.5f, "the intro did not hide a second after loading");
            // The game steps first and the intro on top of it afterwards, the order used during
            // the load too.
            h.Frame();
            intro.Scene.Step(Dt);
        }
        // The bar trails the progress: when progress reached 1 the bar only had to be past half.
        // It catches up during the last second, which the next line checks.
        Assert.InRange(bar[^1], 0.5f, 1f);
        Assert.True(intro.loadBar!.LocalScale.X > 0.99f, "the bar was full before the intro hid");
        Assert.NotNull(CloudManager.instance.CurrentUid());
    }

    /// <summary>
    /// Matches the name together with the following " in ", so a stage whose name merely starts
    /// like another's is not taken for it.
    /// </summary>
    private static List<string> MainThreadLines(MemoryLogSink lines, GameRootBuild build) =>
        StageLines(lines).Where(l => build.Stages.Any(s => !s.Background && l.StartsWith(s.Name + " in ", StringComparison.Ordinal))).ToList();

    private static List<string> StageLines(MemoryLogSink lines)
    {
        // Background stages may log from their own threads while the test reads. The list is made
        // inside the lock, because a query left unevaluated would walk the lines after the lock
        // was gone.
        lock (lines.Lines)
        {
            // Only lines with the prefix, " in " and the closing " ms" are stage timings. The
            // prefix is cut off so the rest begins with the stage's name.
            return lines.Lines.Select(l => l.Message).Where(m => m.StartsWith("start-up: ", StringComparison.Ordinal) && m.EndsWith(" ms", StringComparison.Ordinal)
                && m.Contains(" in ", StringComparison.Ordinal)).Select(m => m["start-up: ".Length..]).ToList();
        }
    }

    /// <summary>
    /// The log line written when Try again is pressed. Its absence or presence tells whether a
    /// click got through to the button.
    /// </summary>
    private const string Retrying = "***** Retrying sign-in";

    [Fact]
    public void A_click_or_key_during_the_intro_never_reaches_the_sign_in_screen_beneath_and_does_once_the_intro_hides()
    {
        // A fresh device whose guest account cannot be made: the sign-in screen offers Try again.
        using var h = new GameHarness(returningPlayer: false, beforeBuild: g => g.Auth.AnonymousOutcome = Game.Platform.AuthOutcome.Failed);
        // Time for the guest sign-in to fail and its trouble panel to appear.
        h.Seconds(3f);
        var cloud = CloudManager.instance;
        Assert.True(cloud.signInTrouble!.ActiveInHierarchy);
        // A load without stages is enough here, since the game behind the intro is already
        // complete.
        var intro = Intro(h.Services, new SceneLoad(h.Services.Log));
        intro.Cover(h.Scene);
        // One frame for both scenes. The shared input moves on only after both have stepped, so a
        // press made before the call is in force for the game as well as for the intro.
        void Frame()
        {
            h.Documents.WaitIdle();
            h.Root.Step(Dt);
            intro.Scene.Step(Dt);
            h.Input.BeginFrame();
        }
        var button = h.Scene.Find("Canvas/Login Screen/Sign-in Trouble/Try Again")!.GetRequiredComponent<UiRect>();
        // The pointer works in screen coordinates, so the button's centre is converted from those
        // of its canvas.
        var at = button.SceneObject.GetComponentInParent<Canvas>()!.CanvasToScreen(button.WorldRect.Center);
        // A click takes two frames, one with the pointer down and one with it up.
        void Click()
        {
            h.Input.PointerDown(at);
            Frame();
            h.Input.PointerUp();
            Frame();
        }
        while (!intro.completed)
        {
            Click();
        }

        // Its last second: the loaded scene runs under it, but every click and Esc lands on the intro.
        for (var t = 0f; t < 0.9f; t += 2 * Dt)
        {
            // Each click steps two frames, which is why the loop counts 2 * Dt. It stops at 0.9
            // seconds, just short of the second after which the intro hides.
            Click();
            // Escape is down only when t falls within the first Dt of a tenth of a second, and is
            // released otherwise.
            h.Input.SetKey(Engine.Input.Key.Escape, t % 0.1f < Dt);
        }
        // Confirms the intro was up the whole time; otherwise the two checks below would say
        // nothing about input being held back.
        Assert.False(intro.Closed);
        Assert.True(cloud.signInTrouble.ActiveInHierarchy, "a click through the intro pressed Try again");
        Assert.False(h.Log.Contains(Retrying));

        while (!intro.Closed)
        {
            Frame();
        }
        // Escape is released and sign-in allowed to succeed before the last click. That click at
        // the same spot now reaches the button, which also proves the earlier ones were aimed
        // correctly.
        h.Input.SetKey(Engine.Input.Key.Escape, false);
        h.Auth.AnonymousOutcome = Game.Platform.AuthOutcome.Succeeded;
        Click();
        Assert.True(h.Log.Contains(Retrying), "Try again did not answer once the intro was gone");
        Assert.False(cloud.signInTrouble.ActiveSelf);
    }
}
