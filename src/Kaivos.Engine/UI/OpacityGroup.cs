using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree. Alphas of nested groups multiply; a group that
/// <see cref="IgnoreParentGroups"/> starts afresh. <see cref="BlocksTouches"/> false lets touches pass
/// through every graphic of the group to whatever lies beneath; <see cref="Interactable"/> false still
/// takes the touch but nothing in the group reacts to it.
/// </summary>
public sealed class OpacityGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    public UiRect Rect { get; private set; } = null!;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksTouches { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    protected override void Awake() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    internal override void Attach() => Rect.group = this;

    internal override void Detach()
    {
        if (Rect.group == this)
        {
            Rect.group = null;
        }
    }
}
