using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Collection;

/// <summary>
/// The bag on screen: its capacity display in a run, and the selling panel of the game-over screen with
/// the loot rows, the collected coins and piggy-bank rows, the no-loot view, the two sales with their
/// totals and price, and the guide hints; all wired into the collection manager.
/// </summary>
public static class SellingPanelBuilder
{
    private const float RowWidth = 800f;
    private const float RowHeight = 56f;
    private const float RowSpacing = 4f;
    private const int VisibleRows = 4;

    // Room for "täynnä" and "99/99" at the count's size, and no more: the depth panel starts right after.
    private const float BagWidth = 250f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    internal static readonly Colour FullColour = Colour.FromHex("#ff6b6b");

    /// <summary>Builds the panel inside <paramref name="selling"/>, below its title, and the bag display of the run.</summary>
    public static void Build(UiFactory ui, SceneObject selling, GameManager game)
    {
        var collection = CollectionManager.instance;
        BuildList(ui, selling, collection);
        BuildSaleButtons(ui, selling, collection);
        collection.noLootHolder = ui.Label("No Loot", selling, Top, new Vector2(0f, -105f), new Vector2(RowWidth, 280f),
            TextKeys.SellingNothing, 48f, false, UiFactory.TextColour.Shade(0.85f)).SceneObject;
        collection.noLootHolder.SetActive(false);
        var cont = ui.Button("Continue Button", selling, Bottom, new Vector2(0f, 40f), new Vector2(560f, 170f), TextKeys.SellingContinue, 60f,
            UiFactory.Accent, collection.LeaveWithoutLoot);
        collection.lootNoLootContinueButton = cont.SceneObject;
        cont.SceneObject.SetActive(false);
        BuildBagDisplay(ui, game.ingameTopInfoAnim.SceneObject, collection);
    }

    private static void BuildList(UiFactory ui, SceneObject selling, CollectionManager collection)
    {
        // Whole rows only, ending clear of the hints over the sale buttons; longer loot scrolls, and a bar
        // at the right edge says so.
        var viewport = ui.Rect("Loot List", selling, Top, new Vector2(0f, -105f),
            new Vector2(RowWidth, VisibleRows * RowHeight + (VisibleRows - 1) * RowSpacing));
        ui.Image(viewport, "panel_shadow", Colour.Black.WithAlpha(0.25f), sliced: true);
        var (scroll, content) = ui.VerticalScroll(viewport, "Rows", ScrollMovement.Clamped, RowSpacing);
        collection.oresListHolder = content.SceneObject;
        BuildScrollBar(ui, selling, viewport, scroll);

        // The template stays under a hidden holder of its own, so it is never one of the list's rows.
        var templates = ui.Rect("Templates", selling);
        templates.SceneObject.SetActive(false);
        collection.lootListPrefab = Row(ui, templates.SceneObject, "Loot Row").SceneObject;

        var coins = Row(ui, content.SceneObject, "Collected Coins");
        Widen(coins);
        StaticTextTranslator.Bind(coins.nameText, TextKeys.SellingCoins);
        coins.itemImage.Sprite = ui.Atlas.Get("icon_coin");
        collection.collectedCoinsHolder = coins.SceneObject;

        var piggy = Row(ui, content.SceneObject, "Piggy Bank Bonus");
        Widen(piggy);
        StaticTextTranslator.Bind(piggy.nameText, TextKeys.SellingPiggyBank);
        collection.piggyBankBonus = piggy.SceneObject;
        collection.piggyBankBonusImage = piggy.itemImage;
        coins.SceneObject.SetActive(false);
        piggy.SceneObject.SetActive(false);
    }

    // Beside the list rather than on it, so it never covers a row's coins and the list's mask never clips it.
    private static void BuildScrollBar(UiFactory ui, SceneObject selling, UiRect viewport, ScrollList scroll)
    {
        var at = viewport.AnchoredPosition + new Vector2(viewport.Size.X / 2f + 16f, 0f);
        var track = ui.Rect("Scroll Bar", selling, Top, at, new Vector2(12f, viewport.Size.Y));
        ui.Image(track, "bar_back", Colour.Black.WithAlpha(0.35f), sliced: true).RaycastTarget = false;
        var thumb = ui.Rect("Thumb", track.SceneObject);
        ui.Image(thumb, "bar_fill", UiFactory.TextColour.WithAlpha(0.8f), sliced: true).RaycastTarget = false;
        var indicator = viewport.SceneObject.AddComponent<ScrollIndicator>();
        indicator.List = scroll;
        indicator.Track = track.SceneObject;
        indicator.Thumb = thumb;
        track.SceneObject.SetActive(false);
    }

    private static void BuildSaleButtons(UiFactory ui, SceneObject selling, CollectionManager collection)
    {
        var normal = ui.Button("Sell Button", selling, Bottom, new Vector2(-205f, 20f), new Vector2(390f, 200f), "", 44f, UiFactory.Affordable,
            () => collection.SellLoot(false));
        ui.Label("Title", normal.SceneObject, Top, new Vector2(0f, -16f), new Vector2(360f, 56f), TextKeys.SellingSell, 44f, true, UiFactory.DarkText);
        collection.lootTotalValueText = ui.Label("Value", normal.SceneObject, Bottom, new Vector2(0f, 40f), new Vector2(370f, 90f), "",
            56f, true, UiFactory.DarkText);
        collection.lootNormalSellButton = normal.SceneObject;

        // The first-sale hint: a note over the button and a hand pointing at it, shown and hidden together.
        var hint = ui.Fill("Sell Guide", normal.SceneObject);
        collection.lootNormalSellGuideHand = hint.SceneObject;
        collection.lootNormalSellGuide = Note(ui, hint.SceneObject, "Sell Note", TextKeys.SellingSellGuide);
        var hand = ui.Rect("Hand", hint.SceneObject, new Vector2(1f, 0f), new Vector2(-20f, -40f), new Vector2(110f, 110f));
        ui.Image(hand, "hand", Colour.White).RaycastTarget = false;
        Bob(hand.SceneObject, hand.AnchoredPosition, new Vector2(-12f, 12f));
        hint.SceneObject.SetActive(false);

        var premium = ui.Button("Premium Sell Button", selling, Bottom, new Vector2(205f, 20f), new Vector2(390f, 200f), "", 44f,
            UiFactory.Accent, () => collection.SellLoot(true));
        var premiumTitle = ui.Label("Title", premium.SceneObject, Top, new Vector2(0f, -16f), new Vector2(360f, 56f),
            "", 44f, true, UiFactory.DarkText);
        StaticTextTranslator.Bind(premiumTitle, TextKeys.SellingSellPremium, CollectionManager.premiumSellMultiplier.ToString(CultureInfo.InvariantCulture));
        collection.lootTotalValuePremiumText = ui.Label("Value", premium.SceneObject, Bottom, new Vector2(0f, 62f), new Vector2(370f, 76f), "",
            52f, true, UiFactory.DarkText);
        var price = ui.Label("Price", premium.SceneObject, Bottom, new Vector2(0f, 12f), new Vector2(300f, 52f), "", 40f, true,
            UiFactory.DarkText);
        var slot = price.SceneObject.AddComponent<PriceSlot>();
        slot.priceText = price;
        collection.premiumSellLootPriceSlot = slot;
        collection.lootPremiumSellGuide = Note(ui, premium.SceneObject, "Premium Guide", TextKeys.SellingPremiumGuide);
        collection.lootPremiumSellGuide.SetActive(false);
        collection.lootPremiumSellButton = premium.SceneObject;
    }

    /// <summary>The bag's icon and count under the lives, at the left of the run's top information.</summary>
    private static void BuildBagDisplay(UiFactory ui, SceneObject topInfo, CollectionManager collection)
    {
        var bag = ui.Rect("Bag", topInfo, new Vector2(0f, 1f), new Vector2(-4f, -110f), new Vector2(BagWidth, 72f));
        var icon = ui.Rect("Icon", bag.SceneObject, Left, Vector2.Zero, new Vector2(64f, 64f));
        ui.Image(icon, "item_bag", Colour.White).RaycastTarget = false;
        var textRect = ui.Rect("Capacity", bag.SceneObject, Left, new Vector2(78f, 0f), new Vector2(BagWidth - 78f, 72f));
        var text = ui.Label(textRect, "", 40f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);
        text.WrapWidth = false;
        collection.inventoryCapacityText = text;
        collection.inventoryCapacityNormalColor = UiFactory.TextColour;
        collection.inventoryCapacityFullColor = FullColour;
        collection.inventoryCapacityPop = bag.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip(CollectionManager.InventoryPopClip)
                .Scale("", Easing.EaseOut, (0f, 1f), (0.06f, 1.18f), (0.22f, 1f)));
    }

    /// <summary>One loot row: picture, name, units, the price of one and the row's coins; it pops in on "State" 1.</summary>
    private static LootListElement Row(UiFactory ui, SceneObject parent, string name)
    {
        var rect = ui.Rect(name, parent, Top, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        ui.Image(rect, "panel", UiFactory.PanelColour.Shade(1.25f), sliced: true).RaycastTarget = false;
        var group = rect.SceneObject.AddComponent<OpacityGroup>();
        group.BlocksTouches = false;
        rect.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Hidden").Alpha("", Easing.Linear, (0f, 0f)).Scale("", Easing.Linear, (0f, 0.85f)))
            .AddClip(new AnimationClip("Shown").Alpha("", Easing.EaseOut, (0f, 0f), (0.15f, 1f)).Scale("", Easing.EaseOut, (0f, 0.85f), (0.15f, 1f)))
            .MapState(0, "Hidden").MapState(1, "Shown");

        var row = rect.SceneObject.AddComponent<LootListElement>();
        var icon = ui.Image(ui.Rect("Icon", rect.SceneObject, Left, new Vector2(10f, 0f), new Vector2(48f, 48f)), null, Colour.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        row.itemImage = icon;
        row.nameText = Cell(ui, rect.SceneObject, "Name", 70f, 260f, false, UiAlignment.MiddleLeft);
        row.amountText = Cell(ui, rect.SceneObject, "Amount", 330f, 90f, true, UiAlignment.MiddleCenter);
        row.eachText = Cell(ui, rect.SceneObject, "Each", 420f, 180f, false, UiAlignment.MiddleCenter);
        var total = ui.Label("Total", rect.SceneObject, Right, new Vector2(-12f, 0f), new Vector2(190f, RowHeight), "", 36f, true, UiFactory.Accent,
            UiAlignment.MiddleRight);
        total.WrapWidth = false;
        row.totalValueText = total;
        return row;
    }

    // The coins and piggy-bank rows have no price of one; their amount text takes its place.
    private static void Widen(LootListElement row)
    {
        row.eachText.SceneObject.SetActive(false);
        row.amountText.Rect.SetSize(270f, RowHeight);
        row.amountText.Alignment = UiAlignment.MiddleLeft;
    }

    private static Text Cell(UiFactory ui, SceneObject row, string name, float x, float width, bool bold, UiAlignment alignment)
    {
        var text = ui.Label(name, row, Left, new Vector2(x, 0f), new Vector2(width, RowHeight), "", 36f, bold, UiFactory.TextColour, alignment);
        text.WrapWidth = false;
        return text;
    }

    /// <summary>A small note riding on the top edge of a button, bobbing to catch the eye.</summary>
    private static SceneObject Note(UiFactory ui, SceneObject button, string name, TextKey text)
    {
        var note = ui.Panel(name, button, Top, new Vector2(0f, 46f), new Vector2(380f, 60f), UiFactory.Accent.Shade(0.55f));
        note.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var label = ui.Label(ui.Fill("Label", note.SceneObject), text, 36f, true);
        label.WrapWidth = false;
        Bob(note.SceneObject, note.AnchoredPosition, new Vector2(0f, 10f));
        return note.SceneObject;
    }

    private static void Bob(SceneObject target, Vector2 at, Vector2 by)
    {
        var bob = target.AddComponent<Animator>()
            .AddClip(new AnimationClip("Bob", loop: true).Position("", Easing.Smooth, (0f, at), (0.5f, at + by), (1f, at)));
        bob.PlayOnEnable = "Bob";
    }
}
