using System.Buffers.Binary;
using System.Text;
using FontStashSharp;
using Kaivos.Engine.UI;

namespace Kaivos.Desktop.Rendering;

/// <summary>The game's regular and bold fonts, from the content folder.</summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly float ascentRatio;
    private readonly float lineRatio;
    private readonly StringBuilder scratch = new();

    public FontLibrary(string regularPath, string boldPath)
    {
        var settings = new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 };
        regular = new FontSystem(settings);
        var regularBytes = File.ReadAllBytes(regularPath);
        regular.AddFont(regularBytes);
        bold = new FontSystem(settings);
        bold.AddFont(File.ReadAllBytes(boldPath));
        (ascentRatio, lineRatio) = VerticalMetrics(regularBytes);
    }

    /// <summary>A font whose em-box is <paramref name="pixelSize"/> pixels tall (whole pixels keep glyphs crisp).</summary>
    public SpriteFontBase Get(float pixelSize, bool isBold) =>
        (isBold ? bold : regular).GetFont(MathF.Max(1f, MathF.Round(pixelSize)));

    public float AscentRatio => ascentRatio;

    public float LineRatio => lineRatio;

    /// <summary>Text metrics for the UI at one canvas-to-screen scale.</summary>
    public TextMeasurer MeasurerFor(float pixelsPerCanvasUnit) => new(this, pixelsPerCanvasUnit);

    /// <summary>Pixels from the top of a drawn line to its baseline, at a pixel size.</summary>
    public float AscentPixels(float pixelSize) => MathF.Max(1f, MathF.Round(pixelSize)) * ascentRatio;

    /// <summary>
    /// Ascent and line height as shares of the font size, from the font's horizontal header. Glyphs are
    /// scaled so that ascent plus descent fill the size.
    /// </summary>
    internal static (float Ascent, float Line) VerticalMetrics(byte[] ttf)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = ttf.AsSpan(12 + i * 16, 16);
            if (record[..4].SequenceEqual("hhea"u8))
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(offset + 4));
                var descent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(offset + 6));
                var gap = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(offset + 8));
                float height = ascent - descent;
                return (ascent / height, (height + gap) / height);
            }
        }
        return (0.8f, 1f);
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
