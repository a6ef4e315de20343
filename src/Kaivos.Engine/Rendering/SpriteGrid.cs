using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// The scene's live sprite layers filed by the world cell their object stands in, so that a renderer
/// finds the layers in its view without looking at the rest. A layer is refiled only when its object
/// moves or its sprite or size changes; layers too large to file by their centre are kept aside and
/// looked at by every gather. Beside the cells the grid keeps what each layer draws with (a
/// <see cref="SpriteDraw"/>), kept up to date by the layer, so that drawing reads one array in order.
/// </summary>
public sealed class SpriteGrid
{
    // PERF: cells wider than tall: a view is a few cells across, so a gather makes few look-ups, each
    // followed by a run along one array.
    /// <summary>Width of one cell in world units.</summary>
    public const float CellWidth = 4f;

    /// <summary>Height of one cell in world units.</summary>
    public const float CellHeight = 2f;

    /// <summary>Layers reaching further than this from their centre are never filed in a cell.</summary>
    public const float Reach = 1f;

    private const float CellLimit = 1 << 30;

    private readonly Dictionary<long, Cell> cells = [];
    // PERF: a cell left empty goes back here and out of the look-up, so the grid holds the cells that hold
    // something, not every cell anything ever passed through (flying pieces and creatures find new ground
    // all the time), and a cell taken again brings its room with it.
    private readonly Stack<Cell> spareCells = new();
    private readonly Cell aside = new(64);
    private readonly Cell parked = new(1024);
    // Objects carrying filed layers whose transform changed since the last sync.
    internal readonly List<SceneObject> moved = [];
    // PERF: what each filed layer draws with, by slot. Slots are handed out in the order layers are filed,
    // which is the order they went live (a layer is filed as it goes live), and keep that order when
    // closed up; so a bit per slot marks what a gather found and the layers come out in the order they
    // went live without sorting them, read from one array front to back instead of from every layer
    // and its object.
    private SpriteDraw[] draws = new SpriteDraw[1024];
    private int slotCount;
    private int freeSlots;
    private ulong[] marks = new ulong[16];
    private int[] found = new int[64];

    internal SpriteGrid()
    {
    }

    /// <summary>
    /// Puts into <paramref name="into"/>, in the order they went live, every live layer with a sprite whose
    /// bounds overlap <paramref name="area"/>; returns how many.
    /// </summary>
    public int Gather(in RectF area, ref SpriteLayer[] into)
    {
        var n = Gather(area, ref found);
        if (into.Length < n)
        {
            Array.Resize(ref into, Math.Max(16, n));
        }
        for (var i = 0; i < n; i++)
        {
            into[i] = draws[found[i]].Layer;
        }
        return n;
    }

    /// <summary>
    /// As <see cref="Gather(in RectF, ref SpriteLayer[])"/>, but hands out the slot of each layer found: what
    /// it draws with is <see cref="DrawIn"/> that slot, until the grid next changes.
    /// </summary>
    public int Gather(in RectF area, ref int[] into)
    {
        var words = MarkAll(area);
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
                if (n == into.Length)
                {
                    Array.Resize(ref into, Math.Max(16, n * 2));
                }
                into[n++] = slot;
            }
        }
        return n;
    }

    /// <summary>What the layer in a slot a gather handed out draws with, as it stands now.</summary>
    public ref readonly SpriteDraw DrawIn(int slot) => ref draws[slot];

    // Marks the slot of every layer whose bounds overlap the area; returns how many words of marks to read.
    private int MarkAll(in RectF area)
    {
        Sync();
        var words = (slotCount + 63) >> 6;
        if (marks.Length < words)
        {
            marks = new ulong[Math.Max(words, marks.Length * 2)];
        }
        Mark(aside, area);
        var x0 = CellOf(area.X - Reach, CellWidth);
        var x1 = CellOf(area.XMax + Reach, CellWidth);
        var y0 = CellOf(area.Y - Reach, CellHeight);
        var y1 = CellOf(area.YMax + Reach, CellHeight);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count)
        {
            foreach (var (key, cell) in cells)
            {
                var cx = (int)key;
                var cy = (int)(key >> 32);
                if (cx >= x0 && cx <= x1 && cy >= y0 && cy <= y1)
                {
                    Mark(cell, area);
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
                        Mark(cell, area);
                    }
                }
            }
        }
        return words;
    }

    // PERF: the bounds sit in the cell's own array, so only layers that overlap the area are touched.
    private void Mark(Cell cell, in RectF area)
    {
        var items = cell.Items;
        for (var i = 0; i < cell.Count; i++)
        {
            ref readonly var e = ref items[i];
            if (e.XMax < area.X || e.XMin > area.XMax || e.YMax < area.Y || e.YMin > area.YMax)
            {
                continue;
            }
            marks[e.Slot >> 6] |= 1UL << (e.Slot & 63);
        }
    }

    internal void Add(SpriteLayer layer)
    {
        if (layer.gridHome is not null)
        {
            return;
        }
        layer.SceneObject.renderLinks++;
        if (slotCount == draws.Length)
        {
            if (freeSlots > slotCount / 4)
            {
                CloseUp();
            }
            else
            {
                Array.Resize(ref draws, slotCount * 2);
            }
        }
        layer.gridSlot = slotCount++;
        File(layer);
    }

    internal void Remove(SpriteLayer layer)
    {
        if (layer.gridHome is null)
        {
            return;
        }
        Unfile(layer);
        draws[layer.gridSlot] = default;
        layer.gridSlot = -1;
        freeSlots++;
        layer.SceneObject.renderLinks--;
    }

    // Moves the filed layers' slots down over the free ones, keeping their order.
    private void CloseUp()
    {
        var w = 0;
        for (var r = 0; r < slotCount; r++)
        {
            if (draws[r].Layer is not { } layer)
            {
                continue;
            }
            if (r != w)
            {
                draws[w] = draws[r];
                layer.gridSlot = w;
                layer.gridHome!.Items[layer.gridIndex].Slot = w;
            }
            w++;
        }
        Array.Clear(draws, w, slotCount - w);
        slotCount = w;
        freeSlots = 0;
    }

    /// <summary>Takes in a change of the layer's tint, flips, order or mask at once: none of them moves it.</summary>
    internal void Restate(SpriteLayer layer)
    {
        if (layer.gridHome is not null)
        {
            draws[layer.gridSlot].Restate(layer);
        }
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
                if (components[c] is SpriteLayer { gridHome: not null } layer)
                {
                    Refile(layer);
                }
            }
        }
        moved.Clear();
    }

    private void Refile(SpriteLayer layer)
    {
        var cell = Place(layer, out var entry);
        if (cell == layer.gridHome)
        {
            cell.Items[layer.gridIndex] = entry;
            return;
        }
        Unfile(layer);
        File(cell, layer, entry);
    }

    private void File(SpriteLayer layer)
    {
        var cell = Place(layer, out var entry);
        File(cell, layer, entry);
    }

    private static void File(Cell cell, SpriteLayer layer, in Entry entry)
    {
        if (cell.Count == cell.Items.Length)
        {
            Array.Resize(ref cell.Items, cell.Count * 2);
        }
        layer.gridHome = cell;
        layer.gridIndex = cell.Count;
        cell.Items[cell.Count++] = entry;
    }

    private void Unfile(SpriteLayer layer)
    {
        var cell = layer.gridHome!;
        var last = --cell.Count;
        if (layer.gridIndex != last)
        {
            var moved = cell.Items[last];
            cell.Items[layer.gridIndex] = moved;
            draws[moved.Slot].Layer.gridIndex = layer.gridIndex;
        }
        cell.Items[last] = default;
        layer.gridHome = null;
        if (last == 0 && cell != aside && cell != parked)
        {
            cells.Remove(cell.Key);
            spareCells.Push(cell);
        }
    }

    // The cell of the layer's centre; aside when its sprite reaches past the margin a gather looks beyond
    // its area (or it stands nowhere a cell can name); parked, never handed out, while it has no sprite.
    // The bounds are those a renderer would cull with: the sprite's size turned by the world matrix, either
    // way from the centre. What the layer draws with is taken in here too.
    private Cell Place(SpriteLayer layer, out Entry entry)
    {
        var slot = layer.gridSlot;
        if (layer.Sprite is not { } sprite)
        {
            draws[slot] = new SpriteDraw(layer, default);
            entry = new Entry(slot, 0f, 0f, 0f, 0f);
            return parked;
        }
        var m = layer.SceneObject.WorldMatrix;
        draws[slot] = new SpriteDraw(layer, m);
        var size = layer.DrawSize ?? sprite.WorldSize;
        var ex = MathF.Abs(size.X * m.M11) + MathF.Abs(size.Y * m.M21);
        var ey = MathF.Abs(size.X * m.M12) + MathF.Abs(size.Y * m.M22);
        entry = new Entry(slot, m.M31 - ex, m.M32 - ey, m.M31 + ex, m.M32 + ey);
        if (!(ex <= Reach && ey <= Reach) || !float.IsFinite(m.M31) || !float.IsFinite(m.M32))
        {
            return aside;
        }
        var key = Key(CellOf(m.M31, CellWidth), CellOf(m.M32, CellHeight));
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = spareCells.Count > 0 ? spareCells.Pop() : new Cell();
            cell.Key = key;
            cells.Add(key, cell);
        }
        return cell;
    }

    private static int CellOf(float v, float size) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / size), -CellLimit, CellLimit);

    private static long Key(int cx, int cy) => ((long)cy << 32) | (uint)cx;

    internal record struct Entry(int Slot, float XMin, float YMin, float XMax, float YMax);

    // PERF: a streamed world fills and empties the same cells over and over; room for a full cell from the
    // start means refiling never allocates once the ground has been seen.
    internal sealed class Cell(int room = 64)
    {
        public Entry[] Items = new Entry[room];
        public int Count;
        public long Key;
    }

    /// <summary>Cells holding a layer now, for tests.</summary>
    internal int CellCount => cells.Count;
}

/// <summary>
/// What one sprite layer draws with, as the sprite grid keeps it: its sprite and world matrix as of the
/// grid's last sync, its size, tint, flips, order and mask as they are now.
/// </summary>
public struct SpriteDraw
{
    internal SpriteDraw(SpriteLayer layer, System.Numerics.Matrix3x2 worldMatrix)
    {
        Layer = layer;
        Sprite = layer.Sprite;
        WorldMatrix = worldMatrix;
        DrawSize = layer.DrawSize;
        Restate(layer);
    }

    public SpriteLayer Layer { get; private set; }
    public Sprite? Sprite { get; private set; }
    public System.Numerics.Matrix3x2 WorldMatrix { get; private set; }
    public System.Numerics.Vector2? DrawSize { get; private set; }
    public Colour Colour { get; private set; }
    public int SortingOrder { get; private set; }
    public bool FlipX { get; private set; }
    public bool FlipY { get; private set; }
    public MaskInteraction MaskInteraction { get; private set; }

    internal void Restate(SpriteLayer layer)
    {
        Colour = layer.Colour;
        SortingOrder = layer.SortingOrder;
        FlipX = layer.FlipX;
        FlipY = layer.FlipY;
        MaskInteraction = layer.MaskInteraction;
    }
}
