/*
 * Checks when the timed uses (free spin, advert spins and diamond adverts) refill and how they are
 * spent, on a clock moved by hand. Game starts a signed-in game on a ManualClock, with stored
 * timer entries if a test needs them, and Read returns a kind's refill moment and uses left. To
 * see a refill, a test first advances the clock and then runs some game seconds, so that the
 * timers' loop can notice the new time. Stored moments are ticks of local time, not UTC.
 */
using Kaivos.Engine.Platform;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Store;

public sealed class TimerTests
{
    private static TimersManager Timers => TimersManager.instance;

    // The player lives ten hours east of UTC: local midnight is 14:00 UTC.
    private static readonly TimeSpan East = TimeSpan.FromHours(10);

    /// <summary>
    /// Days fall in December 2026, so Local(24, 0) is the midnight that ends the 23rd.
    /// </summary>
    private static DateTime Local(int day, int hour, int minute = 0, int second = 0) => new(2026, 12, day, hour, minute, second);

    /// <summary>
    /// The clock takes UTC and the offset: 14:59:59 local on the 23rd is passed as 04:59:59 UTC
    /// with ten hours to add.
    /// </summary>
    private static ManualClock ClockAtLocal(DateTime local) => new(local - East, East);

    /// <summary>
    /// Without timers the Timers key is left out altogether, which makes this a new profile and not
    /// one with empty timers.
    /// </summary>
    private static SignedInGame Game(ManualClock clock, Dictionary<string, object?>? timers = null)
    {
        var profile = new Dictionary<string, object?> { ["hiscore"] = 0L };
        if (timers is not null)
        {
            profile["Timers"] = timers;
        }
        return new SignedInGame(profile, adjust: s => s with { Clock = clock });
    }

    private static Dictionary<string, object?> Entry(long time, long amount) => new() { ["Time"] = time, ["Amount"] = amount };

    /// <summary>Timers whose every refill lies far ahead, for a profile that must load without the timers writing to it.</summary>
    public static Dictionary<string, object?> NotDue() => new()
    {
        ["FreeSpinner"] = Entry(new DateTime(9999, 1, 1).Ticks, 1),
        ["AdSpinner"] = Entry(new DateTime(9999, 1, 1).Ticks, 3),
        ["DiamondAd"] = Entry(new DateTime(9999, 1, 1).Ticks, 2),
    };

    private static (long Time, long Amount) Read(string kind) =>
        (Timers.GetMiscTimerInfo(kind, TimersManager.timeInfo), Timers.GetMiscTimerInfo(kind, TimersManager.amountInfo));

    /// <summary>
    /// The next boundary is strictly later than now: 15:00 sharp gives 16:00, and midnight sharp
    /// gives the midnight a day later.
    /// </summary>
    public static TheoryData<DateTime, DateTime, DateTime> Boundaries => new()
    {
        // local now -> next full hour, next midnight
        { Local(23, 14, 59, 59), Local(23, 15), Local(24, 0) },
        { Local(23, 15), Local(23, 16), Local(24, 0) },
        { Local(23, 23, 30), Local(24, 0), Local(24, 0) },
        { Local(23, 0), Local(23, 1), Local(24, 0) },
        { new DateTime(2026, 12, 31, 23, 59, 59), new DateTime(2027, 1, 1, 0, 0, 0), new DateTime(2027, 1, 1, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Refills_fall_on_the_next_full_local_hour_and_the_next_local_midnight(DateTime now, DateTime hour, DateTime midnight)
    {
        Assert.Equal(hour.Ticks, TimerMoments.NextFullHour(now));
        Assert.Equal(midnight.Ticks, TimerMoments.NextMidnight(now));
    }

    /// <summary>
    /// Only the two largest units are kept, and the rest is cut off, not rounded: 90061 s is 1 d 1
    /// h 1 m 1 s and shows as 1d 1h, while 59.9 s shows as 59s. The form with days ends in a space.
    /// Negative and NaN values give a dash.
    /// </summary>
    [Theory]
    [InlineData(90061f, "1d 1h ")]
    [InlineData(86400f, "1d 0h ")]
    [InlineData(3725f, "1h 2m")]
    [InlineData(3600f, "1h 0m")]
    [InlineData(125f, "2m 5s")]
    [InlineData(60f, "1m 0s")]
    [InlineData(59.9f, "59s")]
    [InlineData(0f, "0s")]
    [InlineData(-1f, "-")]
    [InlineData(float.NaN, "-")]
    public void FloatIntoTime_gives_the_short_form(float seconds, string text) => Assert.Equal(text, TimersManager.FloatIntoTime(seconds, true));

    [Fact]
    public void A_new_profile_gets_every_use_at_once_and_its_refills_at_the_local_boundaries()
    {
        // No frame is run before the reads below, so starting the game must already have filled
        // the timers.
        using var g = Game(ClockAtLocal(Local(23, 20, 15, 30)));

        Assert.Equal((Local(24, 0).Ticks, 1L), Read(TimersManager.miscTimerTypeFreeSpinner));
        Assert.Equal((Local(23, 21).Ticks, 3L), Read(TimersManager.miscTimerTypeAdSpinner));
        Assert.Equal((Local(23, 21).Ticks, 2L), Read(TimersManager.miscTimerTypeDiamondAd));
        // The time until the next spin is the sooner of the two spin timers: the hour, 44 m 30 s away.
        Assert.Equal("44m 30s", Timers.spinnerScreenSpinnerTimerText.Content);
        // Kept in the saved profile, so a restart keeps them.
        var stored = (IDictionary<string, object?>)g.Stored()["Timers"]!;
        Assert.Equal(3L, ((IDictionary<string, object?>)stored["AdSpinner"]!)["Amount"]);
    }

    [Fact]
    public void The_hourly_refill_comes_strictly_after_the_refill_moment()
    {
        var clock = ClockAtLocal(Local(23, 14, 59, 59));
        // The advert spinner was due at 14:00, so it refills while the game starts. The other two
        // moments are still ahead, and those kinds stay at 0.
        using var g = Game(clock, new()
        {
            ["AdSpinner"] = Entry(Local(23, 14).Ticks, 0),
            ["FreeSpinner"] = Entry(Local(24, 0).Ticks, 0),
            ["DiamondAd"] = Entry(Local(23, 15).Ticks, 0),
        });
        Assert.Equal((Local(23, 15).Ticks, 3L), Read("AdSpinner"));
        // Spending one leaves 2, so a refill back to 3 can be told apart from no refill.
        Timers.ConsumeMiscTimer("AdSpinner");

        clock.Advance(TimeSpan.FromSeconds(1));
        // The clock stands at exactly 15:00:00 while the game runs on. A moment equal to now is
        // not yet past, so neither hourly kind refills.
        g.Seconds(1.1f);
        Assert.Equal((Local(23, 15).Ticks, 2L), Read("AdSpinner"));
        Assert.Equal(0L, Read("DiamondAd").Amount);

        // At 15:00:01 both hourly kinds refill and move on to 16:00, while the free spin goes on
        // waiting for midnight.
        clock.Advance(TimeSpan.FromSeconds(1));
        g.Seconds(1.1f);
        Assert.Equal((Local(23, 16).Ticks, 3L), Read("AdSpinner"));
        Assert.Equal((Local(23, 16).Ticks, 2L), Read("DiamondAd"));
        Assert.Equal(0L, Read("FreeSpinner").Amount);
    }

    [Fact]
    public void The_free_spin_refills_at_local_midnight_not_at_midnight_utc()
    {
        // 23:59:59 local is 13:59:59 UTC: a clock read in UTC would still be mid-afternoon.
        var clock = ClockAtLocal(Local(23, 23, 59, 59));
        using var g = Game(clock, new()
        {
            ["FreeSpinner"] = Entry(Local(24, 0).Ticks, 0),
            ["AdSpinner"] = Entry(Local(24, 0).Ticks, 0),
            ["DiamondAd"] = Entry(Local(24, 0).Ticks, 0),
        });
        Assert.Equal(0L, Read("FreeSpinner").Amount);
        Assert.Equal("1s", Timers.spinnerScreenSpinnerTimerText.Content);

        // Two seconds lead to 00:00:01 on the 24th. The free spin's next moment is a whole day
        // later, the advert spinner's only at 01:00.
        clock.Advance(TimeSpan.FromSeconds(2));
        g.Seconds(1.1f);
        Assert.Equal((Local(25, 0).Ticks, 1L), Read("FreeSpinner"));
        Assert.Equal((Local(24, 1).Ticks, 3L), Read("AdSpinner"));
    }

    [Fact]
    public void A_clock_set_back_grants_nothing_until_it_passes_the_stored_moment_again()
    {
        var clock = ClockAtLocal(Local(23, 15, 30));
        using var g = Game(clock, new()
        {
            ["FreeSpinner"] = Entry(Local(24, 0).Ticks, 0),
            ["AdSpinner"] = Entry(Local(23, 16).Ticks, 0),
            ["DiamondAd"] = Entry(Local(23, 16).Ticks, 0),
        });

        // Set back two days: every stored moment now lies far ahead, and the wait is shown in days.
        clock.Advance(TimeSpan.FromDays(-2));
        g.Seconds(3f);
        Assert.Equal((0L, 0L, 0L), (Read("FreeSpinner").Amount, Read("AdSpinner").Amount, Read("DiamondAd").Amount));
        // It is now 15:30 on the 21st, and the sooner spin is due at 16:00 on the 23rd: 2 d 0 h 30
        // m, of which the short form drops the minutes.
        Assert.Equal("2d 0h ", Timers.spinnerScreenSpinnerTimerText.Content);
        // Forward again to just before the stored hour: still nothing.
        clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromMinutes(29));
        // The local time is 15:59, one minute before the stored moment. The next advance takes it
        // to 16:01.
        g.Seconds(1.1f);
        Assert.Equal(0L, Read("AdSpinner").Amount);
        clock.Advance(TimeSpan.FromMinutes(2));
        g.Seconds(1.1f);
        Assert.Equal(3L, Read("AdSpinner").Amount);
    }

    [Fact]
    public void A_stored_value_that_is_not_a_number_reads_as_0_and_is_repaired_on_the_next_loop()
    {
        var clock = ClockAtLocal(Local(23, 15, 30));
        // Each kind has one bad value. The free spin's moment is sound and ahead, so its
        // unreadable amount becomes 0 without a refill. The advert spinner's moment is unreadable,
        // so a refill to 3 replaces its stored 1.
        using var g = Game(clock, new()
        {
            ["FreeSpinner"] = new Dictionary<string, object?> { ["Time"] = Local(24, 0).Ticks, ["Amount"] = "lots" },
            ["AdSpinner"] = new Dictionary<string, object?> { ["Time"] = "soon", ["Amount"] = 1L },
        });

        // Sign-in reached the menu, and the loop has run.
        Assert.True(GameManager.instance.mainmenuUi.ActiveSelf);
        Assert.Equal((Local(24, 0).Ticks, 0L), Read("FreeSpinner"));
        // An unreadable moment counts as long passed: the kind refills and gets a sound moment.
        Assert.Equal((Local(23, 16).Ticks, 3L), Read("AdSpinner"));
        g.Frames(3);
        var stored = (IDictionary<string, object?>)g.Stored()["Timers"]!;
        Assert.Equal(0L, ((IDictionary<string, object?>)stored["FreeSpinner"]!)["Amount"]);
        Assert.Equal(Local(23, 16).Ticks, ((IDictionary<string, object?>)stored["AdSpinner"]!)["Time"]);
        Assert.Contains(g.Log.Lines, l => l.Message.StartsWith("Timer FreeSpinner Amount holds lots", StringComparison.Ordinal));
    }

    [Fact]
    public void Uses_never_go_below_0_and_unknown_kinds_are_logged_and_ignored()
    {
        using var g = Game(ClockAtLocal(Local(23, 12)));
        Timers.SetMiscTimerInfo("DiamondAd", "Amount", 1);
        Timers.ConsumeMiscTimer("DiamondAd");
        Timers.ConsumeMiscTimer("DiamondAd");
        Assert.Equal(0L, Read("DiamondAd").Amount);

        // An unknown kind and an unknown field are each logged under their own message and do not
        // throw. Reading an unknown kind gives 0.
        Timers.SetMiscTimerInfo("Gold", "Amount", 5);
        Timers.SetMiscTimerInfo("DiamondAd", "Colour", 5);
        Assert.Contains(g.Log.Lines, l => l.Message == "Unexpected timer type Gold");
        Assert.Contains(g.Log.Lines, l => l.Message == "Unexpected info type Colour");
        Assert.Equal(0, Timers.GetTimeLeft("Gold"));
        Assert.Equal(0L, Timers.GetCachedTicks("Gold"));
    }

    [Fact]
    public void Refills_wait_while_a_run_is_in_play()
    {
        var clock = ClockAtLocal(Local(23, 14, 59, 50));
        using var g = Game(clock);
        GameManager.instance.StartGame(0, false);
        // Play does not have to begin as soon as StartGame returns, so the test waits for gameOn.
        // Before that the refill might not be held back.
        g.Game.Until(() => GameManager.gameOn);
        Timers.ConsumeMiscTimer("AdSpinner");

        // This takes the clock to 15:00:10, past the hourly moment. Outside a run the count would
        // go back to 3, but here it stays at 2.
        clock.Advance(TimeSpan.FromSeconds(20));
        g.Seconds(2f);
        Assert.Equal(2L, Read("AdSpinner").Amount);
    }

    [Fact]
    public void A_timer_circle_fills_as_time_runs_out_and_starts_empty_each_time_it_is_shown()
    {
        using var g = Game(ClockAtLocal(Local(23, 12)));
        // The circle sits under a holder, so that it can be hidden through its parent, without
        // being switched off itself.
        var ui = g.Game.Scene.CreateObject("Circle Holder");
        ui.AddComponent<Engine.UI.UiRect>();
        var circle = g.Game.Scene.CreateObject("Circle", ui).AddComponent<TimerCircle>();
        circle.fill = circle.SceneObject.AddComponent<Engine.UI.Image>();
        // With 2 of 8 seconds left the fill is 1 - 2/8 = 0.75.
        circle.UpdateFill(2f, 8f);
        Assert.Equal(0.75f, circle.fill.FillAmount);

        // Hidden with its screen and shown again for the next countdown.
        ui.SetActive(false);
        ui.SetActive(true);
        // Showing the holder again must reset the circle, or the next countdown would open with
        // the old 0.75.
        Assert.Equal(0f, circle.fill.FillAmount);
    }
}
