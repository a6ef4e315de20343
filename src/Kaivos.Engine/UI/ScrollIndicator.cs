using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Shows that a scroll list holds more than it shows: a thumb on a track, as tall as the visible share of
/// the content and placed at the scroll position. The track hides while everything fits. Sits on an object
/// that stays active (the list's own), since it shows and hides the track.
/// </summary>
public sealed class ScrollIndicator : Behaviour
{
    public ScrollList? List { get; set; }

    /// <summary>The track; shown only while the content is taller than the view.</summary>
    public SceneObject? Track { get; set; }

    /// <summary>The thumb, a child of the track that this stretches along it.</summary>
    public UiRect? Thumb { get; set; }

    protected internal override void Update() => Refresh();

    /// <summary>Puts the track and thumb right for the list as it is now.</summary>
    public void Refresh()
    {
        if (List?.Content is not { } content || Track is null)
        {
            return;
        }
        var view = List.ViewRect.LayoutRect.Height;
        var total = content.LayoutRect.Height;
        var scrolls = total > view + 0.5f && view > 0f;
        if (Track.ActiveSelf != scrolls)
        {
            Track.SetActive(scrolls);
        }
        if (!scrolls || Thumb is null)
        {
            return;
        }
        var share = view / total;
        var lower = Math.Clamp(List.VerticalNormalizedPosition, 0f, 1f) * (1f - share);
        Thumb.SetAnchors(new Vector2(0f, lower), new Vector2(1f, lower + share));
        Thumb.SizeDelta = Vector2.Zero;
        Thumb.AnchoredPosition = Vector2.Zero;
    }
}
