/*
 * Covers the spinner from its rules to its payout. The SpinnerRules tests work on the shipped
 * sections without a game: how entries scale, how a roll becomes a tier and how a tier becomes a
 * section. The others run a signed-in game in which PressSpin takes a free or an advert use, the
 * wheel turns, and the reward is paid after it lands. Two of them carry a win over a restart by
 * way of the stored profile, where StoreManager.spinnerWinKey holds a spin not yet paid and
 * ChestManager.unopenedChestsKey a chest not yet emptied.
 */
using Kaivos.Engine.Platform;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Platform;
using Kaivos.Game.Screens;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Collection;
using Kaivos.Game.Tests.Definitions;

namespace Kaivos.Game.Tests.Store;

public sealed class SpinnerTests
{
    private static StoreManager Store => StoreManager.instance;

    /// <summary>
    /// Loaded at first use and then shared, so tests that need no catalogue don't pay for it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SpinnerSection>> Shipped = new(() =>
        CatalogueLoader.Load(CatalogueFixture.ShippedContentRoot, CatalogueFixture.ShippedReferences).spinnerSections);

    // An advertising service that records what it was asked to show and ends each advert as the test says.
    private sealed class ScriptedAdverts : IAdvertService
    {
        /// <summary>
        /// Holds the callbacks in the order of the calls. An advert goes on until the test invokes
        /// its callback with a result.
        /// </summary>
        public readonly List<Action<AdvertResult>> shown = [];
        public void Initialise(string gameId) { }
        public bool IsReady(string placement) => true;
        public void Show(string placement, Action<AdvertResult> completion) => shown.Add(completion);
    }

    /// <summary>
    /// A stored profile with the given numbers of free and advert spins. Counts are boxed as long,
    /// as in the other profiles here.
    /// </summary>
    private static Dictionary<string, object?> Profile(long free, long ad, long hiscore = 0, long diamonds = 0) => new()
    {
        ["hiscore"] = hiscore,
        ["specialCurrency"] = diamonds,
        // Refills are an hour and a day away, so only the uses given here are there.
        ["Timers"] = new Dictionary<string, object?>
        {
            ["FreeSpinner"] = new Dictionary<string, object?> { ["Time"] = new DateTime(2026, 12, 24).Ticks, ["Amount"] = free },
            ["AdSpinner"] = new Dictionary<string, object?> { ["Time"] = new DateTime(2026, 12, 23, 13, 0, 0).Ticks, ["Amount"] = ad },
            ["DiamondAd"] = new Dictionary<string, object?> { ["Time"] = new DateTime(2026, 12, 23, 13, 0, 0).Ticks, ["Amount"] = 2L },
        },
    };

    /// <summary>
    /// An entry reads type, amount and tier. Coin amounts are the base times the best ore over 100,
    /// cut to a whole number: 50 at 333 gives 166. At 80 the floor of 100 applies, so 50 stays 50.
    /// Boosters, diamonds and chests don't scale.
    /// </summary>
    public static TheoryData<int, string> Rewards => new()
    {
        // best ore worth -> the ten entries (a chest section holds its chest's type: Wooden is 1)
        { 80, "Currency_50_0 Booster1_2_3 Currency_500_2 SpecialCurrency_5_1 Currency_5000_4 Currency_50_0 Booster2_2_3 Currency_500_2 Chest_1_1 Currency_20000_5" },
        { 333, "Currency_166_0 Booster1_2_3 Currency_1665_2 SpecialCurrency_5_1 Currency_16650_4 Currency_166_0 Booster2_2_3 Currency_1665_2 Chest_1_1 Currency_66600_5" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Coin_sections_scale_with_the_best_ore_never_below_100(int bestOre, string entries)
    {
        var b = SpinnerRules.BestOre(bestOre);
        Assert.Equal(entries, string.Join(" ", Shipped.Value.Select(s => SpinnerRules.Entry(s, b))));
        // Parsing undoes Entry, which matters because a win is stored as this text and read back
        // at the next start.
        Assert.True(SpinnerRules.TryParse("Chest_1_1", out var type, out var amount, out var tier));
        Assert.Equal(("Chest", 1, 1), (type, amount, tier));
    }

    [Fact]
    public void Over_many_spins_the_tiers_come_out_at_their_odds_and_tier_0_never_wins()
    {
        const int spins = 400_000;
        // A fixed seed makes the draw the same on each run, so the test can't fail by chance.
        var random = new SeededRandom(2027);
        var tiers = new int[6];
        var sections = new int[10];
        for (var i = 0; i < spins; i++)
        {
            var tier = SpinnerRules.DrawTier(random);
            tiers[tier]++;
            sections[SpinnerRules.PickSection(Shipped.Value, tier, random)]++;
        }
        // The widths of the bands in the roll test below, over 1000: tier 3 runs from 400 to 985,
        // hence 0.585.
        double[] odds = [0, 0.10, 0.30, 0.585, 0.0145, 0.0005];
        for (var t = 0; t < 6; t++)
        {
            // Within five standard deviations of the expected count: a fault in a bound moves a tier far further.
            var expected = spins * odds[t];
            // The deviation of a binomial count. Tier 5 expects 200 and may be off by about 71;
            // tier 0 has no tolerance at all, so a single draw of it fails.
            var tolerance = 5 * Math.Sqrt(spins * odds[t] * (1 - odds[t]));
            Assert.True(Math.Abs(tiers[t] - expected) <= tolerance, $"tier {t}: {tiers[t]} of {spins}, expected {expected:0} ± {tolerance:0}");
        }
        // Sections 0 and 5 are the two of tier 0, the small coin prizes.
        Assert.Equal(0, sections[0] + sections[5]);
        // Sections of one tier share it evenly.
        Assert.True(Math.Abs(sections[1] - sections[6]) < 0.02 * sections[1], $"{sections[1]} and {sections[6]}");
    }

    /// <summary>
    /// A bound belongs to the tier above it: 100 is already tier 2. The top value of 1000 still
    /// gives tier 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(99.99f, 1)]
    [InlineData(100f, 2)]
    [InlineData(399.9f, 2)]
    [InlineData(400f, 3)]
    [InlineData(984.9f, 3)]
    [InlineData(985f, 4)]
    [InlineData(999.4f, 4)]
    [InlineData(999.5f, 5)]
    [InlineData(1000f, 5)]
    public void A_roll_draws_its_tier_at_the_bounds(float roll, int tier) => Assert.Equal(tier, SpinnerRules.TierOf(roll));

    [Fact]
    public void The_free_spin_goes_first_lands_pays_and_the_next_press_plays_an_advert()
    {
        using var g = new SignedInGame(Profile(free: 1, ad: 3));
        var adverts = new ScriptedAdverts();
        // Put in place before the first press, so that the test sees whether the free spin asks
        // for an advert.
        Store.adverts = adverts;
        var before = Balances();
        Store.OpenSpinnerScreen(false);
        Assert.True(Store.menuSpinnerSideButton.ActiveSelf, "a free spin waits");
        Assert.True(Store.spinnerScreenSpinButton.ActiveSelf);

        Store.PressSpin();
        Assert.Empty(adverts.shown);
        Assert.True(Store.spinningInProgress);
        Assert.False(Store.menuSpinnerSideButton.ActiveSelf, "the free spin is spent");
        // The use is taken when the wheel starts, not when it pays.
        Assert.Equal(0L, TimersManager.instance.GetMiscTimerInfo("FreeSpinner", "Amount"));
        Assert.False(Store.spinnerScreenExitButton.ActiveSelf);
        // Neither back nor its close button leave the screen while the wheel turns or pays out.
        ScreenStack.instance.Back();
        Assert.True(ScreenStack.instance.IsOpen(Store.spinnerScreen));

        // spinning ends when the wheel stops, while spinningInProgress lasts until the reward is
        // paid. The checks between the two waits fall in that gap.
        g.Game.Until(() => !Store.spinnerScreenSpinner.spinning, 30f);
        // The wheel stands on the winning section: the pointer (at the top) reads it.
        var angle = Store.spinnerScreenSpinner.WheelAngle;
        // Ten sections of 36 degrees, counted against the angle: 72 gives 10 - 2 = 8. After full
        // turns, 1152 gives 10 - 32 = -22, whose remainder of -2 is lifted to 8 by the added 10.
        Assert.Equal(Store.winningSection, ((10 - (int)MathF.Round(angle / 36f)) % 10 + 10) % 10);
        Store.CloseSpinnerScreen();
        Assert.True(ScreenStack.instance.IsOpen(Store.spinnerScreen), "closing during the reward seconds does nothing");
        g.Game.Until(() => !Store.spinningInProgress, 3f);
        Assert.True(Store.spinnerScreenExitButton.ActiveSelf);
        Assert.NotEqual(before, Balances());
        // The stored win is cleared once paid; left in place, it would be paid again at the next
        // start.
        Assert.Null(SignedInGame.Cloud.Read(StoreManager.spinnerWinKey));

        Store.PressSpin();
        Assert.Single(adverts.shown);
        Assert.False(Store.spinningInProgress, "an advert spin turns only once the advert is watched");
        // Stands in for the service reporting that the advert was watched to its end; only then is
        // one of the three advert uses taken.
        adverts.shown[0](AdvertResult.Finished);
        Assert.True(Store.spinningInProgress);
        Assert.Equal(2L, TimersManager.instance.GetMiscTimerInfo("AdSpinner", "Amount"));
    }

    [Fact]
    public void With_no_spins_left_the_button_gives_way_to_the_time_until_the_next()
    {
        using var g = new SignedInGame(Profile(free: 0, ad: 0));
        Store.OpenSpinnerScreen(true);
        Store.PressSpin();
        Assert.False(Store.spinningInProgress);
        Assert.False(Store.spinnerScreenSpinButton.ActiveSelf);
        Assert.True(Store.spinnerScreenOnCooldown.ActiveSelf);
        Assert.False(Store.menuSpinnerSideButton.ActiveSelf);
        // The advert spins are back in an hour and the free one in a day; the nearer time is
        // shown.
        Assert.Equal("1h 0m", TimersManager.instance.spinnerScreenSpinnerTimerText.Content);
        Store.CloseSpinnerScreen();
        Assert.False(ScreenStack.instance.IsOpen(Store.spinnerScreen));
    }

    [Fact]
    public void A_chest_section_opens_the_chest_at_its_place_in_the_chest_list()
    {
        using var g = new SignedInGame(Profile(free: 0, ad: 0));
        Store.OpenSpinnerScreen(false);
        // As a landing on the wooden chest's section leaves it: the chest's type, 1.
        (Store.winningRewardType, Store.winningRewardInt) = ("Chest", (int)ChestType.Wooden);
        // Called directly to skip the wheel, whose section is drawn at random.
        Store.FinishSpinner();
        g.Seconds(1.2f);

        Assert.True(ScreenStack.instance.IsOpen(ChestManager.instance.chestScreen));
        Assert.Equal("Wooden Chest", ChestManager.instance.chestNameText.Content);
    }

    [Fact]
    public void A_chest_won_and_left_unclaimed_when_the_game_closes_opens_again_at_the_next_start()
    {
        // Declared outside the block because they outlive the first game, which is disposed before
        // the second starts.
        Dictionary<string, object?> stored;
        List<string> dealt;
        using (var g = new SignedInGame(Profile(free: 0, ad: 0)))
        {
            Store.OpenSpinnerScreen(false);
            (Store.winningRewardType, Store.winningRewardInt) = ("Chest", (int)ChestType.Wooden);
            Store.FinishSpinner();
            g.Seconds(2.2f);
            var cards = DealtCards();
            // Kept as text, since the cards themselves belong to the first game.
            dealt = cards.Select(c => $"{c.thisLoot!.itemId} {c.thisLoot.itemAmount}").ToList();
            // One card is claimed, so the next start must bring back the others and not this one.
            cards[0].ClaimThisCard();
            g.Frames(3);
            stored = g.Stored();
            // The spin counts as paid once its chest has opened; from here on the chest's own
            // record carries the rest.
            Assert.Null(stored[StoreManager.spinnerWinKey]);
        }

        using var again = new SignedInGame(stored);
        Assert.True(ScreenStack.instance.IsOpen(ChestManager.instance.chestScreen));
        Assert.Equal("Wooden Chest", ChestManager.instance.chestNameText.Content);
        again.Seconds(1.2f);
        // The same cards in the same order: the chest is restored as dealt, not drawn again.
        Assert.Equal(dealt.Skip(1), DealtCards().Select(c => $"{c.thisLoot!.itemId} {c.thisLoot.itemAmount}"));
        var before = Balances();
        ChestManager.instance.chestBackgroundGround.Click();
        ChestManager.instance.chestBackgroundGround.Click();
        Assert.False(ScreenStack.instance.IsOpen(ChestManager.instance.chestScreen));
        Assert.NotEqual(before, Balances());
        again.Frames(3);
        // A missing key and a stored null both count as no chest left.
        Assert.Null(again.Stored().GetValueOrDefault(ChestManager.unopenedChestsKey));
    }

    /// <summary>
    /// Claimed or inactive cards can remain among the pool's children, so both are filtered out.
    /// </summary>
    private static List<ChestCard> DealtCards() => ChestManager.instance.rewardCardPool.Children
        .Where(c => c.ActiveSelf && c.GetRequiredComponent<ChestCard>() is { claimed: false }).Select(c => c.GetRequiredComponent<ChestCard>()).ToList();

    [Fact]
    public void A_spin_drawn_before_the_game_closed_is_paid_at_the_next_start_once()
    {
        var profile = Profile(free: 0, ad: 0, diamonds: 10);
        // What a game closed in mid-spin leaves behind: five diamonds, to be added to the ten in
        // the profile.
        profile[StoreManager.spinnerWinKey] = "SpecialCurrency_5_1";
        using var g = new SignedInGame(profile);

        Assert.Equal(15, CollectionManager.instance.RequestAmount("SpecialCurrency"));
        g.Frames(3);
        var stored = g.Stored();
        Assert.Equal(15L, stored["specialCurrency"]);
        Assert.Null(stored[StoreManager.spinnerWinKey]);
    }

    /// <summary>
    /// The reward balances as one text to compare before and after. The chest mark is there because
    /// a chest won changes no balance until its cards are claimed.
    /// </summary>
    private static string Balances()
    {
        var c = CollectionManager.instance;
        return string.Join(",", DefinitionsManager.instance.rewards.amounts.Select(a => c.RequestAmount(a.kind)))
               + (ScreenStack.instance.IsOpen(ChestManager.instance.chestScreen) ? " chest" : "");
    }
}
