using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Sizes its own rectangle to what it holds: the preferred size of the layout on the same object, or of
/// its text. The pivot stays put, so content pivoted at its top grows downwards.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode horizontalFit;
    private FitMode verticalFit;
    internal bool dirty = true;

    public UiRect Rect { get; private set; } = null!;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            dirty = true;
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            dirty = true;
        }
    }

    public void MarkDirty() => dirty = true;

    internal void Apply()
    {
        var current = Rect.LayoutRect.Size;
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)
        {
            return;
        }
        var preferred = LayoutRebuilder.GetPreferredSize(Rect);
        Rect.SetDrivenSize(new Vector2(
            horizontalFit == FitMode.PreferredSize ? preferred.X : current.X,
            verticalFit == FitMode.PreferredSize ? preferred.Y : current.Y));
    }

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach()
    {
        Rect.fitter = this;
        dirty = true;
        Scene.LiveSetOf<ContentSizeFitter>().Add(this);
    }

    internal override void Detach()
    {
        if (Rect.fitter == this)
        {
            Rect.fitter = null;
        }
        Scene.LiveSetOf<ContentSizeFitter>().Remove(this);
    }
}
