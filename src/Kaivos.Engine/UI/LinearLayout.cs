/*
 * Measures and places the children of a layout group along a main axis and aligns them on the
 * other. A subclass picks the main axis and the rest works on axis numbers, so rows and columns
 * share one code path. CalculatePreferred adds the children up into PreferredSize; Arrange spreads
 * them over the rectangle the group really has. Both size children through ChildSize and walk them
 * with NextChild from index 0.
 */
using System.Numerics;

namespace Kaivos.Engine.UI;

/// <summary>
/// Children in a row or a column, <see cref="Spacing"/> apart. "Control" flags set a child's size on that
/// axis to its preferred size; "force expand" flags share the spare room along the row (growing the
/// children when their size is controlled, else only their slots) and, across it, stretch controlled
/// children to the full inner size.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    private float spacing;
    private bool controlChildWidth;
    private bool controlChildHeight;
    private bool forceExpandWidth;
    private bool forceExpandHeight;

    public float Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    public bool ControlChildWidth
    {
        get => controlChildWidth;
        set => Set(ref controlChildWidth, value);
    }

    public bool ControlChildHeight
    {
        get => controlChildHeight;
        set => Set(ref controlChildHeight, value);
    }

    public bool ForceExpandWidth
    {
        get => forceExpandWidth;
        set => Set(ref forceExpandWidth, value);
    }

    public bool ForceExpandHeight
    {
        get => forceExpandHeight;
        set => Set(ref forceExpandHeight, value);
    }

    /// <summary>0 for a row (x), 1 for a column (y).</summary>
    protected abstract int MainAxis { get; }

    /// <summary>
    /// Text checks this on its parent's layout and marks that layout dirty after a content or style
    /// change only when it is true.
    /// </summary>
    internal override bool UsesChildPreferredSize => controlChildWidth || controlChildHeight;

    private bool Controls(int axis) => axis == 0 ? controlChildWidth : controlChildHeight;

    private bool Expands(int axis) => axis == 0 ? forceExpandWidth : forceExpandHeight;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private Vector2 ChildSize(UiRect child)
    {
        var current = child.LayoutRect.Size;
        if (!controlChildWidth && !controlChildHeight)
        {
            return current;
        }
        var preferred = LayoutRebuilder.GetPreferredSize(child);
        return new Vector2(controlChildWidth ? preferred.X : current.X, controlChildHeight ? preferred.Y : current.Y);
    }

    internal override void CalculatePreferred()
    {
        var main = MainAxis;
        // Relies on MainAxis being 0 or 1.
        var cross = 1 - main;
        float sum = 0f, max = 0f;
        var n = 0;
        var i = 0;
        while (NextChild(ref i) is { } child)
        {
            var s = ChildSize(child);
            sum += Get(s, main);
            max = MathF.Max(max, Get(s, cross));
            n++;
        }
        // Without this test an empty layout would lose one spacing from its padding, as n - 1 is
        // -1.
        if (n > 1)
        {
            sum += spacing * (n - 1);
        }
        var p = Padding;
        PreferredSize = main == 0
            ? new Vector2(sum + p.Horizontal, max + p.Vertical)
            : new Vector2(max + p.Horizontal, sum + p.Vertical);
    }

    internal override void Arrange()
    {
        var main = MainAxis;
        var cross = 1 - main;
        var p = Padding;
        var size = Rect.LayoutRect.Size;
        var inner = new Vector2(size.X - p.Horizontal, size.Y - p.Vertical);
        var innerMain = Get(inner, main);
        var innerCross = Get(inner, cross);

        float total = 0f;
        var n = 0;
        var i = 0;
        while (NextChild(ref i) is { } child)
        {
            total += Get(ChildSize(child), main);
            n++;
        }
        // Must come before the division by n below.
        if (n == 0)
        {
            return;
        }
        total += spacing * (n - 1);
        // Never negative, so children that overflow are not shrunk. With 290 inside, three
        // children of 50 and a spacing of 10, total is 170 and extra 40; the slots of 90 then
        // start 0, 100 and 200 past the padding.
        var extra = Expands(main) ? MathF.Max(0f, (innerMain - total) / n) : 0f;
        var used = total + extra * n;

        // Fractions measured from the start of each axis: left for x, top for y.
        var mainAlign = main == 0 ? ChildAlignment.Horizontal() : 1f - ChildAlignment.Vertical();
        var crossAlign = cross == 0 ? ChildAlignment.Horizontal() : 1f - ChildAlignment.Vertical();
        var mainStart = main == 0 ? p.Left : p.Top;
        var crossStart = cross == 0 ? p.Left : p.Top;

        // When extra has filled the row this shift is 0 and alignment acts only inside each slot.
        // On overflow it is negative, so centred children stick out equally at both ends.
        var pos = mainStart + (innerMain - used) * mainAlign;
        i = 0;
        while (NextChild(ref i) is { } child)
        {
            var s = ChildSize(child);
            var baseMain = Get(s, main);
            // An uncontrolled child keeps its size and leaves extra empty in its slot, which
            // mainOffset shares out by the alignment.
            var mainSize = baseMain + (Controls(main) ? extra : 0f);
            var slot = baseMain + extra;
            // Expanding across the row does nothing to an uncontrolled child, which is only
            // aligned.
            var crossSize = Controls(cross) && Expands(cross) ? innerCross : Get(s, cross);
            var mainOffset = pos + (slot - mainSize) * mainAlign;
            var crossOffset = crossStart + (innerCross - crossSize) * crossAlign;
            if (main == 0)
            {
                Place(child, mainOffset, crossOffset, new Vector2(mainSize, crossSize));
            }
            else
            {
                Place(child, crossOffset, mainOffset, new Vector2(crossSize, mainSize));
            }
            pos += slot + spacing;
        }
    }
}
