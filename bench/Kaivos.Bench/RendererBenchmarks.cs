using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Input;
using Kaivos.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kaivos.Bench;

/// <summary>
/// The real dig scene (a run dug 40 blocks down and 10 sideways, as the window shows it at its default size)
/// through our world renderer, against a bare SpriteBatch loop that draws the very quads our renderer draws
/// for that frame, worked out in advance, with the same batch states. One frame is one operation; the device
/// is made to finish between operations, outside the measure, so neither side carries the other's queue and
/// nothing is read back.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class RendererBenchmarks
{
    private static readonly RasterizerState InsideView = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private BenchHost host = null!;
    private SpriteBatch batch = null!;
    private WorldRenderer renderer = null!;
    private Kaivos.Engine.Scene.Scene scene = null!;
    private Camera camera = null!;
    private WorldQuad[] quads = [];
    private Rectangle view;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open();
        var device = host.GraphicsDevice;
        batch = new SpriteBatch(device);
        renderer = new WorldRenderer(device, batch, new TextureCache(device));

        var input = new InputState();
        var root = BenchHost.ReturningPlayer(input);
        DigRun.Dig(root, input, 40, 10);
        input.ScreenSize = new System.Numerics.Vector2(BenchHost.Width, BenchHost.Height);
        scene = root.Scene;
        camera = root.MainCamera!;
        view = new Rectangle(0, 0, BenchHost.Width, BenchHost.Height);

        var recorded = new List<WorldQuad>();
        renderer.Record(scene, camera, view, recorded);
        quads = [.. recorded];
        Console.WriteLine($"// dig scene: {renderer.LastLiveCount} live sprite layers, {quads.Length} quads drawn");
    }

    [IterationCleanup]
    public void Finish() => host.Finish();

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch()
    {
        var device = host.GraphicsDevice;
        device.SetRenderTarget(host.Target);
        device.ScissorRectangle = view;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, InsideView);
        foreach (ref readonly var q in quads.AsSpan())
        {
            batch.Draw(q.Texture, q.Position, q.Source, q.Colour, q.Rotation, q.Origin, q.Scale, q.Effects, 0f);
        }
        batch.End();
    }

    [Benchmark]
    public void OurWorldRenderer()
    {
        host.GraphicsDevice.SetRenderTarget(host.Target);
        renderer.Draw(scene, camera, view);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static double TimeOne(RendererBenchmarks b, Stopwatch watch, bool bare)
    {
        b.Finish();
        watch.Restart();
        if (bare)
        {
            b.BareSpriteBatch();
        }
        else
        {
            b.OurWorldRenderer();
        }
        watch.Stop();
        return watch.Elapsed.TotalMicroseconds;
    }

    /// <summary>
    /// The same pair timed frame by frame, taking turns, so a busy machine slows both alike: prints each
    /// side's median and 90th percentile and the ratio of the medians.
    /// </summary>
    public static int Interleaved(TextWriter output, int frames = 4000)
    {
        var b = new RendererBenchmarks();
        b.Setup();
        var bare = new double[frames];
        var ours = new double[frames];
        var watch = new Stopwatch();
        for (var i = -500; i < frames; i++)
        {
            // Each side goes first every other frame, so neither always follows the other.
            var bareFirst = (i & 1) == 0;
            var t1 = TimeOne(b, watch, bareFirst);
            var t2 = TimeOne(b, watch, !bareFirst);
            if (i >= 0)
            {
                bare[i] = bareFirst ? t1 : t2;
                ours[i] = bareFirst ? t2 : t1;
            }
        }
        // Our renderer's own share with warm caches and no drawing: culling, ordering and working out each quad.
        var recorded = new List<WorldQuad>(1024);
        // Recording is its own way into the renderer: it runs unmeasured first, for long enough that the runtime has
        // optimised what it runs, so the figure is the renderer's work and not the state of the JIT.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 2000 || warm.ElapsedMilliseconds < 1500; i++)
        {
            recorded.Clear();
            b.renderer.Record(b.scene, b.camera, b.view, recorded);
        }
        var own = new double[1000];
        for (var i = 0; i < own.Length; i++)
        {
            recorded.Clear();
            watch.Restart();
            b.renderer.Record(b.scene, b.camera, b.view, recorded);
            watch.Stop();
            own[i] = watch.Elapsed.TotalMicroseconds;
        }
        b.Cleanup();
        Array.Sort(bare);
        Array.Sort(ours);
        Array.Sort(own);
        double At(double[] v, double p) => v[Math.Clamp((int)(p * v.Length), 0, v.Length - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare SpriteBatch loop: median {At(bare, 0.5):F1} us, p90 {At(bare, 0.9):F1} us"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"our world renderer:    median {At(ours, 0.5):F1} us, p90 {At(ours, 0.9):F1} us"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio of medians: {At(ours, 0.5) / At(bare, 0.5):F3} ({frames} frames each, after 500 unmeasured)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"our renderer's own work, warm and without drawing: median {At(own, 0.5):F1} us"));
        return 0;
    }
}
