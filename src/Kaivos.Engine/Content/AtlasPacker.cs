using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Content;

/// <summary>
/// Packs sprites into square pages on shelves, tallest first. Each sprite is ringed by one pixel that
/// repeats its edge (so point or bilinear sampling at the edge never reads a neighbour) and cells are
/// kept one transparent pixel apart.
/// </summary>
public static class AtlasPacker
{
    public const int DefaultPageSize = 1024;

    /// <summary>The extruded ring around each sprite.</summary>
    public const int Extrude = 1;

    /// <summary>Transparent pixels between cells and at the page edge.</summary>
    public const int Gap = 1;

    public static SpriteAtlas Pack(string atlasName, IReadOnlyList<SpriteDefinition> sprites, int pageSize = DefaultPageSize)
    {
        var seen = new Dictionary<string, SpriteDefinition>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            if (seen.TryGetValue(s.Name, out var first))
            {
                throw new ContentException(s.File, s.Line, $"duplicate sprite name '{s.Name}' (first in {first.File}:{first.Line})");
            }
            seen.Add(s.Name, s);
            if (s.Width + 2 * (Extrude + Gap) > pageSize || s.Height + 2 * (Extrude + Gap) > pageSize)
            {
                throw new ContentException(s.File, s.Line, $"sprite '{s.Name}' ({s.Width}x{s.Height}) does not fit on a {pageSize}x{pageSize} atlas page");
            }
        }

        // Tallest first keeps shelves tight; the name breaks ties so the layout never depends on file order.
        var order = new List<SpriteDefinition>(sprites);
        order.Sort((a, b) => a.Height != b.Height ? b.Height.CompareTo(a.Height)
            : a.Width != b.Width ? b.Width.CompareTo(a.Width)
            : string.CompareOrdinal(a.Name, b.Name));

        var atlas = new SpriteAtlas(atlasName);
        var placed = new List<(SpriteDefinition Def, int Page, int X, int Y)>(order.Count);
        var pageHeights = new List<int>();
        int page = 0, x = Gap, y = Gap, shelf = 0;
        pageHeights.Add(0);
        foreach (var s in order)
        {
            var cw = s.Width + 2 * Extrude;
            var ch = s.Height + 2 * Extrude;
            if (x + cw + Gap > pageSize)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            if (y + ch + Gap > pageSize)
            {
                page++;
                pageHeights.Add(0);
                x = Gap;
                y = Gap;
                shelf = 0;
            }
            placed.Add((s, page, x + Extrude, y + Extrude));
            shelf = Math.Max(shelf, ch);
            pageHeights[page] = Math.Max(pageHeights[page], y + ch + Gap);
            x += cw + Gap;
        }

        var textures = new TextureData[pageHeights.Count];
        for (var p = 0; p < textures.Length; p++)
        {
            // Pages are trimmed to the power of two that holds their shelves; most games fit one short page.
            textures[p] = new TextureData($"{atlasName}_{p}", pageSize, Math.Min(pageSize, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pageHeights[p]))));
            atlas.AddPage(textures[p]);
        }
        foreach (var (def, p, px, py) in placed)
        {
            Blit(textures[p], def, px, py);
            atlas.Add(new Sprite(def.Name, textures[p], new PixelRect(px, py, def.Width, def.Height), def.Pivot, def.PixelsPerUnit, def.Border));
        }
        return atlas;
    }

    private static void Blit(TextureData page, SpriteDefinition s, int left, int top)
    {
        for (var y = -Extrude; y < s.Height + Extrude; y++)
        {
            var sy = Math.Clamp(y, 0, s.Height - 1);
            for (var x = -Extrude; x < s.Width + Extrude; x++)
            {
                var sx = Math.Clamp(x, 0, s.Width - 1);
                page[left + x, top + y] = s[sx, sy];
            }
        }
    }
}
