using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kaivos.Desktop.Rendering;

/// <summary>
/// Draws a scene that is interface alone and has no texts (the intro): no world, no light map, no font, so
/// it is ready as soon as the device is and the first frame does not wait for the rest.
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly UiRenderer ui;

    public InterfaceRenderer(GraphicsDevice device, EngineLog log)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        ui = new UiRenderer(device, batch, textures, null, log);
    }

    /// <param name="over">Draw over what the frame holds (the game scene under the intro) rather than on a cleared frame.</param>
    public void Draw(Scene scene, Rectangle window, bool over)
    {
        var canvas = GameRoot.CanvasSizeOf(scene);
        var view = ViewTransform.Letterbox(window.Width, window.Height, canvas.X / canvas.Y);
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(window);
        if (!over)
        {
            device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, Color.Black, 1f, 0);
        }
        ui.Draw(scene, view);
    }

    public void Dispose()
    {
        ui.Dispose();
        textures.Dispose();
        batch.Dispose();
    }
}
