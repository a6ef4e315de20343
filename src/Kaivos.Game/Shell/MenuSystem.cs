using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// A row of full-width sections swiped through sideways: the main menu, or any horizontal list of pages
/// (the miners list, <see cref="menuType"/> "Miner", starts at the worn miner). It sits on the viewport with
/// the horizontal <see cref="ScrollList"/> that drags <see cref="contentToMove"/>; each child of that row is a
/// section (a <see cref="MenuElement"/> shows it). A released drag moves at most one section
/// (<see cref="SwipeRule"/>), and the scroll eases there each frame (<see cref="MenuGeometry"/>), carrying the
/// parallax background and the tab highlight with it. On the desktop the mouse wheel and Left/Right
/// (Page Up/Down) move one section while nothing stands over the menu's own screen, and never in a run.
/// </summary>
/// <remarks>
/// Build it with <see cref="Create"/>; move it with <see cref="ForceToIndex"/>, <see cref="NextSection"/>,
/// <see cref="PreviousSection"/> and <see cref="TabPressed"/>; read <see cref="currentHoriIndex"/>. A section's
/// receiver (<see cref="MenuElement.sendOnSelectedEvent"/>) is told <see cref="IMenuHighlightReceiver.OnHighlightedOnMenuSystem"/>
/// once each time the section comes to rest on the centre.
/// </remarks>
public sealed class MenuSystem : Behaviour, IBeginDragHandler, IEndDragHandler
{
    /// <summary>Told the section's index each time the menu enters a section (a tab, a swipe, a key or a jump).</summary>
    public event Action<int>? OnSectionEnterMethods;

    /// <summary>Swipes, keys and the wheel may change the section.</summary>
    public bool allowMenuListMoving = true;

    /// <summary>The number of sections (the row's children).</summary>
    public int activeElements;

    /// <summary>The scroll position of the current section, 0..1.</summary>
    public float wantedX;

    /// <summary>The eased scroll position.</summary>
    public float currentX;

    /// <summary>Seconds since the current swipe began.</summary>
    public float swipeDuration;

    public int currentHoriIndex;

    /// <summary>The section shown at start; negative for none.</summary>
    public int forceToHoriIndexAtStart = -1;

    /// <summary>"Miner" for the miners list, which starts at the worn miner.</summary>
    public string menuType = "";

    /// <summary>A drag is under way.</summary>
    public bool swiping;

    /// <summary>The scroll position when the drag began.</summary>
    public float startHori;

    /// <summary>The row of sections, laid out horizontally.</summary>
    [SceneRef] public UiRect contentToMove = null!;

    public float sectionWidth = 1300f;

    /// <summary>The screen width one section stands for.</summary>
    public float sectionWidthUnchanged = 1300f;

    /// <summary>The rectangle whose width is the screen's (the menu's viewport).</summary>
    [SceneRef] public UiRect canvasRefe = null!;

    [SceneRef] public ScrollList menuHorizontalScrollRect = null!;

    /// <summary>The parallax background; optional.</summary>
    [SceneRef(Optional = true)] public UiRect? backroundToMove;

    public float backgroundMoveAmount;

    /// <summary>The highlight under the current tab; optional.</summary>
    [SceneRef(Optional = true)] public UiRect? bottomBarSliderToMove;

    /// <summary>The tab bar; needed with the highlight.</summary>
    [SceneRef(Optional = true)] public UiRect? bottomBar;

    /// <summary>A section's width as a share of the screen's.</summary>
    public float customWidthModifier = 1f;

    // PERF: the sections' opacity groups, gathered once, so marking the current one touches no list.
    [SceneRef] private readonly List<OpacityGroup> sectionGroups = [];
    [SceneRef(Optional = true)] private Screen? ownScreen;
    private bool ownScreenLooked;
    private float laidOutWidth = -1f;

    /// <summary>
    /// Makes <paramref name="viewport"/> a swipe menu over <paramref name="row"/>, whose children are its
    /// sections: adds the sideways scroll list and the row's layout, and returns the menu for the optional
    /// parts (background, tab bar, start section, type). The viewport needs a touchable graphic to catch drags.
    /// </summary>
    public static MenuSystem Create(UiRect viewport, UiRect row, float widthModifier = 1f)
    {
        var list = viewport.SceneObject.GetComponent<ScrollList>() ?? viewport.SceneObject.AddComponent<ScrollList>();
        list.Content = row;
        list.Viewport = viewport;
        list.Horizontal = true;
        list.Vertical = false;
        list.Inertia = false;
        list.Movement = ScrollMovement.Elastic;
        if (row.SceneObject.GetComponent<HorizontalLayout>() is null)
        {
            var layout = row.SceneObject.AddComponent<HorizontalLayout>();
            layout.ChildAlignment = UiAlignment.MiddleLeft;
            layout.ForceExpandHeight = true;
            layout.ControlChildHeight = true;
        }
        var fitter = row.SceneObject.GetComponent<ContentSizeFitter>() ?? row.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var menu = viewport.SceneObject.AddComponent<MenuSystem>();
        menu.contentToMove = row;
        menu.canvasRefe = viewport;
        menu.menuHorizontalScrollRect = list;
        menu.customWidthModifier = widthModifier;
        list.WheelHandler = menu.Wheel;
        return menu;
    }

    /// <summary>The normalised scroll position the list stands at now (0 at the first section, 1 at the last).</summary>
    public float ScrollPosition => menuHorizontalScrollRect.HorizontalNormalizedPosition;

    protected override void Start()
    {
        menuHorizontalScrollRect.WheelHandler ??= Wheel;
        LayOut();
        var index = forceToHoriIndexAtStart;
        if (menuType == "Miner" && CollectionManager.TryGet(out var collection) && DefinitionsManager.TryGet(out var definitions))
        {
            index = definitions.GetItemIndex(definitions.GetItemWithId(collection.GetSelectedItemId(itemType.Miner)));
            forceToHoriIndexAtStart = index;
        }
        if (index >= 0)
        {
            ForceToIndex(index, true);
        }
    }

    /// <summary>Jumps (or, not <paramref name="instant"/>, eases) to section <paramref name="index"/>.</summary>
    public void ForceToIndex(int index, bool instant)
    {
        if (activeElements == 0)
        {
            LayOut();
        }
        if (index < 0 || index >= activeElements)
        {
            Scene.Log.Warning($"The menu on '{SceneObject.Name}' has no section {index}; it stays within its {activeElements}");
            index = Math.Clamp(index, 0, Math.Max(0, activeElements - 1));
        }
        currentHoriIndex = index;
        wantedX = MenuGeometry.ScrollFor(index, activeElements);
        if (instant)
        {
            currentX = wantedX;
        }
        menuHorizontalScrollRect.HorizontalNormalizedPosition = currentX;
        OnEnterSection();
    }

    /// <summary>Eases to the next section; on the last it stays.</summary>
    public void NextSection()
    {
        if (currentHoriIndex < activeElements - 1)
        {
            ForceToIndex(currentHoriIndex + 1, false);
        }
    }

    /// <summary>Eases to the section before; on the first it stays.</summary>
    public void PreviousSection()
    {
        if (currentHoriIndex > 0)
        {
            ForceToIndex(currentHoriIndex - 1, false);
        }
    }

    /// <summary>A tab pressed: the menu eases to its section.</summary>
    public void TabPressed(int tabIndex)
    {
        if (tabIndex < 0 || tabIndex >= activeElements)
        {
            return;
        }
        currentHoriIndex = tabIndex;
        OnEnterSection();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        swipeDuration = 0f;
        swiping = true;
        startHori = ScrollPosition;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!swiping)
        {
            return;
        }
        swiping = false;
        var p = ScrollPosition;
        wantedX = currentX = p;
        var before = currentHoriIndex;
        currentHoriIndex = SwipeRule.IndexAfterSwipe(currentHoriIndex, activeElements, startHori, p, swipeDuration, allowMenuListMoving);
        if (currentHoriIndex != before)
        {
            OnEnterSection();
        }
        HandleInteractables();
    }

    protected override void Update()
    {
        if (canvasRefe.LayoutRect.Width != laidOutWidth)
        {
            LayOut(); // the screen's width changed (a safe area, a window): sections follow it
        }
        swipeDuration += Scene.Time.UnscaledDeltaTime;
        wantedX = MenuGeometry.ScrollFor(currentHoriIndex, activeElements);
        currentX = MenuGeometry.Ease(currentX, wantedX);
        if (!swiping)
        {
            if (MathF.Abs(currentX - wantedX) < 0.00001f)
            {
                currentX = wantedX;
            }
            if (MathF.Abs(ScrollPosition - currentX) > 0.000001f)
            {
                menuHorizontalScrollRect.HorizontalNormalizedPosition = currentX;
            }
        }
        var s = ScrollPosition;
        if (backroundToMove is { } background)
        {
            background.AnchoredPosition = new Vector2(MenuGeometry.BackgroundX(s, backgroundMoveAmount), 0f);
            var scale = MenuGeometry.BackgroundScale(s);
            background.SceneObject.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (bottomBarSliderToMove is { } slider && bottomBar is { } bar)
        {
            slider.AnchoredPosition = new Vector2(MenuGeometry.HighlightX(s, bar.LayoutRect.Width, activeElements), slider.AnchoredPosition.Y);
        }
        if (allowMenuListMoving && !swiping && KeysReachThisMenu())
        {
            var input = Scene.Input;
            if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PageDown))
            {
                NextSection();
            }
            else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PageUp))
            {
                PreviousSection();
            }
        }
    }

    private void Wheel(float notches)
    {
        if (!allowMenuListMoving || swiping)
        {
            return;
        }
        // Turning towards the start is the section before, as a list turned that way shows what lies above.
        if (notches > 0f)
        {
            PreviousSection();
        }
        else
        {
            NextSection();
        }
    }

    private void OnEnterSection()
    {
        HandleInteractables();
        if (NotiBallsManager.TryGet(out var balls))
        {
            balls.UpdateNotiBalls();
        }
        OnSectionEnterMethods?.Invoke(currentHoriIndex);
    }

    /// <summary>Only the current section takes touches.</summary>
    private void HandleInteractables()
    {
        for (var i = 0; i < sectionGroups.Count; i++)
        {
            sectionGroups[i].Interactable = i == currentHoriIndex;
        }
    }

    // Keys belong to the screen on top: this menu takes them only while nothing covers the screen it stands
    // in (for the main menu, while no screen is open at all), and never in a run.
    private bool KeysReachThisMenu()
    {
        if (GameManager.TryGet(out _) && GameManager.gameOn)
        {
            return false;
        }
        if (!ownScreenLooked)
        {
            ownScreen = SceneObject.GetComponentInParent<Screen>();
            ownScreenLooked = true;
        }
        if (!ScreenStack.TryGet(out var stack))
        {
            return true;
        }
        var open = stack.OpenScreens;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var kind = open[i].Kind;
            if (kind.StaysOnTop && !kind.Modal)
            {
                continue; // a notice stands aside
            }
            return ReferenceEquals(open[i], ownScreen);
        }
        return ownScreen is null;
    }

    private void LayOut()
    {
        sectionWidthUnchanged = canvasRefe.LayoutRect.Width;
        laidOutWidth = sectionWidthUnchanged;
        sectionWidth = MenuGeometry.SectionWidth(sectionWidthUnchanged, customWidthModifier);
        var padding = MenuGeometry.RowPadding(sectionWidth, customWidthModifier);
        if (contentToMove.SceneObject.GetComponent<HorizontalLayout>() is { } layout)
        {
            layout.Padding = new UiPadding(padding, padding, layout.Padding.Top, layout.Padding.Bottom);
        }
        activeElements = 0;
        sectionGroups.Clear();
        var row = contentToMove.SceneObject;
        for (var i = 0; i < row.ChildCount; i++)
        {
            var section = row.GetChild(i);
            if (!section.ActiveSelf || section.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }
            activeElements++;
            rect.SetSize(sectionWidth, rect.LayoutRect.Height);
            if (section.GetComponent<LayoutElement>() is { } element)
            {
                element.PreferredWidth = sectionWidth;
            }
            sectionGroups.Add(section.GetComponent<OpacityGroup>() ?? section.AddComponent<OpacityGroup>());
        }
        LayoutRebuilder.RebuildImmediate(contentToMove);
        if (bottomBarSliderToMove is { } slider && bottomBar is { } bar && activeElements > 0)
        {
            slider.SetSize(bar.LayoutRect.Width / activeElements, slider.LayoutRect.Height);
        }
        currentHoriIndex = Math.Clamp(currentHoriIndex, 0, Math.Max(0, activeElements - 1));
        if (activeElements > 0)
        {
            menuHorizontalScrollRect.HorizontalNormalizedPosition = currentX;
        }
        HandleInteractables();
    }
}
