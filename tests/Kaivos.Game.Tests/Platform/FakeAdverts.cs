using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Platform;

/// <summary>Rewarded adverts with a scripted answer: ready or not, and how each shown advert ends. Every call is recorded.</summary>
internal sealed class FakeAdverts(MainThreadDispatcher dispatcher) : IAdvertService
{
    public bool Ready { get; set; } = true;

    /// <summary>How the next adverts end; delivered on the next pump, as a real service answers.</summary>
    public AdvertResult Result { get; set; } = AdvertResult.Finished;

    public List<string> Calls { get; } = [];

    public void Initialise(string gameId) => Calls.Add("initialise " + gameId);

    public bool IsReady(string placement) => Ready;

    public void Show(string placement, Action<AdvertResult> completion)
    {
        Calls.Add("show " + placement);
        var result = Result;
        dispatcher.Post(() => completion(result));
    }
}

/// <summary>Local notifications kept in lists: the channels registered and what is scheduled now.</summary>
internal sealed class FakeNotifications : ILocalNotifications
{
    public List<NotificationChannel> Channels { get; } = [];

    public List<(LocalNotification Notification, string Channel)> Scheduled { get; } = [];

    public int ShownCancels { get; private set; }

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

    public void Schedule(LocalNotification notification, string channelId) => Scheduled.Add((notification, channelId));

    public void CancelAllShown() => ShownCancels++;

    public void CancelAllScheduled() => Scheduled.Clear();
}

/// <summary>Every analytics event, in the order sent.</summary>
internal sealed class FakeAnalytics : IAnalytics
{
    public List<(string Name, string Parameter, int Value)> Events { get; } = [];

    public void CustomEvent(string name, string parameter, int value) => Events.Add((name, parameter, value));
}

/// <summary>Every address the game asked to open; <see cref="Opens"/> scripts whether the page opens.</summary>
internal sealed class FakeWebOpener : IWebOpener
{
    public bool Opens { get; set; } = true;

    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        Opened.Add(address);
        return Opens;
    }
}
