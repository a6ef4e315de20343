using System.Text;
using Kaivos.Engine.UI;

namespace Kaivos.Desktop.Rendering;

/// <summary>
/// Measures text at the very pixel size it will be drawn at, then converts back to canvas units, so
/// glyph advances and the UI's layout agree and inline icons sit exactly between words. A new
/// instance per screen scale makes the UI lay its texts out again after a resize.
/// </summary>
public sealed class TextMeasurer(FontLibrary fonts, float pixelsPerCanvasUnit) : ITextMeasurer
{
    private readonly StringBuilder scratch = new();

    public float PixelsPerCanvasUnit { get; } = MathF.Max(0.01f, pixelsPerCanvasUnit);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }
        scratch.Clear().Append(text);
        return fonts.MeasureWidth(scratch, fontSize * PixelsPerCanvasUnit, bold) / PixelsPerCanvasUnit;
    }

    // Lines are as tall as the font is drawn, which is a whole multiple of its pixel grid.
    public float LineHeight(float fontSize) => DrawnUnits(fontSize) * fonts.LineRatio;

    public float Ascent(float fontSize) => DrawnUnits(fontSize) * fonts.AscentRatio;

    private float DrawnUnits(float fontSize) => FontLibrary.DrawnSize(fontSize * PixelsPerCanvasUnit) / PixelsPerCanvasUnit;
}
