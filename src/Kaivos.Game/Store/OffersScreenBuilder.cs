using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

/// <summary>
/// The offers screen (the products of a lacking currency, with one close control that shows a back symbol
/// while offers are stacked), the spinner offer of the end-of-run screen and the run's start-offer slot.
/// </summary>
public static class OffersScreenBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    public static void BuildOffersScreen(UiFactory ui, SceneObject root, StoreManager store)
    {
        var screen = ui.Fill("Offer Screen", root);
        ui.Image(screen, "white", Colour.Black.WithAlpha(0.7f));
        store.offerScreen = screen.SceneObject;
        Screen.Mark(screen.SceneObject, GameScreens.OfferScreen, store.CloseOfferScreen);
        store.storeOpenSound = DefinitionsManager.instance.Sound(SoundEvents.StoreOpen);

        var panel = ui.Panel("Panel", screen.SceneObject, Centre, new Vector2(0f, -40f), new Vector2(1000f, 900f));
        panel.Pivot = Centre;
        store.offerScreenTitleText = ui.Label("Title", panel.SceneObject, Top, new Vector2(0f, -40f), new Vector2(900f, 110f), "", 64f, true,
            UiFactory.Accent);
        var content = ui.Rect("Offers", panel.SceneObject, Top, new Vector2(0f, -190f), new Vector2(980f, 340f));
        var row = content.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 8f;
        row.ChildAlignment = UiAlignment.MiddleCenter;
        store.offerScreenContentHolder = content.SceneObject;

        // A wheel panel the offers may show; the game keeps it hidden.
        var spinnerHolder = ui.Rect("Spinner Offer", panel.SceneObject, Top, new Vector2(0f, -190f), new Vector2(980f, 340f));
        store.offerScreenSpinner = SpinnerScreenBuilder.Wheel(ui, spinnerHolder.SceneObject, "Offer Spinner", new Vector2(-250f, 0f), 300f,
            storeWheel: false);
        store.offerScreenSpinnerJackpotText = ui.Label("Jackpot", spinnerHolder.SceneObject, Centre, new Vector2(200f, 0f), new Vector2(500f, 90f),
            "", 50f, true, UiFactory.Accent);
        store.offerScreenSpinnerHolder = spinnerHolder.SceneObject;
        spinnerHolder.SceneObject.SetActive(false);

        // One control, two looks: a back arrow while offers are stacked beneath, a close otherwise.
        var close = ui.BackButton("Close Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(460f, 130f), TextKeys.UpgradeClose,
            52f, UiFactory.Secondary);
        var label = close.SceneObject.Find("Label")!;
        label.SetActive(false);
        store.offerScreenCloseymbol = ui.Label(ui.Fill("Close Symbol", close.SceneObject), TextKeys.UpgradeClose, 52f, true, UiFactory.DarkText)
            .SceneObject;
        store.offerScreenBackSymbol = ui.Label(ui.Fill("Back Symbol", close.SceneObject), "◀", 96f, true, UiFactory.DarkText).SceneObject;
        store.offerScreenBackSymbol.SetActive(false);
        screen.SceneObject.SetActive(false);
    }

    /// <summary>The spinner offer under the end-of-run panel: the jackpot and a button that spins at once.</summary>
    public static void BuildEndGameOffer(UiFactory ui, SceneObject gameoverScreen, StoreManager store)
    {
        // Between the top bar and the end panel, clear of the run's own panels at the bottom.
        var offer = ui.Panel("Spinner Offer", gameoverScreen, Top, new Vector2(0f, -168f), new Vector2(900f, 176f), Colour.FromHex("#4a3060"));
        store.endGameOfferSpinner = offer.SceneObject;
        ui.Label("Caption", offer.SceneObject, Top, new Vector2(-130f, -16f), new Vector2(600f, 60f), TextKeys.OffersEndGameSpinner, 40f, false,
            UiFactory.TextColour);
        store.endGameOfferSpinnerJackpotText = ui.Label("Jackpot", offer.SceneObject, Top, new Vector2(-130f, -76f), new Vector2(600f, 84f), "",
            66f, true, UiFactory.Accent);
        store.endGameOfferSpinnerJackpotText.WrapWidth = false;
        ui.Button("Spin Button", offer.SceneObject, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(240f, 130f), TextKeys.OffersEndGameSpin,
            52f, UiFactory.Accent, store.PressEndGameOfferSpinner);
        offer.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The start offers' row with its one slot; the store copies the slot for each further offer. The row has room
    /// for three: the two boosts and the minecart.
    /// </summary>
    public static void BuildStartOfferSlots(UiFactory ui, SceneObject offers, GameManager game)
    {
        var holder = ui.Rect("Offers", offers, Left, new Vector2(24f, -20f), new Vector2(820f, 130f));
        holder.Pivot = Left;
        var row = holder.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 20f;
        row.ChildAlignment = UiAlignment.MiddleLeft;
        game.startOffersContentHolder = holder.SceneObject;

        var slot = ui.Panel("Offer", holder.SceneObject, Left, Vector2.Zero, new Vector2(260f, 124f), Colour.FromHex("#5a4234"));
        var script = slot.SceneObject.AddComponent<StartOfferSlot>();
        var button = slot.SceneObject.AddComponent<Button>();
        button.OnClick += script.PressThis;
        script.button = button;
        // The name across the top, the picture below it on the left, the price at the bottom right and, for the
        // minecart, where it goes above the price.
        var nameRect = ui.Rect("Name", slot.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(240f, 36f));
        script.nameText = ui.Label(nameRect, "", 26f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);
        script.nameText.WrapWidth = false;
        var picture = ui.Rect("Picture", slot.SceneObject, new Vector2(0f, 0f), new Vector2(10f, 8f), new Vector2(64f, 64f));
        picture.Pivot = new Vector2(0f, 0f);
        script.itemImage = ui.Image(picture, null, Colour.White);
        script.itemImage.PreserveAspect = true;
        script.itemImage.RaycastTarget = false;
        script.depthText = ui.Label("Depth", slot.SceneObject, new Vector2(1f, 0f), new Vector2(-10f, 54f), new Vector2(180f, 28f), "", 22f, false,
            UiFactory.Accent, UiAlignment.MiddleRight);
        script.depthText.WrapWidth = false;
        var price = ui.Label("Price", slot.SceneObject, new Vector2(1f, 0f), new Vector2(-10f, 8f), new Vector2(150f, 44f), "", 32f, true,
            UiFactory.Affordable, UiAlignment.MiddleRight);
        price.WrapWidth = false;
        script.priceSlot = price.SceneObject.AddComponent<PriceSlot>();
        script.priceSlot.priceText = price;
        // Green while the balance covers it, grey while it does not: a tap on a grey price opens the offers for more.
        script.priceSlot.affordabilityMark = price;
        script.checkmark = ui.Label("Bought", slot.SceneObject, new Vector2(1f, 0f), new Vector2(-10f, 8f), new Vector2(150f, 44f),
            TextKeys.OffersBought, 32f, true, UiFactory.Affordable, UiAlignment.MiddleRight).SceneObject;
        script.checkmark.SetActive(false);
        slot.SceneObject.SetActive(false);
    }
}
