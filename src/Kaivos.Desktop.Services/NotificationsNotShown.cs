using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Local notifications on a desktop that shows none: the game schedules and cancels as it would on a
/// phone, nothing appears, and the log says so once.
/// </summary>
public sealed class NotificationsNotShown(EngineLog log) : ILocalNotifications
{
    private bool told;

    public void RegisterChannel(NotificationChannel channel) => Tell();

    public void Schedule(LocalNotification notification, string channelId) => Tell();

    public void CancelAllShown() => Tell();

    public void CancelAllScheduled() => Tell();

    private void Tell()
    {
        if (!told)
        {
            told = true;
            log.Info("Notifications: this desktop shows none, so reminders are not scheduled");
        }
    }
}
