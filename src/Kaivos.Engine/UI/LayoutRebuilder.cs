using System.Numerics;

namespace Kaivos.Engine.UI;

/// <summary>
/// Rebuilds layouts: sizes from the leaves up (children's layouts and fitters before their parents'),
/// then places from the root down.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void RebuildImmediate(UiRect root)
    {
        CalculateSizes(root);
        Arrange(root);
    }

    /// <summary>Asks for a rebuild before the next input pass or drawing.</summary>
    public static void MarkForRebuild(UiRect rect)
    {
        rect.layout?.MarkDirty();
        rect.fitter?.MarkDirty();
    }

    /// <summary>What a layout or fitter would give this element: its layout's or text's size, else its current size.</summary>
    public static Vector2 GetPreferredSize(UiRect r)
    {
        var size = r.LayoutRect.Size;
        if (r.layout is { } layout)
        {
            size = layout.PreferredSize;
        }
        else if (r.graphic is Text text)
        {
            size = new Vector2(text.PreferredWidth, text.PreferredHeight);
        }
        if (r.layoutElement is { } e)
        {
            size = new Vector2(e.PreferredWidth >= 0f ? e.PreferredWidth : size.X, e.PreferredHeight >= 0f ? e.PreferredHeight : size.Y);
        }
        return size;
    }

    /// <summary>Rebuilds every live layout and fitter that needs it. PERF: no allocation; one walk over each layout's children.</summary>
    internal static void RebuildDirty(Scene.Scene scene)
    {
        var layouts = scene.LiveSetOf<LayoutGroup>();
        layouts.Compact();
        for (var i = 0; i < layouts.Count; i++)
        {
            if (layouts[i] is { } l && l.IsLive && l.NeedsRebuild())
            {
                RebuildImmediate(ChainRoot(l.Rect));
            }
        }
        var fitters = scene.LiveSetOf<ContentSizeFitter>();
        fitters.Compact();
        for (var i = 0; i < fitters.Count; i++)
        {
            if (fitters[i] is { } f && f.IsLive && f.dirty)
            {
                RebuildImmediate(ChainRoot(f.Rect));
            }
        }
    }

    private static UiRect ChainRoot(UiRect r)
    {
        // A size change inside nested layouts moves everything its ancestors' layouts place.
        while (r.Parent is { } p && (p.layout is not null || p.fitter is not null))
        {
            r = p;
        }
        return r;
    }

    private static void CalculateSizes(UiRect r)
    {
        var o = r.SceneObject;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveInHierarchy && child.GetComponent<UiRect>() is { } cr)
            {
                CalculateSizes(cr);
            }
        }
        r.layout?.CalculatePreferred();
        r.fitter?.Apply();
    }

    private static void Arrange(UiRect r)
    {
        if (r.layout is { } layout)
        {
            layout.Arrange();
            layout.MarkClean();
        }
        if (r.fitter is { } fitter)
        {
            fitter.dirty = false;
        }
        var o = r.SceneObject;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveInHierarchy && child.GetComponent<UiRect>() is { } cr)
            {
                // A wrapped text's height follows the width its parent just gave it.
                if (cr.fitter is not null && cr.graphic is Text)
                {
                    cr.fitter.Apply();
                }
                Arrange(cr);
            }
        }
    }
}
