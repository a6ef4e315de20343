/*
 * Builds the treasure map's object tree and wires it to GameManager and MapElement. Build makes
 * the screen, the scrolling list and one inactive entry; Entry lays that entry out and sets the
 * references MapElement.UpdateVisuals later works on, with Tunnel making its tunnel pieces. Name,
 * counts and price start empty because UpdateVisuals fills them from the biome and the profile.
 * The biome definitions must be loaded before Build runs, since the entry gets its pictures, one
 * per biome, at that moment.
 */
using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Run;

/// <summary>
/// The treasure map: one entry per reached biome down a tunnel from the surface, each with its picture, its
/// finds and the tickets a run there costs, in a list that scrolls; a back control returns to the menu.
/// </summary>
public static class TreasureMapBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    // The art's own proportions at 15 screen units a pixel: tunnel pieces are 8 x 22, biome pictures 32 x 16.
    private const float ArtScale = 15f;
    /// <summary>
    /// Works out at 900 by 330. The height is that of one tunnel piece, so the piece spans its
    /// entry from top to bottom.
    /// </summary>
    private static readonly Vector2 EntrySize = new(900f, 22f * ArtScale);
    private static readonly Vector2 TunnelSize = new(8f * ArtScale, 22f * ArtScale);
    private static readonly Vector2 PictureSize = new(32f * ArtScale, 16f * ArtScale);
    // Three and a half entries, ending clear of the back control; the half shows the list goes on.
    private const float ListHeight = 3.5f * 22f * ArtScale;

    private static readonly Colour Parchment = Colour.FromHex("#1c140f");
    private static readonly Colour FoundAll = Colour.FromHex("#ffd54a");

    public static void Build(UiFactory ui, SceneObject root, GameManager game)
    {
        var screen = ui.Fill("Treasure Map", root);
        ui.Image(screen, "white", Parchment);
        game.treasureMapScreen = screen.SceneObject;
        // Registers CloseTreasureMap as this screen's close action; the back button below is given
        // no handler of its own.
        Screen.Mark(screen.SceneObject, GameScreens.TreasureMapScreen, game.CloseTreasureMap);
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -190f), new Vector2(900f, 120f), TextKeys.MapHeading, 84f, true,
            UiFactory.Accent);
        ui.Label("Hint", screen.SceneObject, Top, new Vector2(0f, -300f), new Vector2(900f, 70f), TextKeys.MapHint, 40f, false,
            UiFactory.TextColour);

        // The viewport is as wide as an entry and 3.5 x 330 = 1155 high, starting 390 below the
        // top to leave room for the heading and hint.
        var viewport = ui.Rect("Map List", screen.SceneObject, Top, new Vector2(0f, -390f), new Vector2(EntrySize.X, ListHeight));
        ui.Image(viewport, "panel_shadow", Colour.Black.WithAlpha(0.25f), sliced: true);
        var (scroll, content) = ui.VerticalScroll(viewport, "Entries", ScrollMovement.Clamped, 0f);
        game.treasureMapScrollRect = scroll;
        game.trasureMapContent = content.SceneObject;
        // The first entry is the one the map copies when it needs more.
        Entry(ui, content.SceneObject).SceneObject.SetActive(false);

        ui.BackButton("Close Button", screen.SceneObject, Bottom, new Vector2(0f, 110f), new Vector2(500f, 150f), TextKeys.UpgradeClose, 60f,
            UiFactory.Secondary);
        screen.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds one entry with its references set and returns it still active; Build switches it off.
    /// What is laid out here is what the copies start from, so a change reaches the whole list.
    /// </summary>
    private static MapElement Entry(UiFactory ui, SceneObject parent)
    {
        var rect = ui.Rect("Map Entry", parent, Top, Vector2.Zero, EntrySize);
        // Touchable over its whole area, so a tap anywhere on the entry chooses it.
        ui.Image(rect, "white", Colour.White.WithAlpha(0f));
        var entry = rect.SceneObject.AddComponent<MapElement>();
        entry.pressButton = rect.SceneObject.AddComponent<Button>();
        // Subscribed by hand for this first entry only. Copies subscribe themselves in
        // MapElement.RemapReferences, because a copied button starts without listeners.
        entry.pressButton.OnClick += entry.PressThis;
        // MapElement uses the second colour when found equals total, so 3/5 shows in the normal
        // colour and 5/5 in gold; 0/0 counts as complete too.
        entry.foundAmountColorNormal = UiFactory.TextColour;
        entry.foundAmountColorAll = FoundAll;

        // UpdateVisuals shows one of the three by the biome's place. With biome 3 the deepest
        // reached, 0 gets the surface piece, 1 and 2 the full piece and 3 the end piece; with only
        // biome 0 reached, it gets the surface piece.
        entry.mapTunnelSurface = Tunnel(ui, rect.SceneObject, "Tunnel Surface", "map_tunnel_surface");
        entry.mapTunnelFull = Tunnel(ui, rect.SceneObject, "Tunnel Full", "map_tunnel_full");
        entry.mapTunnelEnd = Tunnel(ui, rect.SceneObject, "Tunnel End", "map_tunnel_end");

        var revealed = ui.Rect("Revealed", rect.SceneObject, TopLeft, new Vector2(TunnelSize.X + 10f, 0f),
            new Vector2(EntrySize.X - TunnelSize.X - 10f, EntrySize.Y));
        entry.revealed = revealed.SceneObject;
        var panel = ui.Panel("Panel", revealed.SceneObject, TopLeft, new Vector2(0f, -12f), new Vector2(revealed.Size.X, EntrySize.Y - 24f));
        // The panel and the images on it do not take touches, leaving them to the clear image that
        // covers the whole entry.
        panel.SceneObject.GetRequiredComponent<Image>().RaycastTarget = false;

        // Centred in the panel's height: (306 - 240) / 2 leaves 33 above and below the picture.
        var pictures = ui.Rect("Biome Pictures", panel.SceneObject, TopLeft, new Vector2(14f, -(panel.Size.Y - PictureSize.Y) / 2f), PictureSize);
        entry.biomeSpecificGraphicsHolder = pictures.SceneObject;
        var biomes = DefinitionsManager.instance.biomes;
        for (var i = 0; i < biomes.Count; i++)
        {
            // The name is the link to MapElement, which shows the child whose name equals the
            // biome index in invariant digits. Renaming these, or ordering them differently from
            // NodeManager's indices, would show the wrong picture or none.
            var name = i.ToString(CultureInfo.InvariantCulture);
            var picture = ui.Fill(name, pictures.SceneObject);
            ui.Image(picture, "map_biome_" + name, Colour.White).RaycastTarget = false;
        }
        // Beside the pictures rather than among them: only the picture named after the biome is shown there.
        var nameBar = ui.Rect("Name Bar", panel.SceneObject, TopLeft, pictures.AnchoredPosition, new Vector2(PictureSize.X, 60f));
        ui.Image(nameBar, "white", Colour.Black.WithAlpha(0.5f)).RaycastTarget = false;
        entry.nameText = ui.Label(ui.Fill("Name", nameBar.SceneObject), "", 38f, true, UiFactory.TextColour);

        // The finds and the price share the column right of the picture: it starts at 14 + 480 +
        // 16 = 510 and is 770 - 510 - 14 = 246 wide.
        var sideX = 14f + PictureSize.X + 16f;
        var sideWidth = panel.Size.X - sideX - 14f;
        var chest = ui.Rect("Chest Symbol", panel.SceneObject, TopLeft, new Vector2(sideX, -24f), new Vector2(72f, 72f));
        // No sprite yet: UpdateVisuals sets it from the biome's chest type, which differs per
        // entry, while the crystal icon below is fixed.
        entry.chestSymbol = ui.Image(chest, null, Colour.White);
        entry.chestSymbol.PreserveAspect = true;
        entry.chestSymbol.RaycastTarget = false;
        // The 84 offset is the 72-wide symbol plus a gap of 12, and it comes off the width again
        // so the text ends with the column.
        entry.itemsFoundAmountText = ui.Label("Items Found", panel.SceneObject, TopLeft, new Vector2(sideX + 84f, -24f),
            new Vector2(sideWidth - 84f, 72f), "", 44f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);
        var crystal = ui.Rect("Crystal Symbol", panel.SceneObject, TopLeft, new Vector2(sideX, -106f), new Vector2(72f, 72f));
        var crystalImage = ui.Image(crystal, "icon_crystal", Colour.White);
        crystalImage.PreserveAspect = true;
        crystalImage.RaycastTarget = false;
        entry.crystalsFoundAmountText = ui.Label("Crystals Found", panel.SceneObject, TopLeft, new Vector2(sideX + 84f, -106f),
            new Vector2(sideWidth - 84f, 72f), "", 44f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);

        var price = ui.Rect("Price", panel.SceneObject, BottomRight, new Vector2(-14f, 18f), new Vector2(sideWidth, 90f));
        var priceFace = ui.Image(price, "button", UiFactory.Affordable, sliced: true);
        priceFace.RaycastTarget = false;
        var slot = price.SceneObject.AddComponent<PriceSlot>();
        // The slot gets the button face as well as the text, so both must be set before
        // UpdateVisuals calls UpdateSlot on it.
        slot.affordabilityMark = priceFace;
        slot.priceText = ui.Label(ui.Fill("Label", price.SceneObject), "", 44f, true, UiFactory.DarkText);
        entry.mapPriceSlot = slot;

        // Sits in the picture's lower right corner with a margin of 6: 266 is the badge's width of
        // 260 plus 6, and 62 is its height of 56 plus 6.
        var completed = ui.Rect("Completed", panel.SceneObject, TopLeft, pictures.AnchoredPosition + new Vector2(PictureSize.X - 266f, -PictureSize.Y + 62f), new Vector2(260f, 56f));
        ui.Image(completed, "panel", FoundAll, sliced: true).RaycastTarget = false;
        ui.Label(ui.Fill("Label", completed.SceneObject), TextKeys.MapCompleted, 36f, true, UiFactory.DarkText);
        entry.completedHolder = completed.SceneObject;

        // A child of the price, so it moves with it. UpdateVisuals shows it only below the surface
        // biome and while the map guide flag is still 0; a paid tap sets that flag.
        var hand = ui.Rect("Guide Hand", price.SceneObject, TopRight, new Vector2(-10f, 50f), new Vector2(100f, 100f));
        ui.Image(hand, "hand", Colour.White).RaycastTarget = false;
        entry.guideHand = hand.SceneObject;
        hand.SceneObject.SetActive(false);

        // Covers the same area as the revealed panel, 130 in from the left and 12 down, so either
        // can stand in the other's place.
        var hidden = ui.Rect("Hidden", rect.SceneObject, TopLeft, new Vector2(TunnelSize.X + 10f, -12f),
            new Vector2(EntrySize.X - TunnelSize.X - 10f, EntrySize.Y - 24f));
        ui.Image(hidden, "panel", UiFactory.Unavailable.Shade(0.4f), sliced: true).RaycastTarget = false;
        ui.Label(ui.Fill("Label", hidden.SceneObject), "?", 120f, true, UiFactory.Unavailable);
        entry.hidden = hidden.SceneObject;
        hidden.SceneObject.SetActive(false);
        return entry;
    }

    /// <summary>
    /// Makes one tunnel piece at the entry's top left, inactive. The three pieces share this spot,
    /// so more than one active would overlap.
    /// </summary>
    private static SceneObject Tunnel(UiFactory ui, SceneObject entry, string name, string sprite)
    {
        var rect = ui.Rect(name, entry, TopLeft, Vector2.Zero, TunnelSize);
        ui.Image(rect, sprite, Colour.White).RaycastTarget = false;
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}
