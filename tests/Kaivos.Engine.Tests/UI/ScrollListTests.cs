/*
 * Checks a ScrollList by wheel, by drag and by setting its normalized position. ListScene builds
 * the list, and the tests then read the content's world rectangle or the position. The viewport
 * spans y 100 to 400, so the content's top edge is at 400 when scrolled to the top (position 1)
 * and at 1100 when scrolled to the bottom (position 0). Movement after a release takes time, so
 * those tests run many frames before they check where the list rests.
 */
using System.Numerics;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class ScrollListTests
{
    /// <summary>A 300-unit-high viewport over ten 100-unit rows: 700 units to scroll.</summary>
    private static (UiFixture F, ScrollList List, UiRect Content) ListScene()
    {
        var f = new UiFixture();
        var viewport = f.Box("viewport", null, 100, 100, 300, 300);
        viewport.SceneObject.AddComponent<RectMask>();
        var list = viewport.SceneObject.AddComponent<ScrollList>();
        var content = f.Scene.CreateObject("content", viewport.SceneObject).AddComponent<UiRect>();
        // Anchored along the viewport's top edge with its pivot there, the content takes the
        // viewport's width and grows downwards. The fitter sets its height from the rows, 10 * 100
        // = 1000.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayout>();
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 10; i++)
        {
            f.Box($"row{i}", content.SceneObject, 0, 0, 300, 100);
        }
        list.Content = content;
        return (f, list, content);
    }

    [Fact]
    public void The_mouse_wheel_over_a_row_turns_its_list_and_stops_at_either_end()
    {
        var (f, list, content) = ListScene();
        // The pointer position is in screen units, so the canvas point has to be converted before
        // it is handed to the input.
        var overRow = f.Canvas.CanvasToScreen(new Vector2(250, 250));
        f.Input.PointerPresent = true;
        f.Input.PointerPosition = overRow;
        f.Frame();

        f.Input.ScrollWheel = -2f; // two notches towards the player: down the list
        f.Frame();
        Assert.Equal(400f + 2 * list.WheelStep, content.WorldRect.YMax, 3);

        f.Input.ScrollWheel = -10f; // far past the end: it stops at the last row
        f.Frame();
        Assert.Equal(0f, list.VerticalNormalizedPosition, 4);

        f.Input.ScrollWheel = 10f;
        f.Frame();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 4);

        // x = 600 is right of the viewport, which ends at 400. A notch that still reached the list
        // would pull the position below 1.
        f.Input.PointerPosition = f.Canvas.CanvasToScreen(new Vector2(600, 250)); // beside the list
        f.Input.ScrollWheel = -1f;
        f.Frame();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void Normalized_position_set_then_read_round_trips(float value)
    {
        var (_, list, _) = ListScene();
        list.VerticalNormalizedPosition = value;
        Assert.Equal(value, list.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Normalized_position_one_is_the_top_and_zero_the_bottom()
    {
        var (_, list, content) = ListScene();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 4);
        Assert.Equal(400f, content.WorldRect.YMax, 3);

        list.VerticalNormalizedPosition = 0f;
        Assert.Equal(100f, content.WorldRect.Y, 3);
        // The content is exactly as wide as the viewport, so there is nothing to scroll sideways
        // and the 0.7 reads back as 0.
        list.NormalizedPosition = new Vector2(0.7f, 0.5f);
        Assert.Equal(new Vector2(0f, 0.5f), list.NormalizedPosition);
    }

    [Fact]
    public void Dragging_moves_the_content_and_it_glides_on_but_stays_within_its_ends()
    {
        var (f, list, content) = ListScene();
        f.Down(new Vector2(250, 200));
        // The ten moves run from 220 to 400. The step from 200 to 220 only starts the drag, so the
        // content travels 400 - 220 = 180 and its top edge goes from 400 to 580.
        for (var y = 220; y <= 400; y += 20)
        {
            f.Move(new Vector2(250, y));
        }
        Assert.True(list.IsDragging);
        // The drag begins at the first move past the threshold (y = 220) and follows the finger from there.
        Assert.Equal(580f, content.WorldRect.YMax, 1);
        f.Up();
        var released = content.WorldRect.YMax;
        f.Frame();
        Assert.True(content.WorldRect.YMax > released, "the content keeps moving after release");
        // Enough frames for the glide to die out. The velocity is then compared with exactly zero,
        // so it has to stop and not merely get small.
        for (var i = 0; i < 300; i++)
        {
            f.Frame();
        }
        Assert.Equal(Vector2.Zero, list.Velocity);
        Assert.InRange(list.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void Content_pulled_past_its_end_gives_way_less_and_springs_back()
    {
        var (f, list, content) = ListScene();
        f.Down(new Vector2(250, 300));
        // The list is already at its top, so pulling down by 200 in all drags the content past its
        // end. It must follow, but by less than the finger moved.
        for (var y = 280; y >= 100; y -= 20)
        {
            f.Move(new Vector2(250, y));
        }
        var overshoot = 400f - content.WorldRect.YMax;
        Assert.InRange(overshoot, 1f, 199f);
        f.Up();
        // With the finger lifted, these frames give the content time to return to its resting edge
        // at 400.
        for (var i = 0; i < 120; i++)
        {
            f.Frame();
        }
        Assert.Equal(400f, content.WorldRect.YMax, 1);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_not_drawn()
    {
        var (f, list, _) = ListScene();
        list.VerticalNormalizedPosition = 1f;
        // At the top, rows one to three fill y 100 to 400. The fourth only meets the lower edge at
        // 100 and must not produce a quad.
        var quads = f.Commands(UiDrawKind.Quad);
        // The viewport's own image plus the three rows in view.
        Assert.Equal(4, quads.Count);
    }
}
