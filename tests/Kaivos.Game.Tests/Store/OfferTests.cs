/*
 * Drives the offers through a signed-in game: the store's offer screen and spinner, reached from
 * the top bar or from a shortfall, and the slots offered at the start of a run. The tests act
 * through StoreManager, GameManager and ScreenStack, whose static instances belong to the game
 * just created, so that game comes first in each test. Those that need a run start one and wait
 * for gameOn before they touch a slot. Most presses call the handler directly; TapTopBar and the
 * last test send a pointer through the UI instead, which also proves that the control can be
 * reached.
 */
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Store;

public sealed class OfferTests
{
    private static StoreManager Store => StoreManager.instance;

    [Fact]
    public void Tapping_the_coins_in_the_top_bar_opens_the_spinner_and_the_diamonds_their_offers()
    {
        using var g = new SignedInGame();
        TapTopBar(g, "Coins");
        Assert.True(ScreenStack.instance.IsOpen(Store.spinnerScreen));
        Assert.False(Store.IsOfferScreenShown);
        // The spinner is closed first, so the diamonds' offers open with nothing beneath them.
        Store.CloseSpinnerScreen();

        TapTopBar(g, "Diamonds");
        Assert.True(Store.IsOfferScreenShown);
        Assert.Equal("Gems", Store.offerScreenTitleText.Content);
        // The top bar stays touchable over the offers: the tickets' offers stack on the diamonds'.
        TapTopBar(g, "Tickets");
        Assert.Equal("Tickets", Store.offerScreenTitleText.Content);
        // The back symbol shows because the diamonds' offers wait underneath.
        Assert.True(Store.offerScreenBackSymbol.ActiveSelf);
        // Its backdrop still keeps touches from what lies beneath.
        Assert.True(g.Game.Scene.GetSystem<Engine.UI.UiSystem>()!.IsOverUi(new System.Numerics.Vector2(540f, 100f)));
    }

    /// <summary>
    /// Finds the counter by name and taps its centre, turned from canvas to screen coordinates. A
    /// frame follows both the press and the release, so the UI handles them as two separate events.
    /// </summary>
    private static void TapTopBar(SignedInGame g, string counter)
    {
        var cell = GameManager.instance.topBar.Find(counter)!;
        var at = cell.GetComponentInParent<Engine.UI.Canvas>()!.CanvasToScreen(cell.GetRequiredComponent<Engine.UI.UiRect>().WorldRect.Center);
        g.Game.Input.PointerDown(at);
        g.Frame();
        g.Game.Input.PointerUp();
        g.Frame();
    }

    [Theory]
    [InlineData(0, "You're missing 20 <sprite=0>", "Gems")]
    [InlineData(1, "Sinulta puuttuu 20 <sprite=0>", "Timantit")]
    public void A_diamond_shortfall_opens_its_offers_and_stacked_offers_go_back_one_at_a_time(int language, string missing, string gems)
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 0L, ["specialCurrency"] = 100L, ["ticket"] = 0L }, language: language);
        var game = GameManager.instance;
        // Hidden beforehand, so the test can tell that the offers show the bar and that leaving
        // them hides it again.
        game.topBar.SetActive(false);

        // The balance is 100 and the cost 120, so the change is refused and the title names the
        // missing 20. The refusal itself opens the screen; nothing else here asks for it.
        Assert.False(CollectionManager.instance.ModifyAmount("SpecialCurrency", -120, null));
        Assert.True(Store.IsOfferScreenShown);
        Assert.Equal(missing, Store.offerScreenTitleText.Content);
        Assert.Single(Store.offerScreenContentHolder.Children, c => c.ActiveSelf);
        Assert.True(game.topBar.ActiveSelf, "the balances show over the offers");
        Assert.True(Store.offerScreenCloseymbol.ActiveSelf);
        Assert.False(Store.offerScreenBackSymbol.ActiveSelf);

        // A second kind of offers goes on top of the first, and the close symbol gives way to the
        // back symbol.
        Store.PressTopBarTickets();
        Assert.Equal(language == 1 ? "Tiketit" : "Tickets", Store.offerScreenTitleText.Content);
        Assert.Equal(4, Store.offerScreenContentHolder.Children.Count(c => c.ActiveSelf));
        Assert.True(Store.offerScreenBackSymbol.ActiveSelf);
        Assert.False(Store.offerScreenCloseymbol.ActiveSelf);

        // Back (Esc) is the screen's back control: one step down the stack, then out.
        ScreenStack.instance.Back();
        Assert.True(Store.IsOfferScreenShown);
        // Coming back shows the plain title, no longer the message about the missing 20.
        Assert.Equal(gems, Store.offerScreenTitleText.Content);
        Assert.True(Store.offerScreenCloseymbol.ActiveSelf);
        ScreenStack.instance.Back();
        Assert.False(Store.IsOfferScreenShown);
        Assert.False(game.topBar.ActiveSelf, "the top bar is back as it was");
        // An entry left on the stack would still be there when the offers are next opened.
        Assert.Empty(Store.stackedOfferScreenTypes);
    }

    [Fact]
    public void In_a_run_the_offers_screen_stops_run_time_and_gives_the_countdowns_their_whole_time_back()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["specialCurrency"] = 0L });
        GameManager.instance.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);
        // Set low, so that the value read after closing can't be the one the countdown already
        // had.
        GameManager.startOffersTimer = 1f;

        Store.PressTopBarDiamonds();
        Assert.True(ScreenStack.instance.RunTimeStopped);
        Store.CloseOfferScreen();
        Assert.False(ScreenStack.instance.RunTimeStopped);
        // Read with no frame in between, so no time has run off and the comparison can be exact.
        Assert.Equal(GameManager.startOffersTimerMax + 1f, GameManager.startOffersTimer);
    }

    [Fact]
    public void The_spinner_opened_over_the_offers_in_a_run_holds_the_run_until_it_closes()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["specialCurrency"] = 0L });
        var game = GameManager.instance;
        game.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);
        // Kept for comparison: the offers change the bar, and it must be back to this once they
        // give way to the spinner.
        var topBarInRun = game.topBar.ActiveSelf;
        var screens = ScreenStack.instance;

        Store.PressTopBarDiamonds();
        TapTopBar(g, "Coins");
        Assert.True(screens.IsOpen(Store.spinnerScreen));
        // The spinner takes the place of the offers instead of lying over them. The hold on the
        // run has to pass from one to the other, or the run would go on behind the wheel.
        Assert.False(Store.IsOfferScreenShown);
        Assert.Equal((true, true, 0f), (screens.RunPaused, screens.RunTimeStopped, g.Game.Scene.Time.TimeScale));
        Assert.Equal(topBarInRun, game.topBar.ActiveSelf);
        var countdown = GameManager.startOffersTimer;
        // A second of play goes by with the spinner open, and the countdown must not lose any of
        // it.
        g.Seconds(1f);
        Assert.Equal(countdown, GameManager.startOffersTimer);

        Store.CloseSpinnerScreen();
        // Closing the spinner lets go of the pause, the run time and the time scale together; one
        // left behind would freeze the run.
        Assert.Equal((false, false, 1f), (screens.RunPaused, screens.RunTimeStopped, g.Game.Scene.Time.TimeScale));
    }

    [Fact]
    public void A_run_offers_the_mining_boost_and_the_extra_life_and_buying_both_speeds_the_countdown()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["specialCurrency"] = 10L }, language: 1);
        // From the start of the deepest biome reached, where no minecart goes any deeper.
        GameManager.instance.StartGame(1, false);
        g.Game.Until(() => GameManager.gameOn);
        var holder = GameManager.instance.startOffersContentHolder;
        var slots = holder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StartOfferSlot>()).ToList();
        // The order counts, since the presses below go by position: first the mining boost, then
        // the extra life.
        Assert.Equal(["Kaivuvauhti", "Lisäelämä"], slots.Select(s => s.nameText.Content));
        Assert.False(GameManager.hasBoughtAllStartOffers);

        slots[0].PressThis();
        Assert.True(slots[0].checkmark.ActiveSelf);
        // The checkmark stands in for the price once the offer is bought.
        Assert.False(slots[0].priceSlot.SceneObject.ActiveSelf);
        Assert.True(GameManager.instance.miningBoostOn);
        Assert.False(GameManager.hasBoughtAllStartOffers);
        // A bought offer is not bought twice.
        slots[0].PressThis();
        // Ten diamonds less one boost at three; a second charge would leave four already here.
        Assert.Equal(7, CollectionManager.instance.RequestAmount("SpecialCurrency"));

        slots[1].PressThis();
        // The flag turns only with the last offer bought; after the first it was still false.
        Assert.True(GameManager.hasBoughtAllStartOffers);
        Assert.Equal(4, CollectionManager.instance.RequestAmount("SpecialCurrency"));
    }

    [Fact]
    public void A_start_offer_that_cannot_be_paid_opens_the_diamonds_offers_and_stays_open()
    {
        // One diamond against a price of three gives the missing 2 in the title.
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["specialCurrency"] = 1L });
        GameManager.instance.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);
        var slot = GameManager.instance.startOffersContentHolder.GetChild(0).GetRequiredComponent<StartOfferSlot>();

        slot.PressThis();
        // A press that can't be paid leaves the slot unbought, so it can be pressed again once the
        // diamonds are there.
        Assert.False(slot.checkmark.ActiveSelf);
        Assert.True(Store.IsOfferScreenShown);
        Assert.Equal("You're missing 2 <sprite=0>", Store.offerScreenTitleText.Content);
    }

    [Fact]
    public void A_start_offer_price_shows_grey_while_the_balance_falls_short_and_green_the_frame_it_covers_it()
    {
        // Four diamonds cover either boost but not both, and no coins leave the minecart grey from
        // the start.
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["specialCurrency"] = 4L, ["currency"] = 0L });
        GameManager.instance.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);
        var holder = GameManager.instance.startOffersContentHolder;
        var slots = holder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StartOfferSlot>()).ToList();
        // The two boosts in diamonds, the minecart in coins.
        Assert.Equal([purchaseType.SpecialCurrency, purchaseType.SpecialCurrency, purchaseType.Currency],
            slots.Select(s => s.priceSlot.purchaseType));
        Assert.Equal([UiFactory.Affordable, UiFactory.Affordable, UiFactory.Unavailable], slots.Select(s => s.priceSlot.priceText.Colour));

        // Four diamonds pay one boost of three: the other one's price turns grey.
        slots[0].PressThis();
        // The prices are coloured anew as the frame runs, so the change is read after it.
        g.Frame();
        Assert.Equal(UiFactory.Unavailable, slots[1].priceSlot.priceText.Colour);
        Assert.False(slots[1].priceSlot.affordable);

        // A balance that grows another way (a purchase, a reward) shows without a press.
        Assert.True(CollectionManager.instance.ModifyAmount("SpecialCurrency", 5, null));
        // Exactly the price is added to a balance of zero: having just enough counts as
        // affordable.
        Assert.True(CollectionManager.instance.ModifyAmount("Currency", slots[2].priceSlot.purchaseCost, null));
        g.Frame();
        // The first slot is left out, being bought already.
        Assert.Equal([UiFactory.Affordable, UiFactory.Affordable], slots.Skip(1).Select(s => s.priceSlot.priceText.Colour));
        Assert.True(slots[1].priceSlot.affordable);
    }

    [Theory]
    [InlineData(0L, false)]
    [InlineData(2L, false)]
    [InlineData(3L, true)]
    public void A_run_begun_with_too_few_diamonds_shows_its_boosts_grey(long diamonds, bool affordable)
    {
        // The boosts cost three, so 2 and 3 are the balances on either side of the change.
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["specialCurrency"] = diamonds });
        // From the deepest biome reached: no minecart, only the two boosts.
        GameManager.instance.StartGame(1, false);
        g.Game.Until(() => GameManager.gameOn);
        g.Frame();
        var holder = GameManager.instance.startOffersContentHolder;
        var expected = affordable ? UiFactory.Affordable : UiFactory.Unavailable;
        Assert.Equal([expected, expected],
            holder.Children.Where(c => c.ActiveSelf).Select(c => c.GetRequiredComponent<StartOfferSlot>().priceSlot.priceText.Colour));
    }

    [Fact]
    public void The_end_of_run_spinner_offer_shows_the_jackpot_and_its_button_spins_at_once_with_an_advert_spin()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 400L, ["stats"] = new Dictionary<string, object?> { ["gamesPlayed"] = 5L } });
        // Without a free spin left, the button has to go for an advert spin.
        TimersManager.instance.SetMiscTimerInfo("FreeSpinner", "Amount", 0);
        // One call need not bring up the spinner's offer, so the test asks up to twenty times and
        // stops at the first that does.
        for (var i = 0; i < 20 && !Store.endGameOfferSpinner.ActiveSelf; i++)
        {
            Store.ShowMidroll();
        }
        Assert.True(Store.endGameOfferSpinner.ActiveSelf);
        // The same amount as the wheel's tier 5 entry when coins are not scaled up.
        Assert.Equal("20 000 <sprite=1>", Store.endGameOfferSpinnerJackpotText.Content);

        Store.PressEndGameOfferSpinner();
        Assert.True(ScreenStack.instance.IsOpen(Store.spinnerScreen));
        // Either sign will do: the advert screen is open, or the log tells that an advert was
        // wanted and none was ready.
        Assert.True(ScreenStack.instance.IsOpen(Store.adWatchingScreen) || g.Log.Lines.Any(l => l.Message == "Ad not ready"),
            "the advert spin was asked for");
    }

    [Fact]
    public void A_tap_on_the_second_start_offer_buys_that_one()
    {
        using var g = new SignedInGame(new() { ["hiscore"] = 60L, ["specialCurrency"] = 10L });
        GameManager.instance.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);
        var slot = GameManager.instance.startOffersContentHolder.GetChild(1);
        var rect = slot.GetRequiredComponent<Engine.UI.UiRect>();
        // A real tap at the slot's centre, because calling PressThis would pass over the button
        // that is under test.
        var at = slot.GetComponentInParent<Engine.UI.Canvas>()!.CanvasToScreen(rect.WorldRect.Center);

        g.Game.Input.PointerDown(at);
        g.Frame();
        g.Game.Input.PointerUp();
        g.Frame();

        // The second slot is a copy of the first: its button must buy its own offer.
        Assert.True(slot.GetRequiredComponent<StartOfferSlot>().checkmark.ActiveSelf);
        Assert.True(GameManager.instance.usedExtraLife);
        // Had the button kept its link to the first slot, the mining boost would be on instead.
        Assert.False(GameManager.instance.miningBoostOn);
    }
}
