using Kaivos.Engine.Maths;

namespace Kaivos.Engine.UI;

/// <summary>
/// One stretch of a rich text: characters [<see cref="Start"/>, Start + <see cref="Length"/>) of the source
/// string in one style, or an inline icon (whose Start and Length cover its tag).
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, bool Bold, bool HasColour, Colour Colour, int IconIndex)
{
    public ReadOnlySpan<char> Slice(string source) => source.AsSpan(Start, Length);
}
