using Kaivos.Engine.Content;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kaivos.Desktop.Rendering;

/// <summary>One frame on screen: letterbox bars, the world through the camera, its light map, then the UI.</summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly WorldRenderer world;
    private readonly LightRenderer lights;
    private readonly UiRenderer ui;
    private readonly Texture2D white;

    /// <param name="content">Where texts take their font; none for a scene without texts (the intro).</param>
    public SceneRenderer(GraphicsDevice device, ContentLibrary? content, EngineLog log)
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
            var canvas = root.CanvasSize;
            var view = ViewTransform.Letterbox(window.Width, window.Height, canvas.X / canvas.Y);
            ui.Attach(system, UiRenderer.ScaleFor(view, canvas));
        }
    }

    /// <summary>Sends every atlas page to the GPU now, so the first frame that shows them does not wait for it.</summary>
    public void Upload(SpriteAtlas atlas)
    {
        foreach (var page in atlas.Pages)
        {
            textures.Get(page);
        }
    }

    public void Draw(GameRoot root, Rectangle window, RenderTarget2D? target = null) => Draw(root.Scene, window, target);

    /// <param name="world">Whether the world (through its camera, with its lights) is drawn.</param>
    /// <param name="ui">Whether the interface is drawn over it.</param>
    public void Draw(Kaivos.Engine.Scene.Scene scene, Rectangle window, RenderTarget2D? target = null, bool world = true, bool ui = true)
    {
        var canvas = GameRoot.CanvasSizeOf(scene);
        var view = ViewTransform.Letterbox(window.Width, window.Height, canvas.X / canvas.Y);
        var camera = world ? GameRoot.MainCameraOf(scene) : null;
        if (camera is not null)
        {
            lights.Prepare(scene, camera, view, window);
        }
        device.SetRenderTarget(target);
        device.Viewport = new Viewport(window);
        device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, Color.Black, 1f, 0);
        if (camera is not null)
        {
            var vt = new ViewTransform(camera, view);
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(white, view, WorldRenderer.ToXna(scene.Lighting.Background.WithAlpha(1f)));
            batch.End();
            DrawBackdrop(scene.Lighting, vt, window);
            this.world.Draw(scene, camera, view);
            lights.Composite(window);
            DrawFrame(vt, window);
        }
        if (ui)
        {
            device.Viewport = new Viewport(window);
            this.ui.Draw(scene, view);
        }
    }

    /// <summary>
    /// Fills the window around the view with the world's backdrop at the world's own scale and grid: the sky
    /// above the horizon, the band's pattern below it, so a window of any shape shows more of the mine and
    /// never a void. The light map then falls over it as over the world.
    /// </summary>
    private void DrawBackdrop(WorldLighting lighting, in ViewTransform vt, Rectangle window)
    {
        var view = vt.View;
        if (view.Contains(window))
        {
            return;
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        // The sky layer's own picture, as wide as the window; above it its top colour, below it the ground.
        var skyBottom = window.Top;
        if (lighting.Sky is { Sprite: { } skySprite } sky && sky.IsLive)
        {
            var size = sky.DrawSize ?? skySprite.WorldSize;
            var centre = sky.SceneObject.Position2;
            var top = (int)MathF.Round(vt.ToScreen(new System.Numerics.Vector2(0f, centre.Y + size.Y * 0.5f)).Y);
            var bottom = (int)MathF.Round(vt.ToScreen(new System.Numerics.Vector2(0f, centre.Y - size.Y * 0.5f)).Y);
            if (top > window.Top)
            {
                batch.Draw(white, new Rectangle(window.X, window.Y, window.Width, Math.Min(top, window.Bottom) - window.Y),
                    WorldRenderer.ToXna(lighting.SkyColour.WithAlpha(1f)));
            }
            var src = skySprite.Source;
            batch.Draw(textures.Get(skySprite.Texture), new Rectangle(window.X, top, window.Width, bottom - top),
                new Rectangle(src.X, src.Y, src.Width, src.Height), WorldRenderer.ToXna(sky.Colour.WithAlpha(1f)));
            skyBottom = Math.Clamp(bottom, window.Top, window.Bottom);
        }
        if (skyBottom < window.Bottom)
        {
            var ground = new Rectangle(window.X, skyBottom, window.Width, window.Bottom - skyBottom);
            batch.Draw(white, ground, WorldRenderer.ToXna(lighting.BackdropColour.WithAlpha(1f)));
            if (lighting.BackdropPattern is { } pattern)
            {
                // The pattern stops at the horizon, however its last row of cells falls.
                batch.End();
                device.ScissorRectangle = ground;
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, Clipped);
                DrawPattern(pattern, lighting.BackdropColour, vt, ground);
            }
        }
        batch.End();
    }

    // One pattern tile per world cell that the area shows outside the view (the world covers the view itself).
    private void DrawPattern(Sprite pattern, Colour colour, in ViewTransform vt, Rectangle area)
    {
        var texture = textures.Get(pattern.Texture);
        var src = new Rectangle(pattern.Source.X, pattern.Source.Y, pattern.Source.Width, pattern.Source.Height);
        var scale = vt.PixelsPerUnit / pattern.PixelsPerUnit;
        var world = vt.WorldRectOf(area);
        var inside = vt.Visible;
        var tint = WorldRenderer.ToXna(colour);
        var origin = new XnaVector2(src.Width * 0.5f, src.Height * 0.5f);
        for (var y = (int)MathF.Floor(world.Y); y <= (int)MathF.Ceiling(world.YMax); y++)
        {
            for (var x = (int)MathF.Floor(world.X); x <= (int)MathF.Ceiling(world.XMax); x++)
            {
                if (x - 0.5f >= inside.X && x + 0.5f <= inside.XMax && y - 0.5f >= inside.Y && y + 0.5f <= inside.YMax)
                {
                    continue;
                }
                batch.Draw(texture, vt.ToScreen(new System.Numerics.Vector2(x, y)), src, tint, 0f, origin, scale, SpriteEffects.None, 0f);
            }
        }
    }

    /// <summary>A dark edge one art pixel wide where the world's view meets the backdrop, and a shade over the backdrop.</summary>
    private void DrawFrame(in ViewTransform vt, Rectangle window)
    {
        var view = vt.View;
        if (view.Contains(window))
        {
            return;
        }
        var edge = Math.Max(1, (int)MathF.Round(vt.PixelsPerUnit / Sprite.DefaultPixelsPerUnit));
        var shade = new Color(0, 0, 0, 110);
        var line = new Color(0, 0, 0, 200);
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        // Bars left and right (a wide window), above and below (a tall one).
        Bar(new Rectangle(window.X, window.Y, view.X - window.X, window.Height), shade);
        Bar(new Rectangle(view.Right, window.Y, window.Right - view.Right, window.Height), shade);
        Bar(new Rectangle(view.X, window.Y, view.Width, view.Y - window.Y), shade);
        Bar(new Rectangle(view.X, view.Bottom, view.Width, window.Bottom - view.Bottom), shade);
        Bar(new Rectangle(view.X - edge, view.Y - edge, edge, view.Height + 2 * edge), line);
        Bar(new Rectangle(view.Right, view.Y - edge, edge, view.Height + 2 * edge), line);
        Bar(new Rectangle(view.X, view.Y - edge, view.Width, edge), line);
        Bar(new Rectangle(view.X, view.Bottom, view.Width, edge), line);
        batch.End();

        void Bar(Rectangle r, Color c)
        {
            r = Rectangle.Intersect(r, window);
            if (r.Width > 0 && r.Height > 0)
            {
                batch.Draw(white, r, c);
            }
        }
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
