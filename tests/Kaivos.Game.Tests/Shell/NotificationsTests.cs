/*
 * Checks when the game sets its reminders and when it takes them back, by driving a GameHarness
 * and reading what h.Notifications recorded. Player builds the signed-in game, Leave and Return
 * switch the window's input flags and run one frame so that the game reacts, and the tests compare
 * the schedule and the cancel count around those steps. NotificationsManager.instance is reached
 * as a global, so a test builds its harness before it touches the manager.
 */
using Kaivos.Engine.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public class NotificationsTests
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    /// <summary>A signed-in player whose refill timers have run once (the free spin refills at the next midnight).</summary>
    private static GameHarness Player(int language = 0)
    {
        var h = new GameHarness(language: language);
        h.Seconds(1.5f);
        return h;
    }

    private static ManualClock Clock(GameHarness h) => (ManualClock)h.Services.Clock;

    // Minimising the window is leaving at once.
    private static void Leave(GameHarness h)
    {
        // Losing the focus alone only starts a grace period; Minimized is what makes the reminders
        // appear within this single frame.
        h.Input.Focused = false;
        h.Input.Minimized = true;
        h.Frame();
    }

    private static void Return(GameHarness h)
    {
        h.Input.Focused = true;
        h.Input.Minimized = false;
        h.Frame();
    }

    [Fact]
    public void At_start_shown_reminders_go_and_the_one_channel_is_registered()
    {
        using var h = new GameHarness();
        Assert.True(h.Notifications.ShownCancels >= 1);
        var channel = Assert.Single(h.Notifications.Channels);
        Assert.Equal(new Game.Platform.NotificationChannel("channel_id", "Notifications Channel", "Generic notifications", 3), channel);
        Assert.Empty(h.Notifications.Scheduled);
    }

    [Theory]
    // seconds before the free spin refills at midnight when the player leaves → the delays scheduled
    [InlineData(43200, new[] { 43200, 86400, 604800 })] // at noon, the spin unspent or not: the next refill
    [InlineData(6, new[] { 6, 86400, 604800 })]
    [InlineData(5, new[] { 86400, 604800 })]
    [InlineData(3, new[] { 86400, 604800 })] // too soon to be worth a reminder
    public void Leaving_schedules_the_free_spin_a_day_and_a_week(int secondsToRefill, int[] delays)
    {
        using var h = Player();
        // Counts back from the next midnight: 43200 puts the clock at noon on the 23rd, and 6 puts
        // it at 23:59:54.
        Clock(h).UtcNow = Noon.Date.AddDays(1).AddSeconds(-secondsToRefill);
        var leftAt = h.Services.Clock.Now;

        Leave(h);

        var scheduled = h.Notifications.Scheduled;
        // Delays are measured from the clock as read just before leaving, and the cast drops any
        // fraction of a second. The order is checked too, soonest first.
        Assert.Equal(delays, scheduled.Select(s => (int)(s.Notification.FireTime - leftAt).TotalSeconds));
        // Three delays mean the free spin is in the set and comes first; with two, only the day
        // and week reminders remain, and they share one title.
        var kinds = delays.Length == 3 ? new[] { "Your daily spin is available!", "Continue your adventure", "Continue your adventure" }
            : ["Continue your adventure", "Continue your adventure"];
        Assert.Equal(kinds, scheduled.Select(s => s.Notification.Title));
        Assert.All(scheduled, s =>
        {
            Assert.Equal("channel_id", s.Channel);
            Assert.Equal(("icon_0", "icon_1", true), (s.Notification.SmallIcon, s.Notification.LargeIcon, s.Notification.DismissOnTap));
        });
        Assert.Equal(delays.Length == 3 ? "Claim now!" : "Play now!", scheduled[0].Notification.Text);
    }

    [Fact]
    public void Coming_back_takes_every_reminder_back_and_leaving_again_sets_one_set_anew()
    {
        using var h = Player();
        Leave(h);
        Assert.Equal(3, h.Notifications.Scheduled.Count);
        // Start-up has already cancelled shown reminders at least once, so the return is measured
        // as one more than this count and not as a fixed number.
        var shownCancels = h.Notifications.ShownCancels;

        Return(h);
        Assert.Empty(h.Notifications.Scheduled);
        Assert.Equal(shownCancels + 1, h.Notifications.ShownCancels);

        Leave(h);
        Assert.Equal(3, h.Notifications.Scheduled.Count);
        // Closing the game after the window lost the focus is leaving again: still one set.
        NotificationsManager.instance.LeaveApplicationGlobal();
        // Three and not six: leaving while already away adds no second set.
        Assert.Equal(3, h.Notifications.Scheduled.Count);
        // Frames while away schedule nothing more.
        h.Seconds(1f);
        Assert.Equal(3, h.Notifications.Scheduled.Count);
    }

    [Fact]
    public void The_window_without_the_focus_sets_the_reminders_only_once_it_stays_so()
    {
        using var h = Player();
        h.Input.Focused = false;
        h.Seconds(2f);
        Assert.Empty(h.Notifications.Scheduled);
        // Two seconds is still inside the grace, so the player does not count as away yet.
        Assert.False(NotificationsManager.instance.PlayerAway);
        var shownCancels = h.Notifications.ShownCancels;

        // Back within the grace: nothing was set, so there is nothing to take back.
        h.Input.Focused = true;
        h.Frame();
        Assert.Equal(shownCancels, h.Notifications.ShownCancels);

        h.Input.Focused = false;
        // The extra tenth carries this wait just past the grace, whatever length the constant has.
        h.Seconds(LeavingRule.DefaultGraceSeconds + 0.1f);
        Assert.True(NotificationsManager.instance.PlayerAway);
        Assert.Equal(3, h.Notifications.Scheduled.Count);
        Assert.Contains(h.Log.Lines, l => l.Message.StartsWith("Reminders set: the free spin in", StringComparison.Ordinal));

        Return(h);
        Assert.Empty(h.Notifications.Scheduled);
        Assert.Contains(h.Log.Lines, l => l.Message == "Reminders taken back: the player is here");
    }

    [Fact]
    public void Reminders_are_in_the_language_selected_at_the_moment_of_leaving()
    {
        using var h = Player();
        // The game started in language 0 and switches only now, so Finnish texts prove that the
        // wording is picked on leaving and not at start-up.
        SettingsManager.instance.selectedLanguage = 1;
        Leave(h);
        Assert.Equal(["Ilmainen pyöräytys on saatavilla!", "Jatka seikkailua", "Jatka seikkailua"], h.Notifications.Scheduled.Select(s => s.Notification.Title));
        Assert.Equal(["Lunasta nyt!", "Pelaa nyt!", "Pelaa nyt!"], h.Notifications.Scheduled.Select(s => s.Notification.Text));

        Return(h);
        SettingsManager.instance.selectedLanguage = 0;
        Leave(h);
        // Return emptied the schedule, so entry 0 belongs to the set made after the switch back.
        Assert.Equal("Your daily spin is available!", h.Notifications.Scheduled[0].Notification.Title);
    }

    [Fact]
    public void A_reminder_sooner_than_six_seconds_or_of_an_unknown_kind_is_not_scheduled()
    {
        using var h = Player();
        var manager = NotificationsManager.instance;
        manager.AddNotification(NotificationsManager.PlayReminder0, 5);
        // A delay of 100 is long enough by itself, so the unknown kind alone gets this one
        // refused.
        manager.AddNotification("Nonsense", 100);
        Assert.Empty(h.Notifications.Scheduled);
        Assert.Contains(h.Log.Lines, l => l.Message.Contains("Unknown notification type Nonsense"));
        // Six is the shortest delay accepted; the same kind with 5 was refused above.
        manager.AddNotification(NotificationsManager.PlayReminder0, 6);
        Assert.Single(h.Notifications.Scheduled);
    }
}
