namespace Kaivos.Engine.UI;

/// <summary>
/// Every character advances the same width. Used headless and in tests, where layouts must come out
/// the same on every machine; the desktop host measures with its real font instead.
/// </summary>
public sealed class MonospaceTextMeasurer(float advance = 0.5f, float lineHeight = 1.25f, float ascent = 0.8f, float boldExtra = 0f) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (advance + (bold ? boldExtra : 0f));

    public float LineHeight(float fontSize) => fontSize * lineHeight;

    public float Ascent(float fontSize) => fontSize * ascent;
}
