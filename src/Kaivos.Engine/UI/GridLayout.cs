/*
 * Lays out children as a grid in two passes run by LayoutRebuilder. CalculatePreferred publishes
 * the size the cells need, which a fitter on the same object may apply; Arrange then works out the
 * columns again from the resulting width and places each child.
 */
using System.Numerics;

namespace Kaivos.Engine.UI;

/// <summary>
/// Children in cells of <see cref="CellSize"/>, filled left to right from the top row. With a
/// <see cref="ConstraintCount"/> the grid has that many columns; with 0 it fits as many as the width allows.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private int constraintCount;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>Number of columns; 0 or less for as many as fit.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => Set(ref constraintCount, value);
    }

    public int Columns(float innerWidth)
    {
        if (constraintCount > 0)
        {
            return constraintCount;
        }
        // N cells need N steps less one spacing, so a spacing is added back before dividing: width
        // 320, cell 100, spacing 10 gives 330.001 / 110, so 3 columns. The 0.001 keeps rounding
        // error from losing a column.
        var step = cellSize.X + spacing.X;
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / step));
    }

    internal override void CalculatePreferred()
    {
        var p = Padding;
        var n = CountChildren();
        var cols = Columns(Rect.LayoutRect.Width - p.Horizontal);
        // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows.
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        // With no fixed count the current width is reported back, so only the height follows the
        // children.
        var width = constraintCount > 0 ? Span(cols, cellSize.X, spacing.X) : Rect.LayoutRect.Width - p.Horizontal;
        PreferredSize = new Vector2(width + p.Horizontal, Span(rows, cellSize.Y, spacing.Y) + p.Vertical);
    }

    internal override void Arrange()
    {
        var p = Padding;
        var size = Rect.LayoutRect.Size;
        var inner = new Vector2(size.X - p.Horizontal, size.Y - p.Vertical);
        var n = CountChildren();
        if (n == 0)
        {
            return;
        }
        var cols = Columns(inner.X);
        var rows = (n + cols - 1) / cols;
        // A single row that is not full is aligned by its own width, not that of all columns.
        var block = new Vector2(Span(Math.Min(n, cols), cellSize.X, spacing.X), Span(rows, cellSize.Y, spacing.Y));
        var left = p.Left + (inner.X - block.X) * ChildAlignment.Horizontal();
        // Inverted because top is measured downwards.
        var top = p.Top + (inner.Y - block.Y) * (1f - ChildAlignment.Vertical());
        var i = 0;
        var k = 0;
        while (NextChild(ref i) is { } child)
        {
            var col = k % cols;
            var row = k / cols;
            Place(child, left + col * (cellSize.X + spacing.X), top + row * (cellSize.Y + spacing.Y), cellSize);
            k++;
        }
    }

    private static float Span(int count, float cell, float gap) => count <= 0 ? 0f : count * cell + (count - 1) * gap;
}
