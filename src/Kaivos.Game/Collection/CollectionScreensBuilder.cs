/*
 * Lays out the screens where the player upgrades items, picks a miner and wears accessories, and
 * hands their parts to CollectionManager. Build makes the miners screen and then the accessory
 * screen; BuildItemsScreen is a separate entry that takes the parent its list fills and needs the
 * accessory definitions loaded. The builders add components such as MinerElement, ItemElement and
 * AccessorySlot and point their fields at labels, images and holders, leaving changing names,
 * prices and pictures blank. Taps run back into methods of the manager or of the tile's own
 * component. The class keeps no state beyond its constants.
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

namespace Kaivos.Game.Collection;

/// <summary>
/// The collection screens: the items screen (the levelled lines with their upgrades, the worn miner, the five
/// worn slots and a grid of every accessory), the miners screen (a page per miner, swiped, to buy or choose)
/// and, over both, the screen that wears one accessory.
/// </summary>
public static class CollectionScreensBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with y running upwards: an offset from Top goes down
    /// when it is negative, and one from Bottom goes up when it is positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    private static readonly Colour ScreenBackground = Colour.FromHex("#140e0b");

    /// <summary>An owned accessory's tile, and one still to be found in a chest.</summary>
    private static readonly Colour TileOwned = Colour.FromHex("#5a4234");
    /// <summary>
    /// Handed to the grid tile as its hiddenColor, beside TileOwned as its normalColor; the picture
    /// slots of the other item tiles are painted TileOwned outright.
    /// </summary>
    private static readonly Colour TileHidden = Colour.FromHex("#2a1e18");

    /// <summary>The slots that show what is worn, and the slots that take an accessory.</summary>
    private static readonly Colour SlotShown = Colour.FromHex("#4a362b");
    /// <summary>
    /// Also the colour the equip flash ends on, so the flash and the slot's resting colour change
    /// together.
    /// </summary>
    private static readonly Colour SlotToTap = Colour.FromHex("#6b4c3a");

    /// <summary>The canvas's width, which one miner page fills, and the card on it.</summary>
    private const float CanvasWidth = 1080f;
    /// <summary>
    /// X is the card's width, not the page's: a page is CanvasWidth wide, which leaves (1080 - 860)
    /// / 2 = 110 clear on either side of the card. Y is the height of the page, and the card is 40
    /// shorter.
    /// </summary>
    private static readonly Vector2 MinerPage = new(860f, 1320f);
    private const float SlotSize = 150f;
    private const float TileSize = 150f;
    /// <summary>
    /// Six tiles of 150 with five gaps of 18 come to 990, inside the canvas's 1080; a seventh
    /// column would need 1158.
    /// </summary>
    private const int GridColumns = 6;

    /// <summary>The room a stat row keeps at its right for what the next level adds.</summary>
    private const float UpgradeWidth = 110f;

    /// <summary>A levelled line's tile on the items screen, two to a row.</summary>
    private static readonly Vector2 LineTile = new(490f, 440f);
    /// <summary>
    /// Two tiles and the gap make 2 * 490 + 20 = 1000 across, the width the worn miner's tile takes
    /// as well.
    /// </summary>
    private const float LineGap = 20f;

    /// <summary>The miners screen and, over every screen it may be opened from, the screen that wears one accessory.</summary>
    public static void Build(UiFactory ui, SceneObject root, CollectionManager collection)
    {
        // Runs over the enum itself, so a stat added to statType is asked of StatIcons.Of here
        // without a change to this loop.
        foreach (var stat in Enum.GetValues<statType>())
        {
            collection.statIconSprites[stat] = ui.Atlas.Get(StatIcons.Of(stat));
        }
        // The accessory screen is built after the miners screen under the same root, which is what
        // puts it on top; swapping the two calls would change which one covers the other.
        BuildMiners(ui, root, collection);
        BuildWearing(ui, root, collection);
    }

    /// <summary>
    /// The shared base of a full screen: a background over the whole root and a heading near the
    /// top. The screen comes back still switched on and not yet marked, so the caller has to call
    /// Mark and hide it when its content is done.
    /// </summary>
    private static UiRect Screen(UiFactory ui, SceneObject root, string name, TextKey heading)
    {
        var screen = ui.Fill(name, root);
        ui.Image(screen, "white", ScreenBackground);
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -190f), new Vector2(900f, 120f), heading, 84f, true, UiFactory.Accent);
        return screen;
    }

    /// <summary>
    /// Builds the swiped row empty and the page template beside it, then stores both in the
    /// manager, which has what it needs to fill the row: minersGroup to put pages in and
    /// minerElementPrefab to copy.
    /// </summary>
    private static void BuildMiners(UiFactory ui, SceneObject root, CollectionManager collection)
    {
        var screen = Screen(ui, root, "Miners", TextKeys.MinersHeading);
        collection.minersScreen = screen.SceneObject;
        // Written with its namespace because plain Screen in this class means the method above.
        // The close handler goes in with the mark, so leaving the screen runs through the manager.
        Screens.Screen.Mark(screen.SceneObject, GameScreens.MinersScreen, collection.CloseMinersScreen);

        // One page per miner in a row as wide as the screen, swiped a page at a time; the menu starts at the worn miner.
        var viewport = ui.Rect("Miner Pages", screen.SceneObject, Top, new Vector2(0f, -280f), new Vector2(CanvasWidth, MinerPage.Y));
        // Anchoring to both top corners makes the width follow the screen, while the height stays
        // a fixed size.
        viewport.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        // With stretched anchors X is what is added to the parent's width, so it has to go back to
        // 0; the 1080 given above would otherwise be added on top of the screen's own width.
        viewport.SizeDelta = new Vector2(0f, MinerPage.Y);
        // Cuts off the neighbouring pages where they run past the viewport.
        viewport.SceneObject.AddComponent<RectMask>();
        // Drawn clear, yet still a touch target, so a swipe that begins beside a card is caught
        // too.
        ui.Image(viewport, "white", Colour.Black.WithAlpha(0f));
        var row = ui.Rect("Pages", viewport.SceneObject);
        row.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        // With the pivot on its left edge the row grows to the right as pages are added, and its
        // first page stays at the viewport's left.
        row.Pivot = new Vector2(0f, 0.5f);
        row.SizeDelta = Vector2.Zero;
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.ChildAlignment = UiAlignment.MiddleLeft;
        var menu = MenuSystem.Create(viewport, row);
        menu.menuType = "Miner";
        collection.minersMenu = menu;
        collection.minersGroup = row.SceneObject;

        // The template stays under a hidden holder of its own, so it is never one of the pages.
        var templates = ui.Rect("Templates", screen.SceneObject);
        // Switching off the holder hides the template while the page's own switch stays on, so a
        // copy placed in the pages row does not inherit an off state.
        templates.SceneObject.SetActive(false);
        collection.minerElementPrefab = MinerPageOf(ui, templates.SceneObject);
        ui.BackButton("Close Button", screen.SceneObject, Bottom, new Vector2(0f, 110f), new Vector2(500f, 150f), TextKeys.UpgradeClose, 60f,
            UiFactory.Secondary);
        // Hidden last, once the content is in place; the screen waits like this until it is
        // opened.
        screen.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes one miner's page with the parts for both of its states, known and still locked, and
    /// gives them to the MinerElement on the page's root. The page is as wide as the canvas so that
    /// a swipe of one page moves exactly one miner; what is seen is the narrower card on it.
    /// </summary>
    private static SceneObject MinerPageOf(UiFactory ui, SceneObject parent)
    {
        var page = ui.Rect("Miner Page", parent, TopLeft, Vector2.Zero, new Vector2(CanvasWidth, MinerPage.Y));
        var tile = page.SceneObject.AddComponent<MinerElement>();
        var card = ui.Panel("Card", page.SceneObject, Top, new Vector2(0f, -10f), MinerPage with { Y = MinerPage.Y - 40f });
        // The card is scaled by the menu element, and scaling works around the pivot, so the pivot
        // moves from the top edge to the middle. The next line makes up for the move: with a
        // height of 1280 the centre belongs at -10 - 640 = -650, which keeps the top edge at -10.
        card.Pivot = Centre;
        card.AnchoredPosition = new Vector2(0f, -10f - (MinerPage.Y - 40f) / 2f);
        // Pages beside the one in view shrink and fade; the page in view tells its miner it was seen.
        var element = page.SceneObject.AddComponent<MenuElement>();
        element.contentToScale = card.SceneObject;
        element.sendOnSelectedEvent = page.SceneObject;
        var o = card.SceneObject;
        var width = MinerPage.X;

        var band = ui.Rect("Slot", o, Top, new Vector2(0f, -30f), new Vector2(width - 60f, 560f));
        // The tile keeps this image, so its white is a neutral tint that can be replaced per
        // miner. Neither the band nor the shade over it takes touches.
        tile.slotImage = ui.Image(band, "panel", Colour.White, sliced: true);
        tile.slotImage.RaycastTarget = false;
        var shade = ui.Fill("Shade", band.SceneObject);
        ui.Image(shade, "panel", Colour.Black.WithAlpha(0.25f), sliced: true).RaycastTarget = false;
        (tile.character, tile.characterOutline) = UiCharacterBuilder.BuildWithOutline(ui, band.SceneObject, "Character Holder", Centre,
            new Vector2(20f, 10f), 3.2f, hideBag: true, withWorn: false);
        var fresh = ui.Rect("New", band.SceneObject, TopRight, new Vector2(-20f, -20f), new Vector2(180f, 70f));
        ui.Image(fresh, "button", UiFactory.Accent, sliced: true).RaycastTarget = false;
        ui.Label(ui.Fill("Label", fresh.SceneObject), TextKeys.MinersNew, 40f, true, UiFactory.DarkText);
        // Starts off; the tile holds it as newTag and switches it.
        fresh.SceneObject.SetActive(false);
        tile.newTag = fresh.SceneObject;

        // Two layers fill the same card, this one and Hidden below. The band with the character
        // belongs to neither, so it stays in view whichever layer is on. The band ends at 30 + 560
        // = 590, and the texts of both layers start below that.
        var revealed = ui.Fill("Revealed", o);
        tile.revealed = revealed.SceneObject;
        tile.nameText = ui.Label("Name", revealed.SceneObject, Top, new Vector2(0f, -610f), new Vector2(width - 80f, 84f), "", 68f, true,
            UiFactory.Accent);
        var lives = ui.Rect("Lives Row", revealed.SceneObject, Top, new Vector2(0f, -706f), new Vector2(width - 80f, 60f));
        // Four hearts of 56 with gaps of 10 take 254, so from 150 they end at 404, just short of
        // the text at 430. Larger hearts or a higher icon limit would need that text moved.
        tile.livesHolder = Hearts(ui, lives.SceneObject, Left, new Vector2(150f, 0f), 56f, 10f, UiAlignment.MiddleLeft);
        tile.livesText = ui.Label("Lives Text", lives.SceneObject, Left, new Vector2(430f, 0f), new Vector2(280f, 60f), "", 44f, false,
            UiFactory.TextColour.Shade(0.85f), UiAlignment.MiddleLeft);
        // Room for three rows: 3 * (42 + 10) = 156, from 790 down to 946. The buttons begin at
        // 1280 - 40 - 130 = 1110, so there is space to spare.
        tile.statsHolder = StatRows(ui, revealed.SceneObject, new Vector2(0f, -790f), width - 120f, 42f);

        // The buy button, the choose button and the worn label share one place and one size, so
        // just one of them should show at a time. None is hidden here: the tile gets all three and
        // has to pick. The label is empty because the price is written into it.
        var buy = ui.Button("Buy Button", revealed.SceneObject, Bottom, new Vector2(0f, 40f), new Vector2(460f, 130f), "", 56f, UiFactory.Affordable,
            tile.BuyThis);
        // The miner's purchase plays its own click.
        buy.ClickSound = null;
        tile.buyButton = buy.SceneObject;
        tile.buyButtonImage = buy.SceneObject.GetRequiredComponent<Image>();
        var price = buy.SceneObject.AddComponent<PriceSlot>();
        // Relies on ui.Button naming its text child "Label". Were that name changed, Find would
        // give null and the build would fail here.
        price.priceText = buy.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        tile.buyPriceSlot = price;
        var choose = ui.Button("Choose Button", revealed.SceneObject, Bottom, new Vector2(0f, 40f), new Vector2(460f, 130f), TextKeys.MinersChoose,
            56f, UiFactory.Accent, tile.SelectThis);
        choose.ClickSound = null;
        tile.selectButton = choose.SceneObject;
        tile.equipped = ui.Label("Worn", revealed.SceneObject, Bottom, new Vector2(0f, 40f), new Vector2(460f, 130f), TextKeys.MinersWorn, 56f,
            true, UiFactory.Affordable).SceneObject;

        var hidden = ui.Fill("Hidden", o);
        tile.hidden = hidden.SceneObject;
        ui.Label("Unlock Caption", hidden.SceneObject, Top, new Vector2(0f, -640f), new Vector2(width - 80f, 64f), TextKeys.MinersUnlock, 48f,
            false, UiFactory.TextColour.Shade(0.8f));
        tile.unlockReqText = ui.Label("Unlock Depth", hidden.SceneObject, Top, new Vector2(0f, -720f), new Vector2(width - 80f, 120f), "", 96f,
            true, UiFactory.Accent);
        // A fresh page starts in the revealed state; leaving both layers on would print the unlock
        // depth over the name and stats.
        hidden.SceneObject.SetActive(false);
        return page.SceneObject;
    }

    // A row of room for four life icons; its one heart is the template the icons are copied from.
    private static SceneObject Hearts(UiFactory ui, SceneObject parent, Vector2 anchor, Vector2 position, float size, float gap, UiAlignment alignment)
    {
        // The width is for the full number of icons, with one gap fewer than there are icons, so a
        // row with fewer hearts still lines up inside it by the alignment given.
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
        // Three rows, each fontSize + 6 high plus the column's spacing of 4, hence fontSize + 10:
        // at size 36 that is 3 * 46 = 138. Change the row height or the spacing below and this sum
        // has to follow.
        var holder = ui.Rect("Stats", parent, Top, position, new Vector2(width, 3 * (fontSize + 10f)));
        var column = holder.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 4f;
        column.ChildAlignment = UiAlignment.TopCenter;
        var row = ui.Rect("Stat", holder.SceneObject, Top, Vector2.Zero, new Vector2(width, fontSize + 6f));
        var stat = row.SceneObject.AddComponent<StatElement>();
        // The icon is a square as high as the row, so it grows with the font.
        var icon = fontSize + 6f;
        var picture = ui.Rect("Stat Icon", row.SceneObject, TopLeft, Vector2.Zero, new Vector2(icon, icon));
        stat.statIcon = ui.Image(picture, null, Colour.White);
        stat.statIcon.PreserveAspect = true;
        stat.statIcon.RaycastTarget = false;
        // Takes what the icon, a gap of 10 and the upgrade column leave. In a line tile, 442 wide
        // at size 36, that is 442 - 42 - 10 - 110 = 280.
        stat.statText = ui.Label("Stat Text", row.SceneObject, TopLeft, new Vector2(icon + 10f, 0f), new Vector2(width - icon - 10f - UpgradeWidth, icon), "",
            fontSize, true, UiFactory.Accent, UiAlignment.MiddleLeft);
        stat.upgradeText = ui.Label("Upgrade Text", row.SceneObject, TopRight, Vector2.Zero, new Vector2(UpgradeWidth, icon), "", fontSize, false,
            UiFactory.Affordable, UiAlignment.MiddleRight);
        // The template itself stays off, so its blank texts are not shown as a row.
        row.SceneObject.SetActive(false);
        return holder.SceneObject;
    }

    /// <summary>
    /// The items screen, filling <paramref name="parent"/>: the pickaxe, bag, light and piggy-bank tiles with
    /// their upgrade buttons, the worn miner with the button to the miners screen, the five worn accessories and
    /// the grid of every accessory, in a list that scrolls when the parent is shorter than it. Returns the
    /// screen's root, which is also <see cref="CollectionManager.itemsScreen"/>.
    /// </summary>
    public static SceneObject BuildItemsScreen(UiFactory ui, SceneObject parent, CollectionManager collection)
    {
        var viewport = ui.Fill("Items Screen", parent);
        // A clear graphic over the whole list catches the drags that scroll it.
        ui.Image(viewport, "white", Colour.Black.WithAlpha(0f));
        // The list sets its children one under another in the order they are built, which is why
        // they are given zero offsets; reordering the calls below reorders the screen.
        var (scroll, content) = ui.VerticalScroll(viewport, "Content", ScrollMovement.Elastic, 26f, new UiPadding(0, 0, 20, 40));
        collection.itemsScreen = viewport.SceneObject;
        collection.itemsScreenScroll = scroll;

        // Sized by hand for two rows of two, 1000 by 900. A fifth line would need a third row in
        // this height, or it would run into the miner's tile.
        var lines = ui.Rect("Lines", content.SceneObject, Top, Vector2.Zero, new Vector2(2 * LineTile.X + LineGap, 2 * LineTile.Y + LineGap));
        var grid = lines.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = LineTile;
        grid.Spacing = new Vector2(LineGap, LineGap);
        grid.ConstraintCount = 2;
        grid.ChildAlignment = UiAlignment.TopCenter;
        // The text name does double duty: it names the tile's object and is what the button passes
        // to collection.Upgrade, so it must stay a line that method accepts. The bag goes by
        // "Inventory" there, whatever its caption says. The last argument asks for the guide hand,
        // which the pickaxe alone gets.
        collection.itemsScreenPickaxeElement = LineTileOf(ui, lines.SceneObject, collection, "Pickaxe", TextKeys.UpgradePickaxe, true);
        collection.itemsScreenBagElement = LineTileOf(ui, lines.SceneObject, collection, "Inventory", TextKeys.UpgradeBag, false);
        collection.itemsScreenLightElement = LineTileOf(ui, lines.SceneObject, collection, "Light", TextKeys.UpgradeLight, false);
        collection.itemsScreenPiggyBankElement = LineTileOf(ui, lines.SceneObject, collection, "PiggyBank", TextKeys.UpgradePiggyBank, false);

        // Besides returning the tile, this call sets the manager's menuUiCharacter and its
        // outline.
        collection.itemsScreenMinerElement = WornMinerTile(ui, content.SceneObject, collection);

        ui.Label("Worn Caption", content.SceneObject, Top, Vector2.Zero, new Vector2(900f, 56f), TextKeys.AccessoriesWorn, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        collection.itemsScreenAccessoriesSlotsHolder = Slots(ui, content.SceneObject, Vector2.Zero, true);

        ui.Label("Hint", content.SceneObject, Top, Vector2.Zero, new Vector2(900f, 56f), TextKeys.AccessoriesHint, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        // Rounds up to whole rows: 13 accessories give (13 + 5) / 6 = 3, and 12 give 2. The count
        // is read once, at build time, so the definitions must be loaded before and the grid's
        // height does not follow later changes.
        var rows = (DefinitionsManager.instance.accessories.Count + GridColumns - 1) / GridColumns;
        // Each row brings a gap of 18 and the last gap is taken off again: three rows make 3 * 168
        // - 18 = 486. With no accessories the height is still that of one row, 150, and not -18.
        var tiles = ui.Rect("Accessory Grid", content.SceneObject, Top, Vector2.Zero,
            new Vector2(GridColumns * TileSize + (GridColumns - 1) * 18f, Math.Max(1, rows) * (TileSize + 18f) - 18f));
        var tileGrid = tiles.SceneObject.AddComponent<GridLayout>();
        tileGrid.CellSize = new Vector2(TileSize, TileSize);
        tileGrid.Spacing = new Vector2(18f, 18f);
        tileGrid.ConstraintCount = GridColumns;
        tileGrid.ChildAlignment = UiAlignment.TopCenter;
        collection.itemsScreenAccessoriesHolder = tiles.SceneObject;
        // This template is a child of the grid itself and is left on, unlike the miner page under
        // its hidden holder, so code that walks the grid's children meets it there.
        collection.itemElementPrefab = GridTile(ui, tiles.SceneObject);
        return viewport.SceneObject;
    }

    // A levelled line's tile: its caption, the item at the line's level with what it gives and what the next
    // level adds, and the upgrade button with its price (the word for the last level in its place).
    private static ItemElement LineTileOf(UiFactory ui, SceneObject grid, CollectionManager collection, string line, TextKey caption, bool guided)
    {
        // Across the tile, 24 of margin, the slot's 150 and a gap of 20 put the name at 194; its
        // width of 490 - 218 = 272 leaves 24 free at the right.
        var panel = ui.Panel(line + " Tile", grid, TopLeft, Vector2.Zero, LineTile);
        var tile = panel.SceneObject.AddComponent<ItemElement>();
        ui.Label("Caption", panel.SceneObject, TopLeft, new Vector2(24f, -14f), new Vector2(LineTile.X - 48f, 44f), caption, 36f, false,
            UiFactory.TextColour.Shade(0.75f), UiAlignment.MiddleLeft);
        TilePicture(ui, tile, ui.Rect("Slot", panel.SceneObject, TopLeft, new Vector2(24f, -64f), new Vector2(150f, 150f)), 120f);
        tile.nameText = ui.Label("Name", panel.SceneObject, TopLeft, new Vector2(194f, -70f), new Vector2(LineTile.X - 218f, 140f), "", 42f, true,
            UiFactory.TextColour, UiAlignment.MiddleLeft);
        // Two stat rows end at 232 + 42 + 4 + 42 = 320, just above the button, whose top is at 440
        // - 22 - 96 = 322. Larger type or a taller button would make them meet.
        tile.statsHolder = StatRows(ui, panel.SceneObject, new Vector2(0f, -232f), LineTile.X - 48f, 36f);
        // Starts in the same corner as the stat rows, so the tile has room for hearts or for stats
        // there, not for both.
        tile.livesHolder = Hearts(ui, panel.SceneObject, TopLeft, new Vector2(24f, -232f), 40f, 6f, UiAlignment.MiddleLeft);

        // The handler captures this tile's line, so the one method in the manager serves all four
        // buttons.
        var button = ui.Button("Upgrade Button", panel.SceneObject, Bottom, new Vector2(0f, 22f), new Vector2(LineTile.X - 60f, 96f), "", 44f,
            UiFactory.Affordable, () => collection.Upgrade(line));
        tile.upgradeButton = button.SceneObject;
        var price = button.SceneObject.AddComponent<PriceSlot>();
        price.priceText = button.SceneObject.Find("Label")!.GetRequiredComponent<Text>();
        tile.priceSlot = price;
        // Lies exactly over the button's place. It starts off and the button starts on, so a tile
        // looks upgradable until it is told otherwise; the two must be switched together.
        tile.maxedHolder = ui.Label("Max", panel.SceneObject, Bottom, new Vector2(0f, 22f), new Vector2(LineTile.X - 60f, 96f), TextKeys.UpgradeMax,
            44f, true, UiFactory.Unavailable).SceneObject;
        tile.maxedHolder.SetActive(false);
        if (guided)
        {
            // The hand is a child of the button, so it disappears along with it when the button is
            // switched off at the last level.
            tile.guideHand = GuideHand(ui, button.SceneObject, new Vector2(130f, -60f));
        }
        return tile;
    }

    // A tile's slot panel and the item's picture centred in it, neither of them catching touches.
    private static void TilePicture(UiFactory ui, ItemElement tile, UiRect slot, float pictureSize)
    {
        // Shared by the line tiles and the picked accessory. The picture starts without a sprite
        // and keeps its proportions, so an item of any shape fits the square.
        tile.slotImage = ui.Image(slot, "panel", TileOwned, sliced: true);
        tile.slotImage.RaycastTarget = false;
        var picture = ui.Rect("Item", slot.SceneObject, Centre, Vector2.Zero, new Vector2(pictureSize, pictureSize));
        picture.Pivot = Centre;
        tile.itemImage = ui.Image(picture, null, Colour.White);
        tile.itemImage.PreserveAspect = true;
        tile.itemImage.RaycastTarget = false;
    }

    // The worn miner: its look, name, lives and what else it gives, and the button to the miners screen.
    private static ItemElement WornMinerTile(UiFactory ui, SceneObject content, CollectionManager collection)
    {
        // Fills in no itemImage, upgrade button or price slot, as the miner is drawn by a
        // character and bought elsewhere; ItemElement cannot count on those fields for this tile.
        var size = new Vector2(2 * LineTile.X + LineGap, 300f);
        var panel = ui.Panel("Miner Tile", content, Top, Vector2.Zero, size);
        var tile = panel.SceneObject.AddComponent<ItemElement>();
        var slot = ui.Rect("Slot", panel.SceneObject, TopLeft, new Vector2(24f, -24f), new Vector2(252f, 252f));
        tile.slotImage = ui.Image(slot, "panel", TileOwned, sliced: true);
        tile.slotImage.RaycastTarget = false;
        (collection.menuUiCharacter, collection.menuUiCharacterStroke) = UiCharacterBuilder.BuildWithOutline(ui, slot.SceneObject, "Character Holder",
            Centre, new Vector2(14f, 4f), 1.6f, hideBag: false, withWorn: true);
        tile.nameText = ui.Label("Name", panel.SceneObject, TopLeft, new Vector2(300f, -28f), new Vector2(380f, 64f), "", 48f, true,
            UiFactory.Accent, UiAlignment.MiddleLeft);
        tile.livesHolder = Hearts(ui, panel.SceneObject, TopLeft, new Vector2(300f, -104f), 44f, 8f, UiAlignment.MiddleLeft);
        // StatRows hangs from the top centre, so the left edge wanted at 300 is turned into a
        // centre: -500 + 300 + 190 = -10. Half the column's width of 380 is the 190, and the rows
        // then line up with the name and hearts.
        tile.statsHolder = StatRows(ui, panel.SceneObject, new Vector2(-size.X / 2f + 300f + 190f, -164f), 380f, 34f);
        var change = ui.Button("Change Button", panel.SceneObject, TopRight, new Vector2(-30f, -90f), new Vector2(280f, 120f), TextKeys.ItemsChange,
            44f, UiFactory.Accent, collection.OpenMinersScreen);
        tile.changeButton = change.SceneObject;
        return tile;
    }

    /// <summary>
    /// Hidden until the tile or slot that holds it shows it. It takes no touches, so a tap on the
    /// hand still reaches the button under it.
    /// </summary>
    private static SceneObject GuideHand(UiFactory ui, SceneObject parent, Vector2 at)
    {
        var hand = ui.Rect("Guide Hand", parent, Bottom, at, new Vector2(100f, 100f));
        ui.Image(hand, "hand", Colour.White).RaycastTarget = false;
        hand.SceneObject.SetActive(false);
        return hand.SceneObject;
    }

    /// <summary>
    /// The template of an accessory's tile. It has no name or stats, and tapping it runs EquipItem
    /// on the tile, which isGridElement sets apart from the larger item tiles.
    /// </summary>
    private static SceneObject GridTile(UiFactory ui, SceneObject grid)
    {
        var panel = ui.Panel("Accessory Tile", grid, TopLeft, Vector2.Zero, new Vector2(TileSize, TileSize));
        var tile = panel.SceneObject.AddComponent<ItemElement>();
        tile.isGridElement = true;
        tile.normalColor = TileOwned;
        tile.hiddenColor = TileHidden;
        // The panel already has an Image, so that one is taken as the slot and recoloured whole;
        // no second background is added.
        tile.slotImage = panel.SceneObject.GetRequiredComponent<Image>();
        var picture = ui.Rect("Item", panel.SceneObject, Centre, Vector2.Zero, new Vector2(112f, 112f));
        picture.Pivot = Centre;
        tile.itemImage = ui.Image(picture, null, Colour.White);
        tile.itemImage.PreserveAspect = true;
        tile.itemImage.RaycastTarget = false;
        tile.equipped = WornMark(ui, panel.SceneObject);
        tile.newHolder = NewMark(ui, panel.SceneObject);
        // The tile's own tap plays the click, with the opening of the accessory.
        panel.SceneObject.AddComponent<Button>().OnClick += tile.EquipItem;
        return panel.SceneObject;
    }

    // The red dot in a corner of an accessory found since the player last looked.
    private static SceneObject NewMark(UiFactory ui, SceneObject parent)
    {
        // The offset of 6 to the right and 6 up pushes the dot slightly past the tile's corner.
        // The worn tick does the same at the bottom right, so both can show at once.
        var mark = ui.Rect("New", parent, TopRight, new Vector2(6f, 6f), new Vector2(40f, 40f));
        ui.Image(mark, "circle", MenuBuilder.NewColour).RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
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
        // The width is written for five slots, 5 * 150 + 4 * 30 = 870, while the loop runs to
        // accessorySlotCount; a change of that count needs this sum changed too.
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

    /// <summary>
    /// Builds one slot in either of two kinds: a plain display on the items screen, or one to tap
    /// on the accessory screen, with the tick, hand, animation and button added.
    /// </summary>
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
        // The plus sign lies in the same place as the item's picture, and both are on here; the
        // slot holds the two and has to show the one that fits.
        slot.empty = ui.Label("Empty", content.SceneObject, Centre, Vector2.Zero, new Vector2(SlotSize, SlotSize), "+", 90f, true,
            UiFactory.TextColour.WithAlpha(0.35f)).SceneObject;
        slot.empty.GetRequiredComponent<UiRect>().Pivot = Centre;
        // A display slot ends here, so its equippedHolder, guideHand and equipAnim are not set and
        // it has no button. Code in AccessorySlot that uses them must allow for that.
        if (displayOnly)
        {
            return;
        }
        slot.equippedHolder = WornMark(ui, panel.SceneObject);
        var hand = ui.Rect("Guide Hand", panel.SceneObject, Bottom, new Vector2(40f, -70f), new Vector2(100f, 100f));
        ui.Image(hand, "hand", Colour.White).RaycastTarget = false;
        hand.SceneObject.SetActive(false);
        slot.guideHand = hand.SceneObject;
        // On the trigger "Equip" the slot swells to 1.18 by 0.08 and is back at 1 by 0.3, while
        // its colour fades from green to SlotToTap by 0.45. Both tracks end on the resting look,
        // so nothing has to be reset afterwards.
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
        // Dialog gives two objects: the panel, which the content goes into, and the whole screen,
        // which the manager keeps and which is switched on and off.
        var panel = ui.Dialog("Accessory Screen", parent, GameScreens.AccessoryScreen, collection.CloseAccessoryScreen, new Vector2(960f, 1240f), 0.7f,
            out var screen);
        collection.accessoryScreen = screen;

        // Fills the panel, so offsets inside the tile and offsets of the texts set straight on the
        // panel count from the same top edge. The two are interleaved down the dialog: the
        // description at 440 sits between the tile's worn label and its stats.
        var tileRect = ui.Fill("Picked", panel.SceneObject);
        var tile = tileRect.SceneObject.AddComponent<ItemElement>();
        TilePicture(ui, tile, ui.Rect("Slot", tileRect.SceneObject, Top, new Vector2(0f, -50f), new Vector2(250f, 250f)), 200f);
        tile.nameText = ui.Label("Name", tileRect.SceneObject, Top, new Vector2(0f, -320f), new Vector2(880f, 80f), "", 64f, true, UiFactory.Accent);
        tile.equipped = ui.Label("Worn", tileRect.SceneObject, Top, new Vector2(0f, -396f), new Vector2(880f, 50f), TextKeys.MinersWorn, 38f, true,
            UiFactory.Affordable).SceneObject;
        // Two rows of 50 with 4 between them end at 560 + 104 = 664, clear of the hearts at 672; a
        // third row would run into them.
        tile.statsHolder = StatRows(ui, tileRect.SceneObject, new Vector2(0f, -560f), 640f, 44f);
        tile.livesHolder = Hearts(ui, tileRect.SceneObject, Top, new Vector2(0f, -672f), 56f, 10f, UiAlignment.MiddleCenter);
        collection.accessoryScreenHighlightedItem = tile;
        collection.accessoryScreenDescText = ui.Label("Description", panel.SceneObject, Top, new Vector2(0f, -440f), new Vector2(860f, 100f), "", 42f);
        collection.accessoryScreenCoveredText = ui.Label("Covered", panel.SceneObject, Top, new Vector2(0f, -742f), new Vector2(860f, 44f), "", 36f, false,
            UiFactory.TextColour.Shade(0.8f));
        // Starts off, so its line stays blank until the manager has something to say there.
        collection.accessoryScreenCoveredText.SceneObject.SetActive(false);

        ui.Label("Slots Caption", panel.SceneObject, Top, new Vector2(0f, -790f), new Vector2(880f, 56f), TextKeys.AccessoryPickSlot, 40f, false,
            UiFactory.TextColour.Shade(0.8f));
        // The slots end at 860 + 150 = 1010, and the close button begins at 1240 - 50 - 140 =
        // 1050, which leaves 40 between them.
        collection.accessoryScreenSlotsHolder = Slots(ui, panel.SceneObject, new Vector2(0f, -860f), false);
        ui.BackButton("Close Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(460f, 140f), TextKeys.UpgradeClose, 56f,
            UiFactory.Secondary);
        screen.SetActive(false);
    }
}
