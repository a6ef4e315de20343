/*
 * Packs made-up sprites with AtlasPacker and reads the finished pages back pixel by pixel. The
 * layout under test gives each sprite a one-pixel ring that repeats its edge, then at least one
 * transparent pixel before the next ring or the page's border. Source rectangles cover the sprite
 * without its ring, so the tests widen them by one on each side to get the whole cell. Where the
 * packer puts a sprite is left open; the tests check the spacing and the copied pixels.
 */
using System.Numerics;
using Kaivos.Engine.Content;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Tests.Content;

public class AtlasPackerTests
{
    /// <summary>A sprite whose every pixel is unique, so a misplaced copy shows.</summary>
    private static SpriteDefinition Patterned(string name, int w, int h, int id, SpriteBorder border = default, Vector2? pivot = null)
    {
        var px = new uint[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Red holds x, green y and blue the id: id 3 at x 4, y 2 gives 0xFF030204. This
                // stays unique while the three are below 256, and the full alpha keeps a pixel
                // from equalling the transparent 0.
                px[y * w + x] = 0xFF000000u | (uint)(id << 16) | (uint)(y << 8) | (uint)x;
            }
        }
        // The id doubles as the source line, which is how the refusal tests know the line to
        // expect.
        return new SpriteDefinition(name, w, h, px, pivot ?? new Vector2(0.5f, 0.5f), border, 16f, "art/t.art", id);
    }

    private static List<SpriteDefinition> Mixed()
    {
        // The fixed seed repeats the same sizes from run to run; Next leaves out its upper bound,
        // so sides are 1 to 39.
        var rng = new Random(7);
        var list = new List<SpriteDefinition>();
        for (var i = 1; i <= 60; i++)
        {
            list.Add(Patterned("s" + i, rng.Next(1, 40), rng.Next(1, 40), i));
        }
        return list;
    }

    [Fact]
    public void Every_pixel_lands_where_its_source_rect_says()
    {
        var defs = Mixed();
        var atlas = AtlasPacker.Pack("t", defs, 256);

        foreach (var d in defs)
        {
            var s = atlas.Get(d.Name);
            // Width and height must match unswapped, so a sprite may not be turned to fit.
            Assert.Equal((d.Width, d.Height), (s.Source.Width, s.Source.Height));
            for (var y = 0; y < d.Height; y++)
            {
                for (var x = 0; x < d.Width; x++)
                {
                    Assert.True(d[x, y] == s.Texture[s.Source.X + x, s.Source.Y + y], $"{d.Name} pixel {x},{y} misplaced");
                }
            }
        }
    }

    [Fact]
    public void Cells_with_their_ring_and_gap_never_overlap_and_stay_on_the_page()
    {
        // Sides average 20, so sixty sprites need about 24000 pixels, more than the 16384 of one
        // 128 by 128 page.
        var atlas = AtlasPacker.Pack("t", Mixed(), 128);
        Assert.True(atlas.Pages.Count > 1, "the fixture should overflow one small page");

        // The cell is the source rectangle plus its ring: a 5 by 4 sprite at (2, 2) has a 7 by 6
        // cell at (1, 1).
        var cells = atlas.Sprites.Select(s => (s.Name, s.Texture, X: s.Source.X - 1, Y: s.Source.Y - 1, W: s.Source.Width + 2, H: s.Source.Height + 2)).ToList();
        foreach (var c in cells)
        {
            Assert.True(c.X >= 1 && c.Y >= 1 && c.X + c.W + 1 <= c.Texture.Width && c.Y + c.H + 1 <= c.Texture.Height, $"{c.Name} leaves its page or its margin");
        }
        for (var i = 0; i < cells.Count; i++)
        {
            for (var j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // Positions on different pages may coincide without the sprites meeting.
                if (a.Texture != b.Texture)
                {
                    continue;
                }
                // Grow one cell by the one-pixel gap: even touching would mean no gap.
                var apart = a.X + a.W + 1 <= b.X || b.X + b.W + 1 <= a.X || a.Y + a.H + 1 <= b.Y || b.Y + b.H + 1 <= a.Y;
                Assert.True(apart, $"{a.Name} and {b.Name} overlap or touch");
            }
        }
    }

    [Fact]
    public void The_ring_repeats_the_edge_and_the_gap_beyond_it_is_transparent()
    {
        var d = Patterned("one", 5, 4, 3);
        var atlas = AtlasPacker.Pack("t", [d, Patterned("two", 5, 4, 4)], 64);
        var s = atlas.Get("one");
        var page = s.Texture;
        var (x0, y0) = (s.Source.X, s.Source.Y);

        // Running from -1 to Width takes in the ring's corners, where the clamp picks the sprite's
        // nearest corner pixel.
        for (var x = -1; x <= d.Width; x++)
        {
            var sx = Math.Clamp(x, 0, d.Width - 1);
            Assert.Equal(d[sx, 0], page[x0 + x, y0 - 1]);
            Assert.Equal(d[sx, d.Height - 1], page[x0 + x, y0 + d.Height]);
            // Two rows above the sprite lies the first row beyond the ring.
            Assert.Equal(0u, page[x0 + x, y0 - 2]);
        }
        for (var y = 0; y < d.Height; y++)
        {
            Assert.Equal(d[0, y], page[x0 - 1, y0 + y]);
            Assert.Equal(d[d.Width - 1, y], page[x0 + d.Width, y0 + y]);
        }
        Assert.Equal(0u, page[x0 - 2, y0]);
    }

    [Fact]
    public void Pivot_border_and_pixels_per_unit_are_kept()
    {
        var border = new SpriteBorder(1, 2, 3, 4);
        var atlas = AtlasPacker.Pack("t", [Patterned("p", 10, 10, 1, border, new Vector2(0.1f, 0.9f))]);
        var s = atlas.Get("p");
        Assert.Equal(border, s.Border);
        Assert.Equal(new Vector2(0.1f, 0.9f), s.Pivot);
        Assert.Equal(16f, s.PixelsPerUnit);
        Assert.True(s.IsSliced);
    }

    [Fact]
    public void Duplicate_names_across_files_and_oversized_sprites_are_refused_at_their_line()
    {
        var first = Patterned("same", 2, 2, 4);
        // Another file and line for the second sprite show that the fault is placed at the repeat,
        // while the message also points to the first.
        var second = new SpriteDefinition("same", 1, 1, [0u], Vector2.Zero, default, 16f, "art/other.art", 9);
        var dup = Assert.Throws<ContentException>(() => AtlasPacker.Pack("t", [first, second]));
        Assert.Equal("content/art/other.art:9: duplicate sprite name 'same' (first in art/t.art:4)", dup.Message);

        // The sprite alone would fit, but 63 plus a ring of two makes 65 on a page of 64.
        var big = Assert.Throws<ContentException>(() => AtlasPacker.Pack("t", [Patterned("huge", 63, 10, 5)], 64));
        Assert.Equal(("art/t.art", 5), (big.File, big.Line));
        Assert.Contains("does not fit", big.Message, StringComparison.Ordinal);
    }
}
