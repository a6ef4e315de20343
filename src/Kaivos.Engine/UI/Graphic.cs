using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>Something a UI element draws (an image or a text). One per object; it brings a <see cref="UiRect"/>.</summary>
public abstract class Graphic : Component, IColourTarget
{
    public UiRect Rect { get; private set; } = null!;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Whether touches can land on this graphic (and stop there).</summary>
    public bool RaycastTarget { get; set; } = true;

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach()
    {
        if (Rect.graphic is not null && Rect.graphic != this && Rect.graphic.IsLive)
        {
            Scene.Log.Warning($"'{SceneObject.Name}' has two UI graphics; only the {GetType().Name} is drawn");
        }
        Rect.graphic = this;
    }

    internal override void Detach()
    {
        if (Rect.graphic == this)
        {
            Rect.graphic = null;
        }
    }
}
