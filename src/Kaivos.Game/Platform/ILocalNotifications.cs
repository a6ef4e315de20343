namespace Kaivos.Game.Platform;

/// <summary>A channel the device groups notifications under; importance is on the platform's scale, 3 the default and 4 high.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One notification to show at <see cref="FireTime"/> (local time).</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, bool DismissOnTap);

/// <summary>Notifications the device shows by itself at a set time, with nothing sent over the network.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    void Schedule(LocalNotification notification, string channelId);

    /// <summary>Removes every notification already shown.</summary>
    void CancelAllShown();

    /// <summary>Removes every notification still waiting for its time.</summary>
    void CancelAllScheduled();
}
