/*
 * Turns canvases into a flat list of draw commands. The two BuildDrawList overloads refresh the
 * layout, then DrawObject walks the tree from the canvas's object, adding an object's own graphic
 * before its children so that later commands lie on top. Opacity and clip are passed down by
 * value. Images become quads or a triangle fan, and texts become one command per visible piece.
 * CollectTexts makes the same walk under the same visibility rules but records rectangles, so a
 * change to one walk needs its match in the other. Shapes are worked out in layout space and
 * converted by LayoutToWorld at the end.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Refills <paramref name="list"/> with every root canvas, each opened by a <see cref="UiDrawKind.Canvas"/>
    /// command. PERF: allocates nothing once the list's buffers and the texts' layouts have grown.
    /// </summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        // The walk reads LayoutRect and WorldRect as they stand, so layout has to be brought up to
        // date before any command is added.
        RefreshLayout();
        SortCanvases();
        // Canvases go in from the bottom up. RaycastCanvases reads the same sorted array from its
        // end, so what is drawn last is touched first.
        for (var i = 0; i < sortedCount; i++)
        {
            AppendCanvas(sorted[i], list);
        }
    }

    /// <summary>Refills <paramref name="list"/> with one canvas.</summary>
    public void BuildDrawList(Canvas canvas, UiDrawList list)
    {
        list.Clear();
        RefreshLayout();
        // A canvas that is not live still leaves the list cleared, so no commands from an earlier
        // fill remain in it.
        if (canvas.IsLive)
        {
            AppendCanvas(canvas, list);
        }
    }

    /// <summary>
    /// The walk starts at full opacity and clipped to the canvas bounds. No PushClip is added for
    /// that first clip, because the Canvas command already carries the bounds in its Rect. A canvas
    /// without icons of its own uses the system's.
    /// </summary>
    private void AppendCanvas(Canvas canvas, UiDrawList list)
    {
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Canvas, Canvas = canvas, Rect = canvas.Bounds });
        // Nothing shows beyond the canvas: a panel parked off it must not appear in the bars beside it.
        DrawObject(canvas.SceneObject, 1f, canvas.Bounds, true, list, canvas.Icons ?? Icons);
    }

    // An object's rectangle when it is live and not faded out, with the opacity its groups leave it; null when
    // nothing of it or under it shows.
    private static UiRect? Shown(SceneObject o, ref float alpha)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect is null || !rect.IsLive)
        {
            return null;
        }
        // Group opacities multiply on the way down: 0.5 inherited and 0.5 here leave 0.25. A group
        // that ignores its parents starts again from its own value, here 0.5.
        if (rect.group is { } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        // Null makes the callers drop the whole subtree, so a group that ignores its parents still
        // vanishes beneath an object whose opacity has reached zero.
        return alpha <= 0f ? null : rect;
    }

    /// <summary>
    /// Each call has its own copies of alpha and clip, so what a group or mask changes here reaches
    /// the descendants but not the siblings.
    /// </summary>
    private void DrawObject(SceneObject o, float alpha, RectF clip, bool hasClip, UiDrawList list, InlineIcons? icons)
    {
        if (Shown(o, ref alpha) is not { } rect)
        {
            return;
        }
        // A graphic with a fully transparent colour adds nothing itself, but its children are
        // still visited; only group opacity prunes them.
        if (rect.graphic is { } graphic && graphic.Colour.A > 0f)
        {
            if (graphic is Image image)
            {
                DrawImage(image, rect, alpha, clip, hasClip, list);
            }
            else if (graphic is Text text)
            {
                DrawText(text, rect, alpha, clip, hasClip, list, icons);
            }
        }
        if (o.ChildCount == 0)
        {
            return;
        }
        var masked = rect.mask is not null;
        var outerClip = clip;
        var outerHasClip = hasClip;
        if (masked)
        {
            // A mask cuts only the children: the object's own graphic was drawn above with the
            // outer clip. Nested masks intersect, so a clip can shrink on the way down but not
            // grow.
            clip = hasClip ? clip.Intersect(rect.WorldRect) : rect.WorldRect;
            hasClip = true;
            // An empty clip lets no child show. Leaving before the PushClip is added keeps every
            // push paired with a pop.
            if (clip.Width <= 0f || clip.Height <= 0f)
            {
                return;
            }
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = clip, HasClip = true });
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveInHierarchy)
            {
                DrawObject(child, alpha, clip, hasClip, list, icons);
            }
        }
        if (masked)
        {
            // The pop carries the clip that held before the mask, so the reader of the list is
            // told what to go back to.
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Rect = outerClip, HasClip = outerHasClip });
        }
    }

    /// <summary>
    /// Refills <paramref name="shown"/> with every text the draw list would draw now, in draw order, measured
    /// through the same layout the drawing uses: for checking that texts stay in their boxes and clear of
    /// each other without drawing a pixel.
    /// </summary>
    /// <remarks><paramref name="images"/>, when given, gets the drawn rectangle of every image shown, in the same order.</remarks>
    public void CollectShownTexts(List<ShownText> shown, List<(Image Image, RectF Drawn, int Order)>? images = null)
    {
        shown.Clear();
        images?.Clear();
        RefreshLayout();
        SortCanvases();
        // One counter numbers texts and images together across the canvases, so the two lists can
        // be merged back into draw order. It advances only when an entry is added.
        var order = 0;
        for (var i = 0; i < sortedCount; i++)
        {
            CollectTexts(sorted[i], sorted[i].SceneObject, 1f, sorted[i].Bounds, true, shown, images, ref order);
        }
    }

    private static void CollectTexts(Canvas canvas, SceneObject o, float alpha, RectF clip, bool hasClip, List<ShownText> shown,
        List<(Image Image, RectF Drawn, int Order)>? images, ref int order)
    {
        if (Shown(o, ref alpha) is not { } rect)
        {
            return;
        }
        if (rect.graphic is Text text && text.Colour.A > 0f)
        {
            // Layout is read only after EnsureLayout, as DrawText does, so the measured pieces are
            // those that would be drawn.
            text.EnsureLayout();
            var layout = text.Layout;
            if (layout.Pieces.Count > 0)
            {
                var r = rect.LayoutRect;
                // Layout heights are offsets from the rectangle's Y, with y going up. With Y 10,
                // Top 30 and Height 20 the text's box runs from 20 to 40.
                var glyphs = rect.LayoutToWorld(new RectF(r.X + layout.MinX, r.Y + layout.Top - layout.Height, layout.Width, layout.Height));
                // A text that is partly cut off is still recorded, with its whole glyph box and
                // the clip beside it, so a caller can tell how much is hidden.
                if (!hasClip || glyphs.Overlaps(clip))
                {
                    shown.Add(new ShownText(text, rect.WorldRect, glyphs, clip, hasClip, canvas, order++));
                }
            }
        }
        else if (images is not null && rect.graphic is Image image && image.Colour.A > 0f)
        {
            var drawn = rect.LayoutToWorld(image.DrawnLayoutRect(rect.LayoutRect));
            if (!hasClip || drawn.Overlaps(clip))
            {
                // Unlike a text, an image is recorded already cut to the clip.
                images.Add((image, hasClip ? drawn.Intersect(clip) : drawn, order++));
            }
        }
        if (rect.mask is not null)
        {
            clip = hasClip ? clip.Intersect(rect.WorldRect) : rect.WorldRect;
            hasClip = true;
            if (clip.Width <= 0f || clip.Height <= 0f)
            {
                return;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveInHierarchy)
            {
                CollectTexts(canvas, child, alpha, clip, hasClip, shown, images, ref order);
            }
        }
    }

    /// <summary>
    /// With no clip in force nothing is culled, and the clip value is not looked at.
    /// </summary>
    private static bool Culled(RectF world, RectF clip, bool hasClip) => hasClip && !world.Overlaps(clip);

    private static void DrawImage(Image image, UiRect rect, float alpha, RectF clip, bool hasClip, UiDrawList list)
    {
        if (Culled(rect.WorldRect, clip, hasClip))
        {
            return;
        }
        // Opacity inherited from groups is folded into the colour here, so the commands need no
        // separate opacity.
        var colour = image.Colour.WithAlpha(image.Colour.A * alpha);
        var sprite = image.Sprite;
        // An image without a sprite gets an empty source, and its quads are added with a null
        // sprite.
        var source = sprite is null ? default : new RectF(sprite.Source.X, sprite.Source.Y, sprite.Source.Width, sprite.Source.Height);
        var layoutRect = rect.LayoutRect;
        switch (image.ImageType)
        {
            // A sliced image whose sprite is missing or has no slices falls to the default case
            // and is drawn as one stretched quad.
            case ImageType.Sliced when sprite is { IsSliced: true }:
                DrawSliced(image, sprite, source, layoutRect, rect, colour, list);
                break;
            case ImageType.Filled:
                DrawFilled(image, sprite, source, image.DrawnLayoutRect(layoutRect), rect, colour, list);
                break;
            default:
                var drawn = image.DrawnLayoutRect(layoutRect);
                if (image.OutlineOffset != Vector2.Zero)
                {
                    var outline = image.OutlineColour.WithAlpha(image.OutlineColour.A * alpha);
                    var o = image.OutlineOffset;
                    // The outline is four copies shifted along the diagonals, added first so that
                    // the image covers their middle. An image at (10, 10) with offset (2, 1) gets
                    // copies at (8, 9), (12, 9), (8, 11) and (12, 11).
                    list.AddQuad(sprite, source, rect.LayoutToWorld(drawn with { X = drawn.X - o.X, Y = drawn.Y - o.Y }), outline);
                    list.AddQuad(sprite, source, rect.LayoutToWorld(drawn with { X = drawn.X + o.X, Y = drawn.Y - o.Y }), outline);
                    list.AddQuad(sprite, source, rect.LayoutToWorld(drawn with { X = drawn.X - o.X, Y = drawn.Y + o.Y }), outline);
                    list.AddQuad(sprite, source, rect.LayoutToWorld(drawn with { X = drawn.X + o.X, Y = drawn.Y + o.Y }), outline);
                }
                list.AddQuad(sprite, source, rect.LayoutToWorld(drawn), colour);
                break;
        }
    }

    /// <summary>
    /// Cuts sprite and rectangle into a grid of three by three. Corners keep their scaled border
    /// size, edges stretch along one axis and the centre along both.
    /// </summary>
    private static void DrawSliced(Image image, Sprite sprite, RectF source, RectF r, UiRect rect, Colour colour, UiDrawList list)
    {
        var border = sprite.Border;
        var units = image.BorderScale.X;
        float left = border.Left * units, right = border.Right * units, bottom = border.Bottom * units, top = border.Top * units;
        // Borders wider than the rectangle shrink together rather than overlap.
        if (left + right > r.Width && left + right > 0f)
        {
            // Both sides shrink by the same factor: borders of 30 and 10 in a width of 20 give
            // 0.5, so 15 and 5, and the middle column becomes empty. The check for a sum above
            // zero prevents a division by zero.
            var k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0f)
        {
            var k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        Span<float> sx = [source.X, source.X + border.Left, source.XMax - border.Right, source.XMax];
        // Texture rows run downwards: the bottom band of the picture is the last rows of the source.
        Span<float> sTop = [source.YMax - border.Bottom, source.Y + border.Top, source.Y];
        // Source rows are listed from the bottom band up to match ys. A source at Y 0, 32 high,
        // with bottom 8 and top 4 gives tops 24, 4, 0 and heights 8, 20, 4.
        Span<float> sHeight = [border.Bottom, source.Height - border.Top - border.Bottom, border.Top];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !image.FillCenter)
                {
                    continue;
                }
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                // Cells without area are dropped, such as those of a side with no border or a
                // middle squeezed out above.
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }
                var src = new RectF(sx[col], sTop[row], sx[col + 1] - sx[col], sHeight[row]);
                list.AddQuad(sprite, src, rect.LayoutToWorld(new RectF(xs[col], ys[row], w, h)), colour);
            }
        }
    }

    private static void DrawFilled(Image image, Sprite? sprite, RectF source, RectF r, UiRect rect, Colour colour, UiDrawList list)
    {
        var f = image.FillAmount;
        // The two ends are settled first, so the partial cases below, DrawRadial included, only
        // see amounts strictly between 0 and 1.
        if (f <= 0f)
        {
            return;
        }
        if (f >= 1f)
        {
            list.AddQuad(sprite, source, rect.LayoutToWorld(r), colour);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                // Rectangle and source are cut by the same share, so the picture is revealed
                // rather than squeezed. Origin 1 keeps the right end: 0.25 of a width of 100
                // starts at 75 and is 25 wide.
                if (image.FillOrigin == 1)
                {
                    r = new RectF(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height);
                    source = new RectF(source.X + source.Width * (1f - f), source.Y, source.Width * f, source.Height);
                }
                else
                {
                    r = new RectF(r.X, r.Y, r.Width * f, r.Height);
                    source = new RectF(source.X, source.Y, source.Width * f, source.Height);
                }
                list.AddQuad(sprite, source, rect.LayoutToWorld(r), colour);
                break;
            case FillMethod.Vertical:
                if (image.FillOrigin == 1)
                {
                    r = new RectF(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f);
                    source = new RectF(source.X, source.Y, source.Width, source.Height * f);
                }
                else
                {
                    // Layout y goes up but texture rows go down, so the lower part of the
                    // rectangle takes the last rows: 0.25 of a 40-row source at Y 0 reads rows 30
                    // to 40.
                    r = new RectF(r.X, r.Y, r.Width, r.Height * f);
                    source = new RectF(source.X, source.Y + source.Height * (1f - f), source.Width, source.Height * f);
                }
                list.AddQuad(sprite, source, rect.LayoutToWorld(r), colour);
                break;
            default:
                DrawRadial(image, sprite, source, r, rect, colour, list);
                break;
        }
    }

    private static void DrawRadial(Image image, Sprite? sprite, RectF source, RectF r, UiRect rect, Colour colour, UiDrawList list)
    {
        // A fan from the centre. Angles are taken in the unit square mapped onto the rectangle, so the
        // sweep passes the corners at 45 degrees whatever the rectangle's proportions.
        var start = (image.FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        } + image.FillStartAngle % 360f;
        // With y up, angles grow anticlockwise, so a clockwise fill counts them down.
        var dir = image.FillClockwise ? -1f : 1f;
        var sweep = image.FillAmount * 360f;
        // Angles from the start in the direction of the sweep, kept in rising order: 0, up to four
        // corners, then the sweep itself, hence six places. Without the corner points a triangle
        // would cut straight across a corner.
        Span<float> steps = stackalloc float[6];
        var n = 0;
        steps[n++] = 0f;
        for (var corner = 45f; corner < 360f; corner += 90f)
        {
            // The remainder keeps the sign in C#, so 360 is added and the remainder taken again to
            // land in 0 to 360. Starting at 90 and going clockwise, corner 45 gives 45 and corner
            // 135 gives 315. A half fill sweeps 180, so it keeps 45 and 135 (from corner 315).
            var rel = ((dir * (corner - start)) % 360f + 360f) % 360f;
            if (rel > 0f && rel < sweep)
            {
                var k = n++;
                // Corners come in order of absolute angle, not of the sweep, so each is inserted
                // in its sorted place. Index 0 stays the start.
                while (k > 1 && steps[k - 1] > rel)
                {
                    steps[k] = steps[k - 1];
                    k--;
                }
                steps[k] = rel;
            }
        }
        steps[n++] = sweep;

        var texture = sprite?.Texture;
        var first = -1;
        var centre = Vertex(Vector2.Zero, r, source, texture, rect);
        var previous = Vertex(SquarePoint(start), r, source, texture, rect);
        for (var i = 1; i < n; i++)
        {
            var next = Vertex(SquarePoint(start + dir * steps[i]), r, source, texture, rect);
            // The vertices are not shared: n angles make n - 1 triangles of three vertices each.
            // The single command below covers them as one run from the first index, so nothing
            // else may add vertices during this loop.
            var at = list.AddVertex(centre);
            list.AddVertex(previous);
            list.AddVertex(next);
            if (first < 0)
            {
                first = at;
            }
            previous = next;
        }
        if (first >= 0)
        {
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Triangles,
                Sprite = sprite,
                Source = source,
                Rect = rect.LayoutToWorld(r),
                Colour = colour,
                VertexStart = first,
                VertexCount = (n - 1) * 3,
            });
        }
    }

    private static Vector2 SquarePoint(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        // Dividing by the larger part pushes the point from the circle out to the square's edge: 0
        // degrees gives (1, 0) and 45 gives (1, 1). The larger part is at least about 0.7, so it
        // cannot be zero.
        var m = MathF.Max(MathF.Abs(s), MathF.Abs(c));
        return new Vector2(c / m, s / m);
    }

    /// <summary>A point of the unit square [-1, 1]² to a vertex over the rectangle and the source region.</summary>
    private static UiVertex Vertex(Vector2 unit, RectF r, RectF source, TextureData? texture, UiRect rect)
    {
        var fx = (unit.X + 1f) * 0.5f;
        var fy = (unit.Y + 1f) * 0.5f;
        var position = rect.LayoutToWorld(new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy));
        // The vertical texture coordinate is flipped because rows run downwards: the top of the
        // rectangle reads the source's first row. A missing or zero-sized texture gives zero
        // coordinates instead of a division by zero.
        var uv = texture is null || texture.Width == 0 || texture.Height == 0
            ? Vector2.Zero
            : new Vector2((source.X + source.Width * fx) / texture.Width, (source.Y + source.Height * (1f - fy)) / texture.Height);
        return new UiVertex(position, uv);
    }

    private static void DrawText(Text text, UiRect rect, float alpha, RectF clip, bool hasClip, UiDrawList list, InlineIcons? icons)
    {
        text.EnsureLayout();
        var layout = text.Layout;
        if (layout.Pieces.Count == 0)
        {
            return;
        }
        var r = rect.LayoutRect;
        if (hasClip)
        {
            // Clipping is tested once for the text as a whole; a text that partly shows adds all
            // of its visible pieces.
            var bounds = rect.LayoutToWorld(new RectF(r.X + layout.MinX, r.Y + layout.Top - layout.Height, layout.Width, layout.Height));
            if (!bounds.Overlaps(clip))
            {
                return;
            }
        }
        var runs = text.ParsedRuns;
        var baseColour = text.Colour.WithAlpha(text.Colour.A * alpha);
        // The size follows the vertical draw scale. Its sign is dropped so that a flipped object
        // does not give a negative font size.
        var fontSize = layout.FontSize * MathF.Abs(rect.DrawScale.Y);
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var run = runs[piece.Run];
            if (piece.Kind == TextRunKind.Icon)
            {
                var sprite = icons?[run.IconIndex];
                // An icon that cannot be found is skipped without closing the gap, since the
                // positions of later pieces are already fixed in the layout.
                if (sprite is null)
                {
                    continue;
                }
                // Icons are squares as tall as the ascent, standing on the baseline.
                var side = layout.Ascent;
                var dest = rect.LayoutToWorld(new RectF(r.X + piece.X, r.Y + piece.Baseline, side, side));
                var src = new RectF(sprite.Source.X, sprite.Source.Y, sprite.Source.Width, sprite.Source.Height);
                // White keeps the icon's own colours, so it takes only the opacity of the text.
                list.AddQuad(sprite, src, dest, Colour.White.WithAlpha(baseColour.A));
                continue;
            }
            if (piece.IsSpace)
            {
                continue;
            }
            // A run's own colour replaces the text's, but the opacities multiply: a run at 0.5 in
            // a text at 0.8 is drawn at 0.4.
            var colour = run.HasColour ? run.Colour.WithAlpha(run.Colour.A * baseColour.A) : baseColour;
            // The command points into the whole content by start and length, so no substring is
            // allocated for a piece.
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Text = text.Content,
                TextStart = piece.Start,
                TextLength = piece.Length,
                FontSize = fontSize,
                Bold = text.Bold || run.Bold,
                Colour = colour,
                Position = rect.LayoutToWorld(new Vector2(r.X + piece.X, r.Y + piece.Baseline)),
            });
        }
    }
}
