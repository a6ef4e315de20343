using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kaivos.Desktop.Rendering;

/// <summary>
/// Builds the light map (ambient darkness plus every 2D light, added up) and multiplies it over the
/// world that is already on screen.
/// </summary>
public sealed class LightRenderer : IDisposable
{
    private const int GradientSize = 128;
    private const int RatioSteps = 16;

    private static readonly BlendState Multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor,
        ColorDestinationBlend = Blend.Zero,
        ColorBlendFunction = BlendFunction.Add,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D?[] gradients = new Texture2D?[RatioSteps + 1];
    private RenderTarget2D? map;

    public LightRenderer(GraphicsDevice device, SpriteBatch batch)
    {
        this.device = device;
        this.batch = batch;
    }

    /// <summary>Light map resolution as a share of the view; lights are soft, so half size loses nothing.</summary>
    public float Resolution { get; set; } = 0.5f;

    private bool prepared;

    /// <summary>
    /// Renders the light map for the whole <paramref name="window"/>, the world's <paramref name="view"/> and
    /// the backdrop around it alike. Must run before anything is drawn to the frame's target: switching render
    /// targets discards what the back buffer held.
    /// </summary>
    public void Prepare(Scene scene, Camera camera, Rectangle view, Rectangle window)
    {
        prepared = false;
        var ambient = scene.Lighting.Ambient;
        var lights = scene.LiveSetOf<Light2D>();
        if (ambient.R >= 1f && ambient.G >= 1f && ambient.B >= 1f)
        {
            return; // full daylight: multiplying by white changes nothing
        }
        var w = Math.Max(1, (int)(window.Width * Resolution));
        var h = Math.Max(1, (int)(window.Height * Resolution));
        if (map is null || map.Width != w || map.Height != h)
        {
            map?.Dispose();
            map = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }

        var scaledView = new Rectangle((int)((view.X - window.X) * Resolution), (int)((view.Y - window.Y) * Resolution),
            Math.Max(1, (int)(view.Width * Resolution)), Math.Max(1, (int)(view.Height * Resolution)));
        var vt = new ViewTransform(camera, scaledView);
        var visible = vt.WorldRectOf(new Rectangle(0, 0, w, h));
        device.SetRenderTarget(map);
        device.Clear(new Color(ambient.R, ambient.G, ambient.B, 1f));
        batch.Begin(SpriteSortMode.Deferred, BlendState.Additive, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light is null || light.Intensity <= 0f || light.OuterRadius <= 0f)
            {
                continue;
            }
            var p = light.SceneObject.Position2;
            var r = light.OuterRadius;
            if (p.X + r < visible.X || p.X - r > visible.X + visible.Width || p.Y + r < visible.Y || p.Y - r > visible.Y + visible.Height)
            {
                continue;
            }
            var tex = Gradient(light.InnerRadius / r);
            var c = light.Colour;
            var k = light.Intensity;
            var colour = new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), 1f);
            var px = r * 2f * vt.PixelsPerUnit / GradientSize;
            batch.Draw(tex, vt.ToScreen(p), null, colour, 0f, new XnaVector2(GradientSize / 2f), px, SpriteEffects.None, 0f);
        }
        batch.End();
        prepared = true;
    }

    /// <summary>Multiplies the prepared light map over what is already drawn in <paramref name="window"/>.</summary>
    public void Composite(Rectangle window)
    {
        if (!prepared || map is null)
        {
            return;
        }
        batch.Begin(SpriteSortMode.Deferred, Multiply, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(map, new Rectangle(window.X, window.Y, window.Width, window.Height), Color.White);
        batch.End();
    }

    /// <summary>A soft radial falloff: full inside the inner radius, smoothly to nothing at the rim.</summary>
    private Texture2D Gradient(float innerRatio)
    {
        var step = (int)MathF.Round(MathUtil.Clamp01(innerRatio) * RatioSteps);
        if (gradients[step] is { } cached)
        {
            return cached;
        }
        var inner = step / (float)RatioSteps;
        var pixels = new Color[GradientSize * GradientSize];
        var half = GradientSize / 2f;
        for (var y = 0; y < GradientSize; y++)
        {
            for (var x = 0; x < GradientSize; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var t = inner >= 1f ? (d <= 1f ? 0f : 1f) : MathUtil.Clamp01((d - inner) / (1f - inner));
                var v = 1f - t;
                v = v * v * (3f - 2f * v);
                pixels[y * GradientSize + x] = new Color(v, v, v, 1f);
            }
        }
        var tex = new Texture2D(device, GradientSize, GradientSize);
        tex.SetData(pixels);
        gradients[step] = tex;
        return tex;
    }

    public void Dispose()
    {
        map?.Dispose();
        foreach (var g in gradients)
        {
            g?.Dispose();
        }
    }
}
