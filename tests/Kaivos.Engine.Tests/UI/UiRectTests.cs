/*
 * Checks UiRect placement and how a Canvas maps to the screen. Tests set anchors, pivot, position,
 * size or scale, then compare the world rectangle with one worked out by hand. Parents are moved
 * or resized after a child was read, to show that cached values follow. The canvas tests feed in a
 * screen size and safe area, either directly or through the input. AssertRect does the comparing,
 * and the text tests use it too.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class UiRectTests
{
    // Parent at (100, 200), 400 x 300.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        { "fixed at the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new RectF(250, 325, 100, 50) },
        { "fixed at the lower-left, moved", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(30, 40), new RectF(110, 220, 30, 40) },
        { "top-right corner inset", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 50), new RectF(440, 440, 50, 50) },
        { "stretched over the parent", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new RectF(100, 200, 400, 300) },
        { "stretched, smaller by size delta", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -20), new RectF(120, 210, 360, 280) },
        { "top bar stretched across", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(-20, 60), new RectF(110, 435, 380, 60) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_give_the_world_rectangle(string because, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, RectF expected)
    {
        var f = new UiFixture();
        var parent = f.Rect("parent", null, 100, 200, 400, 300);
        var child = f.Scene.CreateObject("child", parent.SceneObject).AddComponent<UiRect>();
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = sizeDelta;

        AssertRect(expected, child.WorldRect, because);
    }

    [Fact]
    public void Nested_rectangles_follow_changes_up_the_chain_and_stay_cached_otherwise()
    {
        var f = new UiFixture();
        var panel = f.Rect("panel", null, 0, 0, 500, 500);
        var inner = f.Scene.CreateObject("inner", panel.SceneObject).AddComponent<UiRect>();
        // The insets are left, bottom, right and top, which gives 460 x 440 at (10, 20) inside the
        // panel.
        inner.FillParent(10, 20, 30, 40);
        var leaf = f.Rect("leaf", inner.SceneObject, 5, 5, 10, 10);

        AssertRect(new RectF(15, 25, 10, 10), leaf.WorldRect, "leaf inside the inset");
        // Taken after the first read, so reading again without a change must leave it as it is.
        var version = leaf.Version;
        _ = leaf.WorldRect;
        Assert.Equal(version, leaf.Version);

        panel.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new RectF(115, 25, 10, 10), leaf.WorldRect, "after moving the grandparent");
        panel.SizeDelta = new Vector2(200, 200);
        // 200 - 10 - 30 = 160 and 200 - 20 - 40 = 140: the insets hold while the panel shrinks.
        Assert.Equal(new Vector2(160, 140), inner.Size);
        Assert.NotEqual(version, leaf.Version);
    }

    [Fact]
    public void Scale_shrinks_the_drawn_rectangle_about_the_pivot_and_carries_to_children_but_not_to_layout()
    {
        var f = new UiFixture();
        var button = f.Rect("button", null, 100, 100, 200, 100);
        button.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the rectangle; this position puts it back
        // over (100, 100) to (300, 200).
        button.AnchoredPosition = new Vector2(200, 150);
        var label = f.Scene.CreateObject("label", button.SceneObject).AddComponent<UiRect>();
        label.FillParent();

        button.SceneObject.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        AssertRect(new RectF(150, 125, 100, 50), button.WorldRect, "half size about the centre");
        AssertRect(new RectF(150, 125, 100, 50), label.WorldRect, "the child shrinks with it");
        AssertRect(new RectF(100, 100, 200, 100), button.LayoutRect, "layout space ignores scale");
        // The corner is 100 left of and 50 below the pivot at (200, 150). Halved, that gives (150,
        // 125).
        Assert.Equal(new Vector2(150, 125), label.LayoutToWorld(new Vector2(100, 100)));
    }

    [Fact]
    public void Setting_the_size_of_a_stretched_rectangle_keeps_its_anchors()
    {
        var f = new UiFixture();
        var parent = f.Rect("parent", null, 0, 0, 400, 300);
        var child = f.Scene.CreateObject("child", parent.SceneObject).AddComponent<UiRect>();
        child.FillParent();
        // The anchors span 400 x 300, so reaching 200 x 100 takes a size delta of (-200, -200),
        // not the size itself.
        child.SetSize(200, 100);
        Assert.Equal(new Vector2(200, 100), child.Size);
        Assert.Equal(Vector2.One, child.AnchorMax);
        AssertRect(new RectF(100, 100, 200, 100), child.WorldRect, "shrunk about the centre pivot");
    }

    [Fact]
    public void The_canvas_letterboxes_into_the_screen_and_reports_the_safe_area_in_canvas_units()
    {
        var f = new UiFixture();
        // Otherwise the fixture's 1080 x 1920 input could replace the screen set below.
        f.Ui.SyncScreenFromInput = false;
        var canvas = f.Canvas;
        // A wide window: the 9:16 canvas is fitted by height and centred.
        canvas.SetScreen(new Vector2(1920, 960), new RectF(0, 0, 1920, 900));

        // The height allows 960 / 1920 = 0.5, less than the width would. The canvas is then 540
        // pixels wide, leaving (1920 - 540) / 2 = 690 on either side.
        Assert.Equal(0.5f, canvas.ScreenScale, 4);
        Assert.Equal(new Vector2(690, 0), canvas.ScreenOffset);
        Assert.Equal(new Vector2(540, 960), canvas.ScreenToCanvas(new Vector2(960, 480)));
        Assert.Equal(new Vector2(960, 480), canvas.CanvasToScreen(new Vector2(540, 960)));
        // 900 / 0.5 = 1800 high. The safe area is wider than the canvas in pixels, so it is cut to
        // the canvas's 1080.
        AssertRect(new RectF(0, 0, 1080, 1800), canvas.SafeArea, "the top 60 pixels are unsafe");
        AssertRect(new RectF(0, 0, 1080, 1920), canvas.Rect.WorldRect, "the canvas keeps its reference size");

        var safe = f.Scene.CreateObject("safe", f.Root).AddComponent<SafeAreaFitter>();
        // No frame is stepped, so building the draw list has to be enough to bring the fitter into
        // place.
        f.Draw();
        AssertRect(new RectF(0, 0, 1080, 1800), safe.Rect.WorldRect, "the fitter fills the safe area");
    }

    [Fact]
    public void The_screen_follows_the_input_each_frame()
    {
        var f = new UiFixture();
        f.Input.ScreenSize = new Vector2(540, 960);
        f.Input.SafeArea = new RectF(0, 48, 540, 912);
        f.Frame();
        Assert.Equal(0.5f, f.Canvas.ScreenScale, 4);
        // The scale is 0.5 with no side bars, so 48 becomes 96 and 912 becomes 1824, together the
        // full 1920.
        AssertRect(new RectF(0, 96, 1080, 1824), f.Canvas.SafeArea, "safe area scaled to canvas units");
    }

    /// <summary>
    /// Allows less than 0.01 of difference per component, since scaled coordinates need not be
    /// exact. A NaN fails too, as it compares false.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual, string because)
    {
        var ok = MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                 && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f;
        Assert.True(ok, $"{because}: expected {expected}, got {actual}");
    }
}
