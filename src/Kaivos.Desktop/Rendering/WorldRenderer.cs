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
    private const int ParticleBase = 1 << 30;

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
    // What each entry draws: a slot of the sprite grid, or ParticleBase plus a place in emitting.
    private int[] items = new int[1024];
    private int[] nearby = new int[1024];
    private readonly List<ParticleEmitter> emitting = [];
    private List<WorldQuad>? recording;
    private int[] counts = new int[64];
    private int[] sorted = new int[1024];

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

    private void Draw(Scene scene, Camera camera, Rectangle view, List<WorldQuad>? record)
    {
        recording = record;
        var vt = new ViewTransform(camera, view);
        var visible = vt.Visible;

        var n = 0;
        var anyMasked = false;
        // PERF: most live layers are off screen; the grid hands out only those whose bounds meet the view (the
        // very test a sprite would be culled with), in the order they went live, with what each draws with
        // kept beside it, so neither the layers nor their objects are touched.
        var grid = scene.SpriteGrid;
        var near = grid.Gather(visible, ref nearby);
        for (var i = 0; i < near; i++)
        {
            var slot = nearby[i];
            ref readonly var s = ref grid.DrawIn(slot);
            if (s.Colour.A <= 0f)
            {
                continue;
            }
            anyMasked |= s.MaskInteraction != MaskInteraction.None;
            Add(ref n, slot, KindSprite, s.SortingOrder);
        }
        LastLiveCount = scene.LiveSetOf<SpriteLayer>().Count;
        var emitters = scene.LiveSetOf<ParticleEmitter>();
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e is null || e.ParticleCount == 0)
            {
                continue;
            }
            Add(ref n, ParticleBase + emitting.Count, KindParticles, e.SortingOrder);
            emitting.Add(e);
        }
        SortByOrder(n);

        if (record is null)
        {
            device.ScissorRectangle = view;
            if (anyMasked)
            {
                DrawMasks(scene, vt);
            }
        }

        var current = MaskInteraction.None;
        Begin(current);
        for (var k = 0; k < n; k++)
        {
            var at = refs[k];
            var item = items[at];
            if (item < ParticleBase)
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
                DrawParticles(emitting[item - ParticleBase], vt);
            }
        }
        End();
        LastDrawnCount = n;
        emitting.Clear();
        recording = null;
    }

    // PERF: a handful of sorting orders among hundreds of layers: counting them into place beats a
    // comparison sort, and keeps equal orders in the order the layers went live.
    private void SortByOrder(int n)
    {
        if (n < 2)
        {
            return;
        }
        var low = int.MaxValue;
        var high = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            var order = (int)(keys[i] >> 32);
            low = Math.Min(low, order);
            high = Math.Max(high, order);
        }
        var span = high - low + 1;
        if (span > 4096)
        {
            Array.Sort(keys, refs, 0, n);
            return;
        }
        if (counts.Length < span + 1)
        {
            counts = new int[Math.Max(span + 1, counts.Length * 2)];
        }
        Array.Clear(counts, 0, span + 1);
        for (var i = 0; i < n; i++)
        {
            counts[(int)(keys[i] >> 32) - low + 1]++;
        }
        for (var b = 1; b <= span; b++)
        {
            counts[b] += counts[b - 1];
        }
        if (sorted.Length < n)
        {
            sorted = new int[keys.Length];
        }
        for (var i = 0; i < n; i++)
        {
            sorted[counts[(int)(keys[i] >> 32) - low]++] = i;
        }
        Array.Copy(sorted, refs, n);
    }

    private void Add(ref int n, int item, int kind, int sortingOrder)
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
        items[n] = item;
        n++;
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
