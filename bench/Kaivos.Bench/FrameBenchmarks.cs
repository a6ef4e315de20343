using BenchmarkDotNet.Attributes;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Input;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;

namespace Kaivos.Bench;

/// <summary>
/// Whole frames of the steady start scene (step, world, lights, UI, particles), 600 per operation, so the
/// memory column reads as bytes allocated per frame. The bare scene step is the baseline.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FrameBenchmarks
{
    private const int FramesPerOp = 600;

    private BenchHost host = null!;
    private SceneRenderer renderer = null!;
    private GameRoot root = null!;
    private InputState input = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open();
        input = new InputState();
        root = BenchHost.ReturningPlayer(input);
        var services = root.Services;
        renderer = new SceneRenderer(host.GraphicsDevice, services.Content, services.Log);
        // Warm up: layouts, glyph caches, particle buffers and pools reach their steady size.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void StepOnly()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            input.BeginFrame();
            root.Step(1f / 60f);
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void StepAndDraw()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        input.BeginFrame();
        root.Step(1f / 60f);
        renderer.Draw(root, new Rectangle(0, 0, BenchHost.Width, BenchHost.Height), host.Target);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        host.Dispose();
    }
}
