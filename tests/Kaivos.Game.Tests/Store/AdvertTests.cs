/*
 * Checks that an advert pays its diamonds once when watched to the end and not otherwise. Each
 * test starts from a profile with 10 diamonds and 2 advert uses, taps the free product through
 * StoreManager.BuyProduct, and compares both numbers afterwards: a paid advert adds 3 and spends 1
 * use. Three services stand behind the store in turn: the harness's recording one, HeldAdverts,
 * whose reports the test sends itself, and the game's own HouseAdverts with its countdown card.
 * The last tests cover the spinner offer at the end of a run.
 */
using Kaivos.Engine.Input;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Store;

public sealed class AdvertTests
{
    /// <summary>
    /// These shortcuts look the managers up on each use, so they follow the game the current test
    /// has built and show amounts as they are at that moment.
    /// </summary>
    private static StoreManager Store => StoreManager.instance;
    private static int Diamonds => CollectionManager.instance.RequestAmount("SpecialCurrency");
    /// <summary>
    /// Counts the uses left, so it goes down when an advert pays.
    /// </summary>
    private static long AdvertUses => TimersManager.instance.GetMiscTimerInfo(TimerKinds.DiamondAd, TimersManager.amountInfo);
    private static Product FreeGems => Store.GetProductWithId("Diamonds0")!;

    // A player with both diamond adverts of the hour left.
    private static Dictionary<string, object?> Profile() => new()
    {
        ["hiscore"] = 0L, ["specialCurrency"] = 10L,
        ["Timers"] = new Dictionary<string, object?> { ["DiamondAd"] = new Dictionary<string, object?> { ["Amount"] = 2L, ["Time"] = 0L } },
    };

    [Fact]
    public void Two_quick_taps_start_one_advert_which_credits_its_product_once_when_watched()
    {
        using var g = new SignedInGame(Profile());
        var adverts = g.Game.Adverts;

        // False here does not mean the tap failed: the advert has started, and the product is
        // credited only when it reports back.
        Assert.False(Store.BuyProduct(FreeGems), "an advert product is credited when its advert ends, not at the tap");
        Assert.False(Store.BuyProduct(FreeGems));
        Assert.Equal(10, Diamonds);
        Assert.True(ScreenStack.instance.IsOpen(Store.adWatchingScreen));
        // The harness's advert service reports its result during this frame, so up to here the
        // cover is still open and the diamonds unchanged.
        g.Frame();

        Assert.Single(adverts.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        // 10 + 3 diamonds and 2 - 1 uses. A second payment for the second tap would give 16 and 0.
        Assert.Equal((13, 1L), (Diamonds, AdvertUses));
        Assert.False(ScreenStack.instance.IsOpen(Store.adWatchingScreen));
        Assert.Contains("initialise " + Store.advertisingGameId, adverts.Calls);
    }

    [Theory]
    [InlineData(AdvertResult.Skipped)]
    [InlineData(AdvertResult.Failed)]
    public void An_advert_not_watched_to_the_end_credits_nothing_and_spends_no_use(AdvertResult result)
    {
        using var g = new SignedInGame(Profile());
        g.Game.Adverts.Result = result;

        Store.BuyProduct(FreeGems);
        g.Frame();

        Assert.Equal((10, 2L), (Diamonds, AdvertUses));
        // The flag that blocks further taps while an advert runs must be lowered after a failure
        // too, or the tap further down would start nothing.
        Assert.False(Store.adCheatPrevent);
        Assert.False(ScreenStack.instance.IsOpen(Store.adWatchingScreen));
        // The next tap starts a new advert.
        g.Game.Adverts.Result = AdvertResult.Finished;
        Store.BuyProduct(FreeGems);
        g.Frame();
        Assert.Equal(13, Diamonds);
    }

    [Fact]
    public void No_advert_ready_credits_nothing_and_the_cover_goes()
    {
        using var g = new SignedInGame(Profile());
        g.Game.Adverts.Ready = false;

        Store.BuyProduct(FreeGems);
        g.Frame();

        Assert.True(g.Log.Contains("Ad not ready"));
        // Besides the amounts, the remembered product has to go back to "None", so that nothing is
        // left waiting to be paid.
        Assert.Equal((10, 2L, "None"), (Diamonds, AdvertUses, Store.currentlyWatchingAdFor));
        Assert.False(ScreenStack.instance.IsOpen(Store.adWatchingScreen));
        Assert.DoesNotContain(g.Game.Adverts.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_report_that_comes_twice_or_late_credits_nothing_more()
    {
        // With the reports in the test's hands, they can be sent twice or in the wrong order,
        // which the usual service would not do.
        var adverts = new HeldAdverts();
        using var g = new SignedInGame(Profile(), adjust: s => s with { Adverts = adverts });

        Store.BuyProduct(FreeGems);
        var first = adverts.Completions.Single();
        first(AdvertResult.Finished);
        first(AdvertResult.Finished);
        Assert.Equal((13, 1L), (Diamonds, AdvertUses));

        // A second advert is running when the first one's report comes again: it pays for nothing.
        Store.BuyProduct(FreeGems);
        // At this point the first advert's report arrives while the second is showing. It must be
        // told apart by the advert it belongs to, not merely by whether some advert is running.
        first(AdvertResult.Finished);
        Assert.Equal(13, Diamonds);
        // The second advert's own report still pays: 13 + 3 is 16, and the last use is spent.
        adverts.Completions[1](AdvertResult.Finished);
        Assert.Equal((16, 0L), (Diamonds, AdvertUses));
    }

    [Fact]
    public void Rewarding_for_an_advert_pays_the_showing_advert_once_and_nothing_once_it_ended()
    {
        var adverts = new HeldAdverts();
        using var g = new SignedInGame(Profile(), adjust: s => s with { Adverts = adverts });

        // Long after an advert paid, the product it paid for is still remembered: rewarding again pays nothing.
        Store.BuyProduct(FreeGems);
        adverts.Completions.Single()(AdvertResult.Finished);
        // The advert has ended, so the call must do nothing even though its product is still
        // known.
        Store.RewardPlayerForAd();
        Assert.Equal((13, 1L), (Diamonds, AdvertUses));

        // During an advert it pays that advert, once, and its own report that follows pays nothing more.
        Store.BuyProduct(FreeGems);
        // Of these three attempts to pay the running advert only the first counts, so the total
        // rises once, from 13 to 16.
        Store.RewardPlayerForAd();
        Store.RewardPlayerForAd();
        adverts.Completions[1](AdvertResult.Finished);
        Assert.Equal((16, 0L), (Diamonds, AdvertUses));
        Assert.False(ScreenStack.instance.IsOpen(Store.adWatchingScreen));
    }

    [Fact]
    public void Back_on_the_cover_of_an_advert_that_never_reports_ends_it_unpaid_and_frees_the_run()
    {
        var adverts = new HeldAdverts();
        using var g = new SignedInGame(Profile(), adjust: s => s with { Adverts = adverts });
        // A run is started first because the cover also stops the run's time, and that has to be
        // given back when the cover goes.
        GameManager.instance.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);

        Store.BuyProduct(FreeGems);
        Assert.True(ScreenStack.instance.RunTimeStopped);
        // Escape is held for one frame and released in the next, so it counts as a single press of
        // Back.
        g.Game.Input.SetKey(Key.Escape, true);
        g.Frame();
        g.Game.Input.SetKey(Key.Escape, false);
        g.Frame();

        Assert.False(ScreenStack.instance.IsOpen(Store.adWatchingScreen));
        Assert.False(ScreenStack.instance.RunTimeStopped);
        Assert.Equal((10, 2L, false), (Diamonds, AdvertUses, Store.adCheatPrevent));
        // Its report, should it come after all, pays nothing; the next advert pays as usual.
        adverts.Completions[0](AdvertResult.Finished);
        // The late report belongs to an advert that was already given up, so both numbers stay as
        // they were.
        Assert.Equal((10, 2L), (Diamonds, AdvertUses));
        Store.BuyProduct(FreeGems);
        adverts.Completions[1](AdvertResult.Finished);
        Assert.Equal((13, 1L), (Diamonds, AdvertUses));
    }

    [Fact]
    public void The_house_advert_counts_down_on_its_card_and_credits_when_it_runs_to_the_end()
    {
        // The house service takes the game's dispatcher, so it has to be made from the services
        // handed to adjust and not beforehand.
        using var g = new SignedInGame(Profile(), adjust: s => s with { Adverts = new HouseAdverts(s.Dispatcher) });
        var card = ((HouseAdverts)Store.adverts!).Card!;

        Store.BuyProduct(FreeGems);
        // The second tap must neither start another countdown nor set this one back: the card
        // still reads 5 below.
        Store.BuyProduct(FreeGems);
        Assert.True(ScreenStack.instance.IsOpen(card.SceneObject));
        Assert.Equal("Reward in 5", card.countdownText.Content);
        Assert.NotEqual("", card.tipText.Content);
        g.Seconds(3f);
        // Three of the five seconds have passed, so 2 remain and nothing is paid yet.
        Assert.Equal(("Reward in 2", 10), (card.countdownText.Content, Diamonds));
        // Brings the total to 5.1 seconds, just past the end of the countdown.
        g.Seconds(2.1f);

        Assert.False(ScreenStack.instance.IsOpen(card.SceneObject));
        Assert.False(ScreenStack.instance.IsOpen(Store.adWatchingScreen));
        Assert.Equal((13, 1L), (Diamonds, AdvertUses));
    }

    [Fact]
    public void The_house_advert_skipped_or_backed_out_of_credits_nothing()
    {
        using var g = new SignedInGame(Profile(), adjust: s => s with { Adverts = new HouseAdverts(s.Dispatcher) }, language: 1);
        var card = ((HouseAdverts)Store.adverts!).Card!;

        Store.BuyProduct(FreeGems);
        Assert.Equal("Palkinto 5 s kuluttua", card.countdownText.Content);
        g.Seconds(1f);
        card.Skip();
        // Four seconds were left when the card was skipped. Waiting six shows that the countdown
        // really stopped and does not pay later.
        g.Seconds(6f);
        Assert.Equal((10, 2L), (Diamonds, AdvertUses));

        Store.BuyProduct(FreeGems);
        // Back is the other way out of the card, and it must end the advert unpaid just as Skip
        // does.
        g.Game.Input.SetKey(Key.Escape, true);
        g.Frame();
        g.Game.Input.SetKey(Key.Escape, false);
        g.Frame();
        g.Seconds(6f);
        Assert.False(ScreenStack.instance.IsOpen(card.SceneObject));
        Assert.Equal((10, 2L), (Diamonds, AdvertUses));
    }

    /// <summary>
    /// The first row meets the conditions and each later row changes one argument, so a failing row
    /// points to one rule. The bounds shown are: a best depth of 50 is enough and 49 is not, 3
    /// games are enough and 2 are not, and r must lie below 0.66.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 3, false, 50, true)]
    [InlineData(0.66f, 3, 3, false, 50, false)] // shown two times in three
    [InlineData(0.5f, 0, 3, false, 50, false)] // no advert spins left
    [InlineData(0.5f, 3, 2, false, 50, false)] // the first three games
    [InlineData(0.5f, 3, 3, true, 50, false)]
    [InlineData(0.5f, 3, 3, false, 49, false)]
    public void The_end_of_run_spinner_offer_shows_only_past_the_first_games_with_spins_left(float r, long spins, int games, bool first, int best,
        bool shown) => Assert.Equal(shown, StoreManager.ShowsEndGameOffer(r, spins, games, first, best));

    [Fact]
    public void Declining_to_continue_leads_to_the_offer_choice_with_no_advert_between()
    {
        using var g = new SignedInGame(Profile());

        // Called directly, as the step after a player declines to continue. Neither an advert nor
        // the offer may follow for this profile.
        Store.ShowMidroll();
        g.Frame();

        Assert.DoesNotContain(g.Game.Adverts.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.False(Store.endGameOfferShown, "a player in the first games is offered nothing");
    }

    // Hands every advert's completion to the test, to be called when and as often as it likes.
    private sealed class HeldAdverts : IAdvertService
    {
        /// <summary>
        /// Completions stand in the order the adverts were shown, so [0] belongs to the first and
        /// [1] to the second.
        /// </summary>
        public List<Action<AdvertResult>> Completions { get; } = [];

        public void Initialise(string gameId)
        {
        }

        /// <summary>
        /// Always ready, so the store goes on to Show and never takes the path for a missing
        /// advert.
        /// </summary>
        public bool IsReady(string placement) => true;

        /// <summary>
        /// The completion is only kept. Until the test calls it, the advert counts as still
        /// running.
        /// </summary>
        public void Show(string placement, Action<AdvertResult> completion) => Completions.Add(completion);
    }
}
