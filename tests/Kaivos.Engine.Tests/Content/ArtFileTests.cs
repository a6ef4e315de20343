/*
 * Feeds short sprite files, written as strings, to ArtFile.Parse and checks what comes back. Good
 * text must give sprites in the order written, with pixels read as [x, y] from the top row down
 * and packed as 0xAABBGGRR. Faulty text must end in a ContentException that carries the file, the
 * one-based line and the reason. The path handed to Parse names no real file; it is there to be
 * found again in the sprites and messages.
 */
using System.Numerics;
using Kaivos.Engine.Content;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Tests.Content;

public class ArtFileTests
{
    /// <summary>
    /// "dot" leaves out its options so the defaults show, while "tile" sets pivot, border and
    /// pixels per unit and replaces the colour of "w".
    /// </summary>
    private const string Good = """
        # a comment line
        palette
          . transparent
          k #000000
          w #ffffff

        sprite dot 2x2
          kw
          w.

        sprite tile 4x3 pivot 0.25 0 border 1 1 2 1 ppu 8
          # this sprite swaps one colour for its own
          w #ff000080
          wwww
          wkkw
          wwww
        """;

    [Fact]
    public void Good_file_gives_pixels_options_and_defaults()
    {
        var sprites = ArtFile.Parse("art/test.art", Good);

        Assert.Equal(["dot", "tile"], sprites.Select(s => s.Name));
        var dot = sprites[0];
        Assert.Equal((2, 2), (dot.Width, dot.Height));
        Assert.Equal(0xFF000000u, dot[0, 0]);
        Assert.Equal(0xFFFFFFFFu, dot[1, 0]);
        Assert.Equal(0xFFFFFFFFu, dot[0, 1]);
        Assert.Equal(0u, dot[1, 1]);
        Assert.Equal(new Vector2(0.5f, 0.5f), dot.Pivot);
        Assert.Equal(Sprite.DefaultPixelsPerUnit, dot.PixelsPerUnit);
        Assert.Equal(default, dot.Border);
        // Comment and blank lines count: the header of "dot" is the seventh line of the text.
        Assert.Equal(("art/test.art", 7), (dot.File, dot.Line));

        var tile = sprites[1];
        Assert.Equal(new Vector2(0.25f, 0f), tile.Pivot);
        Assert.Equal(new SpriteBorder(1, 1, 2, 1), tile.Border);
        Assert.Equal(8f, tile.PixelsPerUnit);
        Assert.Equal(0x800000FFu, tile[0, 0]); // the sprite's own red at half alpha, 0xAABBGGRR
        Assert.Equal(0xFF000000u, tile[1, 1]);
    }

    [Fact]
    public void A_sprite_override_does_not_leak_into_the_next_sprite()
    {
        var sprites = ArtFile.Parse("a.art", """
            palette
              w #ffffff
            sprite red 1x1
              w #ff0000
              w
            sprite plain 1x1
              w
            """);
        // "w" is opaque red here, and the palette's white again in the sprite after it.
        Assert.Equal(0xFF0000FFu, sprites[0][0, 0]);
        Assert.Equal(0xFFFFFFFFu, sprites[1][0, 0]);
    }

    /// <summary>
    /// A row too many is reported where it stands, but missing rows at the sprite's header. Four of
    /// the bad headers have no rows at all, so the header's own fault must be found before the
    /// missing rows.
    /// </summary>
    [Theory]
    [InlineData("sprite a 2x1\n  kQ\n", 2, "unknown palette key 'Q'")]
    [InlineData("sprite a 2x1\n  kkk\n", 2, "is 3 wide, expected 2")]
    [InlineData("sprite a 2x2\n  kk\nsprite b 1x1\n  k\n", 1, "has 1 rows, expected 2")]
    [InlineData("sprite a 1x1\n  k\n  k\n", 3, "more than 1 rows")]
    [InlineData("sprite a 1x1\n  k\n\nsprite a 1x1\n  k\n", 4, "duplicate sprite name 'a' (first on line 3)")]
    [InlineData("sprite a 16\n", 1, "bad sprite size '16'")]
    [InlineData("sprite a\n", 1, "bad sprite header")]
    [InlineData("sprite a 2xZ\n", 1, "bad number 'Z' for sprite height")]
    [InlineData("sprite a 1x1 spin 3\n  k\n", 1, "unknown sprite option 'spin'")]
    [InlineData("sprite a 1x1 pivot 0.5\n  k\n", 1, "'pivot' needs 2 number(s)")]
    [InlineData("sprite a 4x4 border 3 0 3 0\n", 1, "does not fit in 4x4")]
    [InlineData("palette\n  z #12345\n", 2, "bad colour '#12345' for key 'z'")]
    [InlineData("palette\n  zz #123456\n", 2, "bad palette entry")]
    [InlineData("sprite a 1x1\n  k\n  z #ffffff\n", 3, "palette entry after the rows")]
    public void Faults_name_file_and_line(string body, int line, string fragment)
    {
        var text = "palette\n  k #000000\n" + body;
        var e = Assert.Throws<ContentException>(() => ArtFile.Parse("art/bad.art", text));

        Assert.Equal("art/bad.art", e.File);
        Assert.Equal(line + 2, e.Line);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"content/art/bad.art:{line + 2}: ", e.Message, StringComparison.Ordinal);
        // ToString must add nothing, neither a type name nor a stack trace.
        Assert.Equal(e.Message, e.ToString());
    }

    [Fact]
    public void Text_before_any_palette_or_sprite_is_refused()
    {
        var e = Assert.Throws<ContentException>(() => ArtFile.Parse("art/x.art", "\n# note\nblock a 1x1\n"));
        Assert.Equal("content/art/x.art:3: expected 'palette' or 'sprite', found 'block a 1x1'", e.Message);
    }

    [Fact]
    public void Windows_line_ends_and_tabs_are_read_like_plain_ones()
    {
        // A carriage return kept as part of the row would make "kk" three wide, and the parse
        // would fail.
        var sprites = ArtFile.Parse("a.art", "palette\r\n\tk #000000\r\nsprite a 2x1\r\n\tkk\r\n");
        Assert.Equal(0xFF000000u, sprites[0][1, 0]);
    }
}
