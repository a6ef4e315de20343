/*
 * Creates two pieces of interface through a UiFactory and hands the TalentsManager the objects it
 * works with later. BuildTalents lays out the screen and calls Slot for each talent; Slot wires a
 * TalentElement, which the manager finds again among the holder's children. The class keeps only
 * layout constants, so the built state lives in the manager's fields and the slots.
 * DefinitionsManager must already hold its talents when BuildTalents runs, since their number is
 * read once there. Names, levels and the price stay blank until TalentsManager.UpdateTalentsScreen
 * fills them.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Talents;

/// <summary>The talents screen, and the crystal pickup screen that stops the run when a crystal is collected.</summary>
public static class TalentScreenBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards: offsets from Top are negative to
    /// go down, offsets from Bottom positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static void BuildCrystalPickup(UiFactory ui, SceneObject root, TalentsManager talents)
    {
        var panel = ui.Dialog("Crystal Pickup", root, GameScreens.CrystalPickupScreen, talents.CloseCrystalPickupScreen, new Vector2(860f, 900f), 0.7f,
            out var screen);
        talents.crystalPickupScreen = screen;
        ui.Label("Heading", panel.SceneObject, Top, new Vector2(0f, -50f), new Vector2(800f, 110f), TextKeys.CrystalFound, 68f, true,
            UiFactory.Accent);
        var icon = ui.Rect("Crystal", panel.SceneObject, Top, new Vector2(0f, -190f), new Vector2(280f, 280f));
        var image = ui.Image(icon, "icon_crystal", Colour.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        ui.Label("Caption", panel.SceneObject, Top, new Vector2(0f, -500f), new Vector2(800f, 60f), TextKeys.CrystalCaption, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        // Starts empty and is kept on the manager, because the text depends on the crystal
        // collected.
        talents.crystalPickupScreenCollectInfo = ui.Label("Collect Info", panel.SceneObject, Top, new Vector2(0f, -570f), new Vector2(800f, 90f),
            "", 72f, true, UiFactory.TextColour);
        ui.BackButton("Continue Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(460f, 140f), TextKeys.CrystalContinue, 56f,
            UiFactory.Accent);
        // Hidden last, once everything is built and wired, so the dialog does not show before a
        // pickup.
        screen.SetActive(false);
    }

    private const int Columns = 2;
    private static readonly Vector2 SlotSize = new(470f, 250f);

    /// <summary>
    /// The talents screen, built into the menu's talents section (<paramref name="section"/>): the found-crystals
    /// line, one slot per talent in catalogue order, and the upgrade button.
    /// </summary>
    public static void BuildTalents(UiFactory ui, SceneObject section, TalentsManager talents)
    {
        var screen = ui.Fill("Talents", section);
        ui.Image(screen, "white", Colour.FromHex("#140e0b").WithAlpha(0.92f));
        talents.talentsScreen = screen.SceneObject;
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -190f), new Vector2(900f, 120f), TextKeys.TalentsHeading, 84f, true,
            UiFactory.Accent);
        // The first UpdateTalentsScreen replaces the empty text, as the manager's remembered count
        // starts at -1.
        talents.talentScreenCrystalCount = ui.Label("Crystal Count", screen.SceneObject, Top, new Vector2(0f, -300f), new Vector2(900f, 70f), "",
            44f, false, UiFactory.TextColour);

        // Two columns of 470 and the 40 gap between them make 980 wide; four rows need 3 * 274 +
        // 250 = 1072 of the 1080 height.
        var holder = ui.Rect("Slots", screen.SceneObject, Top, new Vector2(0f, -380f), new Vector2(Columns * SlotSize.X + 40f, 1080f));
        // Child order here is the talent's index: a tap looks up its talent by sibling index and
        // the redraw pairs slots with talents by position. Adding another child before a slot, or
        // reordering them, would show the wrong talent.
        talents.talentsHolder = holder.SceneObject;
        var count = DefinitionsManager.instance.talents.Count;
        for (var i = 0; i < count; i++)
        {
            // Centres the columns on the holder's middle. For i = 3, x = (1 - 0.5) * 510 = 255 and
            // y = -1 * 274 = -274, the right-hand slot of the second row.
            var x = (i % Columns - (Columns - 1) * 0.5f) * (SlotSize.X + 40f);
            var y = -(i / Columns) * (SlotSize.Y + 24f);
            Slot(ui, holder.SceneObject, new Vector2(x, y));
        }

        // The button, the locked text and the upgrading text share this spot; UpdateTalentsScreen
        // and UpgradeTalent switch between them.
        var bottom = ui.Rect("Upgrade", screen.SceneObject, Bottom, new Vector2(0f, 60f), new Vector2(900f, 160f));
        var button = ui.Button("Upgrade Button", bottom.SceneObject, Centre, Vector2.Zero, new Vector2(560f, 150f), "", 60f, UiFactory.Affordable,
            talents.UpgradeTalent);
        talents.upgradeButton = button.SceneObject;
        var price = button.SceneObject.AddComponent<PriceSlot>();
        // Relies on the factory's button having a child named "Label"; UpdateSlot supplies the
        // price, so the button is made without text.
        price.priceText = button.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        price.affordabilityMark = button.SceneObject.GetRequiredComponent<Image>();
        talents.upgradePriceSlot = price;
        talents.upgradeLocked = ui.Label("Locked", bottom.SceneObject, Centre, Vector2.Zero, new Vector2(900f, 120f), TextKeys.TalentsLocked, 44f,
            false, UiFactory.TextColour.Shade(0.75f)).SceneObject;
        talents.upgrading = ui.Label("Upgrading", bottom.SceneObject, Centre, Vector2.Zero, new Vector2(900f, 120f), TextKeys.TalentsUpgrading,
            52f, true, UiFactory.Accent).SceneObject;
        talents.upgrading.SetActive(false);
    }

    /// <summary>
    /// Builds one slot and fills the TalentElement's references, leaving its texts and icon empty
    /// for the redraw.
    /// </summary>
    private static void Slot(UiFactory ui, SceneObject holder, Vector2 position)
    {
        var panel = ui.Panel("Talent Slot", holder, Top, position, SlotSize);
        var slot = panel.SceneObject.AddComponent<TalentElement>();
        slot.slotImage = panel.SceneObject.GetRequiredComponent<Image>();
        var tap = panel.SceneObject.AddComponent<Button>();
        tap.OnClick += slot.PressThisTalent;
        // The clip names must match those Tease plays. Both clips end at scale 1 and the panel
        // colour, returning the slot to its resting look. Tease waits 0.05 s after the first slot
        // and 0.05 s longer each time, so early slots are still fading over their 0.3 s when the
        // next lights up.
        slot.starAnimations = panel.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("TalentSlotTease")
                .Scale("", Easing.Smooth, (0f, 1f), (0.06f, 1.08f), (0.16f, 1f))
                .Colour("", Easing.Smooth, (0f, UiFactory.Accent), (0.3f, UiFactory.PanelColour)))
            .AddClip(new AnimationClip("TalentSlotUpgrade")
                .Scale("", Easing.Smooth, (0f, 1f), (0.12f, 1.18f), (0.45f, 1f))
                .Colour("", Easing.Smooth, (0f, UiFactory.Affordable), (0.9f, UiFactory.PanelColour)));

        var iconRect = ui.Rect("Icon", panel.SceneObject, Left, new Vector2(24f, 14f), new Vector2(140f, 140f));
        slot.itemImage = ui.Image(iconRect, null, Colour.White);
        slot.itemImage.PreserveAspect = true;
        slot.itemImage.RaycastTarget = false;
        slot.nameText = ui.Label("Name", panel.SceneObject, TopLeft, new Vector2(190f, -20f), new Vector2(270f, 100f), "", 38f, true,
            UiFactory.TextColour, UiAlignment.MiddleLeft);
        slot.levelAmountText = ui.Label("Level Amount", panel.SceneObject, TopLeft, new Vector2(190f, -116f), new Vector2(110f, 70f), "", 56f, true,
            UiFactory.Accent, UiAlignment.MiddleLeft);
        slot.levelText = ui.Label("Level Word", panel.SceneObject, TopLeft, new Vector2(290f, -122f), new Vector2(170f, 60f), "", 36f, false,
            UiFactory.TextColour.Shade(0.8f), UiAlignment.MiddleLeft);
        var (_, fill) = ui.Bar("Gauge", panel.SceneObject, Bottom, new Vector2(0f, 24f), new Vector2(SlotSize.X - 60f, 30f), UiFactory.Affordable);
        slot.fillImage = fill.SceneObject;
        // Matches the element's currentFill and wantedFill, which both start at 0: its Update
        // draws only while they differ, so it would not correct another starting scale.
        fill.SceneObject.LocalScale = new Vector3(0f, 1f, 1f);

        var effect = ui.Fill("Upgrade Effect", panel.SceneObject);
        // Covers the whole slot, so it is kept out of raycasts to leave taps to the slot's button.
        ui.Image(effect, "panel", UiFactory.Affordable.WithAlpha(0f), sliced: true).RaycastTarget = false;
        slot.upgradeEffect = effect.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("TalentUpgradeEffect").Alpha("", Easing.Smooth, (0f, 0.8f), (0.7f, 0f)));
        // Tease activates the object before playing its clip, and the next redraw switches it off
        // again.
        effect.SceneObject.SetActive(false);

        var hand = ui.Rect("Guide Hand", panel.SceneObject, new Vector2(1f, 0f), new Vector2(-70f, 90f), new Vector2(110f, 110f));
        ui.Image(hand, "hand", Colour.White).RaycastTarget = false;
        slot.guideHand = hand.SceneObject;
        // Stays hidden until an upgrade is revealed while the talent-tap setting is still 0;
        // tapping the slot hides it and sets that to 1.
        hand.SceneObject.SetActive(false);
    }
}
