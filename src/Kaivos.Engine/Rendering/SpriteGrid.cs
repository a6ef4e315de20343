using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// The scene's live sprite layers filed by the world cell their object stands in, so that a renderer
/// finds the layers near its view without looking at the rest. A layer is refiled only when its object
/// moves or its sprite or size changes; layers too large to file by their centre are kept aside and
/// always handed out.
/// </summary>
public sealed class SpriteGrid
{
    /// <summary>Width and height of one cell in world units.</summary>
    public const float CellSize = 2f;

    /// <summary>Layers reaching further than this from their centre are never filed in a cell.</summary>
    public const float Reach = 2f;

    private const float CellLimit = 1 << 30;

    private readonly LiveSet<SpriteLayer> live;
    private readonly Dictionary<long, Cell> cells = [];
    private readonly Cell aside = new();
    // Objects carrying filed layers whose transform changed since the last sync.
    internal readonly List<SceneObject> moved = [];
    // PERF: a bit per live slot marks what a gather found, so the layers come out in the order they
    // went live without sorting them.
    private ulong[] marks = new ulong[64];

    internal SpriteGrid(LiveSet<SpriteLayer> live)
    {
        this.live = live;
    }

    /// <summary>
    /// Puts into <paramref name="into"/>, in the order they went live, every live layer whose object stands
    /// within <see cref="Reach"/> of <paramref name="area"/>, and every layer kept aside; returns how many.
    /// Whether each one really overlaps the area is for the caller to settle.
    /// </summary>
    public int Gather(in RectF area, ref SpriteLayer[] into)
    {
        Sync();
        var words = (live.Count + 63) >> 6;
        if (marks.Length < words)
        {
            marks = new ulong[Math.Max(words, marks.Length * 2)];
        }
        Mark(aside);
        var x0 = CellOf(area.X - Reach);
        var x1 = CellOf(area.XMax + Reach);
        var y0 = CellOf(area.Y - Reach);
        var y1 = CellOf(area.YMax + Reach);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count)
        {
            foreach (var (key, cell) in cells)
            {
                var cx = (int)key;
                var cy = (int)(key >> 32);
                if (cx >= x0 && cx <= x1 && cy >= y0 && cy <= y1)
                {
                    Mark(cell);
                }
            }
        }
        else
        {
            for (var cy = y0; cy <= y1; cy++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    if (cells.TryGetValue(Key(cx, cy), out var cell))
                    {
                        Mark(cell);
                    }
                }
            }
        }
        var n = 0;
        for (var w = 0; w < words; w++)
        {
            var bits = marks[w];
            if (bits == 0)
            {
                continue;
            }
            marks[w] = 0;
            while (bits != 0)
            {
                var slot = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                if (live[slot] is not { } layer)
                {
                    continue;
                }
                if (n == into.Length)
                {
                    Array.Resize(ref into, Math.Max(16, n * 2));
                }
                into[n++] = layer;
            }
        }
        return n;
    }

    private void Mark(Cell cell)
    {
        for (var layer = cell.First; layer is not null; layer = layer.gridNext)
        {
            var slot = layer.liveIndex;
            if (slot >= 0)
            {
                marks[slot >> 6] |= 1UL << (slot & 63);
            }
        }
    }

    internal void Add(SpriteLayer layer)
    {
        if (layer.gridFiled)
        {
            return;
        }
        layer.SceneObject.renderLinks++;
        File(layer);
    }

    internal void Remove(SpriteLayer layer)
    {
        if (!layer.gridFiled)
        {
            return;
        }
        Unfile(layer);
        layer.SceneObject.renderLinks--;
    }

    /// <summary>Refiles the layers of every object that moved since the last look.</summary>
    internal void Sync()
    {
        for (var i = 0; i < moved.Count; i++)
        {
            var o = moved[i];
            o.TakeFromRenderQueue();
            if (o.renderLinks == 0)
            {
                continue;
            }
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is SpriteLayer { gridFiled: true } layer)
                {
                    Refile(layer);
                }
            }
        }
        moved.Clear();
    }

    private void Refile(SpriteLayer layer)
    {
        var key = Place(layer, out var isAside);
        if (isAside ? layer.gridAside : !layer.gridAside && layer.gridCell == key)
        {
            return;
        }
        Unfile(layer);
        File(layer);
    }

    private void File(SpriteLayer layer)
    {
        var key = Place(layer, out var isAside);
        Cell cell;
        if (isAside)
        {
            cell = aside;
        }
        else if (!cells.TryGetValue(key, out cell!))
        {
            cell = new Cell();
            cells.Add(key, cell);
        }
        layer.gridFiled = true;
        layer.gridAside = isAside;
        layer.gridCell = key;
        layer.gridPrev = null;
        layer.gridNext = cell.First;
        if (cell.First is not null)
        {
            cell.First.gridPrev = layer;
        }
        cell.First = layer;
    }

    private void Unfile(SpriteLayer layer)
    {
        var cell = layer.gridAside ? aside : cells[layer.gridCell];
        if (layer.gridPrev is null)
        {
            cell.First = layer.gridNext;
        }
        else
        {
            layer.gridPrev.gridNext = layer.gridNext;
        }
        if (layer.gridNext is not null)
        {
            layer.gridNext.gridPrev = layer.gridPrev;
        }
        layer.gridPrev = null;
        layer.gridNext = null;
        layer.gridFiled = false;
    }

    // The cell of the layer's centre, or aside when its sprite reaches past the margin a gather looks
    // beyond its area (or it stands nowhere a cell can name).
    private static long Place(SpriteLayer layer, out bool isAside)
    {
        var m = layer.SceneObject.WorldMatrix;
        var sprite = layer.Sprite;
        var size = layer.DrawSize ?? sprite?.WorldSize ?? System.Numerics.Vector2.Zero;
        var ex = MathF.Abs(size.X * m.M11) + MathF.Abs(size.Y * m.M21);
        var ey = MathF.Abs(size.X * m.M12) + MathF.Abs(size.Y * m.M22);
        if (!(ex <= Reach && ey <= Reach) || !float.IsFinite(m.M31) || !float.IsFinite(m.M32))
        {
            isAside = true;
            return 0;
        }
        isAside = false;
        return Key(CellOf(m.M31), CellOf(m.M32));
    }

    private static int CellOf(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / CellSize), -CellLimit, CellLimit);

    private static long Key(int cx, int cy) => ((long)cy << 32) | (uint)cx;

    // PERF: a cell chains its layers through the layers themselves, so filing and refiling never allocate.
    private sealed class Cell
    {
        public SpriteLayer? First;
    }
}
