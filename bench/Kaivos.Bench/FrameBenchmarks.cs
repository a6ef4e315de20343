using BenchmarkDotNet.Attributes;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Input;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;

namespace Kaivos.Bench;

/// <summary>
/// Whole frames of the steady start scene, the menu (step, world, lights, UI, particles), 600 per operation,
/// so the memory column reads as bytes allocated per frame. The bare scene step of the menu standing at home
/// is the baseline; <see cref="StepWhileMovingSections"/> is the same step while the menu eases from one
/// section to another, headless.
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
        // Every section shown once, so what entering one builds (the store's rows) is built before measuring.
        StepWhileMovingSections();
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

    /// <summary>
    /// The menu sent across its row every <see cref="FramesPerMove"/> frames (store, talents, items, home and
    /// back), so nearly every frame eases, fades and shows or hides sections; the menu ends at home.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void StepWhileMovingSections()
    {
        var menu = Kaivos.Game.Run.GameManager.instance.menuSystem;
        for (var i = 0; i < FramesPerOp; i++)
        {
            if (i % FramesPerMove == 0)
            {
                menu.TabPressed(Moves[i / FramesPerMove % Moves.Length]);
            }
            input.BeginFrame();
            root.Step(1f / 60f);
        }
    }

    private const int FramesPerMove = 30;
    private static readonly int[] Moves = [MenuSections.Store, MenuSections.Talents, MenuSections.Items, MenuSections.Home];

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
