/*
 * Turns styled runs into positioned pieces, filling each line with as many words as fit. Build
 * measures each stretch of word or space characters, adds it at the running position x, and has
 * CommitWord carry the open word to a new line when it overflows; Merge then compacts the pieces.
 * Align needs the lines, Height and Ascent that Build leaves, and turns line-relative positions
 * into rectangle positions. It adds to each piece's X in place, so it belongs once after each
 * Build.
 */
using System.Numerics;

namespace Kaivos.Engine.UI;

/// <summary>
/// Breaks rich-text runs into lines and places them. Lines break at spaces and at '\n'; a word wider than
/// the wrap width stays whole on its own line. Inline icons are squares as tall as the font's ascent.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextPiece> pieces = [];
    private readonly List<TextLine> lines = [];

    private float x;
    private int line;
    private int lineFirst;
    /// <summary>
    /// The value of x after the line's last committed word, so spaces that follow do not count
    /// towards the line's width.
    /// </summary>
    private float lineContentEnd;
    /// <summary>
    /// Set once a word is committed to the line; leading spaces alone leave it false, so an
    /// overlong word after them does not wrap.
    /// </summary>
    private bool lineHasContent;
    private bool inWord;
    /// <summary>
    /// Index of the open word's first piece. A word can span several pieces, because a change of
    /// run does not end it.
    /// </summary>
    private int wordFirst;
    private float wordStartX;
    private float wrapWidth;

    public List<TextPiece> Pieces => pieces;
    public List<TextLine> Lines => lines;
    public float Width { get; private set; }
    public float Height { get; private set; }
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Ascent { get; private set; }

    /// <summary>Text bounds relative to the rectangle's lower-left after <see cref="Align"/>.</summary>
    public float MinX { get; private set; }
    public float Top { get; private set; }

    public void Build(string text, List<TextRun> runs, ITextMeasurer measurer, float fontSize, bool bold, float wrap, float lineSpacing)
    {
        pieces.Clear();
        lines.Clear();
        x = 0f;
        line = 0;
        lineFirst = 0;
        lineContentEnd = 0f;
        lineHasContent = false;
        inWord = false;
        wrapWidth = wrap;
        FontSize = fontSize;
        LineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        Ascent = measurer.Ascent(fontSize);

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Kind == TextRunKind.Icon)
            {
                // An icon acts like a letter: it joins the word it touches, and the two wrap
                // together.
                StartWordIfNeeded();
                Add(new TextPiece { Kind = TextRunKind.Icon, Run = r, Start = run.Start, Length = run.Length, Width = Ascent });
                continue;
            }
            var runBold = bold || run.Bold;
            var end = run.Start + run.Length;
            var i = run.Start;
            while (i < end)
            {
                var c = text[i];
                if (c == '\n')
                {
                    CommitWord();
                    EndLine();
                    i++;
                    continue;
                }
                var space = c == ' ' || c == '\t';
                var j = i + 1;
                // Extends the stretch while characters stay of one sort, space or non-space, so
                // "ab  cd" in one run gives three pieces.
                while (j < end && text[j] != '\n' && (text[j] == ' ' || text[j] == '\t') == space)
                {
                    j++;
                }
                var w = measurer.MeasureWidth(text.AsSpan(i, j - i), fontSize, runBold);
                if (space)
                {
                    // Must run before Add: CommitWord judges the word by x, which would otherwise
                    // include this space.
                    CommitWord();
                }
                else
                {
                    StartWordIfNeeded();
                }
                Add(new TextPiece { Kind = TextRunKind.Text, Run = r, Start = i, Length = j - i, IsSpace = space, Width = w });
                i = j;
            }
        }
        CommitWord();
        // Empty text gives no lines, but a final '\n' leaves an empty last line: "a\n" gives two.
        if (pieces.Count > lineFirst || lines.Count > 0)
        {
            EndLine();
        }
        Merge();

        var width = 0f;
        foreach (var l in lines)
        {
            width = MathF.Max(width, l.Width);
        }
        Width = width;
        Height = lines.Count * LineHeight;
    }

    /// <summary>Places lines in a rectangle of <paramref name="size"/> by <paramref name="alignment"/>.</summary>
    public void Align(Vector2 size, UiAlignment alignment)
    {
        var h = alignment.Horizontal();
        var v = alignment.Vertical();
        // The block's top edge: flush with the top, centred, or resting on the bottom.
        var top = size.Y * v + Height * (1f - v);
        Top = top;
        MinX = float.MaxValue;
        for (var li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            // Negative when the line is wider than the rectangle: a width of 120 centred in 100
            // starts at -10.
            var offset = (size.X - l.Width) * h;
            MinX = MathF.Min(MinX, offset);
            var baseline = top - Ascent - li * LineHeight;
            for (var p = l.First; p < l.First + l.Count; p++)
            {
                var piece = pieces[p];
                piece.X += offset;
                piece.Baseline = baseline;
                pieces[p] = piece;
            }
        }
        if (lines.Count == 0)
        {
            MinX = 0f;
        }
    }

    private void StartWordIfNeeded()
    {
        if (inWord)
        {
            return;
        }
        inWord = true;
        wordFirst = pieces.Count;
        wordStartX = x;
    }

    private void Add(TextPiece piece)
    {
        piece.X = x;
        piece.Line = line;
        x += piece.Width;
        pieces.Add(piece);
    }

    private void CommitWord()
    {
        if (!inWord)
        {
            return;
        }
        inWord = false;
        // With a wrap width of 100, a word of 60, a space of 10 and a word of 50 bring x to 120,
        // so the second word moves down: the closed line is 60 wide and x becomes 50. The small
        // tolerance keeps rounding from wrapping a word that just fits.
        if (x > wrapWidth + 0.001f && lineHasContent)
        {
            // The word does not fit after what the line already holds: it starts the next line.
            CloseLine(wordFirst);
            line++;
            lineFirst = wordFirst;
            for (var p = wordFirst; p < pieces.Count; p++)
            {
                var piece = pieces[p];
                piece.X -= wordStartX;
                piece.Line = line;
                pieces[p] = piece;
            }
            x -= wordStartX;
        }
        lineHasContent = true;
        lineContentEnd = x;
    }

    private void EndLine()
    {
        CloseLine(pieces.Count);
        line++;
        lineFirst = pieces.Count;
        x = 0f;
        lineHasContent = false;
        lineContentEnd = 0f;
    }

    private void CloseLine(int end)
    {
        // Trailing spaces take no room at the line's end and draw nothing.
        while (end > lineFirst && pieces[end - 1].IsSpace)
        {
            end--;
        }
        lines.Add(new TextLine { First = lineFirst, Count = end - lineFirst, Width = lineHasContent ? lineContentEnd : 0f });
    }

    /// <summary>
    /// Compacts in place: w never passes the read index p, as lines are in order and pieces are
    /// only joined or dropped. It runs after the last line closes because it renumbers the indices
    /// that lines hold.
    /// </summary>
    private void Merge()
    {
        // Neighbouring pieces of one run on one line become one text command; dropped trailing spaces go.
        var w = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            var first = w;
            for (var p = l.First; p < l.First + l.Count; p++)
            {
                var piece = pieces[p];
                // Holds only once this line has written a piece, so pieces never join across
                // lines.
                if (w > first)
                {
                    var last = pieces[w - 1];
                    if (last.Kind == TextRunKind.Text && piece.Kind == TextRunKind.Text && last.Run == piece.Run
                        && last.Start + last.Length == piece.Start)
                    {
                        last.Length += piece.Length;
                        last.Width += piece.Width;
                        // The joined piece counts as space only if both parts were.
                        last.IsSpace &= piece.IsSpace;
                        pieces[w - 1] = last;
                        continue;
                    }
                }
                pieces[w++] = piece;
            }
            l.First = first;
            l.Count = w - first;
            lines[li] = l;
        }
        pieces.RemoveRange(w, pieces.Count - w);
    }
}
