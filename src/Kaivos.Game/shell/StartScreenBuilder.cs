/*
 * Builds the start screen's canvas: a panel of texts in English and Finnish, and a button that
 * counts its presses. Build installs the UI system and its icons, then stacks the labels in a
 * vertical layout and wires the click handler, which plays a sound, rewrites the counter text and
 * bursts dust from the lamp. The small helpers below it create and place the rectangles, images
 * and texts.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>The start scene's interface: a welcome panel in both languages and a button that plays a sound.</summary>
public static class StartScreenBuilder
{
    public static readonly Colour Accent = Colour.FromHex("#ff9a3c");
    public static readonly Colour PanelColour = Colour.FromHex("#3a2a22");
    public static readonly Colour TextColour = Colour.FromHex("#fff4e6");

    // English and Finnish side by side: this screen shows both at once.
    private static readonly (string English, string Finnish) Intro =
        ("Dig deep, fill your bag with ore and sell it for <sprite=1> coins.",
         "Kaiva syvälle, täytä reppusi malmilla ja myy se <sprite=1> kolikoiksi.");

    /// <summary>
    /// Both halves are shown together, so neither depends on the selected language. In the next
    /// pair {0} takes the press count and must stay in both texts.
    /// </summary>
    private static readonly (string English, string Finnish) ButtonLabel = ("Ring the bell", "Soita kelloa");
    private static readonly (string English, string Finnish) Pressed = ("Bell rung: {0}", "Kelloa soitettu: {0}");

    public static Canvas Build(Scene scene, GameServices services)
    {
        var atlas = services.Content.Atlas;
        var ui = UiSystem.Install(scene);
        // The order fixes the numbers used in the texts: <sprite=0> is the diamond, 1 the coin, 2
        // the ticket and 3 the crystal. Reordering the arguments would change the icons in the
        // intro and the purse line.
        ui.Icons = new UiIconSet(atlas.Get("icon_diamond"), atlas.Get("icon_coin"), atlas.Get("icon_ticket"), atlas.Get("icon_crystal"));

        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var safe = Rect(scene, "Safe Area", canvasObject);
        safe.SceneObject.AddComponent<SafeAreaFitter>();

        // Welcome panel near the top.
        var shadow = Rect(scene, "Panel Shadow", safe.SceneObject);
        // The shadow is 20 units larger than the panel each way and starts 20 lower, so it shows
        // 10 at each side and 40 below: it ends at 940 from the top, the panel at 900.
        Anchor(shadow, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(960f, 800f));
        var shadowImage = Sliced(shadow, atlas.Get("panel_shadow"), Colour.Black.WithAlpha(0.55f));
        // Decoration only, so it must not catch touches.
        shadowImage.RaycastTarget = false;
        var panel = Rect(scene, "Panel", safe.SceneObject);
        Anchor(panel, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(940f, 780f));
        Sliced(panel, atlas.Get("panel"), PanelColour);
        var column = panel.SceneObject.AddComponent<VerticalLayout>();
        column.Padding = new UiPadding(60f, 60f, 56f, 56f);
        // The five labels take 530 units of height and the four gaps 112, so with the padding they
        // still fit the panel's 780. A further label would need a taller panel.
        column.Spacing = 28f;
        column.ControlChildWidth = true;
        column.ForceExpandWidth = true;
        column.ChildAlignment = UiAlignment.TopCenter;

        Label(scene, panel, "Title", "Kaivos", 112f, true, Accent, 130f, UiAlignment.MiddleCenter);
        Label(scene, panel, "Intro EN", Intro.English, 48f, false, TextColour, 130f, UiAlignment.MiddleCenter);
        Label(scene, panel, "Intro FI", Intro.Finnish, 48f, false, TextColour.Shade(0.85f), 130f, UiAlignment.MiddleCenter);
        Label(scene, panel, "Purse", "<sprite=1> 1 250   <sprite=0> 15   <sprite=2> 3   <sprite=3> 7", 56f, true, TextColour, 80f, UiAlignment.MiddleCenter);
        // Empty until the first press, but its 60 units are reserved from the start, so the column
        // doesn't shift when text appears.
        var counter = Label(scene, panel, "Pressed", "", 40f, false, Accent.Shade(0.9f), 60f, UiAlignment.MiddleCenter);

        // The main action: an accent button low on the screen, where a thumb rests.
        var buttonRect = Rect(scene, "Bell Button", safe.SceneObject);
        Anchor(buttonRect, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(680f, 180f));
        // Anchor left the pivot on the bottom edge; with it in the middle, the offset of 360 is
        // measured to the button's centre.
        buttonRect.Pivot = new Vector2(0.5f, 0.5f);
        Sliced(buttonRect, atlas.Get("button"), Accent);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.ClickSound = StartSceneBuilder.Sound(services, "click");
        // The height of 0 is only a placeholder, as FillParent then stretches the label over the
        // button.
        var label = Label(scene, buttonRect, "Label", $"{ButtonLabel.English} / {ButtonLabel.Finnish}", 50f, true, Colour.FromHex("#2b1a10"), 0f, UiAlignment.MiddleCenter);
        label.Rect.FillParent();
        label.RaycastTarget = false;

        var bell = StartSceneBuilder.Sound(services, "coin");
        // Captured by the handler below, so the count lasts as long as the button and starts at
        // zero with each Build.
        var presses = 0;
        button.OnClick += () =>
        {
            presses++;
            if (bell is not null)
            {
                // The last argument climbs through 1.05, 1.10, 1.15 and 1.20, drops to 1.00 on the
                // fifth press, and starts over.
                scene.Audio.PlayOneShot(bell, 0.8f, 1f + 0.05f * (presses % 5));
            }
            // Runs even when the sound is missing, so the count still shows the press.
            counter.Content = $"{string.Format(System.Globalization.CultureInfo.InvariantCulture, Pressed.English, presses)} / " +
                              string.Format(System.Globalization.CultureInfo.InvariantCulture, Pressed.Finnish, presses);
            // Looked up at each press and skipped when the lamp or its emitter is absent, so this
            // screen also works without the cave.
            scene.Find("World/Lamp")?.GetComponent<ParticleEmitter>()?.Emit(16);
        };
        return canvas;
    }

    private static UiRect Rect(Scene scene, string name, SceneObject parent) =>
        scene.CreateObject(name, parent).AddComponent<UiRect>();

    /// <summary>
    /// Both anchors are one point, so the size stays fixed when the parent's changes. The pivot is
    /// that same point, which makes the position an inset from the edge: (0.5, 1) with y -120 puts
    /// the top edge 120 below the parent's top.
    /// </summary>
    private static void Anchor(UiRect rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SetSize(size);
    }

    private static Image Sliced(UiRect rect, Sprite sprite, Colour colour)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.ImageType = ImageType.Sliced;
        image.Colour = colour;
        return image;
    }

    /// <summary>
    /// The width is set to 0 because the parent's layout, or FillParent for the button's label,
    /// supplies it; only the height passed in counts in the column. Touches pass through, so a
    /// label never blocks the button beneath it.
    /// </summary>
    private static Text Label(Scene scene, UiRect parent, string name, string content, float size, bool bold, Colour colour, float height, UiAlignment alignment)
    {
        var rect = Rect(scene, name, parent.SceneObject);
        rect.SetSize(0f, height);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Colour = colour;
        text.Alignment = alignment;
        text.WrapWidth = true;
        text.RaycastTarget = false;
        return text;
    }
}
