using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// What the world draws in a view, in the order it is drawn: sprite layers by <see cref="SpriteLayer.SortingOrder"/>,
/// equal orders in the order the layers went live, and each particle emitter after the layers of its order.
/// A renderer walks it front to back; tests read it to see what lies over what.
/// </summary>
public sealed class WorldDrawList
{
    /// <summary>An entry of <see cref="Drawn"/> at or above this is an emitter (see <see cref="EmitterOf"/>); below it, a sprite grid slot.</summary>
    public const int ParticleBase = 1 << 30;

    // PERF: reused every frame; grown, never shrunk.
    private long[] keys = new long[1024];
    private int[] refs = new int[1024];
    // What each entry draws: a slot of the sprite grid, or ParticleBase plus a place in emitting.
    private int[] items = new int[1024];
    private int[] nearby = new int[1024];
    private readonly List<ParticleEmitter> emitting = [];
    private int[] counts = new int[64];
    private int[] sorted = new int[1024];
    private int[] drawn = new int[1024];

    /// <summary>How many things the last <see cref="Build"/> put in order.</summary>
    public int Count { get; private set; }

    /// <summary>Whether any sprite in the list draws only inside or outside sprite masks.</summary>
    public bool AnyMasked { get; private set; }

    /// <summary>
    /// Orders every shown sprite layer of <paramref name="scene"/> whose bounds meet <paramref name="visible"/> (a
    /// fully transparent one is left out) and every emitter with live particles.
    /// </summary>
    public void Build(Scene.Scene scene, in RectF visible)
    {
        emitting.Clear();
        var n = 0;
        var anyMasked = false;
        // PERF: most live layers are off screen; the grid hands out only those whose bounds meet the view, in the
        // order they went live, with what each draws with kept beside it, so neither the layers nor their objects
        // are touched.
        var grid = scene.SpriteGrid;
        var near = grid.Gather(visible, ref nearby);
        for (var i = 0; i < near; i++)
        {
            var slot = nearby[i];
            ref readonly var s = ref grid.DrawIn(slot);
            if (s.Colour.A <= 0f)
            {
                continue;
            }
            anyMasked |= s.MaskInteraction != MaskInteraction.None;
            Add(ref n, slot, s.SortingOrder);
        }
        var emitters = scene.LiveSetOf<ParticleEmitter>();
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e is null || e.ParticleCount == 0)
            {
                continue;
            }
            Add(ref n, ParticleBase + emitting.Count, e.SortingOrder);
            emitting.Add(e);
        }
        SortByOrder(n);
        if (drawn.Length < n)
        {
            drawn = new int[keys.Length];
        }
        for (var k = 0; k < n; k++)
        {
            drawn[k] = items[refs[k]];
        }
        Count = n;
        AnyMasked = anyMasked;
    }

    /// <summary>
    /// What is drawn, first to last: a slot of the scene's sprite grid (see <see cref="SpriteGrid.DrawIn"/>), or
    /// <see cref="ParticleBase"/> and up for an emitter's particles.
    /// </summary>
    public ReadOnlySpan<int> Drawn => drawn.AsSpan(0, Count);

    /// <summary>The emitter an entry of <see cref="Drawn"/> at or above <see cref="ParticleBase"/> stands for.</summary>
    public ParticleEmitter EmitterOf(int entry) => emitting[entry - ParticleBase];

    /// <summary>Lets go of the emitters the last build held.</summary>
    public void Clear()
    {
        emitting.Clear();
        Count = 0;
    }

    // PERF: a handful of sorting orders among hundreds of layers: counting them into place beats a
    // comparison sort, and keeps equal orders in the order they were added.
    private void SortByOrder(int n)
    {
        if (n < 2)
        {
            return;
        }
        var low = int.MaxValue;
        var high = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            var order = (int)(keys[i] >> 32);
            low = Math.Min(low, order);
            high = Math.Max(high, order);
        }
        var span = high - low + 1;
        if (span > 4096)
        {
            Array.Sort(keys, refs, 0, n);
            return;
        }
        if (counts.Length < span + 1)
        {
            counts = new int[Math.Max(span + 1, counts.Length * 2)];
        }
        Array.Clear(counts, 0, span + 1);
        for (var i = 0; i < n; i++)
        {
            counts[(int)(keys[i] >> 32) - low + 1]++;
        }
        for (var b = 1; b <= span; b++)
        {
            counts[b] += counts[b - 1];
        }
        if (sorted.Length < n)
        {
            sorted = new int[keys.Length];
        }
        for (var i = 0; i < n; i++)
        {
            sorted[counts[(int)(keys[i] >> 32) - low]++] = i;
        }
        Array.Copy(sorted, refs, n);
    }

    private void Add(ref int n, int item, int sortingOrder)
    {
        if (n == keys.Length)
        {
            Array.Resize(ref keys, n * 2);
            Array.Resize(ref refs, n * 2);
            Array.Resize(ref items, n * 2);
        }
        // Sorting order first, then the order added (layers as they went live, emitters after them), so equal
        // orders never flicker.
        keys[n] = ((long)sortingOrder << 32) | (uint)n;
        refs[n] = n;
        items[n] = item;
        n++;
    }
}
