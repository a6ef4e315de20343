/*
 * Damages the shipped font in one chosen way at a time and checks that FontFile.Check refuses it
 * with the matching reason. Each case names its damage; the switch turns that name into a few
 * changed bytes at places found through the font's table directory or, inside the CFF table, at
 * fixed offsets. Those offsets and the count of 57088 glyphs belong to the shipped font, so
 * replacing it means working them out again.
 */
using System.Buffers.Binary;
using Kaivos.Engine.Content;

namespace Kaivos.Engine.Tests.Content;

public class FontFileTests
{
    /// <summary>
    /// The underscore keeps the constant from hiding System.IO.File, which the next field calls.
    /// </summary>
    private const string File_ = "fonts/unifont.otf";

    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(ContentTestFiles.RepositoryContent(), File_));

    /// <summary>
    /// Finds where a table starts: the table count is at byte 4 and 16-byte records follow from
    /// byte 12, each with its tag first and its offset 8 bytes in. The third record thus starts at
    /// byte 44 and its offset at byte 52.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
            }
        }
        throw new InvalidOperationException("no table " + tag);
    }

    private static void Put16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);

    // Places inside the shipped font's CFF table: the outline index and the selection of font dictionaries.
    private const int OutlineIndex = 139;
    private const int FontSelection = 95;

    // Each of these made the text rasterizer read past the font's buffer or divide by zero.
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "the file is empty" },
        { "truncated", "runs past the end of the file" },
        { "random bytes", "does not start with an OpenType header" },
        { "TrueType outlines", "it has TrueType outlines" },
        { "a character mapped past the last glyph", "maps to glyphs the font does not have" },
        { "more metrics than glyphs", "horizontal metrics for 57088 glyphs" },
        { "no line height", "give no line height" },
        { "an unknown outline format", "'CFF' table is not version 1" },
        { "fewer outlines than glyphs", "does not hold an outline for each of its 57088 glyphs" },
        { "outlines running past the table", "the outline index runs outside the 'CFF' table" },
        { "a glyph choosing a font dictionary that is not there", "select a dictionary that does not exist" },
        { "glyphs left without a font dictionary", "does not cover every glyph" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_is_refused_before_the_rasterizer_sees_it(string damage, string fragment)
    {
        // The array is shared between cases, so each one damages its own copy.
        var font = (byte[])Shipped.Clone();
        var cff = TableOffset(font, "CFF ");
        switch (damage)
        {
            case "empty":
                font = [];
                break;
            case "truncated":
                // The table directory at the front survives, but it now points to tables beyond
                // the 5000 bytes.
                font = font[..5000];
                break;
            case "random bytes":
                new Random(7).NextBytes(font);
                break;
            case "TrueType outlines":
                // These first four bytes announce TrueType outlines; the tables themselves stay
                // untouched.
                BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
                break;
            case "a character mapped past the last glyph":
                // The Unicode map the rasterizer uses is the last one: the full-range groups; its first group's first glyph.
                var cmap = TableOffset(font, "cmap");
                var records = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
                // Records of 8 bytes start 4 bytes into the table, each with its offset in the
                // second half, counted from the start of "cmap".
                var groups = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * (records - 1) + 4));
                Assert.Equal(12, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(groups)));
                // The first group follows a 16-byte header, and its first glyph comes after two
                // 4-byte character codes. Glyphs run from 0 to 57087, so 60000 is past the last.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(groups + 16 + 8), 60000);
                break;
            case "more metrics than glyphs":
                Put16(font, TableOffset(font, "hhea") + 34, 65535);
                break;
            case "no line height":
                // Ascent and descent are both zero, so the height between them is zero too.
                Put16(font, TableOffset(font, "hhea") + 4, 0);
                Put16(font, TableOffset(font, "hhea") + 6, 0);
                break;
            case "an unknown outline format":
                font[cff] = 2;
                break;
            case "fewer outlines than glyphs":
                Put16(font, cff + OutlineIndex, 5);
                break;
            case "outlines running past the table":
                // The index's last offset, three bytes after the 57088 before it.
                var last = cff + OutlineIndex + 3 + 57088 * 3;
                // The three 0xFF bytes make 16777215, the largest offset three bytes can hold.
                font[last] = font[last + 1] = font[last + 2] = 0xFF;
                break;
            case "a glyph choosing a font dictionary that is not there":
                // Guards the fixed offset: if another font is shipped, this is likely to fail
                // before an unrelated byte is changed.
                Assert.Equal(3, font[cff + FontSelection]);
                // Byte 5 is the dictionary chosen by the first range, after the format byte, a
                // two-byte range count and a two-byte first glyph.
                font[cff + FontSelection + 5] = 7;
                break;
            case "glyphs left without a font dictionary":
                // The range now ends before glyph 10, which leaves glyphs 10 to 57087 without a
                // dictionary.
                Put16(font, cff + FontSelection + 6, 10);
                break;
        }
        var e = Assert.Throws<ContentException>(() => FontFile.Check(File_, font));
        Assert.Equal((File_, 0), (e.File, e.Line));
        Assert.Contains(fragment, e.Reason, StringComparison.Ordinal);
        Assert.StartsWith("not a usable font: ", e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Passing means that nothing is thrown. It also shows that the refusals above come from the
    /// damage and not from the font as shipped.
    /// </summary>
    [Fact]
    public void The_shipped_font_passes() => FontFile.Check(File_, Shipped);
}
