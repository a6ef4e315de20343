using Kaivos.Engine.Maths;

namespace Kaivos.Engine.UI;

/// <summary>
/// One text as the player sees it this frame: its rectangle and the glyphs' bounds as laid out, both in
/// canvas units with every scale applied, the clip it is drawn in (when a mask holds it), its canvas and
/// its place in the draw order (later is on top).
/// </summary>
public readonly record struct ShownText(Text Text, RectF Box, RectF Glyphs, RectF Clip, bool Clipped, Canvas Canvas, int Order)
{
    /// <summary>The part of the glyphs left visible by the clip.</summary>
    public RectF VisibleGlyphs => Clipped ? Glyphs.Intersect(Clip) : Glyphs;
}
