using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;
using Tmds.DBus.Protocol;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Local notifications through the desktop's notification service (org.freedesktop.Notifications on the
/// session bus). The service shows a notification the moment it is asked, so each scheduled one waits on a
/// timer of this process: reminders appear while the game runs in the background, and those still waiting
/// when the game closes are not shown (the log says how many). Without a session bus or a notification
/// service it does what <see cref="NotificationsNotShown"/> does: nothing, said once in the log. A click on one
/// of the game's notifications raises <see cref="Clicked"/>, for the window to come forward as a tap on a
/// phone's notification opens the game.
/// </summary>
public sealed class FreedesktopNotifications : ILocalNotifications, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string AppName = "Kaivos";
    private static readonly string[] DefaultAction = ["default", ""];

    // How long to wait for the bus and the service before giving up on them for this session.
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private readonly EngineLog log;
    private readonly IClock clock;
    private readonly TimeSpan? showWithin;
    private readonly Lock gate = new();
    private readonly List<Pending> pending = [];
    private readonly List<uint> shown = [];

    // Every notification of the game's still up, with the bus name of the service that showed it: a click counts
    // only for one of the game's own, told by the service that showed it, never by another program on the bus.
    // An entry goes when the game closes the notification or the service says it closed.
    private readonly Dictionary<uint, string> shownBy = [];
    private IDisposable? clickWatch;
    private IDisposable? closeWatch;
    private readonly Task<DBusConnection?> connecting;
    private bool unavailableTold;

    // Raised by every CancelAllShown: a notification whose answer comes back after one was being shown
    // while the player returned, and is closed as soon as its id is known.
    private int shownCancels;
    private bool disposed;

    private sealed record Pending(LocalNotification Notification, ITimer Timer);

    /// <param name="address">The session bus's address; by default the one the desktop gives this process.</param>
    /// <param name="showWithin">
    /// For trying reminders out: a notification whose time is further away than this is shown this long after
    /// it was scheduled instead. Null shows each at its own time.
    /// </param>
    public FreedesktopNotifications(EngineLog log, IClock clock, string? address = null, TimeSpan? showWithin = null)
    {
        this.log = log;
        this.clock = clock;
        this.showWithin = showWithin;
        if (showWithin is { } within)
        {
            log.Info($"Notifications: reminders are shown at the latest {within.TotalSeconds:0.#} s after they are set, for trying them out");
        }
        address ??= DBusAddress.Session;
        // Connecting runs aside: nothing the game does waits for the bus.
        if (string.IsNullOrEmpty(address))
        {
            TellUnavailable();
            connecting = Task.FromResult<DBusConnection?>(null);
        }
        else
        {
            connecting = Task.Run(() => ConnectAsync(address));
        }
    }

    /// <summary>
    /// The player clicked one of the game's notifications (its "default" action). Raised on a thread of the
    /// bus connection, not the game's.
    /// </summary>
    public event Action? Clicked;

    /// <summary>Whether the notification service answered; waits for its first answer.</summary>
    public bool Available => connecting.Wait(ConnectTimeout * 2) && connecting.Result is not null;

    private bool KnownUnavailable => connecting.IsCompleted && connecting.Result is null;

    /// <summary>How many notifications wait for their time.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    // The desktop has no channels: every notification shows under the game's name.
    public void RegisterChannel(NotificationChannel channel)
    {
    }

    public void Schedule(LocalNotification notification, string channelId)
    {
        if (KnownUnavailable)
        {
            return;
        }
        var wait = notification.FireTime - clock.Now;
        if (wait < TimeSpan.Zero)
        {
            wait = TimeSpan.Zero;
        }
        if (showWithin is { } within && wait > within)
        {
            wait = within;
        }
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            Pending? entry = null;
            var timer = TimeProvider.System.CreateTimer(_ => Fire(entry!), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            entry = new Pending(notification, timer);
            pending.Add(entry);
            timer.Change(wait, Timeout.InfiniteTimeSpan);
        }
    }

    public void CancelAllShown()
    {
        if (!connecting.IsCompletedSuccessfully || connecting.Result is not { } connection)
        {
            return; // nothing can have been shown yet
        }
        uint[] ids;
        lock (gate)
        {
            shownCancels++;
            ids = [.. shown];
            shown.Clear();
            foreach (var id in ids)
            {
                shownBy.Remove(id);
            }
        }
        foreach (var id in ids)
        {
            Call(connection, CloseMessage(connection, id), "close a notification");
        }
    }

    public void CancelAllScheduled()
    {
        lock (gate)
        {
            foreach (var p in pending)
            {
                p.Timer.Dispose();
            }
            pending.Clear();
        }
    }

    public void Dispose()
    {
        int dropped;
        lock (gate)
        {
            disposed = true;
            dropped = pending.Count;
            foreach (var p in pending)
            {
                p.Timer.Dispose();
            }
            pending.Clear();
        }
        if (dropped > 0)
        {
            log.Info($"Notifications: the game closed with {dropped} reminder(s) still waiting; the desktop shows them only while the game runs");
        }
        if (connecting.IsCompletedSuccessfully)
        {
            clickWatch?.Dispose();
            closeWatch?.Dispose();
            connecting.Result?.Dispose();
        }
    }

    private void TellUnavailable()
    {
        lock (gate)
        {
            if (unavailableTold)
            {
                return;
            }
            unavailableTold = true;
        }
        log.Info("Notifications: this desktop has no notification service, so reminders are not shown");
    }

    private async Task<DBusConnection?> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            // Asking for the server's name starts a service the bus can activate, and tells whether there is one.
            var server = await connection.CallMethodAsync(ServerInformationMessage(connection),
                static (Message m, object? _) =>
                {
                    var reader = m.GetBodyReader();
                    var name = reader.ReadString();
                    var vendor = reader.ReadString();
                    var version = reader.ReadString();
                    return $"{name} {version} ({vendor})";
                }, null).WaitAsync(ConnectTimeout).ConfigureAwait(false);
            log.Info($"Notifications: shown by {server} on the session bus");
            clickWatch = await connection.WatchSignalAsync(null, ObjectPath, Service, "ActionInvoked",
                static (Message m, object? _) =>
                {
                    var reader = m.GetBodyReader();
                    return (Sender: m.SenderAsString ?? "", Id: reader.ReadUInt32(), Action: reader.ReadString());
                },
                (Notification<(string Sender, uint Id, string Action)> invoked) =>
                {
                    if (invoked.HasValue)
                    {
                        OnActionInvoked(invoked.Value.Sender, invoked.Value.Id, invoked.Value.Action);
                    }
                }, ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);
            closeWatch = await connection.WatchSignalAsync(null, ObjectPath, Service, "NotificationClosed",
                static (Message m, object? _) => (Sender: m.SenderAsString ?? "", Id: m.GetBodyReader().ReadUInt32()),
                (Notification<(string Sender, uint Id)> closed) =>
                {
                    if (closed.HasValue)
                    {
                        OnClosed(closed.Value.Sender, closed.Value.Id);
                    }
                }, ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);
            return connection;
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException
                                      or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Info($"Notifications: no notification service on the session bus ({e.GetType().Name}: {e.Message})");
            TellUnavailable();
            connection.Dispose();
            return null;
        }
    }

    private void Fire(Pending entry)
    {
        lock (gate)
        {
            if (!pending.Remove(entry))
            {
                return; // cancelled while the timer was firing
            }
            entry.Timer.Dispose();
        }
        _ = NotifyAsync(entry.Notification);
    }

    private async Task NotifyAsync(LocalNotification notification)
    {
        if (await connecting.ConfigureAwait(false) is not { } connection)
        {
            return;
        }
        try
        {
            int cancelsBefore;
            lock (gate)
            {
                cancelsBefore = shownCancels;
            }
            var (id, sender) = await connection.CallMethodAsync(NotifyMessage(connection, notification),
                static (Message m, object? _) => (m.GetBodyReader().ReadUInt32(), m.SenderAsString ?? ""), null).ConfigureAwait(false);
            bool closeNow;
            lock (gate)
            {
                closeNow = shownCancels != cancelsBefore;
                if (!closeNow)
                {
                    shown.Add(id);
                    shownBy[id] = sender;
                }
            }
            if (closeNow)
            {
                Call(connection, CloseMessage(connection, id), "close a notification");
            }
            else
            {
                log.Info($"Notifications: '{notification.Title}' shown");
            }
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or ObjectDisposedException)
        {
            log.Warning($"Notifications: '{notification.Title}' could not be shown: {e.Message}");
        }
    }

    private void OnActionInvoked(string sender, uint id, string action)
    {
        if (action != "default")
        {
            return;
        }
        lock (gate)
        {
            if (disposed || !shownBy.TryGetValue(id, out var by) || by != sender)
            {
                return; // another program's notification, or a signal from something other than the service that showed ours
            }
        }
        log.Info("Notifications: the player clicked a reminder");
        Clicked?.Invoke();
    }

    // The service closed one of ours (expired, dismissed, clicked away): its id may be given to another program's
    // notification from now on. Only the service that showed it can say so.
    private void OnClosed(string sender, uint id)
    {
        lock (gate)
        {
            if (shownBy.TryGetValue(id, out var by) && by == sender)
            {
                shownBy.Remove(id);
                shown.Remove(id);
            }
        }
    }

    /// <summary>How many of the game's notifications are known to be up.</summary>
    internal int ShownCount
    {
        get
        {
            lock (gate)
            {
                return shownBy.Count;
            }
        }
    }

    private void Call(DBusConnection connection, MessageBuffer message, string what)
    {
        _ = CallAsync();

        async Task CallAsync()
        {
            try
            {
                await connection.CallMethodAsync(message).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DBusExceptionBase or IOException or ObjectDisposedException)
            {
                log.Warning($"Notifications: could not {what}: {e.Message}");
            }
        }
    }

    private static MessageBuffer ServerInformationMessage(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "GetServerInformation");
        return writer.CreateMessage();
    }

    /// <summary>Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout).</summary>
    internal static MessageBuffer NotifyMessage(DBusConnection connection, LocalNotification notification)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        // The phone's icon names are build resources there; the desktop shows its usual one for the game.
        writer.WriteString("");
        writer.WriteString(notification.Title);
        writer.WriteString(notification.Text);
        // The "default" action is a click on the notification itself: it brings the game forward, and closes the
        // notification unless it is resident.
        writer.WriteArray(DefaultAction);
        writer.WriteDictionary(new Dictionary<string, VariantValue>
        {
            ["resident"] = VariantValue.Bool(!notification.DismissOnTap),
            ["desktop-entry"] = VariantValue.String("kaivos"),
        });
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }
}
