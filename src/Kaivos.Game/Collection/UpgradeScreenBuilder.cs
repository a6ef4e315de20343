using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>
/// The upgrade screen: one row per levelled line (pickaxe, light, bag, piggy bank) with the worn item, its
/// level, what the next level adds and the price button; over it, the screen that shows an upgrade's old
/// and new item with what improved.
/// </summary>
public static class UpgradeScreenBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    private static readonly (itemType Line, string Button, TextKey Caption)[] Lines =
    [
        (itemType.Pickaxe, "Pickaxe", TextKeys.UpgradePickaxe),
        (itemType.Light, "Light", TextKeys.UpgradeLight),
        (itemType.Inventory, "Inventory", TextKeys.UpgradeBag),
        (itemType.PiggyBank, "PiggyBank", TextKeys.UpgradePiggyBank),
    ];

    private const float RowHeight = 250f;

    public static void Build(UiFactory ui, SceneObject root, CollectionManager collection)
    {
        var screen = ui.Fill("Upgrades", root);
        ui.Image(screen, "white", Colour.FromHex("#140e0b"));
        collection.upgradeScreen = screen.SceneObject;
        Screen.Mark(screen.SceneObject, GameScreens.UpgradeScreen, collection.CloseUpgradeScreen);
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -190f), new Vector2(900f, 120f), TextKeys.UpgradeHeading, 84f, true,
            UiFactory.Accent);
        for (var i = 0; i < Lines.Length; i++)
        {
            collection.upgradeLines.Add(Row(ui, screen.SceneObject, collection, Lines[i], new Vector2(0f, -340f - i * (RowHeight + 30f))));
        }
        ui.BackButton("Close Button", screen.SceneObject, Bottom, new Vector2(0f, 110f), new Vector2(500f, 150f), TextKeys.UpgradeClose, 60f,
            UiFactory.Secondary);
        BuildUpgradeShown(ui, screen.SceneObject, collection);
        screen.SceneObject.SetActive(false);
    }

    private static UpgradeLine Row(UiFactory ui, SceneObject screen, CollectionManager collection, (itemType Line, string Button, TextKey Caption) entry,
        Vector2 position)
    {
        var row = ui.Panel(entry.Button + " Row", screen, Top, position, new Vector2(960f, RowHeight));
        var line = row.SceneObject.AddComponent<UpgradeLine>();
        line.line = entry.Line;
        var iconRect = ui.Rect("Icon", row.SceneObject, Left, new Vector2(30f, 0f), new Vector2(170f, 170f));
        line.icon = ui.Image(iconRect, null, Colour.White);
        line.icon.PreserveAspect = true;
        line.icon.RaycastTarget = false;
        ui.Label("Caption", row.SceneObject, new Vector2(0f, 1f), new Vector2(230f, -18f), new Vector2(380f, 46f), entry.Caption, 34f, false,
            UiFactory.TextColour.Shade(0.75f), UiAlignment.MiddleLeft);
        line.nameText = ui.Label("Name", row.SceneObject, new Vector2(0f, 1f), new Vector2(230f, -66f), new Vector2(400f, 60f), "", 52f, true,
            UiFactory.TextColour, UiAlignment.MiddleLeft);
        line.levelText = ui.Label("Level", row.SceneObject, new Vector2(0f, 0f), new Vector2(230f, 76f), new Vector2(380f, 48f), "", 38f, false,
            UiFactory.Accent, UiAlignment.MiddleLeft);
        line.gainText = ui.Label("Gain", row.SceneObject, new Vector2(0f, 0f), new Vector2(230f, 24f), new Vector2(400f, 48f), "", 36f, false,
            UiFactory.Affordable, UiAlignment.MiddleLeft);
        var button = ui.Button("Upgrade Button", row.SceneObject, Right, new Vector2(-30f, 0f), new Vector2(300f, 150f), "", 52f, UiFactory.Affordable,
            () => collection.Upgrade(entry.Button));
        line.buttonImage = button.SceneObject.GetRequiredComponent<Image>();
        line.priceText = button.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        return line;
    }

    private static void BuildUpgradeShown(UiFactory ui, SceneObject parent, CollectionManager collection)
    {
        var panel = ui.Dialog("Upgrade Shown", parent, GameScreens.UpgradeAnimScreen, collection.CloseUpgradeAnimScreen, new Vector2(940f, 980f), 0.7f,
            out var shown);
        collection.upgradeAnimScreen = shown;
        ui.Label("Heading", panel.SceneObject, Top, new Vector2(0f, -40f), new Vector2(860f, 100f), TextKeys.UpgradeDone, 72f, true, UiFactory.Accent);
        collection.upgradeAnimScreenOldImage = ItemImage(ui, panel.SceneObject, "Old", -250f);
        collection.upgradeAnimScreenNewImage = ItemImage(ui, panel.SceneObject, "New", 250f);
        ui.Label("Arrow", panel.SceneObject, Top, new Vector2(0f, -300f), new Vector2(160f, 100f), ">", 90f, true, UiFactory.TextColour);
        collection.upgradeAnimOldNameText = ui.Label("Old Name", panel.SceneObject, Top, new Vector2(-250f, -460f), new Vector2(420f, 70f), "", 46f,
            true, UiFactory.TextColour.Shade(0.8f));
        collection.upgradeAnimNewNameText = ui.Label("New Name", panel.SceneObject, Top, new Vector2(250f, -460f), new Vector2(420f, 70f), "", 46f,
            true, UiFactory.TextColour);
        var descs = ui.Rect("Improvements", panel.SceneObject, Top, new Vector2(0f, -560f), new Vector2(800f, 200f));
        var column = descs.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 8f;
        column.ChildAlignment = UiAlignment.TopCenter;
        collection.upgradeAnimScreenDescsHolder = descs.SceneObject;
        ui.Label("Improvement", descs.SceneObject, Top, Vector2.Zero, new Vector2(800f, 64f), "", 52f, true, UiFactory.Affordable);
        ui.BackButton("Close Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(460f, 140f), TextKeys.UpgradeContinue, 56f,
            UiFactory.Accent);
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
