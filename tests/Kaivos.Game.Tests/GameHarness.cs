using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests;

/// <summary>The whole game scene built headless from the shipped content, stepped at a fixed 60 frames a second.</summary>
internal sealed class GameHarness
{
    public const float Dt = 1f / 60f;

    private static ContentLibrary? content;

    public GameHarness()
    {
        Log = new MemoryLogSink();
        var log = new EngineLog(Log);
        content ??= ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), log);
        Input = new InputState { ScreenSize = new Vector2(1080, 1920) };
        Services = new GameServices(log, new SeededRandom(11), new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0)), Audio, Input, content,
            Path.GetTempPath());
        Root = GameRoot.Build(Services);
    }

    public MemoryLogSink Log { get; }
    public InputState Input { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public GameServices Services { get; }
    public GameRoot Root { get; }
    public Engine.Scene.Scene Scene => Root.Scene;

    public void Frame()
    {
        Root.Step(Dt);
        Input.BeginFrame();
    }

    public void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            Frame();
        }
    }

    /// <summary>A harness whose run at <paramref name="biome"/> has started (the start transition is over).</summary>
    public static GameHarness InRun(int biome = 0)
    {
        var h = new GameHarness();
        h.Frame();
        Game.Run.GameManager.instance.StartGame(biome, false);
        h.Until(() => Game.Run.GameManager.gameOn);
        return h;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void Until(Func<bool> done, float limit = 5f)
    {
        for (var t = 0f; t < limit; t += Dt)
        {
            if (done())
            {
                return;
            }
            Frame();
        }
        Assert.Fail($"condition not met within {limit} s");
    }
}
