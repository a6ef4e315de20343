using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One tab of a menu's bottom bar: as the menu nears its section the symbol rises and the label slides in
/// under it (<see cref="TabBlend"/>); pressing it is <see cref="MenuSystem.TabPressed"/> with its place
/// among the bar's tabs.
/// </summary>
public sealed class BottomBarButtonScript : Behaviour
{
    [SceneRef(Optional = true)] public UiRect? sliderToReactTo;
    [SceneRef] public UiRect symbolToMove = null!;
    [SceneRef] public UiRect textToMove = null!;
    [SceneRef(Optional = true)] public OpacityGroup? symbolCg;
    [SceneRef] public OpacityGroup textCg = null!;
    [SceneRef] public MenuSystem parentSystem = null!;
    public float textOffsetY;
    public float symbolOffsetY;

    /// <summary>Shown in the tab's place while its own content is hidden (a section not opened yet); optional.</summary>
    [SceneRef(Optional = true)] public SceneObject? lockedSymbol;

    /// <summary>The tab's content whose hiding shows <see cref="lockedSymbol"/>; optional.</summary>
    [SceneRef(Optional = true)] public SceneObject? content;

    /// <summary>The tab's place among its siblings, which is its section's.</summary>
    public int TabIndex => SceneObject.SiblingIndex;

    public void Press() => parentSystem.TabPressed(TabIndex);

    protected override void Update()
    {
        var a = TabBlend.Amount(TabIndex, parentSystem.activeElements, parentSystem.ScrollPosition);
        symbolToMove.AnchoredPosition = new Vector2(0f, a * symbolOffsetY);
        textToMove.AnchoredPosition = new Vector2(0f, -0.5f * textOffsetY * (1f + a));
        textCg.Alpha = a;
        if (lockedSymbol is { } locked && content is { } shown && locked.ActiveSelf == shown.ActiveSelf)
        {
            locked.SetActive(!shown.ActiveSelf);
        }
    }
}
