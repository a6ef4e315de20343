using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Collection;

/// <summary>
/// The collection screens: the miners screen (a card per miner to buy or choose), the accessories screen
/// (the five worn slots over a grid of every accessory) and, over it, the screen that wears one accessory.
/// </summary>
public static class CollectionScreensBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    private static readonly Colour ScreenBackground = Colour.FromHex("#140e0b");

    /// <summary>An owned accessory's tile, and one still to be found in a chest.</summary>
    private static readonly Colour TileOwned = Colour.FromHex("#5a4234");
    private static readonly Colour TileHidden = Colour.FromHex("#2a1e18");

    /// <summary>The slots that show what is worn, and the slots that take an accessory.</summary>
    private static readonly Colour SlotShown = Colour.FromHex("#4a362b");
    private static readonly Colour SlotToTap = Colour.FromHex("#6b4c3a");

    private static readonly Vector2 MinerCard = new(480f, 410f);
    private const float SlotSize = 150f;
    private const float TileSize = 150f;

    public static void Build(UiFactory ui, SceneObject root, CollectionManager collection)
    {
        BuildMiners(ui, root, collection);
        BuildAccessories(ui, root, collection);
    }

    private static UiRect Screen(UiFactory ui, SceneObject root, string name, TextKey heading)
    {
        var screen = ui.Fill(name, root);
        ui.Image(screen, "white", ScreenBackground);
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -190f), new Vector2(900f, 120f), heading, 84f, true, UiFactory.Accent);
        return screen;
    }

    private static void BuildMiners(UiFactory ui, SceneObject root, CollectionManager collection)
    {
        var screen = Screen(ui, root, "Miners", TextKeys.MinersHeading);
        collection.minersScreen = screen.SceneObject;
        Screens.Screen.Mark(screen.SceneObject, GameScreens.MinersScreen, collection.CloseMinersScreen);
        var group = ui.Rect("Miner Cards", screen.SceneObject, Top, new Vector2(0f, -320f), new Vector2(2 * MinerCard.X + 40f, 3 * MinerCard.Y + 52f));
        var grid = group.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = MinerCard;
        grid.Spacing = new Vector2(40f, 26f);
        grid.ConstraintCount = 2;
        grid.ChildAlignment = UiAlignment.TopCenter;
        collection.minersGroup = group.SceneObject;
        collection.minerElementPrefab = MinerTile(ui, group.SceneObject);
        ui.BackButton("Close Button", screen.SceneObject, Bottom, new Vector2(0f, 110f), new Vector2(500f, 150f), TextKeys.UpgradeClose, 60f,
            UiFactory.Secondary);
        screen.SceneObject.SetActive(false);
    }

    private static SceneObject MinerTile(UiFactory ui, SceneObject group)
    {
        var card = ui.Panel("Miner Card", group, TopLeft, Vector2.Zero, MinerCard);
        var tile = card.SceneObject.AddComponent<MinerElement>();

        var band = ui.Rect("Slot", card.SceneObject, Top, new Vector2(0f, -18f), new Vector2(MinerCard.X - 36f, 150f));
        tile.slotImage = ui.Image(band, "panel", Colour.White, sliced: true);
        tile.slotImage.RaycastTarget = false;
        var shade = ui.Fill("Shade", band.SceneObject);
        ui.Image(shade, "panel", Colour.Black.WithAlpha(0.25f), sliced: true).RaycastTarget = false;
        var character = ui.Rect("Character", band.SceneObject, Centre, Vector2.Zero, new Vector2(130f, 130f));
        tile.characterImage = ui.Image(character, null, Colour.White);
        tile.characterImage.PreserveAspect = true;
        tile.characterImage.RaycastTarget = false;

        var revealed = ui.Fill("Revealed", card.SceneObject);
        tile.revealed = revealed.SceneObject;
        tile.nameText = ui.Label("Name", revealed.SceneObject, Top, new Vector2(0f, -176f), new Vector2(MinerCard.X - 40f, 56f), "", 44f, true);
        tile.livesHolder = Hearts(ui, revealed.SceneObject, TopLeft, new Vector2(34f, -236f), 40f, 6f, UiAlignment.MiddleLeft);
        tile.livesText = ui.Label("Lives Text", revealed.SceneObject, TopLeft, new Vector2(230f, -234f), new Vector2(MinerCard.X - 250f, 44f), "", 34f,
            false, UiFactory.TextColour.Shade(0.85f), UiAlignment.MiddleLeft);
        tile.statsHolder = StatRows(ui, revealed.SceneObject, new Vector2(0f, -278f), MinerCard.X - 40f, 34f);

        var buy = ui.Button("Buy Button", revealed.SceneObject, Bottom, new Vector2(0f, 16f), new Vector2(300f, 76f), "", 40f, UiFactory.Affordable,
            tile.BuyThis);
        // The miner's purchase plays its own click.
        buy.ClickSound = null;
        tile.buyButton = buy.SceneObject;
        tile.buyButtonImage = buy.SceneObject.GetRequiredComponent<Image>();
        var price = buy.SceneObject.AddComponent<PriceSlot>();
        price.priceText = buy.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        tile.buyPriceSlot = price;
        var choose = ui.Button("Choose Button", revealed.SceneObject, Bottom, new Vector2(0f, 16f), new Vector2(300f, 76f), TextKeys.MinersChoose, 40f,
            UiFactory.Accent, tile.SelectThis);
        choose.ClickSound = null;
        tile.selectButton = choose.SceneObject;
        var worn = ui.Label("Worn", revealed.SceneObject, Bottom, new Vector2(0f, 16f), new Vector2(300f, 76f), TextKeys.MinersWorn, 40f, true,
            UiFactory.Affordable);
        tile.equipped = worn.SceneObject;

        var hidden = ui.Fill("Hidden", card.SceneObject);
        tile.hidden = hidden.SceneObject;
        ui.Label("Unlock Caption", hidden.SceneObject, Top, new Vector2(0f, -200f), new Vector2(MinerCard.X - 40f, 50f), TextKeys.MinersUnlock, 36f,
            false, UiFactory.TextColour.Shade(0.8f));
        tile.unlockReqText = ui.Label("Unlock Depth", hidden.SceneObject, Top, new Vector2(0f, -260f), new Vector2(MinerCard.X - 40f, 90f), "", 72f,
            true, UiFactory.Accent);
        hidden.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    // A row of room for four life icons; its one heart is the template the icons are copied from.
    private static SceneObject Hearts(UiFactory ui, SceneObject parent, Vector2 anchor, Vector2 position, float size, float gap, UiAlignment alignment)
    {
        var count = ItemElement.maxLifeIcons;
        var lives = ui.Rect("Lives", parent, anchor, position, new Vector2(count * size + (count - 1) * gap, size));
        var row = lives.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = gap;
        row.ChildAlignment = alignment;
        ui.Image(ui.Rect("Heart", lives.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(size, size)), "heart", Colour.White).RaycastTarget = false;
        return lives.SceneObject;
    }

    // A column of stat rows whose first row is the template; each row says what the stat gives and, where
    // the item has a next level, what it would add.
    private static SceneObject StatRows(UiFactory ui, SceneObject parent, Vector2 position, float width, float fontSize)
    {
        var holder = ui.Rect("Stats", parent, Top, position, new Vector2(width, 3 * (fontSize + 10f)));
        var column = holder.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 4f;
        column.ChildAlignment = UiAlignment.TopCenter;
        var row = ui.Rect("Stat", holder.SceneObject, Top, Vector2.Zero, new Vector2(width, fontSize + 6f));
        var stat = row.SceneObject.AddComponent<StatElement>();
        stat.statText = ui.Label("Stat Text", row.SceneObject, Top, Vector2.Zero, new Vector2(width, fontSize + 6f), "", fontSize, true, UiFactory.Accent);
        stat.upgradeText = ui.Label("Upgrade Text", row.SceneObject, TopRight, Vector2.Zero, new Vector2(160f, fontSize + 6f), "", fontSize, false,
            UiFactory.Affordable, UiAlignment.MiddleRight);
        row.SceneObject.SetActive(false);
        return holder.SceneObject;
    }

    private static void BuildAccessories(UiFactory ui, SceneObject root, CollectionManager collection)
    {
        var screen = Screen(ui, root, "Accessories", TextKeys.AccessoriesHeading);
        collection.itemsScreen = screen.SceneObject;
        Screens.Screen.Mark(screen.SceneObject, GameScreens.ItemsScreen, collection.CloseItemsScreen);
        ui.Label("Worn Caption", screen.SceneObject, Top, new Vector2(0f, -290f), new Vector2(900f, 56f), TextKeys.AccessoriesWorn, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        collection.itemsScreenAccessoriesSlotsHolder = Slots(ui, screen.SceneObject, new Vector2(0f, -350f), true);

        var tiles = ui.Rect("Accessory Grid", screen.SceneObject, Top, new Vector2(0f, -560f), new Vector2(6 * TileSize + 5 * 18f, 5 * TileSize + 4 * 18f));
        var grid = tiles.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(18f, 18f);
        grid.ConstraintCount = 6;
        grid.ChildAlignment = UiAlignment.TopCenter;
        collection.itemsScreenAccessoriesHolder = tiles.SceneObject;
        collection.itemElementPrefab = GridTile(ui, tiles.SceneObject);
        ui.Label("Hint", screen.SceneObject, Top, new Vector2(0f, -1420f), new Vector2(900f, 60f), TextKeys.AccessoriesHint, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        ui.BackButton("Close Button", screen.SceneObject, Bottom, new Vector2(0f, 110f), new Vector2(500f, 150f), TextKeys.UpgradeClose, 60f,
            UiFactory.Secondary);
        BuildWearing(ui, screen.SceneObject, collection);
        screen.SceneObject.SetActive(false);
    }

    private static SceneObject GridTile(UiFactory ui, SceneObject grid)
    {
        var panel = ui.Panel("Accessory Tile", grid, TopLeft, Vector2.Zero, new Vector2(TileSize, TileSize));
        var tile = panel.SceneObject.AddComponent<ItemElement>();
        tile.isGridElement = true;
        tile.normalColor = TileOwned;
        tile.hiddenColor = TileHidden;
        tile.slotImage = panel.SceneObject.GetRequiredComponent<Image>();
        var picture = ui.Rect("Item", panel.SceneObject, Centre, Vector2.Zero, new Vector2(112f, 112f));
        picture.Pivot = Centre;
        tile.itemImage = ui.Image(picture, null, Colour.White);
        tile.itemImage.PreserveAspect = true;
        tile.itemImage.RaycastTarget = false;
        tile.equipped = WornMark(ui, panel.SceneObject);
        // The tile's own tap plays the click, with the opening of the accessory.
        panel.SceneObject.AddComponent<Button>().OnClick += tile.EquipItem;
        return panel.SceneObject;
    }

    // The green tick in a corner of a worn accessory.
    private static SceneObject WornMark(UiFactory ui, SceneObject parent)
    {
        var mark = ui.Rect("Worn", parent, BottomRight, new Vector2(6f, -6f), new Vector2(52f, 52f));
        ui.Image(mark, "circle", UiFactory.Affordable).RaycastTarget = false;
        ui.Label(ui.Fill("Tick", mark.SceneObject), "✓", 36f, true, UiFactory.DarkText);
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    private static SceneObject Slots(UiFactory ui, SceneObject parent, Vector2 position, bool displayOnly)
    {
        var holder = ui.Rect(displayOnly ? "Worn Slots" : "Slots", parent, Top, position, new Vector2(5 * SlotSize + 4 * 30f, SlotSize));
        var row = holder.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 30f;
        row.ChildAlignment = UiAlignment.MiddleCenter;
        for (var i = 0; i < CollectionManager.accessorySlotCount; i++)
        {
            Slot(ui, holder.SceneObject, displayOnly);
        }
        return holder.SceneObject;
    }

    private static void Slot(UiFactory ui, SceneObject holder, bool displayOnly)
    {
        var panel = ui.Panel("Accessory Slot", holder, TopLeft, Vector2.Zero, new Vector2(SlotSize, SlotSize));
        var slot = panel.SceneObject.AddComponent<AccessorySlot>();
        slot.blockEquip = displayOnly;
        slot.slotColor = SlotShown;
        slot.headerSlotColor = SlotToTap;
        slot.slotImage = panel.SceneObject.GetRequiredComponent<Image>();
        var content = ui.Fill("Revealed", panel.SceneObject);
        slot.revealed = content.SceneObject;
        var picture = ui.Rect("Item", content.SceneObject, Centre, Vector2.Zero, new Vector2(112f, 112f));
        picture.Pivot = Centre;
        slot.itemImage = ui.Image(picture, null, Colour.White);
        slot.itemImage.PreserveAspect = true;
        slot.itemImage.RaycastTarget = false;
        slot.empty = ui.Label("Empty", content.SceneObject, Centre, Vector2.Zero, new Vector2(SlotSize, SlotSize), "+", 90f, true,
            UiFactory.TextColour.WithAlpha(0.35f)).SceneObject;
        slot.empty.GetRequiredComponent<UiRect>().Pivot = Centre;
        if (displayOnly)
        {
            return;
        }
        slot.equippedHolder = WornMark(ui, panel.SceneObject);
        var hand = ui.Rect("Guide Hand", panel.SceneObject, Bottom, new Vector2(40f, -70f), new Vector2(100f, 100f));
        ui.Image(hand, "hand", Colour.White).RaycastTarget = false;
        hand.SceneObject.SetActive(false);
        slot.guideHand = hand.SceneObject;
        slot.equipAnim = panel.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Equip")
                .Scale("", Easing.Smooth, (0f, 1f), (0.08f, 1.18f), (0.3f, 1f))
                .Colour("", Easing.Smooth, (0f, UiFactory.Affordable), (0.45f, SlotToTap)))
            .MapTrigger("Equip", "Equip");
        var tap = panel.SceneObject.AddComponent<Button>();
        tap.OnClick += slot.PressThis;
    }

    // The screen over the accessories that wears the picked one: its picture, name, description and what it
    // gives, and the five slots to tap.
    private static void BuildWearing(UiFactory ui, SceneObject parent, CollectionManager collection)
    {
        var panel = ui.Dialog("Accessory Screen", parent, GameScreens.AccessoryScreen, collection.CloseAccessoryScreen, new Vector2(960f, 1240f), 0.7f,
            out var screen);
        collection.accessoryScreen = screen;

        var tileRect = ui.Fill("Picked", panel.SceneObject);
        var tile = tileRect.SceneObject.AddComponent<ItemElement>();
        var slotRect = ui.Rect("Slot", tileRect.SceneObject, Top, new Vector2(0f, -50f), new Vector2(250f, 250f));
        tile.slotImage = ui.Image(slotRect, "panel", TileOwned, sliced: true);
        tile.slotImage.RaycastTarget = false;
        var picture = ui.Rect("Item", slotRect.SceneObject, Centre, Vector2.Zero, new Vector2(200f, 200f));
        picture.Pivot = Centre;
        tile.itemImage = ui.Image(picture, null, Colour.White);
        tile.itemImage.PreserveAspect = true;
        tile.itemImage.RaycastTarget = false;
        tile.nameText = ui.Label("Name", tileRect.SceneObject, Top, new Vector2(0f, -320f), new Vector2(880f, 80f), "", 64f, true, UiFactory.Accent);
        tile.equipped = ui.Label("Worn", tileRect.SceneObject, Top, new Vector2(0f, -396f), new Vector2(880f, 50f), TextKeys.MinersWorn, 38f, true,
            UiFactory.Affordable).SceneObject;
        tile.statsHolder = StatRows(ui, tileRect.SceneObject, new Vector2(0f, -560f), 880f, 44f);
        tile.livesHolder = Hearts(ui, tileRect.SceneObject, Top, new Vector2(0f, -700f), 56f, 10f, UiAlignment.MiddleCenter);
        collection.accessoryScreenHighlightedItem = tile;
        collection.accessoryScreenDescText = ui.Label("Description", panel.SceneObject, Top, new Vector2(0f, -450f), new Vector2(860f, 110f), "", 42f);

        ui.Label("Slots Caption", panel.SceneObject, Top, new Vector2(0f, -790f), new Vector2(880f, 56f), TextKeys.AccessoryPickSlot, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        collection.accessoryScreenSlotsHolder = Slots(ui, panel.SceneObject, new Vector2(0f, -860f), false);
        ui.BackButton("Close Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(460f, 140f), TextKeys.UpgradeClose, 56f,
            UiFactory.Secondary);
        screen.SetActive(false);
    }
}
