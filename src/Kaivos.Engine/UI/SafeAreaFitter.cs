using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Makes its rectangle fill the canvas's safe area. Meant for a direct child of the canvas; the UI system
/// keeps it fitted as the screen changes.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    public UiRect Rect { get; private set; } = null!;

    public void Apply()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        var size = canvas.ReferenceResolution;
        var safe = canvas.SafeArea;
        Rect.SetAnchors(new Vector2(safe.X / size.X, safe.Y / size.Y), new Vector2(safe.XMax / size.X, safe.YMax / size.Y));
        Rect.SizeDelta = Vector2.Zero;
        Rect.AnchoredPosition = Vector2.Zero;
    }

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach()
    {
        Scene.LiveSetOf<SafeAreaFitter>().Add(this);
        Apply();
    }

    internal override void Detach() => Scene.LiveSetOf<SafeAreaFitter>().Remove(this);
}
