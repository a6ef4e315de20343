using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>Clips its descendants to its rectangle, for drawing and for touches. Its own graphic is not clipped.</summary>
public sealed class RectMask : Component
{
    public UiRect Rect { get; private set; } = null!;

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach() => Rect.mask = this;

    internal override void Detach()
    {
        if (Rect.mask == this)
        {
            Rect.mask = null;
        }
    }
}
