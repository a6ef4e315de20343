using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>Overrides what a layout reads of one child: its preferred size per axis, or leaves it out entirely.</summary>
public sealed class LayoutElement : Component
{
    private bool ignoreLayout;
    private float preferredWidth = -1f;
    private float preferredHeight = -1f;

    public UiRect Rect { get; private set; } = null!;

    /// <summary>The parent layout neither places nor counts this child.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set
        {
            ignoreLayout = value;
            Rect.NotifyParentLayout();
        }
    }

    /// <summary>Negative for none.</summary>
    public float PreferredWidth
    {
        get => preferredWidth;
        set
        {
            preferredWidth = value;
            Rect.NotifyParentLayout();
        }
    }

    /// <summary>Negative for none.</summary>
    public float PreferredHeight
    {
        get => preferredHeight;
        set
        {
            preferredHeight = value;
            Rect.NotifyParentLayout();
        }
    }

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach()
    {
        Rect.layoutElement = this;
        Rect.NotifyParentLayout();
    }

    internal override void Detach()
    {
        if (Rect.layoutElement == this)
        {
            Rect.layoutElement = null;
        }
        Rect.NotifyParentLayout();
    }
}
