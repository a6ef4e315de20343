/*
 * Checks where the layout components put their children and how large fitted elements become.
 * Tests build a container through UiFixture, run a frame, a draw or an immediate rebuild, and only
 * then read the rectangles, since placement happens in those passes. World rectangles have y
 * running up, so rows stacked from the top get smaller y values. Column supplies the shared 300 by
 * 400 vertical container for the first three tests.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Builds the column but does not lay it out; the rows all sit at the same spot until the
    /// caller runs a pass.
    /// </summary>
    private static (UiFixture F, VerticalLayout Layout, UiRect[] Children) Column(int count)
    {
        var f = new UiFixture();
        var layout = f.Rect("column", null, 0, 0, 300, 400).SceneObject.AddComponent<VerticalLayout>();
        // The third value is the top padding: the first row ends at 400 - 20 = 380 and so starts
        // at 330. Each further row is 50 + 5 = 55 lower, at 275 and 220.
        layout.Padding = new UiPadding(10, 10, 20, 10);
        layout.Spacing = 5;
        var children = new UiRect[count];
        for (var i = 0; i < count; i++)
        {
            children[i] = f.Rect($"row{i}", layout.SceneObject, 0, 0, 100, 50);
        }
        return (f, layout, children);
    }

    [Fact]
    public void A_vertical_layout_stacks_its_children_from_the_top_with_padding_and_spacing()
    {
        var (f, _, rows) = Column(3);
        f.Frame();
        UiRectTests.AssertRect(new RectF(10, 330, 100, 50), rows[0].WorldRect, "first row under the top padding");
        UiRectTests.AssertRect(new RectF(10, 275, 100, 50), rows[1].WorldRect, "second row one spacing lower");
        UiRectTests.AssertRect(new RectF(10, 220, 100, 50), rows[2].WorldRect, "third row");
    }

    [Fact]
    public void An_inactive_child_is_skipped_and_the_layout_rebuilds_by_itself()
    {
        var (f, _, rows) = Column(3);
        f.Frame();
        // Nothing asks for a rebuild here. The change of active state has to mark the layout, and
        // drawing has to bring it up to date.
        rows[1].SceneObject.SetActive(false);
        f.Draw();
        UiRectTests.AssertRect(new RectF(10, 275, 100, 50), rows[2].WorldRect, "third row moves up into the gap");

        rows[1].SceneObject.SetActive(true);
        f.Draw();
        UiRectTests.AssertRect(new RectF(10, 220, 100, 50), rows[2].WorldRect, "and back down when the second returns");
    }

    [Fact]
    public void Rebuild_immediate_places_a_child_added_in_the_same_frame()
    {
        var (f, layout, _) = Column(2);
        f.Frame();
        // Starts far from the column, so that a rebuild which missed it would be plain to see. No
        // frame runs before the assertion.
        var added = f.Rect("added", layout.SceneObject, 500, 500, 100, 50);
        LayoutRebuilder.RebuildImmediate(layout.Rect);
        UiRectTests.AssertRect(new RectF(10, 220, 100, 50), added.WorldRect, "placed below the two rows at once");
    }

    [Fact]
    public void Alignment_and_child_size_control_share_the_room()
    {
        var f = new UiFixture();
        var row = f.Rect("row", null, 0, 0, 310, 100).SceneObject.AddComponent<HorizontalLayout>();
        row.Padding = UiPadding.All(5);
        row.Spacing = 10;
        // The padding leaves 300 by 90. The pair takes 50 + 10 + 50 = 110, so it starts at 5 +
        // (300 - 110) / 2 = 100, and vertically at 5 + (90 - 40) / 2 = 30.
        row.ChildAlignment = UiAlignment.MiddleCenter;
        var a = f.Rect("a", row.SceneObject, 0, 0, 50, 40);
        var b = f.Rect("b", row.SceneObject, 0, 0, 50, 40);
        f.Frame();
        UiRectTests.AssertRect(new RectF(100, 30, 50, 40), a.WorldRect, "the pair is centred");
        UiRectTests.AssertRect(new RectF(160, 30, 50, 40), b.WorldRect, "one spacing after the first");

        // Controlled and expanded children split what the spacing leaves: (300 - 10) / 2 = 145
        // each. The second begins at 5 + 145 + 10 = 160, and both take the full inner height of
        // 90.
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.ForceExpandWidth = true;
        row.ForceExpandHeight = true;
        f.Frame();
        UiRectTests.AssertRect(new RectF(5, 5, 145, 90), a.WorldRect, "expanded to half the inner width");
        UiRectTests.AssertRect(new RectF(160, 5, 145, 90), b.WorldRect, "the other half");
    }

    [Fact]
    public void A_grid_wraps_at_its_column_count()
    {
        var f = new UiFixture();
        var grid = f.Rect("grid", null, 0, 0, 1000, 1000).SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        // Five cells in three columns make two rows. Columns are 110 apart and rows 100 apart, so
        // the third cell starts at x 220 and the fourth at y 920 - 100 = 820.
        grid.ConstraintCount = 3;
        var cells = new UiRect[5];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = f.Rect($"cell{i}", grid.SceneObject, 0, 0, 10, 10);
        }
        f.Frame();
        UiRectTests.AssertRect(new RectF(0, 920, 100, 80), cells[0].WorldRect, "first cell top-left, sized to the cell");
        UiRectTests.AssertRect(new RectF(220, 920, 100, 80), cells[2].WorldRect, "third cell ends the first row");
        UiRectTests.AssertRect(new RectF(0, 820, 100, 80), cells[3].WorldRect, "fourth cell wraps to the second row");
        // Three cells and two gaps give 300 + 20 = 320 across; two cells and one gap give 160 + 20
        // = 180 down.
        Assert.Equal(new Vector2(320, 180), grid.PreferredSize);
    }

    [Fact]
    public void A_size_fitter_grows_the_content_to_its_rows_and_follows_a_new_row()
    {
        var f = new UiFixture();
        var content = f.Rect("content", null, 0, 1000, 300, 10);
        // A pivot at the top left pins the top edge at y 1000, so the content grows downward: 300
        // + 20 + 10 = 330 high, starting at 670.
        content.Pivot = new Vector2(0, 1);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.Padding = new UiPadding(0, 0, 5, 5);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            f.Rect($"row{i}", content.SceneObject, 0, 0, 300, 100);
        }
        f.Frame();
        UiRectTests.AssertRect(new RectF(0, 670, 300, 330), content.WorldRect, "three rows, two gaps and the padding; the top stays put");

        f.Rect("row3", content.SceneObject, 0, 0, 300, 100);
        f.Frame();
        // The fourth row adds its own 100 and one more gap of 10 to the 330, without an explicit
        // rebuild.
        Assert.Equal(440f, content.Size.Y);
    }

    [Fact]
    public void A_fitted_text_takes_its_preferred_size()
    {
        var f = new UiFixture();
        var text = f.Rect("label", null, 0, 0, 10, 10).SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "hello\nworld!";
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        f.Frame();
        // The longer line sets the width, six characters at 10 each, and the two lines at 25 each
        // set the height. Both replace the initial 10 by 10.
        Assert.Equal(new Vector2(60, 50), text.Rect.Size);
    }
}
