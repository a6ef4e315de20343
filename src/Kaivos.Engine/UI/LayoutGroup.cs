using System.Numerics;
using System.Runtime.CompilerServices;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Places the active children of its object. A layout is rebuilt before input and before drawing when it
/// was marked dirty (a child added, removed, activated or resized, a setting changed) or when its own size
/// changed; <see cref="LayoutRebuilder.RebuildImmediate"/> does it at once. Children are anchored to the
/// top-left of the layout; a child with a <see cref="LayoutElement"/> that ignores layout is left alone.
/// </summary>
public abstract class LayoutGroup : Component
{
    private UiPadding padding;
    private UiAlignment childAlignment = UiAlignment.TopLeft;
    private bool dirty = true;
    private int structure;
    private Vector2 arrangedSize;

    public UiRect Rect { get; private set; } = null!;

    public UiPadding Padding
    {
        get => padding;
        set => Set(ref padding, value);
    }

    /// <summary>Where the block of children sits when it is smaller than the layout.</summary>
    public UiAlignment ChildAlignment
    {
        get => childAlignment;
        set => Set(ref childAlignment, value);
    }

    /// <summary>The size that holds every child with the padding, from the last rebuild.</summary>
    public Vector2 PreferredSize { get; protected set; }

    public void MarkDirty() => dirty = true;

    /// <summary>Whether the children's own preferred sizes (text lengths) change the arrangement.</summary>
    internal virtual bool UsesChildPreferredSize => false;

    internal abstract void CalculatePreferred();

    internal abstract void Arrange();

    internal bool NeedsRebuild() =>
        dirty || structure != StructureHash() || arrangedSize != Rect.LayoutRect.Size;

    internal void MarkClean()
    {
        dirty = false;
        structure = StructureHash();
        arrangedSize = Rect.LayoutRect.Size;
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        dirty = true;
    }

    /// <summary>The i-th child that takes part, or null past the last; walk with i from 0.</summary>
    protected UiRect? NextChild(ref int index)
    {
        var o = SceneObject;
        while (index < o.ChildCount)
        {
            var child = o.GetChild(index++);
            if (!child.ActiveSelf)
            {
                continue;
            }
            var r = child.GetComponent<UiRect>();
            if (r is null || !r.Enabled || r.layoutElement is { IgnoreLayout: true })
            {
                continue;
            }
            return r;
        }
        return null;
    }

    protected int CountChildren()
    {
        var n = 0;
        var i = 0;
        while (NextChild(ref i) is not null)
        {
            n++;
        }
        return n;
    }

    /// <summary>Puts a child at <paramref name="left"/>, <paramref name="top"/> from this layout's top-left corner (y down).</summary>
    protected static void Place(UiRect child, float left, float top, Vector2 size)
    {
        var pivot = child.Pivot;
        var anchor = new Vector2(0f, 1f);
        child.SetDriven(anchor, anchor, size, new Vector2(left + pivot.X * size.X, -top - (1f - pivot.Y) * size.Y));
    }

    private int StructureHash()
    {
        var h = new HashCode();
        var o = SceneObject;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            h.Add(RuntimeHelpers.GetHashCode(child));
            h.Add(child.ActiveSelf);
        }
        return h.ToHashCode();
    }

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach()
    {
        Rect.layout = this;
        dirty = true;
        Scene.LiveSetOf<LayoutGroup>().Add(this);
    }

    internal override void Detach()
    {
        if (Rect.layout == this)
        {
            Rect.layout = null;
        }
        Scene.LiveSetOf<LayoutGroup>().Remove(this);
    }
}
