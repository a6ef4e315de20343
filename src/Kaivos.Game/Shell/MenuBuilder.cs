using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

/// <summary>
/// The main menu's frame: a row of full-width sections swiped sideways over a parallax backdrop, and the
/// bottom bar of tabs whose highlight follows the swipe, each tab with its counters. What goes in each
/// section is built by its own builder into the section's content.
/// </summary>
public static class MenuBuilder
{
    /// <summary>The height of the tab bar at the bottom of the menu.</summary>
    public const float BarHeight = 160f;

    /// <summary>The canvas's width, which the row of sections and the tab bar share.</summary>
    public const float MenuWidth = 1080f;

    /// <summary>One tab's width on the bar.</summary>
    public static float TabWidth => MenuWidth / Tabs.Length;

    /// <summary>Where the middle of a section's tab stands on the bar, from its left end.</summary>
    public static float TabCentre(int section) => (section + 0.5f) * TabWidth;

    private const float TabSymbolSize = 84f;
    // The current tab's symbol rises and its label comes in under it, clear of the bar's bottom edge.
    private const float SymbolRise = 22f;
    private const float LabelDrop = 52f;
    private const float ParallaxTravel = 160f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Colour BarColour = Colour.FromHex("#140e0b").WithAlpha(0.9f);
    private static readonly Colour HighlightColour = Colour.FromHex("#5a4234");

    /// <summary>The content of each section and the parts of the bar the managers show.</summary>
    public sealed record Sections(
        MenuSystem Menu,
        SceneObject Store,
        SceneObject Items,
        SceneObject Home,
        SceneObject Talents,
        SceneObject StoreTab,
        SceneObject ItemsTab,
        SceneObject TalentsTabContent);

    private static readonly (string Name, string Sprite, TextKey Label)[] Tabs =
    [
        ("Store", "icon_diamond", TextKeys.MenuStore),
        ("Items", "item_bag", TextKeys.MenuItems),
        ("Home", "icon_home", TextKeys.MenuHome),
        ("Talents", "icon_crystal", TextKeys.MenuTalents),
    ];

    public static Sections Build(UiFactory ui, SceneObject menu)
    {
        BuildBackdrop(ui, menu, out var backdrop);

        var viewport = ui.Rect("Sections", menu);
        viewport.FillParent(0f, BarHeight, 0f, 0f);
        // Takes the drags between the sections' own controls; it draws nothing.
        ui.Image(viewport, "white", Colour.White.WithAlpha(0f));
        viewport.SceneObject.AddComponent<RectMask>();
        var row = ui.Rect("Row", viewport.SceneObject);
        row.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        row.Pivot = new Vector2(0f, 0.5f);
        row.SizeDelta = new Vector2(MenuWidth, 0f);
        row.AnchoredPosition = Vector2.Zero;

        var contents = new SceneObject[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            var section = ui.Rect(Tabs[i].Name + " Section", row.SceneObject, TopLeft, Vector2.Zero, new Vector2(MenuWidth, 1730f));
            var content = ui.Fill("Content", section.SceneObject);
            content.Pivot = Centre;
            var element = section.SceneObject.AddComponent<MenuElement>();
            element.contentToScale = content.SceneObject;
            element.contentToDisable = content.SceneObject;
            contents[i] = content.SceneObject;
        }

        var system = MenuSystem.Create(viewport, row);
        system.forceToHoriIndexAtStart = MenuSections.Home;
        system.currentHoriIndex = MenuSections.Home;
        system.backroundToMove = backdrop;
        system.backgroundMoveAmount = ParallaxTravel;

        var bar = ui.Rect("Bottom Bar", menu);
        bar.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(0f, BarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        ui.Image(bar, "white", BarColour);
        var highlight = ui.Rect("Highlight", bar.SceneObject, Centre, Vector2.Zero, new Vector2(TabWidth, BarHeight));
        highlight.Pivot = Centre;
        highlight.AnchoredPosition = Vector2.Zero;
        ui.Image(highlight, "white", HighlightColour).RaycastTarget = false;
        var topLine = ui.Rect("Line", highlight.SceneObject, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(TabWidth, 8f));
        ui.Image(topLine, "white", UiFactory.Accent).RaycastTarget = false;
        system.bottomBar = bar;
        system.bottomBarSliderToMove = highlight;

        var tabsRow = ui.Fill("Tabs", bar.SceneObject);
        var tabObjects = new SceneObject[Tabs.Length];
        SceneObject talentsContent = null!;
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (name, sprite, label) = Tabs[i];
            var tab = Tab(ui, tabsRow.SceneObject, i, name, sprite, label, system, out var visual);
            tabObjects[i] = tab;
            if (i == MenuSections.Talents)
            {
                talentsContent = visual;
            }
        }
        return new Sections(system, contents[MenuSections.Store], contents[MenuSections.Items], contents[MenuSections.Home],
            contents[MenuSections.Talents], tabObjects[MenuSections.Store], tabObjects[MenuSections.Items], talentsContent);
    }

    /// <summary>What section <paramref name="index"/> of <paramref name="menu"/> holds, scaled and faded as it moves.</summary>
    public static SceneObject SectionContent(MenuSystem menu, int index) =>
        menu.contentToMove.SceneObject.GetChild(index).GetRequiredComponent<MenuElement>().contentToScale!;

    /// <summary>
    /// A counter ball on <paramref name="parent"/>, its centre at <paramref name="position"/> from the
    /// <paramref name="anchor"/> corner; hidden until it has something to count.
    /// </summary>
    public static SceneObject NotiBall(UiFactory ui, SceneObject parent, Vector2 anchor, Vector2 position, Colour colour)
    {
        var ball = ui.Rect("Noti Ball", parent, anchor, Vector2.Zero, new Vector2(64f, 64f));
        ball.Pivot = Centre;
        ball.AnchoredPosition = position;
        ui.Image(ball, "circle", colour).RaycastTarget = false;
        var text = ui.Label(ui.Fill("Amount", ball.SceneObject), "0", 38f, true, UiFactory.TextColour);
        text.WrapWidth = false;
        text.RaycastTarget = false;
        var noti = ball.SceneObject.AddComponent<NotiBall>();
        noti.amountText = text;
        ball.SceneObject.SetActive(false);
        return ball.SceneObject;
    }

    /// <summary>The red ball of things waiting (new items, free spins).</summary>
    public static readonly Colour NewColour = Colour.FromHex("#e0402a");

    /// <summary>The green ball of upgrades that can be bought now.</summary>
    public static readonly Colour UpgradeColour = Colour.FromHex("#3fa33f");

    private static SceneObject Tab(UiFactory ui, SceneObject tabs, int index, string name, string sprite, TextKey label, MenuSystem system,
        out SceneObject visual)
    {
        var width = TabWidth;
        var tab = ui.Rect(name + " Tab", tabs, new Vector2(0f, 0.5f), new Vector2(index * width, 0f), new Vector2(width, BarHeight));
        ui.Image(tab, "white", Colour.White.WithAlpha(0f));
        var script = tab.SceneObject.AddComponent<BottomBarButtonScript>();
        var button = tab.SceneObject.AddComponent<Button>();
        button.ClickSound = ui.ClickSound;
        button.OnClick += script.Press;
        tab.SceneObject.AddComponent<ButtonScript>();

        // The first child is what the press feedback scales: the whole look of the tab.
        var look = ui.Fill("Look", tab.SceneObject);
        look.Pivot = Centre;
        var symbol = ui.Rect("Symbol", look.SceneObject, Centre, Vector2.Zero, new Vector2(TabSymbolSize, TabSymbolSize));
        // Its place is set each frame from the tab's blend.
        symbol.Pivot = Centre;
        symbol.AnchoredPosition = Vector2.Zero;
        var image = ui.Image(symbol, sprite, Colour.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var text = ui.Rect("Label", look.SceneObject, Centre, Vector2.Zero, new Vector2(width - 10f, 48f));
        text.Pivot = Centre;
        text.AnchoredPosition = new Vector2(0f, -LabelDrop * 0.5f);
        var caption = ui.Label(text, label, 34f, true, UiFactory.TextColour);
        caption.RaycastTarget = false;
        var textGroup = text.SceneObject.AddComponent<OpacityGroup>();
        textGroup.BlocksTouches = false;
        textGroup.Alpha = 0f;

        script.symbolToMove = symbol;
        script.textToMove = text;
        script.textCg = textGroup;
        script.parentSystem = system;
        script.symbolOffsetY = SymbolRise;
        script.textOffsetY = LabelDrop;
        script.content = look.SceneObject;
        if (name == "Talents")
        {
            // Until the first crystal the tab shows a padlock; its look comes with the first crystal.
            var locked = ui.Rect("Locked", tab.SceneObject, Centre, Vector2.Zero, new Vector2(TabSymbolSize * 0.8f, TabSymbolSize * 0.8f));
            locked.Pivot = Centre;
            locked.AnchoredPosition = Vector2.Zero;
            var lockImage = ui.Image(locked, "icon_lock", Colour.White.WithAlpha(0.6f));
            lockImage.PreserveAspect = true;
            lockImage.RaycastTarget = false;
            script.lockedSymbol = locked.SceneObject;
            locked.SceneObject.SetActive(false);
        }
        visual = look.SceneObject;
        return tab.SceneObject;
    }

    // Faint clouds over the sky that drift against the swipe, a little slower than the sections.
    private static void BuildBackdrop(UiFactory ui, SceneObject menu, out UiRect backdrop)
    {
        backdrop = ui.Rect("Backdrop", menu, Centre, Vector2.Zero, new Vector2(MenuWidth + 2f * ParallaxTravel, 1920f));
        backdrop.Pivot = Centre;
        backdrop.AnchoredPosition = Vector2.Zero;
        var clouds = new (string Sprite, float X, float Y, float Width)[]
        {
            ("cloud_a", -520f, 780f, 300f), ("cloud_b", -90f, 640f, 360f), ("cloud_c", 380f, 820f, 260f),
            ("cloud_b", 600f, 560f, 300f), ("cloud_a", -320f, 420f, 240f), ("cloud_c", 190f, 300f, 220f),
        };
        foreach (var (sprite, x, y, width) in clouds)
        {
            var cloud = ui.Rect("Cloud", backdrop.SceneObject, Centre, Vector2.Zero, new Vector2(width, width * 0.5f));
            cloud.Pivot = Centre;
            cloud.AnchoredPosition = new Vector2(x, y);
            var image = ui.Image(cloud, sprite, Colour.White.WithAlpha(0.55f));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }
    }
}
