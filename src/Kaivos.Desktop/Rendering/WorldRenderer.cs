using System.Runtime.CompilerServices;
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

    // The renderer's own order of the world, reused every frame.
    private readonly WorldDrawList order = new();
    private List<WorldQuad>? recording;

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

    /// <summary>How many sprite layers were live in the last frame, drawn or not.</summary>
    public int LastLiveCount { get; private set; }

    public void Draw(Scene scene, Camera camera, Rectangle view) => Draw(scene, camera, view, null);

    /// <summary>
    /// Works out the frame exactly as <see cref="Draw(Scene, Camera, Rectangle)"/> does but hands each quad
    /// to <paramref name="into"/> instead of drawing it: what a frame draws, for measuring it against.
    /// </summary>
    public void Record(Scene scene, Camera camera, Rectangle view, List<WorldQuad> into) => Draw(scene, camera, view, into);

    // PERF: one optimised copy for both ways in. The body is small enough, now that the draw list orders the
    // world, for the runtime to fold it into whichever caller warms up first, which left the other way (recording,
    // what the renderer's cost is measured by) on a first, unoptimised copy at twice the time a frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Draw(Scene scene, Camera camera, Rectangle view, List<WorldQuad>? record)
    {
        recording = record;
        var vt = new ViewTransform(camera, view);
        var grid = scene.SpriteGrid;
        order.Build(scene, vt.Visible);
        LastLiveCount = scene.LiveSetOf<SpriteLayer>().Count;
        var drawn = order.Drawn;

        if (record is null)
        {
            device.ScissorRectangle = view;
            if (order.AnyMasked)
            {
                DrawMasks(scene, vt);
            }
        }

        var current = MaskInteraction.None;
        Begin(current);
        for (var k = 0; k < drawn.Length; k++)
        {
            var item = drawn[k];
            if (item < WorldDrawList.ParticleBase)
            {
                ref readonly var s = ref grid.DrawIn(item);
                if (s.MaskInteraction != current)
                {
                    End();
                    current = s.MaskInteraction;
                    Begin(current);
                }
                Draw(s.Sprite!, s.WorldMatrix, s.DrawSize, s.Colour, s.FlipX, s.FlipY, vt);
            }
            else
            {
                DrawParticles(order.EmitterOf(item), vt);
            }
        }
        End();
        LastDrawnCount = drawn.Length;
        order.Clear();
        recording = null;
    }

    private void Begin(MaskInteraction mask)
    {
        if (recording is null)
        {
            BeginBatch(mask);
        }
    }

    private void End()
    {
        if (recording is null)
        {
            batch.End();
        }
    }

    private void BeginBatch(MaskInteraction mask) =>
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
            Draw(m.Sprite, m.SceneObject.WorldMatrix, m.DrawSize, Colour.White, false, false, vt);
        }
        batch.End();
    }

    private void Draw(Sprite sprite, in System.Numerics.Matrix3x2 m, System.Numerics.Vector2? drawSize, Colour colour, bool flipX, bool flipY,
        in ViewTransform vt)
    {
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
        Emit(textures.Get(sprite.Texture), vt.ToScreen(new System.Numerics.Vector2(m.M31, m.M32)),
            new Rectangle(src.X, src.Y, src.Width, src.Height), ToXna(colour), -rotation, origin, scale, effects);
    }

    private void Emit(Texture2D texture, XnaVector2 position, Rectangle source, Color colour, float rotation, XnaVector2 origin,
        XnaVector2 scale, SpriteEffects effects)
    {
        if (recording is { } list)
        {
            list.Add(new WorldQuad(texture, position, source, colour, rotation, origin, scale, effects));
            return;
        }
        batch.Draw(texture, position, source, colour, rotation, origin, scale, effects, 0f);
    }

    /// <summary>
    /// Splits an object's world matrix into the turn and the two scales a sprite batch draws with, so that
    /// rotate(rotation) after scale(sx, sy) gives the matrix back. A mirrored object (a parent with a
    /// negative horizontal scale) gets a negative <paramref name="sx"/>, its turn measured on the mirrored axis.
    /// </summary>
    internal static void Decompose(in System.Numerics.Matrix3x2 m, out float rotation, out float sx, out float sy)
    {
        if (m.M12 == 0f && m.M21 == 0f && m.M22 > 0f)
        {
            // PERF: nearly every layer is unturned; a mirror shows as a negative sx, as below.
            rotation = 0f;
            sx = m.M11;
            sy = m.M22;
            return;
        }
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
            Emit(tex, vt.ToScreen(p.Position), src, ToXna(colour), -p.Rotation * (MathF.PI / 180f), origin,
                new XnaVector2(px / src.Width, px / src.Height), SpriteEffects.None);
        }
    }

    internal static Color ToXna(Colour c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}

/// <summary>One quad as the world renderer hands it to the sprite batch.</summary>
public readonly record struct WorldQuad(Texture2D Texture, XnaVector2 Position, Rectangle Source, Color Colour, float Rotation,
    XnaVector2 Origin, XnaVector2 Scale, SpriteEffects Effects);
