using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

/// <summary>The run's touch stick and guide, the shared pop-up message and the tooltip box.</summary>
public static class ControlsBuilder
{
    public const float StickSize = 400f;
    private const float KnobSize = 170f;

    // Where the guide hand's fingertip rests on the knob, and how far it drags.
    private static readonly Vector2 HandRest = new(30f, -40f);
    private const float HandReach = 110f;

    /// <summary>The stick sits low in the middle of the screen, within a thumb's reach either side.</summary>
    public static VirtualJoystick BuildJoystick(UiFactory ui, SceneObject holder)
    {
        var area = ui.Rect("Stick", holder, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(StickSize, StickSize));
        area.Pivot = new Vector2(0.5f, 0.5f);
        area.AnchoredPosition = new Vector2(0f, 170f + StickSize * 0.5f);
        var baseImage = ui.Image(area, "ring", Colour.FromHex("#fff4e6").WithAlpha(0.55f));

        var knob = ui.Rect("Knob", area.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize, KnobSize));
        var knobImage = ui.Image(knob, "circle", UiFactory.Accent.WithAlpha(0.85f));
        knobImage.RaycastTarget = false;

        // The stick goes live only once every part of it is wired: going live shows or hides the guide hand.
        area.SceneObject.SetActive(false);
        var stick = area.SceneObject.AddComponent<VirtualJoystick>();
        stick.backgroundImage = baseImage;
        stick.joystickImage = knobImage;
        stick.joystickHolder = holder;
        stick.stickGroup = area.SceneObject.AddComponent<OpacityGroup>();

        // The first-time hint: a hand that presses the knob and drags it left, right and down, and a prompt
        // that pulses after two idle seconds until the player has moved. The hand is 8 canvas units per art
        // pixel, so its pixels stay square.
        var hand = ui.Rect("Guide Hand", area.SceneObject, new Vector2(0.5f, 0.5f), HandRest, new Vector2(128f, 128f));
        hand.Pivot = new Vector2(0.5f, 1f);
        ui.Image(hand, "hand", Colour.White).RaycastTarget = false;
        hand.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Drag", loop: true).Position("", Easing.Smooth,
                (0f, HandRest), (0.35f, HandRest),
                (0.85f, HandRest + new Vector2(-HandReach, 0f)), (1.15f, HandRest + new Vector2(-HandReach, 0f)),
                (1.75f, HandRest + new Vector2(HandReach, 0f)), (2.05f, HandRest + new Vector2(HandReach, 0f)),
                (2.45f, HandRest), (2.85f, HandRest + new Vector2(0f, -HandReach)), (3.15f, HandRest + new Vector2(0f, -HandReach)),
                (3.6f, HandRest)))
            .Play("Drag");
        stick.joystickGuideHand = hand.SceneObject;

        // Light text on a dark pill reads over any ground.
        var pill = ui.Panel("Guide Prompt", area.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(760f, 84f),
            UiFactory.PanelColour.WithAlpha(0.9f));
        pill.Pivot = new Vector2(0.5f, 0f);
        if (pill.SceneObject.GetComponent<Image>() is { } pillImage)
        {
            pillImage.RaycastTarget = false;
        }
        var prompt = ui.Label(ui.Fill("Text", pill.SceneObject), TextKeys.StickGuide, 40f, true, Colour.White);
        prompt.RaycastTarget = false;
        var promptGroup = pill.SceneObject.AddComponent<OpacityGroup>();
        promptGroup.BlocksTouches = false;
        promptGroup.Alpha = 0f;
        stick.joystickGuideAnimator = pill.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Hidden").Alpha("", Easing.Linear, (0f, 0f)))
            .AddClip(new AnimationClip("Pulse", loop: true).Alpha("", Easing.Smooth, (0f, 0.75f), (0.8f, 1f), (1.6f, 0.75f)))
            .MapState(0, "Hidden").MapState(1, "Pulse");
        area.SceneObject.SetActive(true);
        return stick;
    }

    /// <summary>The shared message panel slides in from the top and out again; the tooltip is a small dark box.</summary>
    public static void BuildPopUps(UiFactory ui, SceneObject root, GameManager game)
    {
        var popUp = ui.Panel("Pop Up", root, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(900f, 150f), UiFactory.PanelColour);
        popUp.Pivot = new Vector2(0.5f, 1f);
        var group = popUp.SceneObject.AddComponent<OpacityGroup>();
        group.BlocksTouches = false;
        var symbol = ui.Rect("Symbol", popUp.SceneObject, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(90f, 90f));
        symbol.Pivot = new Vector2(0f, 0.5f);
        ui.Image(symbol, "icon_coin", Colour.White).RaycastTarget = false;
        game.popUpMessageSymbol = symbol.SceneObject;
        var text = ui.Label(ui.Fill("Text", popUp.SceneObject), "", 46f, true, UiFactory.TextColour);
        text.RaycastTarget = false;
        game.popUpMessageText = text;
        game.popUpMessage = popUp.SceneObject;
        game.popUpMessageAnim = popUp.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Show").Alpha("", Easing.EaseOut, (0f, 0f), (0.2f, 1f)).Scale("", Easing.EaseOut, (0f, 0.85f), (0.2f, 1f)))
            .AddClip(new AnimationClip("Leave").Alpha("", Easing.Smooth, (0f, 1f), (0.3f, 0f)).Active("", (0f, true), (0.3f, false)))
            .MapState(0, "Show").MapState(1, "Leave");
        popUp.SceneObject.SetActive(false);

        BuildScreenshotSign(ui, root, game);

        var tip = ui.Panel("Tool Tip", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 150f), Colour.FromHex("#140e0b").WithAlpha(0.92f));
        tip.Pivot = new Vector2(0.5f, 0.5f);
        var box = tip.SceneObject.AddComponent<InfoBox>();
        var desc = ui.Label(ui.Fill("Description", tip.SceneObject), "", 36f, false, UiFactory.TextColour);
        desc.RaycastTarget = false;
        box.descText = desc;
        game.toolTip = box;
        tip.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Where the screenshot sign stands (from the top of the screen): in a run under the run's display and the shared pop-up,
    /// over the world above the miner; elsewhere in the open sky between the menu's competition panel and
    /// the miner standing over the Play button.
    /// </summary>
    public static readonly Vector2 ScreenshotSignInRun = new(0f, -360f);
    public static readonly Vector2 ScreenshotSignElsewhere = new(0f, -900f);

    // A small sign of its own rather than the shared pop-up, which lies over the top buttons and the run's
    // display; it takes no touches, so a click meant for what lies under it still lands.
    private static void BuildScreenshotSign(UiFactory ui, SceneObject root, GameManager game)
    {
        var sign = ui.Panel("Screenshot Sign", root, new Vector2(0.5f, 1f), ScreenshotSignElsewhere, new Vector2(620f, 90f),
            UiFactory.PanelColour.WithAlpha(0.92f));
        sign.Pivot = new Vector2(0.5f, 1f);
        if (sign.SceneObject.GetComponent<Image>() is { } backing)
        {
            backing.RaycastTarget = false;
        }
        var group = sign.SceneObject.AddComponent<OpacityGroup>();
        group.BlocksTouches = false;
        group.Interactable = false;
        var text = ui.Label(ui.Fill("Text", sign.SceneObject), "", 38f, true, UiFactory.TextColour);
        text.RaycastTarget = false;
        game.screenshotSign = sign.SceneObject;
        game.screenshotSignText = text;
        game.screenshotSignAnim = sign.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Show").Alpha("", Easing.EaseOut, (0f, 0f), (0.15f, 1f)))
            .AddClip(new AnimationClip("Leave").Alpha("", Easing.Smooth, (0f, 1f), (0.3f, 0f)).Active("", (0f, true), (0.3f, false)))
            .MapState(0, "Show").MapState(1, "Leave");
        game.screenshotSignAnim.UnscaledTime = true;
        sign.SceneObject.SetActive(false);
    }

    /// <summary>The new-area banner drops in and settles whenever it is shown.</summary>
    public static void AnimateNewAreaBanner(SceneObject banner)
    {
        banner.AddComponent<OpacityGroup>().BlocksTouches = false;
        banner.AddComponent<Animator>()
            .AddClip(new AnimationClip("Show").Alpha("", Easing.EaseOut, (0f, 0f), (0.25f, 1f), (2.6f, 1f), (3.2f, 0f))
                .Scale("", Easing.EaseOut, (0f, 1.25f), (0.25f, 1f)).Active("", (0f, true), (3.2f, false)))
            .PlayOnEnable = "Show";
    }
}
