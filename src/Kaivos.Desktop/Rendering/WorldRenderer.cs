using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kaivos.Desktop.Rendering;

/// <summary>
/// Draws every live sprite layer and particle emitter through the camera, in sorting order, with
/// sprite masks applied through the stencil buffer.
/// </summary>
public sealed class WorldRenderer
{
    private const int KindSprite = 0;
    private const int KindParticles = 1;

    private static readonly DepthStencilState StencilWrite = new()
    {
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
        DepthBufferEnable = false,
    };

    private static readonly DepthStencilState StencilInside = new()
    {
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        ReferenceStencil = 1,
        StencilPass = StencilOperation.Keep,
        DepthBufferEnable = false,
    };

    private static readonly DepthStencilState StencilOutside = new()
    {
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        ReferenceStencil = 1,
        StencilPass = StencilOperation.Keep,
        DepthBufferEnable = false,
    };

    private static readonly BlendState NoColour = new() { ColorWriteChannels = ColorWriteChannels.None };

    // The world stays inside its view; the window around it shows the backdrop.
    private static readonly RasterizerState InsideView = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly AlphaTestEffect maskEffect;
    private readonly Texture2D white;

    // PERF: reused every frame; grown, never shrunk.
    private long[] keys = new long[1024];
    private int[] refs = new int[1024];
    private Component[] items = new Component[1024];

    public WorldRenderer(GraphicsDevice device, SpriteBatch batch, TextureCache textures)
    {
        this.device = device;
        this.batch = batch;
        this.textures = textures;
        maskEffect = new AlphaTestEffect(device)
        {
            AlphaFunction = CompareFunction.Greater,
            VertexColorEnabled = true,
        };
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
    }

    public int LastDrawnCount { get; private set; }

    public void Draw(Scene scene, Camera camera, Rectangle view)
    {
        var vt = new ViewTransform(camera, view);
        var visible = vt.Visible;

        var n = 0;
        var sprites = scene.LiveSetOf<SpriteLayer>();
        var anyMasked = false;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s?.Sprite is null || s.Colour.A <= 0f || !IsVisible(s, visible))
            {
                continue;
            }
            anyMasked |= s.MaskInteraction != MaskInteraction.None;
            Add(ref n, s, KindSprite, s.SortingOrder);
        }
        var emitters = scene.LiveSetOf<ParticleEmitter>();
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e is null || e.ParticleCount == 0)
            {
                continue;
            }
            Add(ref n, e, KindParticles, e.SortingOrder);
        }
        Array.Sort(keys, refs, 0, n);

        device.ScissorRectangle = view;
        if (anyMasked)
        {
            DrawMasks(scene, vt);
        }

        var current = MaskInteraction.None;
        Begin(current);
        for (var k = 0; k < n; k++)
        {
            var item = items[refs[k]];
            if (item is SpriteLayer layer)
            {
                if (layer.MaskInteraction != current)
                {
                    batch.End();
                    current = layer.MaskInteraction;
                    Begin(current);
                }
                DrawSprite(layer, vt);
            }
            else if (item is ParticleEmitter emitter)
            {
                DrawParticles(emitter, vt);
            }
        }
        batch.End();
        LastDrawnCount = n;
        Array.Clear(items, 0, n);
    }

    private void Add(ref int n, Component c, int kind, int sortingOrder)
    {
        if (n == keys.Length)
        {
            Array.Resize(ref keys, n * 2);
            Array.Resize(ref refs, n * 2);
            Array.Resize(ref items, n * 2);
        }
        // Sorting order first, then the order the layers went live, so equal orders never flicker.
        keys[n] = ((long)sortingOrder << 32) | (uint)((n << 1) | kind);
        refs[n] = n;
        items[n] = c;
        n++;
    }

    private static bool IsVisible(SpriteLayer s, RectF visible)
    {
        var p = s.SceneObject.Position2;
        var size = s.DrawSize ?? s.Sprite!.WorldSize;
        var scale = s.SceneObject.LossyScale;
        var r = MathF.Max(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
        return p.X + r >= visible.X && p.X - r <= visible.X + visible.Width
            && p.Y + r >= visible.Y && p.Y - r <= visible.Y + visible.Height;
    }

    private void Begin(MaskInteraction mask) =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp,
            mask switch
            {
                MaskInteraction.VisibleInsideMask => StencilInside,
                MaskInteraction.VisibleOutsideMask => StencilOutside,
                _ => DepthStencilState.None,
            },
            InsideView);

    private void DrawMasks(Scene scene, in ViewTransform vt)
    {
        device.Clear(ClearOptions.Stencil, Color.Transparent, 0f, 0);
        var masks = scene.LiveSetOf<SpriteMask>();
        var vp = device.Viewport;
        maskEffect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        batch.Begin(SpriteSortMode.Deferred, NoColour, SamplerState.PointClamp, StencilWrite, InsideView, maskEffect);
        for (var i = 0; i < masks.Count; i++)
        {
            var m = masks[i];
            if (m?.Sprite is null)
            {
                continue;
            }
            maskEffect.ReferenceAlpha = (int)(m.AlphaCutoff * 255f);
            Draw(m.Sprite, m.SceneObject, m.DrawSize, Colour.White, false, false, vt);
        }
        batch.End();
    }

    private void DrawSprite(SpriteLayer s, in ViewTransform vt) =>
        Draw(s.Sprite!, s.SceneObject, s.DrawSize, s.Colour, s.FlipX, s.FlipY, vt);

    private void Draw(Sprite sprite, SceneObject obj, System.Numerics.Vector2? drawSize, Colour colour, bool flipX, bool flipY, in ViewTransform vt)
    {
        var m = obj.WorldMatrix;
        Decompose(m, out var rotation, out var sx, out var sy);
        var src = sprite.Source;
        var unit = vt.PixelsPerUnit / sprite.PixelsPerUnit;
        var scale = new XnaVector2(sx * unit, sy * unit);
        if (drawSize is { } ds)
        {
            scale.X *= ds.X / sprite.WorldSize.X;
            scale.Y *= ds.Y / sprite.WorldSize.Y;
        }
        var effects = SpriteEffects.None;
        if (flipX ^ (scale.X < 0f))
        {
            effects |= SpriteEffects.FlipHorizontally;
        }
        if (flipY ^ (scale.Y < 0f))
        {
            effects |= SpriteEffects.FlipVertically;
        }
        scale.X = MathF.Abs(scale.X);
        scale.Y = MathF.Abs(scale.Y);
        var pivotX = (effects & SpriteEffects.FlipHorizontally) != 0 ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = (effects & SpriteEffects.FlipVertically) != 0 ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        var origin = new XnaVector2(pivotX * src.Width, pivotY * src.Height);
        batch.Draw(textures.Get(sprite.Texture), vt.ToScreen(new System.Numerics.Vector2(m.M31, m.M32)),
            new Rectangle(src.X, src.Y, src.Width, src.Height), ToXna(colour), -rotation, origin, scale, effects, 0f);
    }

    /// <summary>
    /// Splits an object's world matrix into the turn and the two scales a sprite batch draws with, so that
    /// rotate(rotation) after scale(sx, sy) gives the matrix back. A mirrored object (a parent with a
    /// negative horizontal scale) gets a negative <paramref name="sx"/>, its turn measured on the mirrored axis.
    /// </summary>
    internal static void Decompose(in System.Numerics.Matrix3x2 m, out float rotation, out float sx, out float sy)
    {
        sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        rotation = MathF.Atan2(m.M12, m.M11);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f)
        {
            sx = -sx;
            rotation = MathF.Atan2(-m.M12, -m.M11);
        }
    }

    private void DrawParticles(ParticleEmitter e, in ViewTransform vt)
    {
        var sprite = e.Sprite;
        var tex = sprite is null ? white : textures.Get(sprite.Texture);
        var src = sprite is null ? new Rectangle(0, 0, 1, 1) : new Rectangle(sprite.Source.X, sprite.Source.Y, sprite.Source.Width, sprite.Source.Height);
        var origin = new XnaVector2(src.Width * 0.5f, src.Height * 0.5f);
        foreach (ref readonly var p in e.Particles)
        {
            var (colour, size) = e.Appearance(p);
            if (colour.A <= 0f || size <= 0f)
            {
                continue;
            }
            var px = size * vt.PixelsPerUnit;
            batch.Draw(tex, vt.ToScreen(p.Position), src, ToXna(colour), -p.Rotation * (MathF.PI / 180f), origin,
                new XnaVector2(px / src.Width, px / src.Height), SpriteEffects.None, 0f);
        }
    }

    internal static Color ToXna(Colour c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
