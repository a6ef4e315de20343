/*
 * Builds the crystal pickup screen through UiFactory: a dark veil over everything under the root,
 * and a panel with heading, icon, texts and a continue button. The screen and its amount text are
 * handed to TalentsManager, and the finished screen is left hidden.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Game.Talents;

namespace Kaivos.Game.Shell;

/// <summary>The crystal pickup screen that stops the run when a crystal is collected.</summary>
public static class TalentScreenBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void BuildCrystalPickup(UiFactory ui, SceneObject root, TalentsManager talents)
    {
        var screen = ui.Fill("Crystal Pickup", root);
        ui.Image(screen, "white", Colour.Black.WithAlpha(0.7f));
        talents.crystalPickupScreen = screen.SceneObject;
        var panel = ui.Panel("Panel", screen.SceneObject, Centre, Vector2.Zero, new Vector2(860f, 900f));
        // The position is set again after the pivot, so that the panel's middle rests on the
        // centre of the screen.
        panel.Pivot = Centre;
        panel.AnchoredPosition = Vector2.Zero;
        ui.Label("Heading", panel.SceneObject, Top, new Vector2(0f, -50f), new Vector2(800f, 110f), TextKeys.CrystalFound, 68f, true,
            UiFactory.Accent);
        // Top offsets must clear the element above: the heading starts at 50 and is 110 high, so
        // the icon begins at 190.
        var icon = ui.Rect("Crystal", panel.SceneObject, Top, new Vector2(0f, -190f), new Vector2(280f, 280f));
        var image = ui.Image(icon, "icon_crystal", Colour.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        ui.Label("Caption", panel.SceneObject, Top, new Vector2(0f, -500f), new Vector2(800f, 60f), TextKeys.CrystalCaption, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        // Starts empty; the manager keeps the reference so the text can be filled in later.
        talents.crystalPickupScreenCollectInfo = ui.Label("Collect Info", panel.SceneObject, Top, new Vector2(0f, -570f), new Vector2(800f, 90f),
            "", 72f, true, UiFactory.TextColour);
        ui.Button("Continue Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(460f, 140f), TextKeys.CrystalContinue, 56f,
            UiFactory.Accent, talents.CloseCrystalPickupScreen);
        screen.SceneObject.SetActive(false);
    }
}
