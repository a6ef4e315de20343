/*
 * Builds the object trees of the store screen and the advert screens, and stores the parts
 * StoreManager works with in its fields. The groups start without products: BuildStore makes three
 * rows and one hidden template element, and StoreManager.BuildElements later shows or copies
 * elements for the listed ids, so BuildStore has to run before the first UpdateStore. BuildAdverts
 * looks at the advertising service already held by the store, so SetUpAdverts has to come before
 * it for the house card to be made. Nothing is kept here between calls except the shared layout
 * constants.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

/// <summary>
/// The store screen (a group per kind of product under its heading), the screen that covers the game while
/// an advert is asked for, and the house advert's card where the adverts are our own.
/// </summary>
public static class StoreScreenBuilder
{
    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upwards: what hangs from Top moves
    /// down with a negative y offset, and what stands on Bottom moves up with a positive one.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    private static readonly Colour ScreenBackground = Colour.FromHex("#140e0b");
    private static readonly Colour ElementColour = Colour.FromHex("#5a4234");
    /// <summary>
    /// The width is bounded by the fullest row: four boosters take 4 x 240 plus 3 gaps of 20, which
    /// is 1020 of the row's 1040. A fifth product in a group, or a wider element, would no longer
    /// fit.
    /// </summary>
    private static readonly Vector2 ElementSize = new(240f, 330f);

    /// <summary>The store, built into the menu's store section (<paramref name="section"/>).</summary>
    public static void BuildStore(UiFactory ui, SceneObject section, StoreManager store)
    {
        var screen = ui.Fill("Store", section);
        ui.Image(screen, "white", ScreenBackground.WithAlpha(0.92f));
        store.storeScreen = screen.SceneObject;
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -175f), new Vector2(900f, 110f), TextKeys.StoreHeading, 80f, true,
            UiFactory.Accent);

        // The height has to hold the three blocks Group makes: 3 x 420 plus 2 gaps of 10 is 1280
        // of the 1380.
        var main = ui.Rect("Groups", screen.SceneObject, Top, new Vector2(0f, -300f), new Vector2(1040f, 1380f));
        var column = main.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 10f;
        column.ChildAlignment = UiAlignment.TopCenter;
        store.storeMainGroup = main.SceneObject;
        // Each field gets the inner row, not the block with the heading. BuildElements hides all
        // the children of the group it is given and reuses them as elements, so a heading placed
        // in the row would break it.
        store.diamondsContentGroup = Group(ui, main.SceneObject, "Diamonds", TextKeys.StoreDiamonds);
        store.boostersContentGroup = Group(ui, main.SceneObject, "Boosters", TextKeys.StoreBoosters);
        store.ticketsContentGroup = Group(ui, main.SceneObject, "Tickets", TextKeys.StoreTickets);
        // The template is itself a child of the boosters row, so BuildElements finds it there as a
        // hidden element and puts it to use as a booster. Copies made after that start from what
        // it last showed, and each is passed to Fill before use.
        store.storeElementPrefab = Element(ui, store.boostersContentGroup);
        // Being inactive is what marks an element as free to BuildElements; it also keeps the
        // blank template out of sight until the first update.
        store.storeElementPrefab.SetActive(false);
    }

    /// <summary>Drawn over every screen: the dark cover of an advert being asked for, and the house advert's card.</summary>
    public static void BuildAdverts(UiFactory ui, SceneObject root, StoreManager store)
    {
        var cover = ui.Fill("Advert Cover", root);
        ui.Image(cover, "white", Colour.Black.WithAlpha(0.85f));
        ui.Label("Loading", cover.SceneObject, Centre, Vector2.Zero, new Vector2(900f, 100f), TextKeys.StoreAdvertLoading, 50f, false,
            UiFactory.TextColour);
        // The advert itself (or its absence) ends the cover; back ends an advert that never reports, unpaid.
        Screen.Mark(cover.SceneObject, GameScreens.AdWatchingScreen, store.AbandonAdvert);
        store.adWatchingScreen = cover.SceneObject;
        cover.SceneObject.SetActive(false);
        // With no service set, or one of another type, no card is built and only the cover exists.
        if (store.adverts is HouseAdverts house)
        {
            house.Attach(HouseCard(ui, root));
        }
    }

    private static HouseAdvertCard HouseCard(UiFactory ui, SceneObject root)
    {
        var screen = ui.Fill("House Advert", root);
        ui.Image(screen, "white", Colour.FromHex("#1b2a3a"));
        var card = screen.SceneObject.AddComponent<HouseAdvertCard>();
        card.atlas = ui.Atlas;
        Screen.Mark(screen.SceneObject, GameScreens.HouseAdvert, card.Skip);
        ui.Label("Heading", screen.SceneObject, Top, new Vector2(0f, -220f), new Vector2(1000f, 120f), TextKeys.StoreAdvertHeading, 80f, true,
            UiFactory.Accent);
        var panel = ui.Panel("Card", screen.SceneObject, Centre, Vector2.Zero, new Vector2(900f, 1000f), Colour.FromHex("#2c405a"));
        // The pivot is centred before the position is set, so the offset of 60 lifts the card's
        // middle above the screen's middle.
        panel.Pivot = Centre;
        panel.AnchoredPosition = new Vector2(0f, 60f);
        var art = ui.Rect("Art", panel.SceneObject, Top, new Vector2(0f, -80f), new Vector2(420f, 420f));
        card.artImage = ui.Image(art, "chest_gold", Colour.White);
        card.artImage.PreserveAspect = true;
        // The picture is only decoration and must not catch presses.
        card.artImage.RaycastTarget = false;
        // The tip and the countdown start empty; the card holds references to both so that it can
        // write them while it is shown.
        card.tipText = ui.Label("Tip", panel.SceneObject, Top, new Vector2(0f, -560f), new Vector2(800f, 300f), "", 50f, false, UiFactory.TextColour);
        card.countdownText = ui.Label("Countdown", panel.SceneObject, Bottom, new Vector2(0f, 60f), new Vector2(800f, 80f), "", 52f, true,
            UiFactory.Affordable);
        // No handler is passed here, unlike for the buy button: the skip action is the one
        // registered with Screen.Mark above.
        ui.BackButton("Skip Button", screen.SceneObject, Bottom, new Vector2(0f, 120f), new Vector2(420f, 140f), TextKeys.StoreAdvertSkip, 56f,
            UiFactory.Secondary);
        screen.SceneObject.SetActive(false);
        return card;
    }

    // A heading and the row its elements go in.
    private static SceneObject Group(UiFactory ui, SceneObject main, string name, TextKey heading)
    {
        // Heading, row and margin: 70 + 330 + 20 = 420. The row starts 80 down and ends at 410, so
        // a taller element makes both block and row grow, but the column in BuildStore has to be
        // checked by hand.
        var block = ui.Rect(name, main, Top, Vector2.Zero, new Vector2(1040f, 70f + ElementSize.Y + 20f));
        ui.Label("Heading", block.SceneObject, Top, Vector2.Zero, new Vector2(1000f, 70f), heading, 48f, true, UiFactory.TextColour,
            UiAlignment.MiddleLeft);
        var row = ui.Rect("Row", block.SceneObject, Top, new Vector2(0f, -80f), new Vector2(1040f, ElementSize.Y));
        // The layout places elements by their order among the row's children, which is why
        // BuildElements sets the sibling index and then rebuilds the layout.
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 20f;
        layout.ChildAlignment = UiAlignment.MiddleCenter;
        return row.SceneObject;
    }

    /// <summary>
    /// Makes one blank element and wires its parts into StoreElement; texts and pictures that
    /// depend on a product stay empty until Fill.
    /// </summary>
    private static SceneObject Element(UiFactory ui, SceneObject group)
    {
        var panel = ui.Panel("Store Element", group, TopLeft, Vector2.Zero, ElementSize, ElementColour);
        var element = panel.SceneObject.AddComponent<StoreElement>();
        element.slotImage = panel.SceneObject.GetRequiredComponent<Engine.UI.Image>();
        // The sprite and colour of the plain panel are recorded as the element's defaults; the
        // colour must stay the one the panel was made with.
        element.defaultSlotImage = element.slotImage.Sprite;
        element.defaultSlotColour = ElementColour;
        element.clickSound = null;

        element.available = ui.Fill("Available", panel.SceneObject).SceneObject;
        element.unavailable = ui.Fill("Unavailable", panel.SceneObject).SceneObject;
        ui.Label(ui.Fill("Text", element.unavailable), TextKeys.StoreSoldOut, 36f, false, UiFactory.Unavailable);

        var single = ui.Fill("Single Item", panel.SceneObject);
        element.singleItem = single.SceneObject;
        var picture = ui.Rect("Picture", single.SceneObject, Top, new Vector2(0f, -34f), new Vector2(116f, 116f));
        element.itemImage = ui.Image(picture, null, Colour.White);
        element.itemImage.PreserveAspect = true;
        element.itemImage.RaycastTarget = false;

        var multiple = ui.Rect("Multiple Items", panel.SceneObject, Top, new Vector2(0f, -34f), new Vector2(230f, 130f));
        var row = multiple.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 2f;
        row.ChildAlignment = UiAlignment.MiddleCenter;
        element.multipleItems = multiple.SceneObject;
        // Separators come before the second and third item only, so the children run item, plus,
        // item, plus, item, and the items stand at positions 0, 2 and 4.
        for (var i = 0; i < 3; i++)
        {
            if (i > 0)
            {
                ui.Label("Separator", multiple.SceneObject, Centre, Vector2.Zero, new Vector2(24f, 60f), "+", 36f, true, UiFactory.TextColour);
            }
            var item = ui.Rect("Item " + (i + 1), multiple.SceneObject, Centre, Vector2.Zero, new Vector2(90f, 130f));
            ui.Rect("Frame", item.SceneObject);
            // Neither this picture nor the amount below is kept in a field, so code that fills
            // them has to find them under multipleItems; changing their names or order can break
            // that lookup.
            var image = ui.Image(ui.Rect("Picture", item.SceneObject, Top, Vector2.Zero, new Vector2(80f, 80f)), null, Colour.White);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            ui.Label("Amount", item.SceneObject, Bottom, Vector2.Zero, new Vector2(90f, 44f), "", 30f, true, UiFactory.TextColour);
        }
        // A new element starts in its single-item form, with the row of several items hidden.
        multiple.SceneObject.SetActive(false);

        // Amount and name occupy the same line, 156 down, so text in both at once would overlap.
        element.amountText = ui.Label("Amount", panel.SceneObject, Top, new Vector2(0f, -156f), new Vector2(220f, 44f), "", 40f, true);
        element.nameText = ui.Label("Name", panel.SceneObject, Top, new Vector2(0f, -156f), new Vector2(220f, 44f), "", 34f, true);
        element.descText = ui.Label("Description", panel.SceneObject, Top, new Vector2(0f, -202f), new Vector2(228f, 32f), "", 20f, false,
            UiFactory.TextColour.Shade(0.85f));
        element.descText.WrapWidth = false;

        // The badge sticks out 10 to the left and 18 above the panel. Being 40 tall, it reaches 22
        // down inside, clear of the picture that starts at 34.
        var savings = ui.Rect("Savings", panel.SceneObject, TopLeft, new Vector2(-10f, 18f), new Vector2(160f, 40f));
        ui.Image(savings, "panel", UiFactory.Affordable, sliced: true).RaycastTarget = false;
        element.savingsHolder = savings.SceneObject;
        element.savingsText = ui.Label(ui.Fill("Text", savings.SceneObject), "", 19f, true, UiFactory.DarkText);
        element.savingsText.WrapWidth = false;
        // On the description's line, clear of the savings badge and the items' amounts.
        var extra = ui.Rect("Extra Value", panel.SceneObject, Top, new Vector2(0f, -184f), new Vector2(130f, 36f));
        ui.Image(extra, "panel", UiFactory.Accent, sliced: true).RaycastTarget = false;
        element.extraValueHolder = extra.SceneObject;
        element.extraValueText = ui.Label(ui.Fill("Text", extra.SceneObject), "", 19f, true, UiFactory.DarkText);
        element.extraValueText.WrapWidth = false;

        // The button's top edge is 14 + 76 = 90 above the bottom, or 240 from the top of the 330
        // panel, just under the description, which ends at 234.
        var buy = ui.Button("Buy Button", panel.SceneObject, Bottom, new Vector2(0f, 14f), new Vector2(222f, 76f), "", 30f, UiFactory.Affordable,
            element.BuyThisElement);
        // The element plays its own click.
        buy.ClickSound = null;
        element.buyButton = buy;
        // The price slot sits on the button itself and takes over its label and background, so
        // RefreshPrices can update the price through priceSlot without filling the element again.
        var price = buy.SceneObject.AddComponent<PriceSlot>();
        // The search includes inactive objects, so the label is found even if it is hidden. It
        // relies on the button having been made with a Text, even for an empty caption.
        price.priceText = buy.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        price.affordabilityMark = buy.SceneObject.GetRequiredComponent<Image>();
        element.priceSlot = price;
        return panel.SceneObject;
    }
}
