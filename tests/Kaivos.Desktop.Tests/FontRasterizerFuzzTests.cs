using System.Buffers.Binary;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Kaivos.Engine.Content;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// Damaged copies of the shipped fonts go through the content check, and every copy it lets pass is handed
/// to the real rasterizer, which measures, kerns and draws every letter the game writes. A copy that gets
/// past the check and then makes the rasterizer throw fails here; one that makes it read out of bounds
/// takes the test run down, which fails it just as surely.
/// </summary>
public class FontRasterizerFuzzTests
{
    private const int MutantsPerFont = 120;
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZÄÖÅabcdefghijklmnopqrstuvwxyzäöå0123456789 .,:;!?%+-×/()<>'\"…";

    [Theory]
    [InlineData("fonts/unifont.otf", 11)]
    [InlineData("fonts/unifont.otf", 12)]
    public void Fonts_the_check_lets_through_rasterize_every_letter(string file, int seed)
    {
        var original = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", file));
        var random = new Random(seed);
        var refused = 0;
        for (var m = 0; m < MutantsPerFont; m++)
        {
            var font = Mutate(original, random);
            try
            {
                FontFile.Check(file, font);
            }
            catch (ContentException)
            {
                refused++;
                continue;
            }
            try
            {
                Rasterize(font);
            }
            catch (Exception e)
            {
                Assert.Fail($"mutant {m} of {file} (seed {seed}) passed the check and then failed in the rasterizer: {e}");
            }
        }
        // Both outcomes must occur, or the mutations are testing nothing.
        Assert.InRange(refused, 1, MutantsPerFont - 1);
    }

    private static void Rasterize(byte[] font)
    {
        var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(font);
        var buffer = Array.Empty<byte>();
        foreach (var size in (ReadOnlySpan<float>)[16f, 48f, 160f])
        {
            source.GetMetricsForSize(size, out _, out _, out _);
            int? previous = null;
            foreach (var letter in Letters)
            {
                if (source.GetGlyphId(letter) is not { } glyph)
                {
                    continue;
                }
                if (previous is { } p)
                {
                    source.GetGlyphKernAdvance(p, glyph, size);
                }
                previous = glyph;
                source.GetGlyphMetrics(glyph, size, out _, out var x0, out var y0, out var x1, out var y1);
                var (w, h) = (x1 - x0, y1 - y0);
                Assert.InRange(w, 0, 1024);
                Assert.InRange(h, 0, 1024);
                if (buffer.Length < w * h)
                {
                    buffer = new byte[w * h];
                }
                source.RasterizeGlyphBitmap(glyph, size, buffer, 0, w, h, w);
            }
        }
    }

    // Damage of the kinds files meet: bytes changed in the tables the rasterizer reads, a table record
    // pointing elsewhere, a file cut short, a run of zeros.
    private static byte[] Mutate(byte[] original, Random random)
    {
        var font = (byte[])original.Clone();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var record = 12 + 16 * random.Next(tables);
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
        switch (random.Next(5))
        {
            case 0:
            case 1:
                // A few bytes inside one table, mostly near its start where the counts and offsets are.
                for (var i = 0; i < 1 + random.Next(4); i++)
                {
                    var at = offset + (random.Next(2) == 0 ? random.Next(Math.Min(length, 64)) : random.Next(length));
                    font[at] = (byte)random.Next(256);
                }
                break;
            case 2:
                // The table's offset or length in the directory.
                font[record + 8 + random.Next(8)] = (byte)random.Next(256);
                break;
            case 3:
                return font[..random.Next(font.Length)];
            default:
                var start = offset + random.Next(length);
                Array.Clear(font, start, Math.Min(font.Length - start, 1 + random.Next(32)));
                break;
        }
        return font;
    }
}
