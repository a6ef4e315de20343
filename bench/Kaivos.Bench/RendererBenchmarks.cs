using BenchmarkDotNet.Attributes;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Input;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kaivos.Bench;

/// <summary>
/// 3,000 block sprites of the start scene through our world renderer, against a bare SpriteBatch loop
/// that draws the very same quads with everything worked out in advance.
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmarks
{
    private const int Columns = 60;
    private const int Rows = 50;

    private BenchHost host = null!;
    private SpriteBatch batch = null!;
    private WorldRenderer renderer = null!;
    private Kaivos.Engine.Scene.Scene scene = null!;
    private Camera camera = null!;
    private (Texture2D Texture, XnaVector2 Position, Rectangle Source, Color Colour, XnaVector2 Origin, XnaVector2 Scale)[] quads = [];
    private Rectangle view;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open();
        var device = host.GraphicsDevice;
        batch = new SpriteBatch(device);
        var textures = new TextureCache(device);
        renderer = new WorldRenderer(device, batch, textures);

        var services = BenchHost.MakeServices(new InputState());
        scene = GameRoot.NewScene(services);
        var cameraObject = scene.CreateObject("camera");
        cameraObject.LocalPosition = new System.Numerics.Vector3(0f, 0f, -32f);
        camera = cameraObject.AddComponent<Camera>();
        BuildBlockField(scene, services.Content.Atlas, scene.CreateObject("blocks"));
        scene.Step(1f / 60f);
        view = new Rectangle(0, 0, BenchHost.Width, BenchHost.Height);

        var vt = new ViewTransform(camera, view);
        var layers = scene.LiveSetOf<SpriteLayer>();
        var list = new List<(Texture2D, XnaVector2, Rectangle, Color, XnaVector2, XnaVector2)>();
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i] is not { Sprite: { } sprite } layer)
            {
                continue;
            }
            var s = sprite.Source;
            var unit = vt.PixelsPerUnit / sprite.PixelsPerUnit;
            list.Add((textures.Get(sprite.Texture), vt.ToScreen(layer.SceneObject.Position2), new Rectangle(s.X, s.Y, s.Width, s.Height),
                Kaivos.Desktop.Rendering.WorldRenderer.ToXna(layer.Colour), new XnaVector2(sprite.Pivot.X * s.Width, (1f - sprite.Pivot.Y) * s.Height), new XnaVector2(unit)));
        }
        quads = [.. list];
        if (quads.Length != Columns * Rows)
        {
            throw new InvalidOperationException($"expected {Columns * Rows} sprites, found {quads.Length}");
        }
    }

    /// <summary>Tinted block sprites in three looks, as the world draws them.</summary>
    private static void BuildBlockField(Kaivos.Engine.Scene.Scene scene, SpriteAtlas atlas, Kaivos.Engine.Scene.SceneObject parent)
    {
        string[] variants = ["block", "block_b", "block_c"];
        Kaivos.Engine.Maths.Colour[] tints =
            [Kaivos.Engine.Maths.Colour.FromHex("#c08a5a"), Kaivos.Engine.Maths.Colour.FromHex("#b8755a"), Kaivos.Engine.Maths.Colour.FromHex("#8e949c")];
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var o = scene.CreateObject("block", parent);
                o.LocalPosition = new System.Numerics.Vector3(x - Columns / 2, y - Rows / 2, 0f);
                var layer = o.AddComponent<SpriteLayer>();
                layer.Sprite = atlas.Get(variants[(x + y) % variants.Length]);
                layer.Colour = tints[(x / 4 + y / 3) % tints.Length];
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch()
    {
        host.GraphicsDevice.SetRenderTarget(host.Target);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var q in quads)
        {
            batch.Draw(q.Texture, q.Position, q.Source, q.Colour, 0f, q.Origin, q.Scale, SpriteEffects.None, 0f);
        }
        batch.End();
        host.Finish();
    }

    [Benchmark]
    public void OurWorldRenderer()
    {
        host.GraphicsDevice.SetRenderTarget(host.Target);
        renderer.Draw(scene, camera, view);
        host.Finish();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
