using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One section of a <see cref="MenuSystem"/> (a child of its row): its content shrinks and fades as it
/// leaves the screen's centre, stops being drawn once nearly gone, and on coming to rest on the centre tells
/// <see cref="sendOnSelectedEvent"/> once (<see cref="IMenuHighlightReceiver"/>).
/// </summary>
public sealed class MenuElement : Behaviour
{
    /// <summary>What shrinks away from the centre; optional.</summary>
    [SceneRef(Optional = true)] public SceneObject? contentToScale;

    /// <summary>What stops being drawn once the section has faded; optional.</summary>
    [SceneRef(Optional = true)] public SceneObject? contentToDisable;

    public bool dontScale;
    public bool dontFade;
    public bool dontDisable;

    [SceneRef(Optional = true)] public UiRect? recti;
    [SceneRef(Optional = true)] public UiRect? parentRecti;
    [SceneRef(Optional = true)] public OpacityGroup? cg;

    /// <summary>The menu two levels up (section, row, menu); found at start when not given.</summary>
    [SceneRef(Optional = true)] public MenuSystem? parentSystem;

    public bool thisElementIsSelected;

    /// <summary>Told when the section comes to rest on the centre; optional.</summary>
    [SceneRef(Optional = true)] public SceneObject? sendOnSelectedEvent;

    private SectionFocus focus;

    protected override void Start()
    {
        recti ??= GetComponent<UiRect>();
        parentRecti ??= SceneObject.Parent?.GetComponent<UiRect>();
        cg ??= GetComponent<OpacityGroup>() ?? SceneObject.AddComponent<OpacityGroup>();
        parentSystem ??= SceneObject.Parent?.Parent?.GetComponent<MenuSystem>();
        if (parentSystem is null)
        {
            Scene.Log.Error($"The menu section '{SceneObject.Name}' stands in no swipe menu two levels up; it stays as it is");
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        thisElementIsSelected = false;
        focus.Reset();
    }

    protected override void Update()
    {
        if (parentSystem is not { } menu || recti is null)
        {
            return;
        }
        var width = menu.sectionWidthUnchanged;
        var p = MathF.Abs(recti.LayoutRect.Center.X - menu.canvasRefe.LayoutRect.Center.X);
        if (!dontScale && contentToScale is { } scaled)
        {
            var s = MenuGeometry.ContentScale(p, width);
            if (scaled.LocalScale.X != s)
            {
                scaled.LocalScale = new Vector3(s, s, 1f);
            }
        }
        var opacity = 1f;
        if (!dontFade && cg is { } group)
        {
            opacity = MenuGeometry.ContentOpacity(p, width);
            group.Alpha = opacity;
        }
        if (!dontDisable && contentToDisable is { } hidden)
        {
            var shown = opacity > MenuGeometry.ShownOpacity;
            if (hidden.ActiveSelf != shown)
            {
                hidden.SetActive(shown);
            }
        }
        var arrived = focus.Update(p);
        thisElementIsSelected = focus.Selected;
        if (arrived && sendOnSelectedEvent is { } receiver)
        {
            // PERF: components are walked by index; the receiver is rarely more than one.
            var components = receiver.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IMenuHighlightReceiver r && components[i].IsLive)
                {
                    r.OnHighlightedOnMenuSystem();
                }
            }
        }
    }
}
