using System.Buffers.Binary;
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kaivos.Desktop.Rendering;

/// <summary>
/// The interface's pixel font, from the content folder. Its glyphs are drawn on a grid of
/// <see cref="GridPixels"/> font pixels per line, so it is only ever drawn at whole multiples of that
/// size: every font pixel is then a square of whole screen pixels, crisp with point sampling. Bold is the
/// pixel-art bold: the glyphs drawn twice, one font pixel apart.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Font pixels from the top of the ascent to the bottom of the descent.</summary>
    public const int GridPixels = 16;

    private readonly FontSystem pixel;
    private readonly float ascentRatio;
    private readonly float lineRatio;

    /// <summary>Takes a font already checked by the content loader: the rasterizer trusts every offset in it.</summary>
    public FontLibrary(byte[] bytes)
    {
        // Glyphs are copied to the screen texel for texel, so no blur kernel and no resolution factor.
        var settings = new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 };
        pixel = new FontSystem(settings);
        pixel.AddFont(bytes);
        (ascentRatio, lineRatio) = VerticalMetrics(bytes);
    }

    public float AscentRatio => ascentRatio;

    public float LineRatio => lineRatio;

    /// <summary>
    /// How many screen pixels one font pixel covers for a text asked at <paramref name="pixelSize"/>: the
    /// nearest whole multiple, rounded down unless the size is most of the way to the next one, so texts
    /// rarely outgrow the boxes laid out for them; never below one.
    /// </summary>
    public static int Multiple(float pixelSize) =>
        Math.Max(1, (int)MathF.Floor(pixelSize / GridPixels + 1f / 3f));

    /// <summary>Below this asked size a text is no longer drawn a whole grid tall (that would be half again as big).</summary>
    public const float SmallestWholeGrid = GridPixels * 2f / 3f;

    /// <summary>
    /// The size a text asked at <paramref name="pixelSize"/> is really drawn at. Below
    /// <see cref="SmallestWholeGrid"/> the outlines are rasterised afresh at the whole pixel size at or under
    /// the one asked: in a small window the interface shrinks together, where blowing a small text up to a
    /// full grid would push it out of its box. Shrinking the grid-sized glyphs instead dropped or smeared
    /// whole font pixels ("8" read as "B"); coverage worked out at the drawn size keeps every stroke.
    /// </summary>
    public static float DrawnSize(float pixelSize) =>
        pixelSize < SmallestWholeGrid ? MathF.Max(1f, MathF.Floor(pixelSize)) : Multiple(pixelSize) * GridPixels;

    /// <summary>How far one bold copy stands from the other, in screen pixels.</summary>
    private static int BoldOffset(float pixelSize) => pixelSize < SmallestWholeGrid ? 1 : Multiple(pixelSize);

    /// <summary>The font a text asked at <paramref name="pixelSize"/> is drawn with, texel for texel.</summary>
    public SpriteFontBase Get(float pixelSize) => pixel.GetFont(DrawnSize(pixelSize));

    /// <summary>Text metrics for the UI at one canvas-to-screen scale.</summary>
    public TextMeasurer MeasurerFor(float pixelsPerCanvasUnit) => new(this, pixelsPerCanvasUnit);

    /// <summary>Pixels from the top of a drawn line to its baseline, for a text asked at a pixel size.</summary>
    public float AscentPixels(float pixelSize) => DrawnSize(pixelSize) * ascentRatio;

    /// <summary>Width in screen pixels of <paramref name="text"/> asked at <paramref name="pixelSize"/>.</summary>
    public float MeasureWidth(StringBuilder text, float pixelSize, bool bold) =>
        Get(pixelSize).MeasureString(text).X + (bold ? BoldOffset(pixelSize) : 0);

    /// <summary>Draws a line of text with its top-left at <paramref name="position"/> (whole pixels keep it crisp).</summary>
    public void Draw(SpriteBatch batch, string text, XnaVector2 position, float pixelSize, bool bold, Color colour)
    {
        var font = Get(pixelSize);
        font.DrawText(batch, text, position, colour);
        if (bold)
        {
            font.DrawText(batch, text, position + new XnaVector2(BoldOffset(pixelSize), 0f), colour);
        }
    }

    /// <inheritdoc cref="Draw(SpriteBatch, string, XnaVector2, float, bool, Color)"/>
    public void Draw(SpriteBatch batch, StringBuilder text, XnaVector2 position, float pixelSize, bool bold, Color colour)
    {
        var font = Get(pixelSize);
        font.DrawText(batch, text, position, colour);
        if (bold)
        {
            font.DrawText(batch, text, position + new XnaVector2(BoldOffset(pixelSize), 0f), colour);
        }
    }

    /// <summary>
    /// Ascent and line height as shares of the font size, from the font's horizontal header. Glyphs are
    /// scaled so that ascent plus descent fill the size.
    /// </summary>
    internal static (float Ascent, float Line) VerticalMetrics(byte[] font)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + i * 16, 16);
            if (record[..4].SequenceEqual("hhea"u8))
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(offset + 4));
                var descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(offset + 6));
                var gap = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(offset + 8));
                float height = ascent - descent;
                return (ascent / height, (height + gap) / height);
            }
        }
        return (0.8f, 1f);
    }

    public void Dispose() => pixel.Dispose();
}
