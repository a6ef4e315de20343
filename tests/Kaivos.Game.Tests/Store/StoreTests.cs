/*
 * Checks the store by buying products in a signed-in game and comparing balances, pop-ups, logs
 * and the saved profile afterwards. A test first builds a SignedInGame from a Profile of starting
 * balances, and only then uses the Store and Collection shortcuts, which read the managers' static
 * instances. It buys through Store.BuyProduct or an element's own button, reads the balances at
 * once through RequestAmount, and lets a few frames pass before looking at g.Stored(). Tests of
 * the screen call OpenStore first and take the visible elements from Shown.
 */
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Store;

public sealed class StoreTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the instance that the current test's game has put
    /// in place.
    /// </summary>
    private static StoreManager Store => StoreManager.instance;

    // The store is a section of the menu: it is opened by the menu easing over to it.
    private static void OpenStore(SignedInGame g)
    {
        Store.OpenStore();
        // The easing is spread over frames, so it gets sixty of them before a test looks at the
        // content groups.
        g.Frames(60);
    }
    private static CollectionManager Collection => CollectionManager.instance;

    /// <summary>
    /// One purchase credits three of Booster0, so a count of 3 means bought once and 6 bought
    /// twice. Naming a timer kind ties the product to that timer's remaining uses.
    /// </summary>
    private static Product Bombs(purchaseType kind, int cost, string timer = "") => new()
    {
        id = "TestBombs",
        names = ["Bombs", "Pommit"],
        purchaseType = kind,
        purchaseCost = cost,
        attachedTimerType = timer,
        items = [new ProductItem { itemType = "Booster0", itemAmount = 3 }],
    };

    /// <summary>
    /// Amounts are boxed as long to match the stored form: the tests unbox them with a (long) cast,
    /// which would throw on a boxed int. There is no Timers entry, so the timers start as they do
    /// for a new profile.
    /// </summary>
    private static Dictionary<string, object?> Profile(int coins, int diamonds, int tickets = 0) => new()
    {
        ["hiscore"] = 0L, ["currency"] = (long)coins, ["specialCurrency"] = (long)diamonds, ["ticket"] = (long)tickets,
        ["booster0"] = 0L, ["booster1"] = 0L, ["booster2"] = 0L, ["booster3"] = 0L,
    };

    /// <summary>
    /// The two rows that succeed with a cost pay exactly half the balance, 500 of 1000 coins and
    /// 120 of 240 diamonds. Anything dearer would be asked about first, and BuyProduct would return
    /// false.
    /// </summary>
    public static TheoryData<purchaseType, int, int, int, bool, int, int, int, string?> Purchases => new()
    {
        // kind, cost, coins held, diamonds held -> bought, coins after, diamonds after, bombs after, pop-up
        { purchaseType.FREE, 0, 0, 0, true, 0, 0, 3, null },
        { purchaseType.Currency, 500, 499, 0, false, 499, 0, 0, "not enough coins" },
        { purchaseType.Currency, 500, 1000, 0, true, 500, 0, 3, null },
        // A diamond shortfall opens the diamonds' offers instead of a pop-up.
        { purchaseType.SpecialCurrency, 120, 0, 100, false, 0, 100, 0, null },
        { purchaseType.SpecialCurrency, 120, 0, 240, true, 0, 120, 3, null },
        // Tickets are spent by the treasure map, never through a product.
        { purchaseType.Ticket, 1, 0, 0, false, 0, 0, 0, null },
        // No advert ready: nothing is credited (a watched advert's crediting is in the advert tests).
        { purchaseType.Ad, 0, 0, 0, false, 0, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Each_purchase_kind_pays_and_credits_or_refuses_whole(purchaseType kind, int cost, int coins, int diamonds, bool bought,
        int coinsAfter, int diamondsAfter, int bombsAfter, string? popUp)
    {
        // Ten tickets are held in each row, so the Ticket row, at a price of 1, is refused for its
        // kind and not for a lack of tickets.
        using var g = new SignedInGame(Profile(coins, diamonds, 10));
        g.Game.Adverts.Ready = false;

        Assert.Equal(bought, Store.BuyProduct(Bombs(kind, cost)));

        // The four balances are compared together, so a refused purchase must leave them all
        // untouched, and a paid one may change only its own currency and the bombs.
        Assert.Equal((coinsAfter, diamondsAfter, bombsAfter, 10),
            (Collection.RequestAmount("Currency"), Collection.RequestAmount("SpecialCurrency"), Collection.RequestAmount("Booster0"),
                Collection.RequestAmount("Ticket")));
        // A null pop-up means that the message must stay hidden. If it does show, its text goes
        // into the failure message.
        if (popUp is null)
        {
            Assert.False(GameManager.instance.popUpMessage.ActiveSelf, "nothing to tell: " + GameManager.instance.popUpMessageText.Content);
        }
        else
        {
            Assert.Equal(popUp, GameManager.instance.popUpMessageText.Content);
        }
        // The stored profile is read only after a few frames, which gives the save time to be
        // written.
        g.Frames(3);
        var stored = g.Stored();
        Assert.Equal(((long)coinsAfter, (long)diamondsAfter, (long)bombsAfter), ((long)stored["currency"]!, (long)stored["specialCurrency"]!, (long)stored["booster0"]!));
    }

    [Fact]
    public void A_diamond_shortfall_is_told_in_finnish_too_and_the_title_falls_back_to_the_kind_when_nothing_is_missing()
    {
        using var g = new SignedInGame(Profile(0, 100));
        // A change of -120 against 100 held leaves 20 missing. The last argument picks the
        // language: 1 is Finnish, 0 is English. With a change of 0 nothing is missing, so the
        // kind's own name comes back.
        Assert.Equal("Sinulta puuttuu 20 <sprite=0>", StoreManager.MissingTitle("SpecialCurrency", -120, 100, 1));
        Assert.Equal("Tiketit", StoreManager.MissingTitle("Ticket", 0, 3, 1));
        Assert.Equal("Gems", StoreManager.MissingTitle("SpecialCurrency", 0, 3, 0));
    }

    [Fact]
    public void Items_are_credited_in_order_an_unknown_one_is_logged_and_skipped_and_the_store_refreshes_after()
    {
        using var g = new SignedInGame(Profile(0, 0));
        // The unknown Gold stands between two known items, so the coins arriving after it show
        // that crediting carries on past an item it cannot place.
        var product = new Product
        {
            id = "Mixed", names = ["Mixed", "Sekalainen"], purchaseType = purchaseType.FREE,
            items = [new ProductItem { itemType = "Booster0", itemAmount = 3 }, new ProductItem { itemType = "Gold", itemAmount = 9 },
                new ProductItem { itemType = "Currency", itemAmount = 1000 }],
        };
        // Only lines logged after this point count, since starting the game may already have
        // logged a store update.
        var logBefore = g.Log.Lines.Count;

        Assert.True(Store.BuyProduct(product));

        Assert.Equal((3, 1000), (Collection.RequestAmount("Booster0"), Collection.RequestAmount("Currency")));
        var lines = g.Log.Lines.Skip(logBefore).Select(l => l.Message).ToList();
        // FindIndex gives -1 when no line matches. Once the unknown item's index is known to be 0
        // or more, a later refresh index also proves that the refresh was logged.
        var unknown = lines.FindIndex(l => l == "Crediting unexpected product item type: Gold");
        var refresh = lines.FindIndex(l => l == "Updating store");
        Assert.True(unknown >= 0 && refresh > unknown, "the unknown item is logged while crediting, and the store refreshes after: " + string.Join(" | ", lines));
    }

    [Fact]
    public void A_product_out_of_timer_uses_cannot_be_bought_and_hides_until_its_timer_refills()
    {
        using var g = new SignedInGame(Profile(0, 0));
        var timers = TimersManager.instance;
        var free = Bombs(purchaseType.FREE, 0, TimerKinds.DiamondAd);
        // The hour's uses are spent.
        timers.SetMiscTimerInfo(TimerKinds.DiamondAd, TimersManager.amountInfo, 0);

        // Having no uses left refuses even a free product, and nothing is credited.
        Assert.False(Store.BuyProduct(free));
        Assert.Equal(0, Collection.RequestAmount("Booster0"));

        // Two uses allow two purchases of three bombs, which makes the 6 below. The third attempt
        // is refused and adds nothing.
        timers.SetMiscTimerInfo(TimerKinds.DiamondAd, TimersManager.amountInfo, 2);
        Assert.True(Store.BuyProduct(free));
        Assert.True(Store.BuyProduct(free));
        Assert.False(Store.BuyProduct(free), "two uses an hour");
        Assert.Equal(6, Collection.RequestAmount("Booster0"));
        Assert.Equal(0, timers.GetMiscTimerInfo(TimerKinds.DiamondAd, TimersManager.amountInfo));
        // Consuming a use when none is left keeps the count at 0, so a later refill does not start
        // from a negative number.
        timers.ConsumeMiscTimer(TimerKinds.DiamondAd);
        Assert.Equal(0, timers.GetMiscTimerInfo(TimerKinds.DiamondAd, TimersManager.amountInfo));

        // The store's own advert product shows only while its timer has uses.
        OpenStore(g);
        Assert.DoesNotContain(Store.diamondsContentGroup.Children, c => c.ActiveSelf);
        // As the hourly refill does: uses back, and the store rebuilt.
        timers.SetMiscTimerInfo(TimerKinds.DiamondAd, TimersManager.amountInfo, 2);
        StoreManager.instance.storeRebuildRequired = true;
        Store.UpdateStore();
        // Single fails on two matches as well as on none, so exactly one element of the group must
        // have come back.
        Assert.Single(Store.diamondsContentGroup.Children, c => c.ActiveSelf);
    }

    [Fact]
    public void A_timer_value_that_is_not_a_number_reads_as_none_left()
    {
        // The refill moment lies ahead, so the timers' loop leaves the uses as they are (and repairs the text to 0).
        var later = new DateTime(2026, 12, 23, 12, 30, 0).Ticks;
        using var g = new SignedInGame(new()
        {
            ["hiscore"] = 0L,
            ["Timers"] = new Dictionary<string, object?> { ["DiamondAd"] = new Dictionary<string, object?> { ["Amount"] = "lots", ["Time"] = later } },
        });

        Assert.Equal(0, TimersManager.instance.GetMiscTimerInfo(TimerKinds.DiamondAd, TimersManager.amountInfo));
        // The product is free, so only the timer can refuse it: an unreadable count blocks the
        // purchase and does not lift the limit.
        Assert.False(Store.BuyProduct(Bombs(purchaseType.FREE, 0, TimerKinds.DiamondAd)));
    }

    /// <summary>
    /// Being affordable concerns a balance that covers the price. FREE and Ad give false even with
    /// 600 coins, while a Currency price of 0 shows the same Free text and gives true. The
    /// SpecialCurrency row holds coins but no diamonds, so its price of 10 is out of reach.
    /// </summary>
    public static TheoryData<purchaseType, int, int, string, bool> Prices => new()
    {
        // kind, cost, coins held -> price text, affordable
        { purchaseType.Currency, 500, 600, "<sprite=1> 500", true },
        { purchaseType.Currency, 500, 499, "<sprite=1> 500", false },
        { purchaseType.Currency, 0, 0, "Free", true },
        { purchaseType.SpecialCurrency, 10, 600, "<sprite=0> 10", false },
        { purchaseType.FREE, 0, 600, "Free", false },
        { purchaseType.Ad, 0, 600, "Watch ad", false },
    };

    [Fact]
    public void A_price_slot_refreshed_again_follows_a_new_cost_kind_language_or_a_text_set_elsewhere()
    {
        using var g = new SignedInGame(Profile(600, 0));
        var slot = GameManager.instance.continueGamePriceSlot;
        var text = slot.priceText;

        // The same refresh is made twice, since repeating it must not disturb the text.
        slot.UpdateSlot("X", purchaseType.Currency, 0);
        slot.UpdateSlot("X", purchaseType.Currency, 0);
        Assert.Equal("Free", text.Content);
        // Only the language changes here, while the arguments stay the same. A slot that compared
        // nothing but its arguments would keep the English text.
        SettingsManager.instance.selectedLanguage = 1;
        slot.UpdateSlot("X", purchaseType.Currency, 0);
        Assert.Equal(SettingsManager.Text(TextKeys.PriceFree), text.Content);
        Assert.NotEqual("Free", text.Content);
        slot.UpdateSlot("X", purchaseType.Currency, 500);
        Assert.Equal("<sprite=1> 500", text.Content);
        slot.UpdateSlot("X", purchaseType.SpecialCurrency, 500);
        Assert.Equal("<sprite=0> 500", text.Content);
        // The text is wiped from outside the slot. The next call repeats the previous arguments
        // and must still write the price again.
        text.Content = "";
        slot.UpdateSlot("X", purchaseType.SpecialCurrency, 500);
        Assert.Equal("<sprite=0> 500", text.Content);
    }

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_price_slot_shows_the_price_or_the_free_or_advert_look_and_whether_it_is_affordable(purchaseType kind, int cost, int coins,
        string text, bool affordable)
    {
        using var g = new SignedInGame(Profile(coins, 0));
        var slot = GameManager.instance.continueGamePriceSlot;

        slot.UpdateSlot("X", kind, cost);

        // At 499 coins against a price of 500 the text is the same as at 600 coins, and only the
        // flag differs.
        Assert.Equal((text, affordable), (slot.priceText.Content, slot.affordable));
    }

    [Theory]
    // kind, price, balance -> asked first
    [InlineData(purchaseType.Currency, 600, 1000, true)]
    [InlineData(purchaseType.Currency, 500, 1000, false)] // exactly half goes through
    [InlineData(purchaseType.Currency, 1000, 1000, true)]
    [InlineData(purchaseType.Currency, 1200, 1000, false)] // not affordable: the shortfall is told instead
    [InlineData(purchaseType.SpecialCurrency, 3, 4, true)]
    [InlineData(purchaseType.SpecialCurrency, 2, 4, false)]
    public void A_purchase_of_more_than_half_the_balance_is_asked_first_and_cancel_spends_nothing(purchaseType kind, int price, int balance, bool asked)
    {
        // The balance goes to the currency being paid with and the other stays at 0, so the
        // question can only come from the right balance.
        using var g = new SignedInGame(Profile(kind == purchaseType.Currency ? balance : 0, kind == purchaseType.SpecialCurrency ? balance : 0));
        var confirm = GameManager.instance.confirmScreen;
        var product = Bombs(kind, price);
        // The enum member's name is also the item key that RequestAmount takes, for both kinds
        // used here.
        var currency = kind.ToString();

        var bought = Store.BuyProduct(product);

        Assert.Equal(asked, confirm.IsAsking);
        if (!asked)
        {
            // Without a question the purchase is settled at once: 500 of 1000 is bought, while
            // 1200 of 1000 is refused.
            Assert.Equal(price <= balance, bought);
            return;
        }
        // False here means only that nothing has been bought yet, as the purchase can still go
        // through with Yes.
        Assert.False(bought);
        var icon = kind == purchaseType.Currency ? "<sprite=1>" : "<sprite=0>";
        // Prices of a thousand or more are shown with a gap. Of the prices that lead to a question
        // only 1000 is that long, so replacing that one text is enough.
        Assert.Equal($"Spend {price.ToString(System.Globalization.CultureInfo.InvariantCulture).Replace("1000", "1 000")} {icon}? That is more than half of what you have.", confirm.question.Content);
        Assert.Equal("Buy", confirm.yesLabel.Content);
        confirm.Cancel();
        Assert.Equal((balance, 0), (Collection.RequestAmount(currency), Collection.RequestAmount("Booster0")));

        // The result is ignored because the question comes up again after a cancel. Yes then pays
        // and credits before it returns, so the balances can be read without running a frame.
        Store.BuyProduct(product);
        confirm.Yes();
        Assert.Equal((balance - price, 3), (Collection.RequestAmount(currency), Collection.RequestAmount("Booster0")));
        g.Frames(3);
        // The stored profile has its own key names, such as currency for Currency, so the name
        // used for RequestAmount does not fit here.
        Assert.Equal((long)(balance - price), (long)g.Stored()[kind == purchaseType.Currency ? "currency" : "specialCurrency"]!);
    }

    [Fact]
    public void The_store_screen_shows_each_group_and_buys_boosters_for_coins()
    {
        using var g = new SignedInGame(Profile(1000, 40));
        OpenStore(g);

        // These elements are kept and used again after the purchases below, so their buttons and
        // price texts must still work once the store has refreshed.
        var boosters = Shown(Store.boostersContentGroup);
        Assert.Equal(["Bombs1", "Dynamites1", "Drills1", "Hammers1"], boosters.Select(e => e.thisProduct!.id));
        Assert.Equal("x 3", boosters[0].amountText.Content);
        Assert.Equal("<sprite=1> 500", boosters[0].priceSlot.priceText.Content);
        var tickets = Shown(Store.ticketsContentGroup);
        Assert.Equal(["Tickets1", "Tickets2", "Tickets3"], tickets.Select(e => e.thisProduct!.id));
        Assert.Equal(("save 17%", true), (tickets[1].savingsText.Content, tickets[1].savingsHolder.ActiveSelf));
        Assert.False(tickets[0].savingsHolder.ActiveSelf);
        // Two items: the first, a separator and the second; the third place stays empty.
        Assert.Equal([true, true, true, false, false], tickets[2].multipleItems.Children.Select(c => c.ActiveSelf));
        Assert.Equal("2x value", tickets[2].extraValueText.Content);

        // Each element's own button buys its own product, in a copied element as in the first. 900 of the
        // 1000 coins is more than half: it is asked first.
        boosters[1].buyButton.Click();
        Assert.Equal((1000, 0), (Collection.RequestAmount("Currency"), Collection.RequestAmount("Booster1")));
        GameManager.instance.confirmScreen.Yes();
        Assert.Equal((100, 3), (Collection.RequestAmount("Currency"), Collection.RequestAmount("Booster1")));
        Assert.Equal(0, Collection.RequestAmount("Booster0"));
        // This brings the 100 coins left back to 1000. The bombs at 500 then cost exactly half and
        // are bought without a question.
        Collection.ModifyAmount("Currency", 900, null);
        boosters[0].buyButton.Click();
        Assert.Equal((500, 3), (Collection.RequestAmount("Currency"), Collection.RequestAmount("Booster0")));
        Assert.Equal("<sprite=1> 500", boosters[0].priceSlot.priceText.Content);
        // Buying one product also updates the price slots of the others, which share the same
        // balance.
        Assert.False(Shown(Store.boostersContentGroup)[1].priceSlot.affordable, "900 coins of dynamite with 500 left");
    }

    [Fact]
    public void A_change_of_language_rebuilds_the_store_in_the_new_language()
    {
        using var g = new SignedInGame(Profile(0, 0));
        OpenStore(g);
        Assert.Equal("save 17%", Shown(Store.ticketsContentGroup)[1].savingsText.Content);

        SettingsManager.instance.selectedLanguage = 1;
        // The rebuild flag is not set by hand here: the change of language must itself cause the
        // rebuild, once a frame has passed.
        g.Frame();
        Store.UpdateStore();

        Assert.Equal("säästä 17%", Shown(Store.ticketsContentGroup)[1].savingsText.Content);
    }

    [Fact]
    public void The_store_reads_in_finnish()
    {
        using var g = new SignedInGame(Profile(0, 0), language: 1);
        OpenStore(g);

        var tickets = Shown(Store.ticketsContentGroup);
        Assert.Equal(("säästä 17%", "2x arvo"), (tickets[1].savingsText.Content, tickets[2].extraValueText.Content));
        // Bombs1 costs 500 coins and the profile holds none, so the refusal brings up the pop-up
        // in the game's language.
        Assert.False(Store.BuyProduct(Store.GetProductWithId("Bombs1")!));
        Assert.Equal("ei tarpeeksi kolikoita", GameManager.instance.popUpMessageText.Content);
    }

    [Fact]
    public void A_fourth_item_is_logged_and_shown_in_the_first_items_place()
    {
        using var g = new SignedInGame(Profile(0, 0));
        OpenStore(g);
        var element = Shown(Store.boostersContentGroup)[0];
        ProductItem Item(string type, int n) => new() { itemType = type, itemAmount = n };
        var product = new Product
        {
            id = "Four", names = ["Four", "Neljä"], purchaseType = purchaseType.FREE,
            items = [Item("Booster0", 1), Item("Booster1", 2), Item("Booster2", 3), Item("Booster3", 4)],
        };

        // The element is filled directly, so a product outside the store's own range can be shown.
        // It has places for three items, with separators between them.
        element.Fill(product, true);

        Assert.True(g.Log.Contains("Too many product items"));
        // Child 0 is the first item's place, which held the amount 1 until the fourth item
        // overwrote it with 4.
        Assert.Equal("x4", element.multipleItems.GetChild(0).GetChild(2).GetRequiredComponent<Engine.UI.Text>().Content);
    }

    [Fact]
    public void A_save_asked_for_between_paying_and_crediting_waits_for_the_whole_purchase()
    {
        using var g = new SignedInGame(Profile(1000, 0));
        // Saves left over from starting the game get time to finish, so that what is read halfway
        // reflects this purchase alone.
        g.Frames(3);
        var halfway = new List<Dictionary<string, object?>>();
        Store.onPaid = _ =>
        {
            // As if the game were being closed at that very moment: the save is asked for at once.
            CloudManager.instance.SaveNow();
            // The profile is captured inside the callback, because by the time BuyProduct returns
            // the items have been credited too.
            halfway.Add(g.Stored());
        };

        Assert.True(Store.BuyProduct(Store.GetProductWithId("Bombs1")!));

        // Exactly one entry shows that the callback ran, and ran only once. Without this check a
        // callback that was never called could go unnoticed.
        var during = Assert.Single(halfway);
        // The stored profile still holds 1000 coins and no bombs, not the half-done 500 and none.
        // The payment and the bombs reach it together, as 500 and 3, after the frames below.
        Assert.Equal((1000L, 0L), ((long)during["currency"]!, (long)during["booster0"]!));
        g.Frames(3);
        var after = g.Stored();
        Assert.Equal((500L, 3L), ((long)after["currency"]!, (long)after["booster0"]!));
    }

    /// <summary>
    /// ToList fixes the selection at the moment of the call. An element hidden or shown later does
    /// not change a list already taken, so a test calls this again when it needs the present view.
    /// </summary>
    private static List<StoreElement> Shown(Engine.Scene.SceneObject group) =>
        group.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StoreElement>()).ToList();
}
