/*
 * Runs the desktop notifications class against a real dbus-daemon started for each test, so that
 * calls, replies and signals cross an actual bus. PrivateBus starts the daemon and hands out its
 * address; NotificationServer takes the well-known notification name on it, answers calls and
 * records them. A test schedules through the game's class, waits for the matching call to arrive
 * at the server, and can then send signals back as the service or as a stranger. Calls arrive on
 * other threads, so tests wait on blocking collections, semaphores or deadlines. The tests that
 * use the daemon are skipped where it is not installed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;
using Tmds.DBus.Protocol;

namespace Kaivos.Desktop.Services.Tests;

/// <summary>
/// The desktop's notifications against a real, private session bus (dbus-daemon), with or without a small
/// notification server on it that records every call as a desktop's would receive it.
/// </summary>
public sealed class FreedesktopNotificationsTests
{
    private const string NoDaemon = "dbus-daemon is not installed on this machine, so there is no bus to show notifications on";

    private static bool HasDaemon => File.Exists("/usr/bin/dbus-daemon") || File.Exists("/bin/dbus-daemon");

    /// <summary>
    /// The due time is counted from the moment of this call, so 0 is due at once and 3600 stays
    /// pending for the whole test.
    /// </summary>
    private static LocalNotification Soon(string title, double seconds) =>
        new(title, "Play now!", "icon_0", "icon_1", DateTime.Now.AddSeconds(seconds), DismissOnTap: true);

    [SkippableFact]
    public void A_scheduled_notification_reaches_the_desktop_at_its_time_and_is_closed_when_the_player_returns()
    {
        Skip.IfNot(HasDaemon, NoDaemon);
        // Disposal runs in reverse order of declaration: the notifications go first, then the
        // server, and the daemon last, so neither client loses its bus while still in use.
        using var bus = PrivateBus.Start();
        using var server = NotificationServer.Start(bus.Address);
        var sink = new MemoryLogSink();
        using var notifications = new FreedesktopNotifications(new EngineLog(sink), SystemClock.Instance, bus.Address);
        Assert.True(notifications.Available);
        notifications.RegisterChannel(new NotificationChannel("channel_id", "Notifications Channel", "Generic notifications", 3));

        notifications.Schedule(Soon("Continue your adventure", 0.4), "channel_id");
        // Checked straight after scheduling, well inside the 0.4 s, to show that the call is held
        // back until its time and not sent at once.
        Assert.DoesNotContain(server.Calls, c => c.Member == "Notify");
        var notify = server.WaitFor("Notify");
        Assert.Equal(("Kaivos", "Continue your adventure", "Play now!"), (notify.App, notify.Summary, notify.Body));
        // Actions travel as a flat list of key and label pairs, so this is one action with the key
        // "default" and an empty label.
        Assert.Equal(["default", ""], notify.Actions!);

        notifications.CancelAllShown();
        var close = server.WaitFor("CloseNotification");
        // The server's Call for Notify holds the id it gave out, and the one for CloseNotification
        // the id it was asked to close; equal ids show that the game kept the id from the reply.
        Assert.Equal(notify.Id, close.Id);
        Assert.Equal(0, notifications.ShownCount);

        // Cancelled before its time, a notification never comes.
        notifications.Schedule(Soon("Your daily spin is available!", 0.3), "channel_id");
        notifications.CancelAllScheduled();
        // Half a second beyond the 0.3 s due time, so a reminder that survived the cancel would
        // have arrived by now.
        Thread.Sleep(800);
        // Looks through the full history and not at WaitFor, which can only prove that a call
        // came. The one Notify is the first reminder's.
        Assert.Single(server.Calls, c => c.Member == "Notify");

        notifications.Schedule(Soon("Continue your adventure", 3600), "channel_id");
        Assert.Equal(1, notifications.PendingCount);
        // The log line about waiting reminders is written on disposal, so it has to happen before
        // the check. The using declaration disposes a second time at the end of the test, which
        // must do no harm.
        notifications.Dispose();
        Assert.Contains(sink.Lines, l => l.Message.Contains("closed with 1 reminder(s) still waiting"));
        Assert.Contains(sink.Lines, l => l.Message.Contains("shown by Kaivos test server"));
    }

    [SkippableFact]
    public void A_click_on_one_of_the_games_notifications_tells_the_game_and_nothing_else_does()
    {
        Skip.IfNot(HasDaemon, NoDaemon);
        using var bus = PrivateBus.Start();
        using var server = NotificationServer.Start(bus.Address);
        using var sink = new ShownSink();
        using var notifications = new FreedesktopNotifications(new EngineLog(sink), SystemClock.Instance, bus.Address);
        Assert.True(notifications.Available);
        // A semaphore counts, where an event would only latch: a second, wrongly accepted click
        // leaves a second permit for the later wait to find. It also carries the click over to the
        // test thread, which is blocked in Wait when it comes.
        using var clicks = new SemaphoreSlim(0);
        notifications.Clicked += () => clicks.Release();
        // Sent with a dismissing tap or not, every notification carries the click.
        notifications.Schedule(Soon("Continue your adventure", 0) with { DismissOnTap = false }, "channel_id");
        var notify = server.WaitFor("Notify");
        Assert.Equal(["default", ""], notify.Actions!);
        // The player clicks once the notification is up, which is after the game has its id.
        Assert.True(sink.Shown.Wait(TimeSpan.FromSeconds(10)));

        // Another program on the bus claiming a click on the game's notification is not the service that showed it.
        using (var other = new DBusConnection(bus.Address))
        {
            // A separate connection gets its own unique name from the bus, and that sender name is
            // the only thing that tells this signal from the service's.
            other.ConnectAsync().AsTask().GetAwaiter().GetResult();
            NotificationServer.EmitActionInvoked(other, notify.Id, "default");
            NotificationServer.RoundTrip(other); // the bus has passed the false click on before it answers
        }
        // The service's own signals that are not a click on ours: another notification's, another action.
        server.EmitActionInvoked(notify.Id + 100, "default");
        server.EmitActionInvoked(notify.Id, "snooze");
        // With an id of 1, the service has now sent (101, default), (1, snooze) and (1, default);
        // just the last may release the semaphore.
        server.EmitActionInvoked(notify.Id, "default");

        Assert.True(clicks.Wait(TimeSpan.FromSeconds(10)), "the click on the notification reached the game");
        // The signals come in the order they were sent, so anything counted wrongly would come along with it.
        Assert.False(clicks.Wait(TimeSpan.FromMilliseconds(500)), "only the service's click on the game's own notification counts");

        // Closed by the service, the notification is forgotten, and its id, free for another program's, clicks nothing.
        using (var other = new DBusConnection(bus.Address))
        {
            other.ConnectAsync().AsTask().GetAwaiter().GetResult();
            NotificationServer.EmitNotificationClosed(other, notify.Id);
            NotificationServer.RoundTrip(other);
        }
        // A close signal from the right sender but for an id the game does not hold; it must leave
        // the shown count at 1.
        server.EmitNotificationClosed(notify.Id + 100);
        server.EmitActionInvoked(notify.Id, "default"); // still ours: only the service's word closes it
        Assert.True(clicks.Wait(TimeSpan.FromSeconds(10)), "another program's word closed the game's notification");
        Assert.Equal(1, notifications.ShownCount);
        server.EmitNotificationClosed(notify.Id);
        // The close signal is handled on another thread and nothing announces its end, so the
        // count is polled. The deadline keeps a lost signal from hanging the test; the assertion
        // after the loop then reports it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (notifications.ShownCount != 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }
        Assert.Equal(0, notifications.ShownCount);
        server.EmitActionInvoked(notify.Id, "default");
        Assert.False(clicks.Wait(TimeSpan.FromMilliseconds(500)), "a click on a closed notification's id counted");
    }

    [SkippableFact]
    public void Tried_out_with_a_short_wait_a_reminder_a_day_away_is_shown_after_that_wait()
    {
        Skip.IfNot(HasDaemon, NoDaemon);
        using var bus = PrivateBus.Start();
        using var server = NotificationServer.Start(bus.Address);
        var sink = new MemoryLogSink();
        // The reminder is due in 86400 s, a full day, yet WaitFor gives up after ten seconds, so
        // the test can pass only if showWithin cuts the wait short.
        using var notifications = new FreedesktopNotifications(new EngineLog(sink), SystemClock.Instance, bus.Address,
            showWithin: TimeSpan.FromSeconds(0.3));
        Assert.True(notifications.Available);

        notifications.Schedule(Soon("Continue your adventure", 86400), "channel_id");
        Assert.Equal("Continue your adventure", server.WaitFor("Notify").Summary);
        Assert.Equal(0, notifications.PendingCount);
        Assert.Contains(sink.Lines, l => l.Message.Contains("shown at the latest 0.3 s after they are set", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Without_a_notification_service_it_does_nothing_and_says_so_once()
    {
        Skip.IfNot(HasDaemon, NoDaemon);
        using var bus = PrivateBus.Start();
        var sink = new MemoryLogSink();
        using var notifications = new FreedesktopNotifications(new EngineLog(sink), SystemClock.Instance, bus.Address);
        // The bus is up but nobody owns the notification name, and its configuration names no
        // service directories from which one could be started.
        Assert.False(notifications.Available);
        // Repeated so that the single log line checked below means once in all, and not once per
        // call.
        for (var i = 0; i < 3; i++)
        {
            notifications.Schedule(Soon("Continue your adventure", 0.1), "channel_id");
            notifications.CancelAllShown();
        }
        Assert.Equal(0, notifications.PendingCount);
        Assert.Single(sink.Lines, l => l.Message.Contains("no notification service, so reminders are not shown"));
    }

    /// <summary>
    /// A plain Fact, unlike the others: no daemon is started, so it runs on machines without one.
    /// </summary>
    [Fact]
    public void Without_a_session_bus_it_does_nothing_and_says_so_once()
    {
        var sink = new MemoryLogSink();
        using var notifications = new FreedesktopNotifications(new EngineLog(sink), SystemClock.Instance, address: "");
        Assert.False(notifications.Available);
        notifications.Schedule(Soon("Continue your adventure", 0.1), "channel_id");
        notifications.CancelAllShown();
        notifications.CancelAllScheduled();
        Assert.Equal(0, notifications.PendingCount);
        Assert.Single(sink.Lines, l => l.Message.Contains("no notification service, so reminders are not shown"));
    }

    /// <summary>Tells the moment the game has the id of a notification it showed.</summary>
    private sealed class ShownSink : ILogSink, IDisposable
    {
        /// <summary>
        /// Latches once set, so a test that starts waiting after the message was written still gets
        /// through.
        /// </summary>
        public ManualResetEventSlim Shown { get; } = new();

        public void Write(LogLevel level, string message)
        {
            // Tied to the wording of the game's log line, which ends with the quoted title and
            // then "shown". If that wording changes, the event is never set and the waiting test
            // fails after its ten seconds.
            if (message.EndsWith("' shown", StringComparison.Ordinal))
            {
                Shown.Set();
            }
        }

        public void Dispose() => Shown.Dispose();
    }

    /// <summary>
    /// A dbus-daemon of this test's own, ended with it. It starts no services of its own: the machine's session
    /// configuration would start the desktop's notification server on demand wherever a display is at hand.
    /// </summary>
    private sealed class PrivateBus : IDisposable
    {
        /// <summary>
        /// The wildcard own rule lets the test server claim the notification name, and the send
        /// rule lets calls and signals pass between connections. There is no servicedir or
        /// standard_session_servicedirs element, and adding one would let the bus activate a real
        /// service and break the test that expects none. The socket gets a fresh name under /tmp,
        /// so buses do not collide.
        /// </summary>
        private const string Config = """
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:tmpdir=/tmp</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """;

        private readonly Process process;
        private readonly string configFile;

        private PrivateBus(Process process, string address, string configFile)
        {
            this.process = process;
            this.configFile = configFile;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start()
        {
            var configFile = Path.Combine(Path.GetTempPath(), "kaivos-bus-" + Guid.NewGuid().ToString("N") + ".conf");
            File.WriteAllText(configFile, Config);
            // With --nofork the daemon stays the very process started here, so killing it later
            // ends the bus. The 1 in --print-address is the file descriptor, standard output,
            // which is read below.
            var start = new ProcessStartInfo("dbus-daemon", ["--config-file=" + configFile, "--nofork", "--print-address=1"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(start)!;
            // Blocks until the daemon has printed its address, so callers can connect as soon as
            // Start returns. Null means that the daemon ended without printing one.
            var address = process.StandardOutput.ReadLine();
            if (string.IsNullOrEmpty(address))
            {
                // Killed before its error output is read, because ReadToEnd returns only when the
                // other end of the pipe is closed.
                process.Kill();
                File.Delete(configFile);
                throw new InvalidOperationException("dbus-daemon printed no address: " + process.StandardError.ReadToEnd());
            }
            return new PrivateBus(process, address.Trim(), configFile);
        }

        /// <summary>
        /// Waits for the daemon to be gone before its configuration file is deleted, so that no
        /// process outlives the test's files.
        /// </summary>
        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
            File.Delete(configFile);
        }
    }

    /// <summary>
    /// One call as the server saw it. Fields that a member does not carry keep their defaults, so a
    /// CloseNotification fills in just Id. For Notify, Id is the number the server answered with
    /// and not something the caller sent.
    /// </summary>
    private sealed record Call(string Member, string App = "", string Summary = "", string Body = "", string[]? Actions = null, uint Id = 0);

    /// <summary>org.freedesktop.Notifications as a desktop offers it, keeping each call.</summary>
    private sealed class NotificationServer : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection connection;
        /// <summary>
        /// The same calls as in Calls, but used up by WaitFor as it reads; Calls keeps them for
        /// checks over the whole test.
        /// </summary>
        private readonly BlockingCollection<Call> arrived = [];
        /// <summary>
        /// The last id given out. It is incremented before use, so the first notification gets 1.
        /// </summary>
        private uint next;

        private NotificationServer(DBusConnection connection) => this.connection = connection;

        public ConcurrentQueue<Call> Calls { get; } = new();

        public string Path => "/org/freedesktop/Notifications";

        /// <summary>
        /// Calls are taken at the exact object path, not at paths below it.
        /// </summary>
        public bool HandlesChildPaths => false;

        public static NotificationServer Start(string address)
        {
            var connection = new DBusConnection(address);
            connection.ConnectAsync().AsTask().GetAwaiter().GetResult();
            var server = new NotificationServer(connection);
            // Registered before the name is requested, so a client that finds the name owned also
            // finds its calls answered.
            connection.AddMethodHandler(server);
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus",
                member: "RequestName", signature: "su");
            writer.WriteString("org.freedesktop.Notifications");
            writer.WriteUInt32(4); // do not queue
            // Waits for the bus to answer, so the name is already owned when Start returns and a
            // client made afterwards sees the service.
            var answer = connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .GetAwaiter().GetResult();
            Assert.Equal(1u, answer); // the primary owner
            return server;
        }

        /// <summary>ActionInvoked(id, action_key), as the service sends it when the player clicks a notification.</summary>
        public void EmitActionInvoked(uint id, string action) => EmitActionInvoked(connection, id, action);

        /// <summary>
        /// Takes the connection as a parameter so that a test can send the identical signal from a
        /// stranger; the bus itself stamps the sender on each message.
        /// </summary>
        public static void EmitActionInvoked(DBusConnection from, uint id, string action)
        {
            using var writer = from.GetMessageWriter();
            // Without a destination the signal is broadcast to whoever has subscribed. The
            // signature "us" must match the writes below in type and order: the id, then the
            // action key.
            writer.WriteSignalHeader(null, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "ActionInvoked", "us");
            writer.WriteUInt32(id);
            writer.WriteString(action);
            // True means that the message was accepted for sending, not that the bus has delivered
            // it; use RoundTrip where that matters.
            Assert.True(from.TrySendMessage(writer.CreateMessage()));
        }

        /// <summary>NotificationClosed(id, reason), as the service sends it when a notification goes (2: dismissed).</summary>
        public void EmitNotificationClosed(uint id) => EmitNotificationClosed(connection, id);

        public static void EmitNotificationClosed(DBusConnection from, uint id)
        {
            using var writer = from.GetMessageWriter();
            writer.WriteSignalHeader(null, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "NotificationClosed", "uu");
            writer.WriteUInt32(id);
            writer.WriteUInt32(2);
            Assert.True(from.TrySendMessage(writer.CreateMessage()));
        }

        /// <summary>A call to the bus itself: once it is answered, what this connection sent before it has been passed on.</summary>
        public static void RoundTrip(DBusConnection connection)
        {
            using var writer = connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus",
                member: "GetId");
            // The bus id in the answer is thrown away; the wait for it is the point.
            connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadString(), null)
                .GetAwaiter().GetResult();
        }

        /// <summary>
        /// Returns the next unread call of this member and drops the others it meets on the way:
        /// waiting for Notify discards a GetServerInformation that came first. Wait for calls in
        /// the order they are expected, since a dropped one cannot be waited for later.
        /// </summary>
        public Call WaitFor(string member)
        {
            // Set once for the whole wait, so a stream of other calls does not extend it.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (arrived.TryTake(out var call, deadline - DateTime.UtcNow))
            {
                if (call.Member == member)
                {
                    return call;
                }
            }
            throw new TimeoutException($"no {member} call reached the notification server");
        }

        /// <summary>
        /// Answers one incoming call and records it. Each case reads the body in the order of the
        /// member's signature, replies, and leaves the record in call for the shared code at the
        /// end.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var reader = request.GetBodyReader();
            Call call;
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    var app = reader.ReadString();
                    // The id to replace and the icon name are not checked, but a message body can
                    // only be read in sequence, so they have to be consumed to reach the summary.
                    // The hints and the timeout after the actions are left unread.
                    reader.ReadUInt32();
                    reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    var actions = reader.ReadArrayOfString();
                    var id = Interlocked.Increment(ref next);
                    call = new Call("Notify", app, summary, body, actions, id);
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    call = new Call("CloseNotification", Id: reader.ReadUInt32());
                    // A null signature makes an empty reply, which still tells the caller that the
                    // call is done.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "GetServerInformation":
                {
                    call = new Call("GetServerInformation");
                    using var writer = context.CreateReplyWriter("ssss");
                    // Name, vendor, server version and specification version, in that order. The
                    // first test looks for this name in the game's log.
                    writer.WriteString("Kaivos test server");
                    writer.WriteString("tests");
                    writer.WriteString("1.0");
                    writer.WriteString("1.2");
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    // Members not handled here get an error reply and are left out of the record,
                    // so they never show up in Calls or WaitFor.
                    context.ReplyUnknownMethodError();
                    return ValueTask.CompletedTask;
            }
            // Goes into the history before it wakes a waiting test, so whatever WaitFor returns is
            // already in Calls.
            Calls.Enqueue(call);
            arrived.Add(call);
            return ValueTask.CompletedTask;
        }

        public void Dispose()
        {
            // The connection goes first because its handler adds to the collection disposed next.
            connection.Dispose();
            arrived.Dispose();
        }
    }
}
