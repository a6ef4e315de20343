/*
 * Checks how CollectionManager changes, stores and displays balances. A test signs in through
 * SignedInGame, optionally with a prepared profile, calls ModifyAmount and then compares three
 * things: the amount in memory, the stored profile, and the counters and symbols that catch up
 * over the following frames. The manager is reached through its class-wide instance, so a
 * SignedInGame must be built before Collection is used. The last test covers number formatting
 * alone.
 */
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Collection;

public sealed class BalanceTests
{
    private static CollectionManager Collection => CollectionManager.instance;

    /// <summary>
    /// Counts only active children of the holder, so symbols that have finished and been switched
    /// off are left out.
    /// </summary>
    private static int FlyingSymbols() => Collection.addAnimHolder!.Children.Count(c => c.ActiveSelf);

    [Fact]
    public void A_spend_above_the_balance_is_refused_and_changes_nothing_while_the_exact_balance_can_be_spent()
    {
        using var g = new SignedInGame(new() { ["currency"] = 99 });

        Assert.False(Collection.ModifyAmount("Currency", -100, null));
        Assert.Equal(99, Collection.currencyAmount);
        Assert.Equal(99, Collection.RequestAmount("Currency"));

        // One coin brings 99 to exactly 100, so the same spend that was refused above now goes
        // through and leaves 0.
        Assert.True(Collection.ModifyAmount("Currency", 1, null));
        Assert.True(Collection.ModifyAmount("Currency", -100, null));
        Assert.Equal(0, Collection.currencyAmount);
        // The stored profile is read only after a few frames, while the amount in memory is
        // already checked right after the call.
        g.Frames(3);
        Assert.Equal(0L, g.Stored()["currency"]);
    }

    [Fact]
    public void Unknown_kinds_are_logged_and_refused_without_touching_the_profile()
    {
        using var g = new SignedInGame();

        Assert.False(Collection.ModifyAmount("Gold", 5, null));
        Assert.True(g.Log.Contains("ModifyAmunt unexpected type: Gold"));
        Assert.Null(SignedInGame.Cloud.Read("Gold"));

        Assert.Equal(0, Collection.RequestAmount("Coins"));
        Assert.True(g.Log.Contains("Requesting amoung with unknown id: Coins"));
        Assert.Equal(0, Collection.RequestAmount("Hiscore"));
    }

    [Fact]
    public void A_change_of_zero_writes_the_key_and_leaves_the_balance()
    {
        using var g = new SignedInGame();
        Assert.Null(SignedInGame.Cloud.Read("currency"));

        // The key was absent before the call and holds 0 after it, so a zero change still counts
        // as a write.
        Assert.True(Collection.ModifyAmount("Currency", 0, null));

        Assert.Equal(0, SignedInGame.Cloud.Read("currency"));
        Assert.Equal(0, Collection.currencyAmount);
    }

    /// <summary>
    /// The limit itself is allowed: 999995 + 5 is not marked, while 999995 + 6 = 1000001 is.
    /// </summary>
    [Theory]
    [InlineData(5, false)] // exactly 1 000 000
    [InlineData(6, true)]
    public void Diamonds_above_a_million_mark_the_profile(int added, bool marked)
    {
        using var g = new SignedInGame(new() { ["specialCurrency"] = 999995 });

        Collection.ModifyAmount("SpecialCurrency", added, null);

        // The pattern is also false when the key is missing, so the unmarked case needs no stored
        // value.
        Assert.Equal(marked, SignedInGame.Cloud.Read("kusettaja") is "on");
    }

    [Fact]
    public void The_profile_moves_by_each_delta_and_keeps_what_changed_while_nobody_was_signed_in()
    {
        using var g = new SignedInGame(new() { ["currency"] = 50 });
        var user = g.Auth.CurrentUser;

        // Signed out, the change reaches only the amount in memory: 50 + 10 = 60, while the
        // profile stays at 50.
        g.Auth.CurrentUser = null;
        Assert.True(Collection.ModifyAmount("Currency", 10, null));
        Assert.Equal(60, Collection.currencyAmount);

        g.Auth.CurrentUser = user;
        Assert.Equal(50, Collection.RequestAmount("Currency"));
        // The profile gets the delta and not the total in memory, so it goes from 50 to 55 while
        // memory goes from 60 to 65. Writing the total would have stored 65.
        Collection.ModifyAmount("Currency", 5, null);
        Assert.Equal(55, Collection.RequestAmount("Currency"));
        Assert.Equal(65, Collection.currencyAmount);
    }

    [Fact]
    public void An_empty_profile_gets_the_starting_amounts_and_the_counters_show_them_at_once()
    {
        using var g = new SignedInGame();

        var stored = g.Stored();
        // Coins start at 0 with no key written, unlike the other amounts, which are stored on
        // first load.
        Assert.False(stored.ContainsKey("currency"));
        Assert.Equal(5L, stored["specialCurrency"]);
        Assert.Equal(5L, stored["ticket"]);
        foreach (var key in new[] { "booster0", "booster1", "booster2", "booster3" })
        {
            Assert.Equal(1L, stored[key]);
        }
        Assert.Equal((0, 5, 5, 1, 1, 1, 1), (Collection.currencyAmount, Collection.specialCurrencyAmount, Collection.ticketAmount,
            Collection.booster0Amount, Collection.booster1Amount, Collection.booster2Amount, Collection.booster3Amount));

        Assert.Equal(("0", "5", "5"), (Collection.currencyAmountText!.Content, Collection.specialCurrencyAmountText!.Content,
            Collection.ticketAmountText!.Content));
        Assert.False(Collection.updatingSpecialCurrencyAmount2 || Collection.updatingTicketAmount2 || Collection.updatingBooster0Amount2,
            "a loaded balance was counted up to instead of shown");
        Assert.Equal(0, FlyingSymbols());
    }

    [Fact]
    public void Damaged_stored_amounts_read_as_zero_without_stopping_the_load()
    {
        using var g = new SignedInGame(new() { ["ticket"] = "lots", ["hiscore"] = "deep" });

        Assert.True(g.Log.Contains("SUBS LOADED"));
        // A damaged ticket count becomes 0 and not the starting 5, so it is not treated like a
        // missing key. The unreadable originals are kept under a separate key.
        Assert.Equal(0, Collection.ticketAmount);
        Assert.Equal(0, SignedInGame.Cloud.Read("ticket"));
        Assert.Equal(0, Collection.RequestAmount("Hiscore"));
        var kept = (System.Collections.IDictionary)SignedInGame.Cloud.Read(Game.Online.ProfileRepair.keptKey)!;
        Assert.Equal(("lots", "deep"), (kept["ticket"], kept["hiscore"]));
        Assert.True(g.Log.Contains("hiscore: Unreadable, deep -> 0"));
    }

    [Fact]
    public void A_gain_sends_symbols_at_once_and_counts_after_a_delay_while_a_spend_counts_at_once_and_sends_none()
    {
        using var g = new SignedInGame();
        var text = Collection.currencyAmountText!;

        Collection.ModifyAmount("Currency", 500, null);
        g.Frame();
        Assert.Equal(1, FlyingSymbols());
        // Together with the next step this brackets the delay: the counter still shows 0 here and
        // must have moved 0.1 s later, while symbols are already in the air.
        g.Seconds(0.7f);
        Assert.Equal("0", text.Content);
        Assert.True(FlyingSymbols() > 1, "symbols start one per 0.05 s while the balance grows");
        g.Seconds(0.1f);
        Assert.NotEqual("0", text.Content);

        g.Seconds(4f);
        Assert.Equal("500", text.Content);
        Assert.Equal(0, FlyingSymbols());
        var gold = AudioManager.instance.goldAdd;
        Assert.Contains(g.Game.Audio.OneShots, s => s.Clip == gold && s.Volume == 0.5f);
        // The bounce may have ended by now, so having it as the current clip is accepted as well
        // as still playing it.
        Assert.True(Collection.currencySymbolAddBounce!.IsPlayingClip(CollectionManager.symbolBounceClip)
                    || Collection.currencySymbolAddBounce.CurrentClip?.Name == CollectionManager.symbolBounceClip);

        Collection.ModifyAmount("Currency", -200, null);
        g.Frame();
        // Spaces used for grouping are stripped before parsing. One frame after the spend the
        // counter must already be below 500, with no delay as for a gain.
        Assert.True(int.Parse(text.Content.Replace(" ", ""), System.Globalization.CultureInfo.InvariantCulture) < 500);
        g.Seconds(3f);
        Assert.Equal("300", text.Content);
        Assert.Equal(0, FlyingSymbols());
    }

    [Theory]
    [InlineData(260000, true)]
    [InlineData(200000, false)]
    public void Large_coin_counts_snap_through_their_last_thousand(int start, bool snaps)
    {
        using var g = new SignedInGame(new() { ["currency"] = start });

        Collection.ModifyAmount("Currency", 500, null);
        // At 0.8 s the counter has only just begun to move, so reaching the full 500 already means
        // that it jumped. From 200000 it must still be on its way.
        g.Seconds(0.8f);

        Assert.Equal(snaps, Collection.currencyVisualAmount2 == start + 500);
    }

    [Fact]
    public void An_empty_ticket_count_is_greyed_out_but_empty_coins_keep_their_look()
    {
        // One coin lets the spend below reach zero. Tickets are absent from the profile and so
        // start at 5, which the other spend uses up.
        using var g = new SignedInGame(new() { ["currency"] = 1 });
        var tickets = Collection.ticketAmountText!.SceneObject.GetComponent<OpacityGroup>()!;
        var coins = Collection.currencyAmountText!.SceneObject.GetComponent<OpacityGroup>()!;
        Assert.Equal(1f, tickets.Alpha);

        Collection.ModifyAmount("Ticket", -5, null);
        Collection.ModifyAmount("Currency", -1, null);
        g.Seconds(3f);

        Assert.Equal(("0", "0"), (Collection.ticketAmountText.Content, Collection.currencyAmountText.Content));
        Assert.Equal(0.25f, tickets.Alpha);
        Assert.Equal(1f, coins.Alpha);
    }

    [Fact]
    public void No_symbols_fly_while_the_top_bar_is_hidden_in_a_run()
    {
        using var g = new SignedInGame();
        GameManager.instance.StartGame(0, false);
        // The top bar is hidden once the run is on, so the gain must wait for that point.
        g.Game.Until(() => GameManager.gameOn);
        Assert.False(GameManager.instance.topBar!.ActiveSelf);

        Collection.ModifyAmount("Currency", 500, null);
        g.Seconds(2f);

        Assert.Equal(500, Collection.currencyAmount);
        Assert.Equal(0, FlyingSymbols());
        Assert.True(Collection.currencyVisualAmount > 400f, "the counter follows the balance even when no symbol flies");
    }

    /// <summary>
    /// Shortening drops the remainder: 1234567 gives 1234K and 9999999 gives 9999K. Without the
    /// flag it begins at six digits with K and at eight with M. A minus sign counts as a character,
    /// so -123 is spaced like a four-digit number. With the flag, numbers are only spaced, and
    /// eight digits are left as they are.
    /// </summary>
    [Theory]
    [InlineData(999L, false, "999")]
    [InlineData(1234L, false, "1 234")]
    [InlineData(12345L, false, "12 345")]
    [InlineData(123456L, false, "123K")]
    [InlineData(1234567L, false, "1234K")]
    [InlineData(12345678L, false, "12M")]
    [InlineData(99999999L, false, "100M")] // single precision rounds it up
    [InlineData(999999999L, false, "1000M")] // and here a whole thousand millions
    [InlineData(16777217L, false, "16M")]
    [InlineData(99999L, false, "99 999")]
    [InlineData(100000L, false, "100K")]
    [InlineData(9999999L, false, "9999K")]
    [InlineData(10000000L, false, "10M")]
    [InlineData(-1234L, false, "-1 234")]
    [InlineData(-123456L, false, "-123456")] // seven characters: neither spaced nor shortened
    [InlineData(0L, false, "0")]
    [InlineData(-123L, false, "- 123")]
    [InlineData(123456L, true, "123 456")]
    [InlineData(1234567L, true, "1 234 567")]
    [InlineData(12345678L, true, "12345678")]
    public void Big_numbers_are_spaced_or_shortened(long number, bool onlySpaces, string text) =>
        Assert.Equal(text, UtilitiesManager.HandleBigNumbers(number, onlySpaces));
}
