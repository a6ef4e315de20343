/*
 * Builds the dialog that shows an upgrade once, hidden, and hands its changing pieces to the
 * CollectionManager. Build passes straight on to BuildUpgradeShown, which calls ItemImage for the
 * old and the new picture and stores the results in the manager's upgradeAnim fields. The pictures
 * start without a sprite and the names without text, so those fields are how a particular upgrade
 * gets filled in. Build must therefore run before anything uses them.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>
/// The screen that shows an upgrade made on the items screen: the old and the new item with what improved.
/// </summary>
public static class UpgradeScreenBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so offsets from Top are negative
    /// to go down and those from Bottom positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(UiFactory ui, SceneObject root, CollectionManager collection) => BuildUpgradeShown(ui, root, collection);

    private static void BuildUpgradeShown(UiFactory ui, SceneObject parent, CollectionManager collection)
    {
        var panel = ui.Dialog("Upgrade Shown", parent, GameScreens.UpgradeAnimScreen, collection.CloseUpgradeAnimScreen, new Vector2(940f, 980f), 0.7f,
            out var shown);
        collection.upgradeAnimScreen = shown;
        ui.Label("Heading", panel.SceneObject, Top, new Vector2(0f, -40f), new Vector2(860f, 100f), TextKeys.UpgradeDone, 72f, true, UiFactory.Accent);
        collection.upgradeAnimScreenOldImage = ItemImage(ui, panel.SceneObject, "Old", -250f);
        collection.upgradeAnimScreenNewImage = ItemImage(ui, panel.SceneObject, "New", 250f);
        ui.Label("Arrow", panel.SceneObject, Top, new Vector2(0f, -300f), new Vector2(160f, 100f), ">", 90f, true, UiFactory.TextColour);
        // Names are centred 250 either side of the middle: at 420 wide, the new one spans 40 to
        // 460, inside the panel's half width of 470.
        collection.upgradeAnimOldNameText = ui.Label("Old Name", panel.SceneObject, Top, new Vector2(-250f, -460f), new Vector2(420f, 70f), "", 46f,
            true, UiFactory.TextColour.Shade(0.8f));
        collection.upgradeAnimNewNameText = ui.Label("New Name", panel.SceneObject, Top, new Vector2(250f, -460f), new Vector2(420f, 70f), "", 46f,
            true, UiFactory.TextColour);
        var descs = ui.Rect("Improvements", panel.SceneObject, Top, new Vector2(0f, -560f), new Vector2(800f, 200f));
        var column = descs.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 8f;
        column.ChildAlignment = UiAlignment.TopCenter;
        collection.upgradeAnimScreenDescsHolder = descs.SceneObject;
        // No field keeps this row; it is reached as a child of the holder stored above. The column
        // places it, hence the zero position.
        ui.Label("Improvement", descs.SceneObject, Top, Vector2.Zero, new Vector2(800f, 64f), "", 52f, true, UiFactory.Affordable);
        ui.BackButton("Close Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(460f, 140f), TextKeys.UpgradeContinue, 56f,
            UiFactory.Accent);
        // The same object is held in upgradeAnimScreen, so activating that field brings the dialog
        // into view.
        shown.SetActive(false);
    }

    private static Image ItemImage(UiFactory ui, SceneObject panel, string name, float x)
    {
        // The picture keeps its sprite's natural size and grows from its centre when the upgrade is shown.
        var holder = ui.Rect(name + " Holder", panel, Top, new Vector2(x, -300f), new Vector2(1f, 1f));
        holder.Pivot = Centre;
        var rect = ui.Rect(name + " Image", holder.SceneObject, Centre, Vector2.Zero, new Vector2(64f, 64f));
        rect.Pivot = Centre;
        var image = ui.Image(rect, null, Colour.White);
        image.RaycastTarget = false;
        return image;
    }
}
