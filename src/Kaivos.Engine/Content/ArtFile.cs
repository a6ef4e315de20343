/*
 * Turns the text of an art file into sprite definitions with finished pixels, in one forward pass
 * over the lines ContentText has numbered, trimmed and split. Parse holds the line cursor and the
 * file's palette; a sprite line goes to ReadHeader, then ReadBody consumes the lines up to the
 * next keyword through the same cursor. Palette entries change only what comes after them, and a
 * sprite paints from its own copy. The first fault throws a ContentException, so a caller gets the
 * full list or nothing. ContentLibrary.Load joins the lists and passes them to AtlasPacker.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Content;

/// <summary>
/// Pixel art written as text. A file holds palette blocks and sprites:
/// <code>
/// palette
///   . transparent
///   k #1b1b1b
/// sprite block 16x16 pivot 0.5 0.5 border 4 4 4 4 ppu 16
///   w #ffffff          (a "key colour" line inside a sprite overrides the palette for that sprite)
///   kkkkkkkkkkkkkkkk   (then exactly one row of keys per pixel row, top row first)
/// </code>
/// A palette block adds to (or replaces keys of) the palette of every sprite after it. Colours are
/// "transparent", "#rrggbb" or "#rrggbbaa". Lines starting with '#' are comments.
/// </summary>
public static class ArtFile
{
    /// <summary>
    /// Bounds the pixel array at 1024 * 1024 entries, so Width * Height stays far inside an int.
    /// AtlasPacker is stricter: on its default page a side over 1020 is refused, since ring and gap
    /// take 4 pixels.
    /// </summary>
    private const int MaxSide = 1024;

    public static IReadOnlyList<SpriteDefinition> Parse(string relativePath, string text)
    {
        var sprites = new List<SpriteDefinition>();
        // Maps a name to the line that first used it, for the duplicate message. Ordinal, so
        // 'Block' and 'block' are two sprites; a clash between two files is found later, by
        // AtlasPacker.Pack.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var filePalette = new Dictionary<char, uint>();
        var lines = ContentText.Lines(text);
        var i = 0;
        while (i < lines.Count)
        {
            var line = lines[i];
            switch (line.Keyword)
            {
                case "palette":
                    ContentText.Expect(relativePath, line, 0, "palette (then 'key colour' lines)");
                    i++;
                    while (i < lines.Count && !IsKeyword(lines[i]))
                    {
                        ReadEntry(relativePath, lines[i], filePalette);
                        i++;
                    }
                    break;
                case "sprite":
                    var header = ReadHeader(relativePath, line);
                    if (names.TryGetValue(header.Name, out var first))
                    {
                        throw new ContentException(relativePath, line.Number, $"duplicate sprite name '{header.Name}' (first on line {first})");
                    }
                    names.Add(header.Name, line.Number);
                    i++;
                    // The cursor must already stand past the header; ReadBody leaves it on the
                    // next keyword line or at the end.
                    sprites.Add(ReadBody(relativePath, header, lines, ref i, filePalette));
                    break;
                default:
                    throw new ContentException(relativePath, line.Number, $"expected 'palette' or 'sprite', found '{Clip(line.Text)}'");
            }
        }
        return sprites;
    }

    private static bool IsKeyword(ContentLine line) => line.Keyword is "palette" or "sprite";

    private readonly record struct Header(string Name, int Width, int Height, Vector2 Pivot, SpriteBorder Border, float Ppu, int Line);

    private static Header ReadHeader(string path, ContentLine line)
    {
        const string usage = "sprite NAME WxH [pivot X Y] [border L B R T] [ppu N]";
        var w = line.Words;
        if (w.Length < 3)
        {
            throw new ContentException(path, line.Number, "bad sprite header, expected: " + usage);
        }
        var name = w[1];
        // '16x16' splits in two; '16x16x2' gives three parts and stops here, while '16x' gives an
        // empty second part that Int refuses.
        var size = w[2].Split('x');
        if (size.Length != 2)
        {
            throw new ContentException(path, line.Number, $"bad sprite size '{w[2]}', expected WxH such as 16x16");
        }
        var width = ContentText.Int(path, line, size[0], "sprite width", 1, MaxSide);
        var height = ContentText.Int(path, line, size[1], "sprite height", 1, MaxSide);
        var pivot = new Vector2(0.5f, 0.5f);
        var border = default(SpriteBorder);
        var ppu = Sprite.DefaultPixelsPerUnit;
        // Options start after the keyword, name and size, in free order; a repeated one overwrites
        // the earlier value.
        var k = 3;
        while (k < w.Length)
        {
            var option = w[k];
            var argc = option switch
            {
                "pivot" => 2,
                "border" => 4,
                "ppu" => 1,
                _ => throw new ContentException(path, line.Number, $"unknown sprite option '{option}', expected pivot, border or ppu"),
            };
            // The last argument sits at k + argc. 'sprite block 16x16 pivot 0.5' has 5 words, and
            // 3 + 2 >= 5 throws before the reads below could run off the array.
            if (k + argc >= w.Length)
            {
                throw new ContentException(path, line.Number, $"'{option}' needs {argc} number(s); header expected: {usage}");
            }
            switch (option)
            {
                case "pivot":
                    pivot = new Vector2(ContentText.Float(path, line, w[k + 1], "pivot x"), ContentText.Float(path, line, w[k + 2], "pivot y"));
                    break;
                case "border":
                    border = new SpriteBorder(
                        ContentText.Int(path, line, w[k + 1], "border left", 0, width),
                        ContentText.Int(path, line, w[k + 2], "border bottom", 0, height),
                        ContentText.Int(path, line, w[k + 3], "border right", 0, width),
                        ContentText.Int(path, line, w[k + 4], "border top", 0, height));
                    // Int limits a single side only; 10 and 10 both pass for a width of 16, but
                    // together they would overlap.
                    if (border.Left + border.Right > width || border.Bottom + border.Top > height)
                    {
                        throw new ContentException(path, line.Number, $"border {border.Left} {border.Bottom} {border.Right} {border.Top} does not fit in {width}x{height}");
                    }
                    break;
                default:
                    ppu = ContentText.Float(path, line, w[k + 1], "ppu", 0.001f, 10000f);
                    break;
            }
            k += argc + 1;
        }
        return new Header(name, width, height, pivot, border, ppu, line.Number);
    }

    private static SpriteDefinition ReadBody(string path, Header h, List<ContentLine> lines, ref int i, Dictionary<char, uint> filePalette)
    {
        // A copy, so a key colour given inside this sprite does not leak into the next one.
        var palette = new Dictionary<char, uint>(filePalette);
        var pixels = new uint[h.Width * h.Height];
        var rows = 0;
        while (i < lines.Count && !IsKeyword(lines[i]))
        {
            var line = lines[i];
            // Two or more words mean a palette entry, one word means a pixel row, so colours must
            // come before rows.
            if (line.Words.Length > 1)
            {
                if (rows > 0)
                {
                    throw new ContentException(path, line.Number, $"palette entry after the rows of sprite '{h.Name}' (a row has no spaces)");
                }
                ReadEntry(path, line, palette);
                i++;
                continue;
            }
            if (rows == h.Height)
            {
                throw new ContentException(path, line.Number, $"sprite '{h.Name}' has more than {h.Height} rows");
            }
            var row = line.Text;
            if (row.Length != h.Width)
            {
                throw new ContentException(path, line.Number, $"row of sprite '{h.Name}' is {row.Length} wide, expected {h.Width}");
            }
            for (var x = 0; x < row.Length; x++)
            {
                if (!palette.TryGetValue(row[x], out var colour))
                {
                    throw new ContentException(path, line.Number, $"unknown palette key '{row[x]}' in sprite '{h.Name}'");
                }
                // Row-major with the top row first: in a 16-wide sprite, column 3 of the third row
                // lands at 2 * 16 + 3 = 35.
                pixels[rows * h.Width + x] = colour;
            }
            rows++;
            i++;
        }
        // Catches too few rows, including none; the header's line is reported because there is no
        // faulty row to point at.
        if (rows != h.Height)
        {
            throw new ContentException(path, h.Line, $"sprite '{h.Name}' has {rows} rows, expected {h.Height}");
        }
        return new SpriteDefinition(h.Name, h.Width, h.Height, pixels, h.Pivot, h.Border, h.Ppu, ContentException.NormalisePath(path), h.Line);
    }

    /// <summary>
    /// A later entry for the same key replaces the earlier one. '#' cannot become a key, because a
    /// line starting with it was dropped as a comment by ContentText.Lines.
    /// </summary>
    private static void ReadEntry(string path, ContentLine line, Dictionary<char, uint> palette)
    {
        if (line.Words.Length != 2 || line.Words[0].Length != 1)
        {
            throw new ContentException(path, line.Number, $"bad palette entry '{Clip(line.Text)}', expected a one-character key and a colour");
        }
        var key = line.Words[0][0];
        var value = line.Words[1];
        if (value == "transparent")
        {
            palette[key] = 0;
            return;
        }
        if (!value.StartsWith('#') || !Colour.TryParseHex(value, out var colour))
        {
            throw new ContentException(path, line.Number, $"bad colour '{value}' for key '{key}', expected #rrggbb, #rrggbbaa or transparent");
        }
        palette[key] = colour.ToPackedRgba();
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
