using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.UI;

/// <summary>
/// One thing for the host to draw, in canvas units (origin bottom-left, y up) with every scale, layout and
/// opacity group already applied. <see cref="Colour"/> is straight (not premultiplied) RGBA whose alpha
/// already includes the opacity groups' alphas.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Set on <see cref="UiDrawKind.Canvas"/> commands.</summary>
    public Canvas? Canvas { get; init; }

    /// <summary>The picture's texture; null draws plain white tinted by <see cref="Colour"/>.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>
    /// Quads: the texture region in texture pixels, (X, Y) its top-left corner with y down as the texture
    /// is stored; fractional where a fill cuts the picture. Its top row maps to the top edge of <see cref="Rect"/>.
    /// </summary>
    public RectF Source { get; init; }

    /// <summary>Quads: the destination. Clips: the clip rectangle. Triangles: their bounds.</summary>
    public RectF Rect { get; init; }

    public Colour Colour { get; init; }

    /// <summary>PopClip: whether a clip stays in force.</summary>
    public bool HasClip { get; init; }

    public int VertexStart { get; init; }
    public int VertexCount { get; init; }

    /// <summary>Text: the whole content string; draw characters [<see cref="TextStart"/>, + <see cref="TextLength"/>).</summary>
    public string? Text { get; init; }
    public int TextStart { get; init; }
    public int TextLength { get; init; }

    /// <summary>Text: size in canvas units (scale applied).</summary>
    public float FontSize { get; init; }
    public bool Bold { get; init; }

    /// <summary>Text: the left end of the baseline.</summary>
    public Vector2 Position { get; init; }

    public ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);
}
