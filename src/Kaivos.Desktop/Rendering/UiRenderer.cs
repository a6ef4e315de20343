/*
 * Turns the interface's draw list into sprite batches and textured triangles inside the
 * letterboxed view. `Draw` has the `UiSystem` fill a reused list, then walks its commands in
 * order; a canvas command sets the scale and offset that later commands are mapped with. The
 * `ToWindow` overloads turn canvas units, where y grows upward, into pixels, where y grows
 * downward. `Attach` gives the UI a text measurer made for the current scale, so layout and drawn
 * text use the same font sizes. The sprite batch and texture cache belong to the caller, which
 * also sets the render target and viewport before drawing.
 */
using System.Text;
using Kaivos.Engine.Content;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.UI;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kaivos.Desktop.Rendering;

/// <summary>Draws the UI's draw list on top of the world: quads, radial fills, clipped regions and text.</summary>
public sealed class UiRenderer : IDisposable
{
    private static readonly RasterizerState Scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly Texture2D white;
    private readonly BasicEffect triangleEffect;
    private readonly UiDrawList list = new();
    private readonly StringBuilder textScratch = new();
    private readonly Stack<Rectangle> clips = new();
    /// <summary>
    /// Grows when a command needs more room and is never shrunk. Entries past the current command's
    /// vertex count are left from earlier draws and are not read.
    /// </summary>
    private VertexPositionColorTexture[] triangleScratch = new VertexPositionColorTexture[96];
    /// <summary>
    /// The system and scale that last received a measurer; `Attach` compares against both to avoid
    /// handing out a new one on each frame.
    /// </summary>
    private UiSystem? measuredSystem;
    private float measuredScale;

    private readonly FontLibrary? fonts;

    /// <param name="content">The library whose font texts are drawn in; none for an interface without texts (the intro's).</param>
    public UiRenderer(GraphicsDevice device, SpriteBatch batch, TextureCache textures, ContentLibrary? content, EngineLog log)
    {
        this.device = device;
        this.batch = batch;
        this.textures = textures;
        // One white texel: stretched and tinted it gives plain quads, and as the triangle texture
        // it leaves the vertex colour unchanged.
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
        triangleEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
        if (content is not null)
        {
            fonts = new FontLibrary(content.FontPixelData);
            log.Info("UI fonts loaded");
        }
    }

    public FontLibrary Fonts => fonts ?? throw new InvalidOperationException("this interface renderer was made without a font");

    /// <summary>Hands the host's font metrics at the current screen scale to the scene's UI.</summary>
    public void Attach(UiSystem ui, float pixelsPerCanvasUnit)
    {
        // Without a font the UI keeps whatever measurer it already has.
        if (fonts is null)
        {
            return;
        }
        // The tolerance absorbs float noise in the scale. A new measurer makes the UI lay its
        // texts out again, so replacing it needlessly would repeat that work.
        if (measuredSystem != ui || MathF.Abs(measuredScale - pixelsPerCanvasUnit) > 1e-4f)
        {
            ui.TextMeasurer = Fonts.MeasurerFor(pixelsPerCanvasUnit);
            measuredSystem = ui;
            measuredScale = pixelsPerCanvasUnit;
        }
    }

    /// <summary>How many window pixels one canvas unit covers in a view (the reference area is fitted inside).</summary>
    public static float ScaleFor(Rectangle view, System.Numerics.Vector2 reference) =>
        MathF.Min(view.Width / reference.X, view.Height / reference.Y);

    public void Draw(GameRoot root, Rectangle view) => Draw(root.Scene, view);

    /// <summary>
    /// Opens and closes the shared batch itself, so the caller must not have one open.
    /// </summary>
    public void Draw(Kaivos.Engine.Scene.Scene scene, Rectangle view)
    {
        var ui = scene.GetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }
        // The list is refilled on each call and must stay untouched until the loop ends, since
        // triangle commands read their vertices from it.
        list.Clear();
        ui.BuildDrawList(list);
        if (list.Count == 0)
        {
            return;
        }

        // Identity mapping and no clip hold until the first canvas command replaces them.
        var scale = 1f;
        var offset = System.Numerics.Vector2.Zero;
        var clipped = false;
        clips.Clear();
        Begin(false);
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Canvas:
                    scale = c.Canvas!.ScreenScale;
                    offset = c.Canvas.ScreenOffset;
                    // A resized window re-lays texts out at the new pixel size from the next frame on.
                    Attach(ui, scale);
                    // The canvas's own area is its clip: nothing of it is drawn in the bars beside it.
                    batch.End();
                    // Set only after the batch has ended: deferred sprites reach the device at
                    // `End`, so an earlier change would clip quads queued under the previous
                    // rectangle.
                    device.ScissorRectangle = ToWindow(c.Rect, view, scale, offset);
                    clipped = true;
                    Begin(true);
                    break;
                case UiDrawKind.Quad:
                    DrawQuad(c, view, scale, offset);
                    break;
                case UiDrawKind.Text:
                    DrawText(c, view, scale, offset);
                    break;
                case UiDrawKind.Triangles:
                    // Triangles bypass the batch, so queued sprites are flushed first to stay
                    // beneath them; the batch then reopens with the same clip setting.
                    batch.End();
                    DrawTriangles(c, view, scale, offset);
                    Begin(clipped);
                    break;
                case UiDrawKind.PushClip:
                    batch.End();
                    device.ScissorRectangle = ToWindow(c.Rect, view, scale, offset);
                    clipped = true;
                    Begin(true);
                    break;
                case UiDrawKind.PopClip:
                    batch.End();
                    // The pop command carries the clip to return to. With `HasClip` false, the
                    // batch reopens without the scissor test and the old rectangle has no effect
                    // on it.
                    clipped = c.HasClip;
                    if (clipped)
                    {
                        device.ScissorRectangle = ToWindow(c.Rect, view, scale, offset);
                    }
                    Begin(clipped);
                    break;
            }
        }
        batch.End();
    }

    // Everything is point-sampled: quads and glyphs alike land texel for texel, crisp.
    private void Begin(bool clipped)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp,
            DepthStencilState.None, clipped ? Scissor : RasterizerState.CullNone);
    }

    /// <summary>
    /// Rounds outward so partly covered edge pixels stay inside the clip: edges at 10.4 and 20.2
    /// give x 10 and width 11. Negative sizes become zero. With a view bottom of 600, scale 2 and
    /// no offset, a rectangle at y 20 and 40 high spans 480 to 560.
    /// </summary>
    private static Rectangle ToWindow(RectF r, Rectangle view, float scale, System.Numerics.Vector2 offset)
    {
        var left = view.X + offset.X + r.X * scale;
        var right = view.X + offset.X + (r.X + r.Width) * scale;
        var top = view.Bottom - (offset.Y + (r.Y + r.Height) * scale);
        var bottom = view.Bottom - (offset.Y + r.Y * scale);
        var x = (int)MathF.Floor(left);
        var y = (int)MathF.Floor(top);
        return new Rectangle(x, y, Math.Max(0, (int)MathF.Ceiling(right) - x), Math.Max(0, (int)MathF.Ceiling(bottom) - y));
    }

    private static XnaVector2 ToWindow(System.Numerics.Vector2 p, Rectangle view, float scale, System.Numerics.Vector2 offset) =>
        new(view.X + offset.X + p.X * scale, view.Bottom - (offset.Y + p.Y * scale));

    private void DrawQuad(in UiDrawCommand c, Rectangle view, float scale, System.Numerics.Vector2 offset)
    {
        if (c.Colour.A <= 0f || c.Rect.Width <= 0f || c.Rect.Height <= 0f)
        {
            return;
        }
        // With y upward in canvas units, the top edge is Y plus the height.
        var topLeft = ToWindow(new System.Numerics.Vector2(c.Rect.X, c.Rect.Y + c.Rect.Height), view, scale, offset);
        var size = new XnaVector2(c.Rect.Width * scale, c.Rect.Height * scale);
        if (c.Sprite is null)
        {
            batch.Draw(white, topLeft, null, WorldRenderer.ToXna(c.Colour), 0f, XnaVector2.Zero, size, SpriteEffects.None, 0f);
            return;
        }
        var s = c.Source;
        // At least one texel each way, which also keeps the scale division below from dividing by
        // zero.
        var src = new Rectangle((int)MathF.Round(s.X), (int)MathF.Round(s.Y), Math.Max(1, (int)MathF.Round(s.Width)), Math.Max(1, (int)MathF.Round(s.Height)));
        batch.Draw(textures.Get(c.Sprite.Texture), topLeft, src, WorldRenderer.ToXna(c.Colour), 0f, XnaVector2.Zero,
            new XnaVector2(size.X / src.Width, size.Y / src.Height), SpriteEffects.None, 0f);
    }

    private void DrawText(in UiDrawCommand c, Rectangle view, float scale, System.Numerics.Vector2 offset)
    {
        if (c.Colour.A <= 0f || c.TextLength <= 0 || c.Text is null || fonts is null)
        {
            return;
        }
        // The asked size, which `FontLibrary` snaps to its grid: font size 10 at scale 3 asks for
        // 30 and is drawn at 32.
        var pixelSize = c.FontSize * scale;
        var baseline = ToWindow(c.Position, view, scale, offset);
        // The baseline falls on a whole pixel, so every row of font pixels does.
        var position = new XnaVector2(MathF.Round(baseline.X), MathF.Round(baseline.Y) - Fonts.AscentPixels(pixelSize));
        var colour = WorldRenderer.ToXna(c.Colour);
        if (c.TextStart == 0 && c.TextLength == c.Text.Length)
        {
            Fonts.Draw(batch, c.Text, position, pixelSize, c.Bold, colour);
        }
        else
        {
            // PERF: a reused builder keeps drawing part of a string free of allocations.
            textScratch.Clear().Append(c.Text, c.TextStart, c.TextLength);
            Fonts.Draw(batch, textScratch, position, pixelSize, c.Bold, colour);
        }
    }

    private void DrawTriangles(in UiDrawCommand c, Rectangle view, float scale, System.Numerics.Vector2 offset)
    {
        var n = c.VertexCount;
        if (n < 3 || c.Colour.A <= 0f)
        {
            return;
        }
        if (triangleScratch.Length < n)
        {
            // Doubling leaves headroom, so slowly growing shapes don't reallocate each time: 100
            // vertices give room for 200.
            triangleScratch = new VertexPositionColorTexture[n * 2];
        }
        var colour = WorldRenderer.ToXna(c.Colour);
        var vertices = list.Vertices.Slice(c.VertexStart, n);
        for (var i = 0; i < n; i++)
        {
            var p = ToWindow(vertices[i].Position, view, scale, offset);
            triangleScratch[i] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0f), colour,
                new XnaVector2(vertices[i].Uv.X, vertices[i].Uv.Y));
        }
        var vp = device.Viewport;
        // Bottom and top are passed so that y grows downward, matching the pixel positions from
        // `ToWindow`.
        triangleEffect.Projection = Matrix.CreateOrthographicOffCenter(vp.X, vp.X + vp.Width, vp.Y + vp.Height, vp.Y, 0f, 1f);
        triangleEffect.View = Matrix.Identity;
        triangleEffect.World = Matrix.Identity;
        triangleEffect.Texture = c.Sprite is null ? white : textures.Get(c.Sprite.Texture);
        // Device state is set by hand because these primitives don't pass through the batch, which
        // would otherwise apply it.
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.PointClamp;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        foreach (var pass in triangleEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Integer division drops an incomplete last triangle: 7 vertices draw 2.
            device.DrawUserPrimitives(PrimitiveType.TriangleList, triangleScratch, 0, n / 3);
        }
    }

    public void Dispose()
    {
        fonts?.Dispose();
        white.Dispose();
        triangleEffect.Dispose();
    }
}
