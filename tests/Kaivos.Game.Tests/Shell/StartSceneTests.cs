/*
 * Runs the start scene from the shipped content without a window or real sound, and checks what it
 * shows and how its bell button answers a press. Build wires a GameRoot to recording and in-memory
 * services, and Frame then advances it by one sixtieth of a second at a time. The tests drive it
 * through the shared InputState and read results from the scene tree, the recorded audio and the
 * log.
 */
using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.UI;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public class StartSceneTests
{
    private static (GameRoot Root, InputState Input, RecordingAudioOutput Audio, MemoryLogSink Log) Build()
    {
        var log = new MemoryLogSink();
        var engineLog = new EngineLog(log);
        var content = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), engineLog);
        var input = new InputState { ScreenSize = new Vector2(1080, 1920) };
        var audio = new RecordingAudioOutput();
        // The random seed and the clock are fixed, so the scene is built from the same inputs on
        // each run.
        var services = new GameServices(engineLog, new SeededRandom(5), new ManualClock(new DateTime(2026, 12, 23)), audio, input, content,
            Path.GetTempPath());
        return (GameRoot.Build(services), input, audio, log);
    }

    /// <summary>
    /// BeginFrame comes after the step, so a pointer change made before this call is still there
    /// for the step to read.
    /// </summary>
    private static void Frame(GameRoot root, InputState input)
    {
        root.Step(1f / 60f);
        input.BeginFrame();
    }

    [Fact]
    public void The_start_scene_shows_lit_blocks_and_a_panel_in_both_languages()
    {
        var (root, input, _, log) = Build();
        Frame(root, input);

        Assert.NotNull(root.MainCamera);
        Assert.True(root.Scene.LiveSetOf<SpriteLayer>().Count > 100);
        Assert.True(root.Scene.LiveSetOf<Light2D>().Count >= 1);
        Assert.Equal("Kaivos", root.Scene.Find("Canvas/Safe Area/Panel/Title")!.GetRequiredComponent<Text>().Content);
        Assert.Contains("<sprite=1>", root.Scene.Find("Canvas/Safe Area/Panel/Intro EN")!.GetRequiredComponent<Text>().Content);
        Assert.Contains("kolikoiksi", root.Scene.Find("Canvas/Safe Area/Panel/Intro FI")!.GetRequiredComponent<Text>().Content);
        // Anything logged above or below Info while building or stepping fails the test.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Pressing_the_button_plays_its_sounds_and_counts_the_press()
    {
        var (root, input, audio, _) = Build();
        Frame(root, input);
        var button = root.Scene.Find("Canvas/Safe Area/Bell Button")!;
        var centre = button.GetRequiredComponent<UiRect>().WorldRect.Center;

        input.PointerDown(centre);
        Frame(root, input);
        // The button shrinks to 0.89 while held and returns to full size in the frame after
        // release.
        Assert.Equal(0.89f, button.LocalScale.X, 3);
        input.PointerUp();
        Frame(root, input);

        Assert.Equal(1f, button.LocalScale.X, 3);
        Assert.Equal(["click", "coin"], audio.OneShots.Select(s => s.Clip.Name));
        Assert.Equal("Bell rung: 1 / Kelloa soitettu: 1", root.Scene.Find("Canvas/Safe Area/Panel/Pressed")!.GetRequiredComponent<Text>().Content);
    }
}
