using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Content;

namespace Kaivos.Desktop.Tests;

public class PixelFontTests
{
    private static readonly Lazy<IFontSource> Font = new(() =>
        new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(Path.Combine(Repository(), "content", ContentLibrary.FontPixelFile))));

    [Fact]
    public void Every_character_the_game_can_write_has_a_glyph()
    {
        // Player-visible texts live in the game's code (text pairs, the text table) and in the catalogue.
        var root = Repository();
        var sources = Directory.GetFiles(Path.Combine(root, "src", "Kaivos.Game"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(root, "content", "data"), "*.json"));
        // Keeps each missing character once, with the first file it was met in, sorted so that the
        // failure message reads in a stable order.
        var missing = new SortedDictionary<char, string>();
        foreach (var file in sources)
        {
            foreach (var c in File.ReadAllText(file))
            {
                if (!char.IsControl(c) && !char.IsSurrogate(c) && !missing.ContainsKey(c) && Font.Value.GetGlyphId(c) is null or 0)
                {
                    missing[c] = Path.GetRelativePath(root, file);
                }
            }
        }
        // Printable ASCII is required whether or not a source file happens to use it.
        for (var c = ' '; c <= '~'; c++)
        {
            Assert.True(Font.Value.GetGlyphId(c) is > 0, $"no glyph for '{c}'");
        }
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing.Select(m => $"'{m.Key}' (U+{(int)m.Key:X4}, in {m.Value})")));
    }

    [Theory]
    [InlineData(18f)]  // the smallest text in the default window
    [InlineData(20f)]
    [InlineData(23f)]
    [InlineData(30f)]
    [InlineData(48f)]  // the depth counter
    [InlineData(54f)]  // the depth counter at full screen
    public void Glyphs_are_drawn_as_whole_screen_pixels(float askedPixels)
    {
        var size = FontLibrary.DrawnSize(askedPixels);

        Assert.Equal(0, size % FontLibrary.GridPixels);
        // Snapping to the grid may move a size by up to 45 percent: text asked for at 18 px may
        // differ by 8.1 px.
        Assert.True(MathF.Abs(size - askedPixels) <= askedPixels * 0.45f, $"{askedPixels} px is drawn at {size} px");
        foreach (var c in "ÄÖÅäöåKgm0%")
        {
            var partial = PartialPixels(c, size);
            Assert.True(partial == 0, $"'{c}' at {size} px has {partial} blurred pixels");
        }
    }

    [Fact]
    public void Between_multiples_of_its_grid_the_font_would_blur()
    {
        // Guards the check above: the same glyph drawn off the grid is not crisp.
        Assert.True(PartialPixels('Ä', 20) > 0);
    }

    /// <summary>
    /// The 1 px case pins the lower bound: the multiple never falls to zero, which would leave the
    /// text without a size.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(16f, 1)]
    [InlineData(26f, 1)]  // rather a little small than outgrowing its box
    [InlineData(27f, 2)]
    [InlineData(32f, 2)]
    [InlineData(48f, 3)]
    [InlineData(60f, 4)]
    public void Each_size_draws_a_whole_number_of_screen_pixels_per_font_pixel(float askedPixels, int multiple) =>
        Assert.Equal(multiple, FontLibrary.Multiple(askedPixels));

    [Theory]
    [InlineData(0.4f, 1f)]
    [InlineData(6f, 6f)]
    [InlineData(9.7f, 9f)]  // never over the size asked, so a shrunk text stays inside its box
    [InlineData(10f, 10f)]
    public void Below_two_thirds_of_a_grid_a_text_is_rasterised_at_a_whole_pixel_size(float askedPixels, float drawn)
    {
        // A small window shrinks its texts with everything else instead of blowing them up to a whole grid,
        // and draws them at a size of their own rather than squeezing the grid-sized glyphs.
        Assert.Equal(drawn, FontLibrary.DrawnSize(askedPixels));
        using var fonts = new FontLibrary(File.ReadAllBytes(Path.Combine(Repository(), "content", ContentLibrary.FontPixelFile)));
        var text = new System.Text.StringBuilder("Dynamiitti");
        Assert.Equal(fonts.Get(drawn).MeasureString(text).X, fonts.MeasureWidth(text, askedPixels, false), 3);
        Assert.Equal(fonts.MeasureWidth(text, askedPixels, false) + 1f, fonts.MeasureWidth(text, askedPixels, true), 3);
    }

    /// <summary>
    /// Coverage runs from 0 to 255. Values up to 8 count as empty and from 247 as filled, which
    /// leaves room for rounding, so 9 to 246 are the blurred ones.
    /// </summary>
    private static int PartialPixels(char c, float size)
    {
        var font = Font.Value;
        var glyph = font.GetGlyphId(c)!.Value;
        font.GetGlyphMetrics(glyph, size, out _, out var x0, out var y0, out var x1, out var y1);
        var w = x1 - x0;
        var h = y1 - y0;
        // A glyph without an outline has an empty box, so at least one byte is allocated.
        var buffer = new byte[Math.Max(1, w * h)];
        font.RasterizeGlyphBitmap(glyph, size, buffer, 0, w, h, w);
        return buffer.Count(b => b is > 8 and < 247);
    }

    private static string Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the root of the drive, which ends the loop and lets the assertion
        // report the missing folder.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kaivos.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.True(dir is not null, "no folder holding Kaivos.slnx above " + AppContext.BaseDirectory);
        return dir!.FullName;
    }
}
