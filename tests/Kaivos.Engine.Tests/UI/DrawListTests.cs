/*
 * Checks how a canvas hierarchy becomes a flat list of draw commands: their order, colours, clips,
 * source rectangles and vertices. A test builds elements through its own UiFixture, where Box
 * gives an image and Rect a bare rectangle, then reads the commands from Draw or, filtered by
 * kind, from Commands. Later calls reflect changed properties, so several tests alter an element
 * and ask again. Canvas y grows upwards while sprite source y grows downwards, which is why the
 * bottom of an image maps to the larger source y. The last test calls BuildDrawList directly to
 * measure its allocations.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Shared by the tests as a size and an identity only: no pixels are supplied, and the checks
    /// look at source rectangles, not at image content.
    /// </summary>
    private static readonly TextureData Atlas = new("atlas", 64, 64);

    [Fact]
    public void Draw_order_is_canvas_sorting_order_then_hierarchy_order()
    {
        var f = new UiFixture();
        var top = f.Scene.CreateObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 1;
        // The x positions differ so that they can serve as names: a quad command carries no
        // element name, so the order list records its x.
        f.Box("popup", top.SceneObject, 4, 0, 10, 10);
        var panel = f.Box("panel", null, 1, 0, 10, 10);
        f.Box("label", panel.SceneObject, 1, 0, 10, 10);
        f.Box("after", null, 3, 0, 10, 10);

        var order = new List<string>();
        foreach (var c in f.Draw().Commands)
        {
            // A canvas command precedes the quads of its canvas, so its name in the list shows
            // where one canvas ends and the next begins.
            order.Add(c.Kind == UiDrawKind.Canvas ? c.Canvas!.SceneObject.Name : $"{c.Rect.X}");
        }
        // The top canvas went live first but sorts above; the label sits inside the panel (1 + 1).
        Assert.Equal(["Canvas", "1", "2", "3", "Top", "4"], order);
    }

    [Fact]
    public void Opacity_groups_multiply_alpha_and_fully_faded_or_inactive_elements_are_skipped()
    {
        var f = new UiFixture();
        var outer = f.Rect("outer", null, 0, 0, 100, 100).SceneObject.AddComponent<OpacityGroup>();
        outer.Alpha = 0.5f;
        var inner = f.Rect("inner", outer.SceneObject, 0, 0, 100, 100).SceneObject.AddComponent<OpacityGroup>();
        inner.Alpha = 0.5f;
        var image = f.Box("image", inner.SceneObject, 0, 0, 10, 10);
        image.Colour = new Colour(1, 0, 0, 0.8f);
        var hidden = f.Box("hidden", inner.SceneObject, 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        var disabled = f.Box("disabled", inner.SceneObject, 0, 0, 10, 10);
        disabled.Enabled = false;

        var quad = Assert.Single(f.Commands(UiDrawKind.Quad));
        // 0.5 * 0.5 * 0.8 = 0.2. Halving a float is exact, so the colour can be compared without a
        // tolerance. Single also proves that the inactive object and the disabled image add no
        // quad.
        Assert.Equal(new Colour(1, 0, 0, 0.2f), quad.Colour);

        inner.IgnoreParentGroups = true;
        // Only the inner group counts now: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, Assert.Single(f.Commands(UiDrawKind.Quad)).Colour.A, 4);

        outer.Alpha = 0f;
        // Needed for the next check: while the inner group ignores its parents, the outer alpha of
        // 0 would not reach the image.
        inner.IgnoreParentGroups = false;
        Assert.Empty(f.Commands(UiDrawKind.Quad));
    }

    [Fact]
    public void Animations_fade_opacity_groups_and_tint_images()
    {
        var f = new UiFixture();
        var panel = f.Rect("panel", null, 0, 0, 100, 100).SceneObject;
        var group = panel.AddComponent<OpacityGroup>();
        var icon = f.Box("icon", panel, 0, 0, 10, 10);
        var animator = panel.AddComponent<Animation.Animator>();
        animator.AddClip(new Animation.AnimationClip("fade")
            .Alpha("", Animation.Easing.Linear, (0f, 1f), (1f, 0f))
            .Track("icon", Animation.AnimatedProperty.ColourG, new Animation.Keyframe(0f, 1f), new Animation.Keyframe(1f, 0f)));
        animator.Play("fade");
        // Thirty frames should bring the one-second linear clip to its middle, so a fixture frame
        // is about a sixtieth of a second. The band of 0.05 either way allows about three frames
        // of difference.
        for (var i = 0; i < 30; i++)
        {
            f.Frame();
        }
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.InRange(icon.Colour.G, 0.45f, 0.55f);
        // The faded alpha must reach the draw command too, not just the component that the clip
        // writes to.
        Assert.InRange(Assert.Single(f.Commands(UiDrawKind.Quad)).Colour.A, 0.45f, 0.55f);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var f = new UiFixture();
        // 16 x 16 pixels at (8, 8) with 4-pixel borders; 100 canvas units per pixel at 100 PPU.
        var sprite = new Sprite("panel", Atlas, new PixelRect(8, 8, 16, 16), pixelsPerUnit: 100, border: new SpriteBorder(4, 4, 4, 4));
        var image = f.Box("panel", null, 0, 0, 1000, 600);
        image.Sprite = sprite;
        image.ImageType = ImageType.Sliced;
        // The multiplier divides: at 0.1 a source pixel covers 10 canvas units, so a 4-pixel
        // border becomes 40 units wide.
        image.PixelsPerUnitMultiplier = 0.1f;

        var quads = f.Commands(UiDrawKind.Quad);

        // Three columns by three rows. Indices 0, 4 and 8 checked below are the grid's diagonal:
        // one corner, the middle and the opposite corner.
        Assert.Equal(9, quads.Count);
        // Bottom-left corner: 4 pixels at 10 units each, from the last rows of the source.
        UiRectTests.AssertRect(new RectF(0, 0, 40, 40), quads[0].Rect, "bottom-left destination");
        // The source spans rows 8 to 24 counted downwards, so its bottom border starts at 24 - 4 =
        // 20.
        Assert.Equal(new RectF(8, 20, 4, 4), quads[0].Source);
        // The middle stretches over what the borders leave.
        UiRectTests.AssertRect(new RectF(40, 40, 920, 520), quads[4].Rect, "middle destination");
        // The destination middle is 1000 - 80 by 600 - 80, while its source is the 8 by 8 pixels
        // left between the borders.
        Assert.Equal(new RectF(12, 12, 8, 8), quads[4].Source);
        // Top-right corner from the first rows.
        UiRectTests.AssertRect(new RectF(960, 560, 40, 40), quads[8].Rect, "top-right destination");
        Assert.Equal(new RectF(20, 8, 4, 4), quads[8].Source);
    }

    /// <summary>
    /// After the method and origin come the expected destination, then the expected source. Origin
    /// 0 fills from the left or bottom, origin 1 from the right or top. For a vertical fill from
    /// the bottom, destination y 0 to 50 pairs with source rows 16 to 24, the sprite's lower half.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 50f, 100f, 8f, 8f, 8f, 16f)]
    [InlineData(FillMethod.Horizontal, 1, 50f, 0f, 50f, 100f, 16f, 8f, 8f, 16f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 50f, 8f, 16f, 16f, 8f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 50f, 100f, 50f, 8f, 8f, 16f, 8f)]
    public void A_linear_fill_cuts_the_destination_and_the_source_alike(FillMethod method, int origin, float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var f = new UiFixture();
        var image = f.Box("bar", null, 0, 0, 100, 100);
        image.Sprite = new Sprite("bar", Atlas, new PixelRect(8, 8, 16, 16));
        image.ImageType = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;

        var quad = Assert.Single(f.Commands(UiDrawKind.Quad));
        UiRectTests.AssertRect(new RectF(x, y, w, h), quad.Rect, "filled part");
        // Cutting the source by the same half keeps the picture in place; with the whole source,
        // the sprite would be squeezed into the filled part.
        Assert.Equal(new RectF(sx, sy, sw, sh), quad.Source);
    }

    [Fact]
    public void A_radial_fill_becomes_a_fan_of_triangles_from_the_centre()
    {
        var f = new UiFixture();
        var image = f.Box("timer", null, 0, 0, 200, 100);
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        image.FillClockwise = true;
        image.FillAmount = 0.25f;

        var list = f.Draw();
        // Stays at its default when no triangle command is found, and its vertex count of 0 then
        // fails the check below.
        UiDrawCommand tri = default;
        foreach (var c in list.Commands)
        {
            if (c.Kind == UiDrawKind.Triangles)
            {
                tri = c;
            }
        }
        // Two triangles of three vertices. The quarter is split at the rectangle's corner; a
        // single triangle from top middle to right middle would cut that corner off.
        Assert.Equal(6, tri.VertexCount);
        // The command holds only a start and a count into the list's common vertex buffer, so the
        // vertices are read through the list.
        var v = list.Vertices.Slice(tri.VertexStart, tri.VertexCount).ToArray();
        // A quarter clockwise from the top: top middle, then the top-right corner, then the right middle.
        Assert.Equal(new Vector2(100, 50), v[0].Position);
        AssertNear(new Vector2(100, 100), v[1].Position);
        AssertNear(new Vector2(200, 100), v[2].Position);
        AssertNear(new Vector2(200, 100), v[4].Position);
        AssertNear(new Vector2(200, 50), v[5].Position);

        image.FillAmount = 0f;
        // An empty fill must leave no command at all, not one with zero vertices.
        Assert.DoesNotContain(f.Draw().Commands.ToArray(), c => c.Kind == UiDrawKind.Triangles);
    }

    [Fact]
    public void Masks_push_their_clip_around_their_children_only()
    {
        var f = new UiFixture();
        var outer = f.Box("outer", null, 0, 0, 500, 500);
        outer.SceneObject.AddComponent<RectMask>();
        var inner = f.Box("inner", outer.SceneObject, 100, 100, 500, 500);
        inner.SceneObject.AddComponent<RectMask>();
        f.Box("leaf", inner.SceneObject, 0, 0, 10, 10);

        var kinds = new List<UiDrawKind>();
        var clips = new List<(RectF, bool)>();
        foreach (var c in f.Draw().Commands)
        {
            kinds.Add(c.Kind);
            if (c.Kind is UiDrawKind.PushClip or UiDrawKind.PopClip)
            {
                clips.Add((c.Rect, c.HasClip));
            }
        }
        // A masked element's own quad comes before its push, so the mask clips the children and
        // not the element itself. The two pops at the end close the inner mask, then the outer
        // one.
        Assert.Equal([UiDrawKind.Canvas, UiDrawKind.Quad, UiDrawKind.PushClip, UiDrawKind.Quad, UiDrawKind.PushClip, UiDrawKind.Quad, UiDrawKind.PopClip, UiDrawKind.PopClip], kinds);
        Assert.Equal((new RectF(0, 0, 500, 500), true), clips[0]);
        // The inner box reaches from 100 to 600, but the outer clip ends at 500, so the overlap is
        // 400 wide and high.
        Assert.Equal((new RectF(100, 100, 400, 400), true), clips[1]);
        // A pop carries the clip to return to, here the outer mask's, so whoever reads the
        // commands needs no stack of its own.
        Assert.Equal((new RectF(0, 0, 500, 500), true), clips[2]);
        Assert.Equal((f.Canvas.Bounds, true), clips[3]); // back to the canvas's own area
    }

    [Fact]
    public void Nothing_parked_off_the_canvas_is_drawn_or_counted_as_shown()
    {
        var f = new UiFixture();
        var width = f.Canvas.Bounds.Width;
        f.Box("on", null, 10, 10, 50, 50);
        // Starts 40 units past the right edge, so neither the box nor the label filling it touches
        // the canvas.
        var parked = f.Box("parked", null, width + 40, 10, 200, 50);
        var label = f.Scene.CreateObject("Label", parked.SceneObject).AddComponent<Text>();
        label.Rect.FillParent();
        label.Content = "Dynamite";
        // Spans from 100 units inside the right edge to 200 outside. It has no image, so it adds a
        // text but no quad to the counts below.
        var edgeRect = f.Rect("Edge", null, width - 100, 200, 300, 60);
        var edge = edgeRect.SceneObject.AddComponent<Text>();
        edge.Content = "half in";

        var quads = f.Commands(UiDrawKind.Quad);
        var shown = new List<ShownText>();
        f.Ui.CollectShownTexts(shown);

        Assert.Single(quads);
        var only = Assert.Single(shown);
        Assert.Same(edge, only.Text);
        Assert.True(only.Clipped && only.VisibleGlyphs.XMax <= width, "a text across the edge shows only on the canvas");
    }

    [Fact]
    public void A_pressed_button_is_drawn_scaled_with_its_label()
    {
        var f = new UiFixture();
        var button = f.ButtonAt("button", null, 100, 100, 200, 100);
        button.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the button, so its anchor position moves by
        // half its size, from (100, 100) to (200, 150), and it still covers 100 to 300 by 100 to
        // 200.
        button.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(200, 150);
        var label = f.Scene.CreateObject("label", button.SceneObject).AddComponent<Text>();
        label.Rect.FillParent();
        label.FontSize = 20;
        label.Content = "Go";

        f.Down(new Vector2(200, 150));
        var quad = Assert.Single(f.Commands(UiDrawKind.Quad));
        // The pressed scale is 0.89: 200 * 0.89 = 178 wide and 89 high. About the centre (200,
        // 150) that starts at 200 - 89 = 111 and 150 - 44.5 = 105.5.
        UiRectTests.AssertRect(new RectF(111, 105.5f, 178, 89), quad.Rect, "shrunk about the centre");
        var text = Assert.Single(f.Commands(UiDrawKind.Text));
        Assert.Equal(20f * 0.89f, text.FontSize, 4);
    }

    [Fact]
    public void Building_a_steady_canvas_allocates_nothing_once_warm()
    {
        var f = new UiFixture();
        // Icons are set because the labels below contain a sprite tag, so inline images are part
        // of what is measured.
        f.Canvas.Icons = new InlineIcons(new Sprite("d", Atlas, new PixelRect(0, 0, 8, 8)), null, null, null);
        // The tree mixes slicing, opacity, layout, a mask, wrapped rich text and a radial fill, so
        // an allocation in any of these paths shows up. Nothing in it changes between builds.
        var panel = f.Box("panel", null, 0, 0, 600, 900);
        panel.Sprite = new Sprite("panel", Atlas, new PixelRect(8, 8, 16, 16), border: new SpriteBorder(4, 4, 4, 4));
        panel.ImageType = ImageType.Sliced;
        panel.SceneObject.AddComponent<OpacityGroup>().Alpha = 0.9f;
        var column = f.Rect("column", panel.SceneObject, 0, 0, 600, 900).SceneObject.AddComponent<VerticalLayout>();
        column.SceneObject.AddComponent<RectMask>();
        for (var i = 0; i < 4; i++)
        {
            var row = f.Box($"row{i}", column.SceneObject, 0, 0, 600, 100);
            var label = f.Scene.CreateObject("label", row.SceneObject).AddComponent<Text>();
            label.Rect.FillParent();
            label.WrapWidth = true;
            label.Content = $"<sprite=0> {i * 250} <color=#ffcc00>coins</color> and <b>more</b> words";
        }
        var timer = f.Box("timer", panel.SceneObject, 10, 10, 80, 80);
        timer.ImageType = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.6f;

        // A long warm-up: the runtime's tiered compilation replaces the hot methods during the first
        // hundred or so calls, and that is not what this measures.
        for (var i = 0; i < 200; i++)
        {
            f.Draw();
        }
        // The quietest of a few stretches: on a busy machine the runtime may still swap in a recompiled
        // method during one of them, which allocates once; a real allocation per build shows in every one.
        var quietest = long.MaxValue;
        // Stops at the first stretch that allocates nothing, since one clean stretch is proof
        // enough.
        for (var round = 0; round < 5 && quietest > 0; round++)
        {
            // Counts this thread only, so tests running in parallel on other threads do not
            // disturb the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                f.Ui.BuildDrawList(f.List);
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Guards the zero below: building an empty list would also allocate nothing. The sliced
        // panel alone gives nine quads.
        Assert.True(f.List.Count > 20, "the canvas should draw something");
        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// Tolerates 0.01 of straight-line distance, because comparing vectors with Assert.Equal
    /// demands identical floats and computed points may carry rounding.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
