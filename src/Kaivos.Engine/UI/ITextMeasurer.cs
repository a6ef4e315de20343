namespace Kaivos.Engine.UI;

/// <summary>
/// Font metrics in canvas units, supplied by the host (which owns the font). Text layout calls it only when
/// a text's content, size or rectangle changed.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(float fontSize);

    /// <summary>Height of the tallest glyphs above the baseline.</summary>
    float Ascent(float fontSize);
}
