namespace Kaivos.Engine.Scene;

/// <summary>
/// The live components of one kind, in the order they went live. Removal only blanks a slot;
/// the gaps close at the next <see cref="Compact"/>, so removing during a pass is safe and cheap.
/// </summary>
public sealed class LiveSet<T> : ILiveSet where T : Component
{
    private T?[] items = new T?[64];
    private int count;
    private bool holes;
    private readonly LiveSlot slot;
    private static long nextOrder;

    /// <param name="slot">Which of the component's slots this set keeps its place in.</param>
    internal LiveSet(LiveSlot slot)
    {
        this.slot = slot;
    }

    public LiveSet()
        : this(LiveSlot.Kind)
    {
    }

    private int IndexOf(T item) => slot switch
    {
        LiveSlot.Update => item.updateIndex,
        LiveSlot.FixedUpdate => item.fixedUpdateIndex,
        _ => item.liveIndex,
    };

    private void SetIndex(T item, int index)
    {
        switch (slot)
        {
            case LiveSlot.Update:
                item.updateIndex = index;
                break;
            case LiveSlot.FixedUpdate:
                item.fixedUpdateIndex = index;
                break;
            default:
                item.liveIndex = index;
                break;
        }
    }

    /// <summary>Slots in use, including blanked ones until the next <see cref="Compact"/>.</summary>
    public int Count => count;

    /// <summary>The item in a slot, or null for a blanked one.</summary>
    public T? this[int index] => items[index];

    internal void Add(T item)
    {
        if (IndexOf(item) >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }
        SetIndex(item, count);
        item.liveOrder = Interlocked.Increment(ref nextOrder);
        items[count++] = item;
    }

    internal void Remove(T item)
    {
        var i = IndexOf(item);
        if (i < 0 || i >= count || items[i] != item)
        {
            return;
        }
        items[i] = null;
        SetIndex(item, -1);
        holes = true;
    }

    public void Compact()
    {
        if (!holes)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var it = items[r];
            if (it is null)
            {
                continue;
            }
            SetIndex(it, w);
            items[w++] = it;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}

/// <summary>The slot on a component that a live set keeps its place in: a component can be on one set of each.</summary>
internal enum LiveSlot
{
    Kind,
    Update,
    FixedUpdate,
}
