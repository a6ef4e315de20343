/*
 * Builds the spinner's parts of the interface once and hands the objects to StoreManager and
 * TimersManager, whose fields are the only link back to them. Build first fills the shared tier
 * colours, then makes the hidden spinner screen, the store panel and the menu button. Both wheels
 * come from Wheel, which makes a single template section through Section and leaves it to
 * SpinnerScript.Build to copy it round the disc. Wheel reads DefinitionsManager.instance and
 * StoreManager.instance directly, so both must exist before it is called.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

/// <summary>
/// The daily spinner's wheels (the spinner screen's, the store's small idle one, the offers screen's), the
/// spinner screen with its spin button and the time to the next spin, and the menu's free-spin shortcut.
/// </summary>
public static class SpinnerScreenBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so an offset from Top needs a
    /// negative y to move inwards and one from Bottom a positive y.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The colour of each tier, commonest first: grey, blue, green, purple, gold, red.</summary>
    public static readonly Colour[] TierColours =
    [
        Colour.FromHex("#7d7468"), Colour.FromHex("#3f7fc4"), Colour.FromHex("#4fa84f"),
        Colour.FromHex("#9255c9"), Colour.FromHex("#e0a526"), Colour.FromHex("#d8402e"),
    ];

    public static void Build(UiFactory ui, SceneObject root, SceneObject menu, SceneObject storeScreen, StoreManager store, TimersManager timers)
    {
        // Sections index this shared list by tier, clamped to its last entry, so the order of
        // TierColours is the tier number: tier 5 takes the sixth colour. While the list is empty a
        // section keeps its template colour.
        UtilitiesManager.instance.tierColours.AddRange(TierColours);
        BuildSpinnerScreen(ui, root, store, timers);
        BuildStorePanel(ui, storeScreen, store, timers);

        var side = ui.Button("Spinner Button", menu, new Vector2(0f, 1f), new Vector2(40f, -170f), new Vector2(360f, 100f), TextKeys.SpinnerFreeSpin,
            34f, UiFactory.Affordable, () => store.OpenSpinnerScreen(false));
        store.menuSpinnerSideButton = side.SceneObject;
        // Starts hidden; the reference just given to the store is the way to show it.
        side.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The spin button and the cooldown box take the same place, 330 above the bottom edge, so only
    /// one of them should be active at a time.
    /// </summary>
    private static void BuildSpinnerScreen(UiFactory ui, SceneObject root, StoreManager store, TimersManager timers)
    {
        var screen = ui.Fill("Spinner Screen", root);
        ui.Image(screen, "white", Colour.FromHex("#140e0b").WithAlpha(0.94f));
        store.spinnerScreen = screen.SceneObject;
        Screen.Mark(screen.SceneObject, GameScreens.SpinnerScreen, store.CloseSpinnerScreen);
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -190f), new Vector2(1000f, 120f), TextKeys.SpinnerHeading, 84f, true,
            UiFactory.Accent);

        // With storeWheel false this wheel keeps its pointer flap and can be spun.
        store.spinnerScreenSpinner = Wheel(ui, screen.SceneObject, "Spinner", new Vector2(0f, 120f), 900f, storeWheel: false);

        var spin = ui.Button("Spin Button", screen.SceneObject, Bottom, new Vector2(0f, 330f), new Vector2(560f, 170f), "", 60f, UiFactory.Accent,
            store.PressSpin);
        // The button is made with empty text because its label is moved and bound to a text key
        // below. The lookup depends on the button's text child being called "Label".
        store.spinnerScreenSpinButton = spin.SceneObject;
        var label = spin.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        // The inset of 64 leaves room for the price line under the word.
        label.SceneObject.GetRequiredComponent<UiRect>().FillParent(0f, 64f, 0f, 0f);
        StaticTextTranslator.Bind(label, TextKeys.SpinnerSpin);
        var price = ui.Label("Price", spin.SceneObject, Bottom, new Vector2(0f, 14f), new Vector2(540f, 60f), "", 40f, true, UiFactory.DarkText);
        // A long price stays on one line instead of breaking out of its 60-unit height.
        price.WrapWidth = false;
        // The slot sits on the button itself, so the slot's SceneObject is the whole button; in
        // the store panel it is only the price text.
        var slot = spin.SceneObject.AddComponent<PriceSlot>();
        slot.priceText = price;
        store.spinnerButtonPriceSlot = slot;

        var cooldown = ui.Rect("On Cooldown", screen.SceneObject, Bottom, new Vector2(0f, 330f), new Vector2(700f, 170f));
        store.spinnerScreenOnCooldown = cooldown.SceneObject;
        ui.Label("Caption", cooldown.SceneObject, Top, Vector2.Zero, new Vector2(700f, 70f), TextKeys.SpinnerNextSpin, 44f, false, UiFactory.TextColour);
        timers.spinnerScreenSpinnerTimerText = ui.Label("Time", cooldown.SceneObject, Bottom, Vector2.Zero, new Vector2(700f, 100f), "", 72f, true,
            UiFactory.Accent);
        // Begins in the state where a spin is offered, with the button visible and the countdown
        // hidden.
        cooldown.SceneObject.SetActive(false);

        // No click handler is passed here; the closing method was given to Screen.Mark above.
        store.spinnerScreenExitButton = ui.BackButton("Close Button", screen.SceneObject, Bottom, new Vector2(0f, 100f), new Vector2(460f, 130f),
            TextKeys.UpgradeClose, 56f, UiFactory.Secondary).SceneObject;
        screen.SceneObject.SetActive(false);
    }

    // The store's panel: a small wheel that only idles, the price of the next spin or the time until one. Tapping it opens the spinner.
    private static void BuildStorePanel(UiFactory ui, SceneObject storeScreen, StoreManager store, TimersManager timers)
    {
        var panel = ui.Panel("Spinner Panel", storeScreen, new Vector2(1f, 1f), new Vector2(-24f, -166f), new Vector2(360f, 128f),
            Colour.FromHex("#5a4234"));
        // The whole panel is the button, which works because the wheel's own images do not take
        // the pointer.
        panel.SceneObject.AddComponent<Button>().OnClick += () => store.OpenSpinnerScreen(false);
        store.storeSpinner = Wheel(ui, panel.SceneObject, "Store Spinner", Vector2.Zero, 112f, storeWheel: true);
        // Wheel anchors to the parent's centre, so this one is moved to the left edge afterwards.
        // Its middle lies 66 in: a radius of 56 plus a margin of 10.
        var wheelRect = store.storeSpinner.SceneObject.GetRequiredComponent<UiRect>();
        wheelRect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        wheelRect.AnchoredPosition = new Vector2(66f, 0f);
        ui.Label("Caption", panel.SceneObject, new Vector2(1f, 1f), new Vector2(-14f, -10f), new Vector2(220f, 50f), TextKeys.SpinnerStorePanel, 34f,
            true, UiFactory.TextColour, UiAlignment.MiddleRight);
        var price = ui.Label("Price", panel.SceneObject, new Vector2(1f, 0f), new Vector2(-14f, 12f), new Vector2(220f, 56f), "", 34f, true,
            UiFactory.Affordable, UiAlignment.MiddleRight);
        price.WrapWidth = false;
        var slot = price.SceneObject.AddComponent<PriceSlot>();
        slot.priceText = price;
        store.storeSpinnerPriceSlot = slot;
        // Same rectangle as the price, so the countdown replaces it rather than standing beside
        // it.
        var cooldown = ui.Rect("Cooldown", panel.SceneObject, new Vector2(1f, 0f), new Vector2(-14f, 12f), new Vector2(220f, 56f));
        store.storeSpinnerCooldownHolder = cooldown.SceneObject;
        timers.storeSpinnerTimerText = ui.Label(ui.Fill("Time", cooldown.SceneObject), "", 34f, true, UiFactory.Accent, UiAlignment.MiddleRight);
        cooldown.SceneObject.SetActive(false);
    }

    /// <summary>A wheel of ten sections with its rim, hub and pointer flap; the store's wheel has no flap and never spins.</summary>
    public static SpinnerScript Wheel(UiFactory ui, SceneObject parent, string name, Vector2 position, float size, bool storeWheel)
    {
        var holder = ui.Rect(name, parent, Centre, position, new Vector2(size, size));
        holder.Pivot = Centre;
        var rim = ui.Rect("Rim", holder.SceneObject);
        // Negative insets make the rim larger than the wheel by 3 % on each side: 27 units for a
        // size of 900, giving 954 across.
        rim.FillParent(-size * 0.03f, -size * 0.03f, -size * 0.03f, -size * 0.03f);
        ui.Image(rim, "circle", Colour.FromHex("#3a2418")).RaycastTarget = false;
        var spinner = holder.SceneObject.AddComponent<SpinnerScript>();
        spinner.storeSpinner = storeWheel;

        var wheel = ui.Fill("Wheel", holder.SceneObject);
        // The rotation of this object only stores the angle. The canvas draws no rotation, so each
        // section places itself from that angle in FollowWheel.
        spinner.transformToSpin = wheel.SceneObject;
        var sections = ui.Fill("Sections", wheel.SceneObject);
        spinner.sectionsHolder = sections.SceneObject;
        // This must be the holder's first child: SpinnerScript.Build copies child 0 and logs an
        // error if it carries no SpinnerSectionScript.
        Section(ui, sections.SceneObject, size);

        var hub = ui.Rect("Hub", holder.SceneObject, Centre, Vector2.Zero, new Vector2(size * 0.16f, size * 0.16f));
        hub.Pivot = Centre;
        ui.Image(hub, "circle", Colour.FromHex("#f2e2cc")).RaycastTarget = false;

        // Made for the store's wheel too, because SpinnerScript.Build reads the flap's x as its
        // resting place before hiding it there. While spinning, the flap steps aside from that x.
        var flap = ui.Rect("Flap", holder.SceneObject, Top, new Vector2(0f, size * 0.06f), new Vector2(size * 0.1f, size * 0.12f));
        ui.Image(flap, "spinner_pointer", UiFactory.Accent).RaycastTarget = false;
        spinner.flapperToRotate = flap;

        // Spin sets "State" to 1, which pulses the rim by 1.5 % every 0.6 seconds; BackToIdle sets
        // 0, whose single key puts the scale back to 1. The clips find the rim by its name.
        spinner.wheelAnimation = holder.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Idle").Scale("Rim", Easing.Linear, (0f, 1f)))
            .AddClip(new AnimationClip("Spinning", loop: true).Scale("Rim", Easing.Smooth, (0f, 1f), (0.3f, 1.015f), (0.6f, 1f)))
            .MapState(0, "Idle").MapState(1, "Spinning");
        spinner.spinSource = holder.SceneObject.AddComponent<AudioSource>();
        var definitions = DefinitionsManager.instance;
        spinner.spinSource.Clip = definitions.Sound(SoundEvents.SpinnerLoop);
        // SpinLanded plays winSound for any win and adds jackpotSound for tier 4 or jackpotSound2
        // for tier 5.
        spinner.spinStartSound = definitions.Sound(SoundEvents.SpinnerStart);
        spinner.tickSound = definitions.Sound(SoundEvents.SpinnerTick);
        spinner.winSound = definitions.Sound(SoundEvents.SpinnerWin);
        spinner.jackpotSound = definitions.Sound(SoundEvents.SpinnerJackpot);
        spinner.jackpotSound2 = definitions.Sound(SoundEvents.SpinnerJackpot2);
        // Called at the end of SpinLanded, once the wheel stands on its goal.
        spinner.landed = StoreManager.instance.SpinnerReward;
        // Must come before Build: the copies take over the template's hidden amount, whereas
        // afterwards only the first section would lose its text.
        if (storeWheel)
        {
            // Too small to read amounts on: the store's wheel shows the pictures alone.
            spinner.sectionsHolder.GetChild(0).GetComponent<SpinnerSectionScript>()!.rewardAmountText.SceneObject.SetActive(false);
        }
        // Runs last because it clones the template as it stands and gives each copy its angle and
        // a tenth of the disc. Later calls from Spin or UpdateSpinnerVisuals skip that work.
        spinner.Build();
        return spinner;
    }

    // The section template: a wedge of the disc in its tier's colour, the reward's picture and amount on its middle.
    private static void Section(UiFactory ui, SceneObject sections, float size)
    {
        var section = ui.Fill("Section", sections);
        var script = section.SceneObject.AddComponent<SpinnerSectionScript>();
        // The colour only lasts until the first readable reward sets the tier's own.
        var wedge = ui.Image(section, "circle", TierColours[0]);
        // A full disc of which one tenth is drawn, counter-clockwise from a start 18 degrees
        // before the section's middle. Section 0 on an unturned wheel has its middle at 90 and
        // covers 72 to 108; filled clockwise it would cover 36 to 72 and miss its reward.
        wedge.ImageType = ImageType.Filled;
        wedge.FillMethod = FillMethod.Radial360;
        wedge.FillOrigin = 1;
        wedge.FillClockwise = false;
        wedge.RaycastTarget = false;
        script.sectionImage = wedge;

        var content = ui.Rect("Content", section.SceneObject, Centre, Vector2.Zero, new Vector2(size * 0.2f, size * 0.2f));
        content.Pivot = Centre;
        script.content = content;
        // About two thirds of the way out: 297 of a 450 radius for a size of 900. FollowWheel
        // moves the content along this circle, so its centre pivot keeps the reward on the wedge's
        // middle.
        script.contentRadius = size * 0.33f;
        var picture = ui.Rect("Picture", content.SceneObject, Top, Vector2.Zero, new Vector2(size * 0.12f, size * 0.12f));
        // No sprite yet; UpdateThisSectionVisuals sets one, and disables the image when none is
        // found for the reward.
        script.rewardImage = ui.Image(picture, null, Colour.White);
        script.rewardImage.PreserveAspect = true;
        script.rewardImage.RaycastTarget = false;
        script.rewardAmountText = ui.Label("Amount", content.SceneObject, Bottom, Vector2.Zero, new Vector2(size * 0.2f, size * 0.07f), "",
            size * 0.05f, true, UiFactory.TextColour);
        script.rewardAmountText.WrapWidth = false;
        var index = ui.Label("Index", section.SceneObject, Centre, Vector2.Zero, new Vector2(10f, 10f), "", 10f);
        script.indexText = index;
        // Kept for finding a section in tests and logs; players read the rewards, not the numbers.
        index.SceneObject.SetActive(false);
        // Scales the content alone, not the wedge, and ends at 1 after 1.2 seconds so the reward
        // returns to its size. SpinLanded plays it by name on the winning section.
        script.sectionAnimation = content.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip(SpinnerSectionScript.winClip)
                .Scale("", Easing.EaseOut, (0f, 1f), (0.15f, 1.45f), (0.4f, 1.1f), (0.6f, 1.35f), (1.2f, 1f)));
        // The wheel turns on unscaled time, so the win must also play while the run's time is
        // stopped.
        script.sectionAnimation.UnscaledTime = true;
    }
}
