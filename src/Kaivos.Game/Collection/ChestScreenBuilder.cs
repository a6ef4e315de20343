/*
 * Builds the chest screen in code and hands its parts to the ChestManager that runs it. Build
 * creates the screen under the given root, from the background up to the hints, and stores the
 * objects the manager works with later in its fields and in its list of images to colour, which
 * must already exist. Card adds one reward card with its ChestCard script and clips to the pool
 * holder, while the places for dealt cards are empty rects under a holder of their own. Taps come
 * back to the manager through the ground button and the back handler attached here.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>
/// The chest screen: the biome's background, the chest with its name on a band of the biome's colour, the
/// three reward cards dealt into one of two layouts, and the "tap to continue" hint once all are claimed.
/// </summary>
public static class ChestScreenBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Shared by the card, its places and the ribbon's width. Centres in Layouts lie 340 apart, so
    /// cards 310 wide leave a gap of 30; a wider card needs wider layouts.
    /// </summary>
    private static readonly Vector2 CardSize = new(310f, 460f);

    // Card centres from the screen's centre: a straight row, and a fan with the middle card raised.
    private static readonly Vector2[][] Layouts =
    [
        [new(-340f, -260f), new(0f, -260f), new(340f, -260f)],
        [new(-340f, -300f), new(0f, -200f), new(340f, -300f)],
    ];

    /// <summary>
    /// Run it once per manager: a second call would build another screen, replace the stored
    /// references and append two more images to the colour list.
    /// </summary>
    public static void Build(UiFactory ui, SceneObject root, ChestManager chests)
    {
        var screen = ui.Fill("Chest Screen", root);
        chests.chestScreen = screen.SceneObject;
        Screen.Mark(screen.SceneObject, GameScreens.ChestScreen, chests.BackOnChestScreen);
        // The biome's background in its colour, darkened by the shade over it.
        var background = ui.Image(screen, "white", Colour.White);
        chests.chestScreenBackgroundImage = background;
        // Only the background and the band join this list. Their shades stay out of it and keep
        // their black, so they darken whatever colour the images are given.
        chests.chestScreenImagesToColor.Add(background);
        var shade = ui.Fill("Shade", screen.SceneObject);
        ui.Image(shade, "white", Colour.Black.WithAlpha(0.55f)).RaycastTarget = false;
        // The button sits on the screen's own object, behind everything built under it, and a
        // pressed scale of 1 keeps the whole screen from changing size under a tap.
        var ground = screen.SceneObject.AddComponent<Button>();
        ground.PressedScale = 1f;
        // A tap beside the cards claims those left; once all are claimed the whole screen is its back control.
        var groundBack = screen.SceneObject.AddComponent<BackButton>();
        ground.OnClick += () =>
        {
            // True means this tap was spent on claiming cards, so the screen stays; only a later
            // tap that finds nothing to claim goes back.
            if (!chests.ClaimRemainingCards())
            {
                groundBack.ClickBack();
            }
        };
        chests.chestBackgroundGround = ground;

        var band = ui.Rect("Band", screen.SceneObject, Top, new Vector2(0f, -380f), new Vector2(1080f, 420f));
        var bandImage = ui.Image(band, "white", Colour.White);
        bandImage.RaycastTarget = false;
        chests.chestScreenImagesToColor.Add(bandImage);
        var bandShade = ui.Fill("Band Shade", band.SceneObject);
        ui.Image(bandShade, "white", Colour.Black.WithAlpha(0.35f)).RaycastTarget = false;

        chests.chestNameText = ui.Label("Chest Name", screen.SceneObject, Top, new Vector2(0f, -200f), new Vector2(1000f, 120f), "", 84f, true,
            UiFactory.Accent);
        var chestRect = ui.Rect("Chest", screen.SceneObject, Top, new Vector2(0f, -330f), new Vector2(320f, 320f));
        // No picture is set yet. Keeping the aspect lets chests of different proportions fit the
        // same 320 square undistorted.
        chests.chestScreenChestImage = ui.Image(chestRect, null, Colour.White);
        chests.chestScreenChestImage.PreserveAspect = true;
        chests.chestScreenChestImage.RaycastTarget = false;
        var contains = ui.Label("Contains New Item", screen.SceneObject, Top, new Vector2(0f, -690f), new Vector2(1000f, 80f), TextKeys.ChestContainsNew,
            52f, true, UiFactory.Affordable);
        chests.chestContainsItemHolder = contains.SceneObject;

        var positions = ui.Fill("Card Positions", screen.SceneObject);
        chests.cardPositionsTransform = positions.SceneObject;
        for (var l = 0; l < Layouts.Length; l++)
        {
            var layout = ui.Fill("Layout " + l, positions.SceneObject);
            for (var c = 0; c < Layouts[l].Length; c++)
            {
                var spot = ui.Rect("Position " + c, layout.SceneObject, Centre, Vector2.Zero, CardSize);
                // The pivot moves to the middle so that the table's values are card centres: place
                // 1 of layout 1 sits at (0, -200), 100 above its neighbours.
                spot.Pivot = Centre;
                spot.AnchoredPosition = Layouts[l][c];
            }
        }

        var pool = ui.Fill("Reward Cards", screen.SceneObject);
        chests.rewardCardPool = pool.SceneObject;
        Card(ui, pool.SceneObject);

        var tap = ui.Label("Tap To Continue", screen.SceneObject, Bottom, new Vector2(0f, 160f), new Vector2(1000f, 100f), TextKeys.ChestTapToContinue,
            60f, true, UiFactory.TextColour);
        tap.RaycastTarget = false;
        // The chest screen also opens over screens that stop run time (the spinner): its motion runs on real time.
        var pulse = tap.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Pulse", loop: true).Alpha("", Easing.Smooth, (0f, 1f), (0.7f, 0.45f), (1.4f, 1f)));
        // The pulse starts whenever the label is activated. It fades from 1 to 0.45 at 0.7 s and
        // is back at 1 by 1.4 s, so the loop repeats without a jump.
        pulse.PlayOnEnable = "Pulse";
        pulse.UnscaledTime = true;
        chests.tapToContinue = tap.SceneObject;
        // Shares its place and size with the label above, so the two would overlap if both were
        // active.
        var hint = ui.Label("Tap A Card", screen.SceneObject, Bottom, new Vector2(0f, 160f), new Vector2(1000f, 100f), TextKeys.ChestTapACard,
            56f, true, UiFactory.TextColour);
        hint.RaycastTarget = false;
        chests.tapACardHint = hint.SceneObject;
        screen.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds a card face up: its texts are empty and its picture unset until they are filled
    /// through the ChestCard fields assigned here.
    /// </summary>
    private static void Card(UiFactory ui, SceneObject pool)
    {
        var card = ui.Panel("Card", pool, Centre, Vector2.Zero, CardSize, UiFactory.Secondary);
        card.Pivot = Centre;
        card.SceneObject.AddComponent<Button>();
        var script = card.SceneObject.AddComponent<ChestCard>();

        var iconRect = ui.Rect("Item", card.SceneObject, Top, new Vector2(0f, -70f), new Vector2(170f, 170f));
        script.itemImage = ui.Image(iconRect, null, Colour.White);
        script.itemImage.PreserveAspect = true;
        script.itemImage.RaycastTarget = false;
        script.amountText = ui.Label("Amount", card.SceneObject, Top, new Vector2(0f, -250f), new Vector2(290f, 70f), "", 60f, true, UiFactory.DarkText);
        script.titleText = ui.Label("Title", card.SceneObject, Top, new Vector2(0f, -320f), new Vector2(290f, 60f), "", 40f, true, UiFactory.DarkText);
        script.descText = ui.Label("Description", card.SceneObject, Top, new Vector2(0f, -375f), new Vector2(290f, 70f), "", 36f, false,
            UiFactory.DarkText.Shade(1.6f));
        var badge = ui.Panel("New Tag", card.SceneObject, Top, new Vector2(110f, 30f), new Vector2(150f, 70f), UiFactory.Accent);
        ui.Label(ui.Fill("Label", badge.SceneObject), TextKeys.ChestNew, 40f, true, UiFactory.DarkText).RaycastTarget = false;
        script.newTag = badge.SceneObject;

        // Once turned the card keeps its reward in sight under a shade, with a "Claimed" ribbon across the
        // foot of its picture, clear of the amount and the name under it.
        var back = ui.Fill("Back", card.SceneObject);
        ui.Image(back, "panel", UiFactory.PanelColour.WithAlpha(0.6f), sliced: true).RaycastTarget = false;
        var ribbon = ui.Panel("Claimed", back.SceneObject, Centre, Vector2.Zero, new Vector2(CardSize.X, 64f), UiFactory.Affordable);
        ribbon.Pivot = Centre;
        // Measured from the card's centre: 64 high around 50, the ribbon covers 18 to 82 above the
        // middle.
        ribbon.AnchoredPosition = new Vector2(0f, 50f);
        if (ribbon.SceneObject.GetComponent<Image>() is { } ribbonImage)
        {
            ribbonImage.RaycastTarget = false;
        }
        ui.Label(ui.Fill("Label", ribbon.SceneObject), TextKeys.ChestClaimed, 40f, true, UiFactory.DarkText);
        back.SceneObject.SetActive(false);

        // Clips find children by name, so "Back" and "New Tag" must match the names given above.
        // Turn squeezes the width to 0 at 0.14 s and swaps the children at that moment, when the
        // card is edge-on and the change can't be seen. Dealt hides Back again for a card that was
        // turned before, but leaves New Tag as it is. State 1 plays Turn; Dealt has no state
        // mapped here.
        script.cardAnimator = card.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Dealt")
                .Scale("", Easing.EaseOut, (0f, 0.2f), (0.18f, 1.08f), (0.28f, 1f))
                .Alpha("", Easing.Linear, (0f, 0f), (0.12f, 1f))
                .Active("Back", (0f, false)))
            .AddClip(new AnimationClip("Turn")
                .Track("", AnimatedProperty.ScaleX, new Keyframe(0f, 1f, Easing.EaseIn), new Keyframe(0.14f, 0f, Easing.EaseOut), new Keyframe(0.28f, 1f))
                .Active("Back", (0f, false), (0.14f, true))
                .Active("New Tag", (0.14f, false)))
            .MapState(1, "Turn");
        script.cardAnimator.UnscaledTime = true;
    }
}
