using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>
/// Reminders the device shows while the player is away: the free daily spin when it refills, and a nudge
/// to play a day and a week later. They are set when the game is left and taken back when it returns.
/// </summary>
public sealed class NotificationsManager : Manager<NotificationsManager>
{
    public const string ChannelId = "channel_id";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>The one channel every reminder goes to, at the platform's default importance.</summary>
    public static readonly NotificationChannel Channel = new(ChannelId, "Notifications Channel", "Generic notifications", 3);

    public const string FreeSpin = "FreeSpin";
    public const string PlayReminder0 = "PlayReminder0";
    public const string PlayReminder1 = "PlayReminder1";

    /// <summary>A reminder due sooner than this many seconds after leaving is not worth showing.</summary>
    public const int MinimumDelaySeconds = 6;

    public const int OneDaySeconds = 86400;
    public const int OneWeekSeconds = 604800;

    /// <summary>The device's notifications; the scene's builder hands in the host's.</summary>
    public ILocalNotifications notifications = null!;

    private readonly LeavingRule leaving = new();

    protected override void Start()
    {
        notifications.CancelAllShown();
        notifications.RegisterChannel(Channel);
    }

    /// <summary>Schedules a reminder of <paramref name="type"/> <paramref name="delaySeconds"/> from now, in the language selected now.</summary>
    public void AddNotification(string type, int delaySeconds)
    {
        if (delaySeconds < MinimumDelaySeconds)
        {
            return;
        }
        string title;
        string text;
        switch (type)
        {
            case FreeSpin:
                title = SettingsManager.Pick("Your daily spin is available!", "Ilmainen pyöräytys on saatavilla!");
                text = SettingsManager.Pick("Claim now!", "Lunasta nyt!");
                break;
            case PlayReminder0:
            case PlayReminder1:
                title = SettingsManager.Pick("Continue your adventure", "Jatka seikkailua");
                text = SettingsManager.Pick("Play now!", "Pelaa nyt!");
                break;
            default:
                Scene.Log.Warning($"Unknown notification type {type}");
                return;
        }
        var fireTime = Scene.Clock.Now.AddSeconds(delaySeconds);
        notifications.Schedule(new LocalNotification(title, text, SmallIcon, LargeIcon, fireTime, DismissOnTap: true), ChannelId);
    }

    /// <summary>Takes back every reminder, shown or still waiting.</summary>
    public void RemoveNotifications()
    {
        notifications.CancelAllShown();
        notifications.CancelAllScheduled();
    }

    /// <summary>
    /// The player left: the free spin's refill, then a day and a week. What was still waiting from an earlier
    /// leave goes first, so one set at most is ever pending (the window can lose the focus and then be closed).
    /// </summary>
    public void LeaveApplicationGlobal()
    {
        notifications.CancelAllScheduled();
        var freeSpinIn = Store.TimersManager.TryGet(out var timers) ? timers.GetTimeLeft(Store.TimersManager.miscTimerTypeFreeSpinner) : 0;
        AddNotification(FreeSpin, freeSpinIn);
        AddNotification(PlayReminder0, OneDaySeconds);
        AddNotification(PlayReminder1, OneWeekSeconds);
        Scene.Log.Info(freeSpinIn >= MinimumDelaySeconds
            ? $"Reminders set: the free spin in {freeSpinIn} s, play reminders in a day and a week"
            : "Reminders set: play reminders in a day and a week");
    }

    /// <summary>The player came back.</summary>
    public void ResumeApplicationGlobal()
    {
        RemoveNotifications();
        Scene.Log.Info("Reminders taken back: the player is here");
    }

    /// <summary>Whether the player counts as away from the game now.</summary>
    public bool PlayerAway => leaving.Left;

    // Minimising the window is leaving; the window without the focus is leaving once it stays so past a short
    // grace; the window shown with the focus again is coming back.
    protected override void Update()
    {
        var input = Scene.Input;
        switch (leaving.Step(input.Focused, input.Minimized, Scene.Time.UnscaledDeltaTime))
        {
            case LeavingChange.Left:
                LeaveApplicationGlobal();
                break;
            case LeavingChange.Returned:
                ResumeApplicationGlobal();
                break;
        }
    }
}
