using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Shell;

/// <summary>
/// Makes the interface's building blocks in the game's one look: rounded panels with a soft shadow,
/// accent buttons that press down, bold counters. Screen builders compose these.
/// </summary>
public sealed class UiFactory(Scene scene, SpriteAtlas atlas, SoundClip? clickSound)
{
    public static readonly Colour Accent = Colour.FromHex("#ff9a3c");
    public static readonly Colour Affordable = Colour.FromHex("#5cc95c");
    public static readonly Colour Unavailable = Colour.FromHex("#8a8a8a");

    /// <summary>An action that is always there but not the screen's main one (quit, back): light, with dark text.</summary>
    public static readonly Colour Secondary = Colour.FromHex("#f2e2cc");
    public static readonly Colour PanelColour = Colour.FromHex("#3a2a22");
    public static readonly Colour TextColour = Colour.FromHex("#fff4e6");
    public static readonly Colour DarkText = Colour.FromHex("#2b1a10");

    public Scene Scene => scene;
    public SpriteAtlas Atlas => atlas;

    /// <summary>The click every button of the game plays.</summary>
    public SoundClip? ClickSound => clickSound;

    public UiRect Rect(string name, SceneObject parent) => scene.CreateObject(name, parent).AddComponent<UiRect>();

    /// <summary>A rectangle of <paramref name="size"/> hung from <paramref name="anchor"/> of its parent (which is also its pivot).</summary>
    public UiRect Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = Rect(name, parent);
        r.SetAnchors(anchor, anchor);
        r.Pivot = anchor;
        r.AnchoredPosition = position;
        r.SetSize(size);
        return r;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public UiRect Fill(string name, SceneObject parent)
    {
        var r = Rect(name, parent);
        r.FillParent();
        return r;
    }

    public Image Image(UiRect rect, string? sprite, Colour colour, bool sliced = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite is null ? null : atlas.Get(sprite);
        image.ImageType = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Colour = colour;
        return image;
    }

    /// <summary>
    /// A screen of its own over what lies below: the whole canvas dimmed by <paramref name="dim"/>, marked as a
    /// <paramref name="kind"/> screen with its <paramref name="back"/>, and a centred panel of
    /// <paramref name="panelSize"/> that is returned for the content.
    /// </summary>
    public UiRect Dialog(string name, SceneObject parent, ScreenKind kind, Action? back, Vector2 panelSize, float dim, out SceneObject screen)
    {
        var root = Fill(name, parent);
        Image(root, "white", Colour.Black.WithAlpha(dim));
        Screen.Mark(root.SceneObject, kind, back);
        screen = root.SceneObject;
        return Panel("Panel", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
    }

    /// <summary>A rounded panel with its drop shadow; children go on the returned panel.</summary>
    public UiRect Panel(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Colour? colour = null)
    {
        var holder = Rect(name, parent, anchor, position, size);
        var shadow = Rect("Shadow", holder.SceneObject);
        shadow.FillParent(-14f, -22f, -14f, -6f);
        Image(shadow, "panel_shadow", Colour.Black.WithAlpha(0.5f), sliced: true).RaycastTarget = false;
        Image(holder, "panel", colour ?? PanelColour, sliced: true);
        return holder;
    }

    public Text Label(UiRect rect, string content, float size, bool bold = false, Colour? colour = null, UiAlignment alignment = UiAlignment.MiddleCenter)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Colour = colour ?? TextColour;
        text.Alignment = alignment;
        text.WrapWidth = true;
        // A text too long for its box (a longer language, a font drawn a grid larger in some window) shrinks to
        // fit rather than running out of it over its neighbours.
        text.AutoSize = true;
        text.AutoSizeMax = size;
        text.AutoSizeMin = size * 0.5f;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text in its own rectangle.</summary>
    public Text Label(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize,
        bool bold = false, Colour? colour = null, UiAlignment alignment = UiAlignment.MiddleCenter) =>
        Label(Rect(name, parent, anchor, position, size), content, fontSize, bold, colour, alignment);

    /// <summary>A text that shows <paramref name="key"/> from the text table and follows the language.</summary>
    public Text Label(UiRect rect, TextKey key, float size, bool bold = false, Colour? colour = null, UiAlignment alignment = UiAlignment.MiddleCenter) =>
        StaticTextTranslator.Bind(Label(rect, "", size, bold, colour, alignment), key);

    /// <summary>A text in its own rectangle that shows <paramref name="key"/> and follows the language.</summary>
    public Text Label(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, TextKey key, float fontSize,
        bool bold = false, Colour? colour = null, UiAlignment alignment = UiAlignment.MiddleCenter) =>
        StaticTextTranslator.Bind(Label(name, parent, anchor, position, size, "", fontSize, bold, colour, alignment), key);

    /// <summary>A button whose label shows <paramref name="label"/> from the text table and follows the language.</summary>
    public Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, TextKey label, float fontSize,
        Colour colour, Action onClick, Colour? labelColour = null)
    {
        var button = Button(name, parent, anchor, position, size, "", fontSize, colour, onClick, labelColour);
        StaticTextTranslator.Bind(button.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!, label);
        return button;
    }

    /// <summary>A screen's back control: a button whose press is back on the screen it stands on (its close, resume or continue).</summary>
    public Button BackButton(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, TextKey label, float fontSize,
        Colour colour, Colour? labelColour = null)
    {
        var button = Button(name, parent, anchor, position, size, label, fontSize, colour, static () => { }, labelColour);
        // The back symbol has its own click, in place of the ordinary one.
        button.ClickSound = null;
        button.OnClick += button.SceneObject.AddComponent<BackButton>().ClickBack;
        return button;
    }

    /// <summary>A tinted button that presses down and clicks, with a centred label that shrinks while pressed and bounces back.</summary>
    public Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string label, float fontSize,
        Colour colour, Action onClick, Colour? labelColour = null)
    {
        var rect = Rect(name, parent, anchor, position, size);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position + (new Vector2(0.5f, 0.5f) - anchor) * size;
        Image(rect, "button", colour, sliced: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.ClickSound = clickSound;
        button.OnClick += onClick;
        // The label is the button's first child, which the press feedback scales.
        rect.SceneObject.AddComponent<ButtonScript>();
        var text = Label(Fill("Label", rect.SceneObject), label, fontSize, true, labelColour ?? DarkText);
        text.WrapWidth = false;
        return button;
    }

    /// <summary>A countdown circle: a dark disc that fills round from the top as the time runs out, empty at first.</summary>
    public Store.TimerCircle TimerCircle(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var timer = Rect(name, parent, anchor, position, new Vector2(size, size));
        Image(timer, "circle", Colour.FromHex("#1e1612"));
        var fill = Image(Fill("Fill", timer.SceneObject), "circle", Accent);
        fill.ImageType = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0f;
        var circle = timer.SceneObject.AddComponent<Store.TimerCircle>();
        circle.fill = fill;
        return circle;
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a list that scrolls up and down: it clips what it holds, and a column
    /// named <paramref name="contentName"/> fills its width from the top and grows with its rows.
    /// </summary>
    public (ScrollList Scroll, UiRect Content) VerticalScroll(UiRect viewport, string contentName, ScrollMovement movement, float spacing,
        UiPadding padding = default)
    {
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollList>();
        scroll.Movement = movement;
        var content = Rect(contentName, viewport.SceneObject);
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = spacing;
        column.ChildAlignment = UiAlignment.TopCenter;
        column.Padding = padding;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>A horizontal bar: a dark track with a fill that scales from its left end.</summary>
    public (UiRect Bar, UiRect Fill) Bar(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Colour fillColour)
    {
        var bar = Rect(name, parent, anchor, position, size);
        Image(bar, "bar_back", Colour.FromHex("#4a3a30").WithAlpha(0.9f), sliced: true).PixelsPerUnitMultiplier = 2f;
        var fill = Rect("Fill", bar.SceneObject);
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.OffsetMin = new Vector2(6f, 6f);
        fill.OffsetMax = new Vector2(size.X - 6f, -6f);
        Image(fill, "bar_fill", fillColour, sliced: true).PixelsPerUnitMultiplier = 2f;
        return (bar, fill);
    }
}
