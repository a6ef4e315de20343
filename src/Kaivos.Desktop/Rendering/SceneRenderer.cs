using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kaivos.Desktop.Rendering;

/// <summary>One frame on screen: letterbox bars, the world through the camera, its light map, then the UI.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly WorldRenderer world;
    private readonly LightRenderer lights;
    private readonly UiRenderer ui;
    private readonly Texture2D white;

    public SceneRenderer(GraphicsDevice device, ContentLibrary content, EngineLog log)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        world = new WorldRenderer(device, batch, textures);
        lights = new LightRenderer(device, batch);
        ui = new UiRenderer(device, batch, textures, content, log);
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
    }

    public UiRenderer Ui => ui;

    /// <summary>Gives the scene's UI the real font metrics; call before the first frame so layout starts right.</summary>
    public void Attach(GameRoot root, Rectangle window)
    {
        if (root.Scene.GetSystem<Kaivos.Engine.UI.UiSystem>() is { } system)
        {
            var view = ViewTransform.Letterbox(window.Width, window.Height);
            ui.Attach(system, UiRenderer.ScaleFor(view, new System.Numerics.Vector2(1080f, 1920f)));
        }
    }

    public void Draw(GameRoot root, Rectangle window, RenderTarget2D? target = null)
    {
        var view = ViewTransform.Letterbox(window.Width, window.Height);
        var scene = root.Scene;
        var camera = root.MainCamera;
        if (camera is not null)
        {
            lights.Prepare(scene, camera, view);
        }
        device.SetRenderTarget(target);
        device.Viewport = new Viewport(window);
        device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, Color.Black, 1f, 0);
        if (camera is not null)
        {
            device.Viewport = new Viewport(window);
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(white, view, WorldRenderer.ToXna(scene.Lighting.Background.WithAlpha(1f)));
            batch.End();
            world.Draw(scene, camera, view);
            lights.Composite(view);
        }
        device.Viewport = new Viewport(window);
        ui.Draw(root, view);
    }

    public void Dispose()
    {
        lights.Dispose();
        textures.Dispose();
        white.Dispose();
        batch.Dispose();
        ui.Dispose();
    }
}
