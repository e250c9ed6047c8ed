/*
 * Exercises DBusNotificationPresenter against a private dbus-daemon, once directly, once through
 * LocalNotifications on a stepped host, and once with no bus behind the address. For the first
 * two, StartBus writes a configuration, starts the daemon and returns the address it prints.
 * BusWithServer then connects, installs the handler and claims the service name, and only after
 * that may a presenter send. The handler hands the decoded call to the test through a task. xUnit
 * builds a new instance for each test, so folder and daemon are not shared, and Dispose ends both.
 */
using System.Diagnostics;
using Platform.Notifications;
using Engine;
using Tmds.DBus.Protocol;
using Xunit;
using Notification = Platform.Notifications.Notification;

namespace Platform.Tests;

/// <summary>A test that needs dbus-daemon; skipped, saying so, on a machine without it.</summary>
public sealed class NeedsDBusDaemonFactAttribute : FactAttribute
{
    public NeedsDBusDaemonFactAttribute()
    {
        // Skip is set while the attribute is constructed, so the decision is made before a test
        // body runs. That is why the tests can use FindDaemon's result without a null check.
        if (DBusReminderTests.FindDaemon() is null) Skip = "dbus-daemon is not installed (the dbus-daemon package provides it)";
    }
}

/// <summary>
/// The reminder reaches a real session bus: the test starts its own dbus-daemon (its configuration and
/// socket in a temporary folder) with a notification server of its own, and checks the call it receives.
/// </summary>
public sealed class DBusReminderTests : IDisposable
{
    private readonly string _dir = TestSupport.TempDir.Create();
    private Process? _daemon;

    /// <summary>
    /// Searches the PATH entries in order, then /usr/bin and /bin, so the daemon is found even when
    /// PATH is unset or lacks them. Returns null when no folder holds it.
    /// </summary>
    internal static string? FindDaemon()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/bin"))
        {
            // An unset PATH or a doubled colon gives an empty entry, which would otherwise be
            // combined into a path relative to the working directory.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "dbus-daemon");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Starts the daemon and waits until it has printed its address, which also tells that the bus
    /// is listening. The process is kept in _daemon for Dispose to end.
    /// </summary>
    private string StartBus(string daemon)
    {
        Directory.CreateDirectory(_dir);
        var config = Path.Combine(_dir, "session.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(_dir, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo(daemon) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--config-file=" + config);
        // Without this the daemon could detach, and _daemon would no longer be the process that
        // has to be killed.
        psi.ArgumentList.Add("--nofork");
        // Descriptor 1 is standard output, where the address is read below.
        psi.ArgumentList.Add("--print-address=1");
        _daemon = Process.Start(psi)!;
        var read = _daemon.StandardOutput.ReadLineAsync();
        // The wait is bounded so that a daemon that hangs fails the test instead of stalling the
        // run. A closed output gives a null line, which is refused as well.
        if (!read.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(read.Result))
            throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
        return read.Result!.Trim();
    }

    private sealed record Call(string App, uint Replaces, string Icon, string Summary, string Body, string[] Actions, Dictionary<string, VariantValue> Hints, int Timeout);

    private sealed class NotificationServer : IPathMethodHandler
    {
        /// <summary>
        /// Completed by the first Notify call. Continuations run asynchronously so that the waiting
        /// test does not resume inside the connection's own message handling.
        /// </summary>
        public readonly TaskCompletionSource<Call> Received = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _calls;
        /// <summary>
        /// Written on the connection's thread and read on the test's, hence Volatile here and
        /// Interlocked at the increment.
        /// </summary>
        public int Calls => Volatile.Read(ref _calls);
        public string Path => DBusNotificationPresenter.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != DBusNotificationPresenter.Service || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var r = request.GetBodyReader();
            // Arguments are evaluated left to right, so the reads follow the order of the message
            // body: string, uint, three strings, string array, dictionary, int. Reordering the
            // record's fields means reordering the wire reads too.
            var call = new Call(r.ReadString(), r.ReadUInt32(), r.ReadString(), r.ReadString(), r.ReadString(), r.ReadArrayOfString(), r.ReadDictionaryOfStringToVariantValue(), r.ReadInt32());
            using (var w = context.CreateReplyWriter("u"))
            {
                // Notify answers with the notification's id as a uint, signature "u". The value is
                // arbitrary, as no test looks at it.
                w.WriteUInt32(42);
                context.Reply(w.CreateMessage());
            }
            // Counted before the task completes, so a test that has awaited Received sees at least
            // 1 in Calls. A second call would leave the task's result alone but still raise the
            // count.
            Interlocked.Increment(ref _calls);
            Received.TrySetResult(call);
            return default;
        }
    }

    /// <summary>A session bus of the test's own with a notification server on it that records the calls it gets.</summary>
    private async Task<(string Address, DBusConnection Server, NotificationServer Handler)> BusWithServer()
    {
        var address = StartBus(FindDaemon()!);
        var server = new DBusConnection(address);
        await server.ConnectAsync();
        var handler = new NotificationServer();
        server.AddMethodHandler(handler);
        // The name is claimed last: once a client can find the service, the handler is already
        // there to answer.
        await server.RequestNameAsync(DBusNotificationPresenter.Service, RequestNameOptions.Default);
        return (address, server, handler);
    }

    [NeedsDBusDaemonFact]
    public async Task TheReminderIsADesktopNotificationOnTheSessionBus()
    {
        var (address, server, handler) = await BusWithServer();
        // Keeps the server's connection, and with it the claimed name, alive to the end of the
        // test. It closes before Dispose kills the daemon.
        using var _ = server;

        var icons = Path.Combine(_dir, "icons");
        Directory.CreateDirectory(icons);
        // Neither image is written to disk; the test is about the file URIs the presenter sends,
        // not about the pictures.
        var small = Path.Combine(icons, "icon_small.png");
        var large = Path.Combine(icons, "icon_large.png");
        var presenter = new DBusNotificationPresenter { Address = address };
        var n = new Notification("Hey! Come Back", "Daily reward is ready!", "icon_small", "icon_large", DateTime.UtcNow);
        var failure = await presenter.ShowAsync("House Escape", n, small, large);
        // ShowAsync reports failure as text and success as null.
        Assert.Null(failure);
        var call = await handler.Received.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // A replaces value of 0 asks for a new notification rather than an update of an earlier
        // one.
        Assert.Equal(("House Escape", 0u, "Hey! Come Back", "Daily reward is ready!"), (call.App, call.Replaces, call.Summary, call.Body));
        Assert.Equal(new Uri(small).AbsoluteUri, call.Icon);
        Assert.Equal(new Uri(large).AbsoluteUri, call.Hints["image-path"].GetString());
        Assert.Empty(call.Actions);
        Assert.Equal(-1, call.Timeout);
    }

    [NeedsDBusDaemonFact]
    public async Task ARunningGameDeliversItsDueReminderOverTheBusOnce()
    {
        var (address, server, handler) = await BusWithServer();
        using var _ = server;
        var now = new DateTime(2026, 12, 23, 18, 0, 0, DateTimeKind.Utc);
        using var host = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()), DataDir = Path.Combine(_dir, "data") });
        host.Run(_ => { });
        var service = LocalNotifications.Of(host.Runtime);
        // The lambda captures the variable and not its value, so assigning now later moves the
        // service's clock.
        service.UtcNow = () => now;
        service.Presenter = new DBusNotificationPresenter { Address = address };
        service.RegisterNotificationChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 3));
        service.SendNotification(new Notification("Hey! Come Back", "Your adventure awaits!", "icon_small", "icon_large", now.AddHours(24)), "channel_id");

        host.Seconds(3); // not due yet: the server hears nothing
        Assert.False(handler.Received.Task.IsCompleted);

        // The reminder is due at 18:00:00 on the 24th; the clock now reads 18:00:01, one second
        // past it.
        now = now.AddHours(24).AddSeconds(1);
        // the call goes out on the next check; the bus's answer comes back through the main loop
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        // Limited by real time, not by frames, because the daemon answers in real time however
        // fast the host is stepped. The short sleep leaves it room to do so.
        while (service.All.Single().Status != NotificationStatus.Delivered && DateTime.UtcNow < giveUp)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        var call = await handler.Received.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(("Hey! Come Back", "Your adventure awaits!"), (call.Summary, call.Body));
        Assert.Equal(NotificationStatus.Delivered, service.All.Single().Status);
        Assert.Equal(1, handler.Calls);
        // Three more seconds of checks with the reminder still past due show that the Delivered
        // status stops it from being sent again.
        host.Seconds(3);
        Assert.Equal(1, handler.Calls); // delivered once
    }

    [Fact]
    public async Task WithoutABusTheCallFailsWithADescription()
    {
        // The folder is the test's own and no daemon was started, so nothing can be listening on
        // this socket.
        var presenter = new DBusNotificationPresenter { Address = "unix:path=" + Path.Combine(_dir, "no-such-bus") };
        var n = new Notification("Hey! Come Back", "Your adventure awaits!", "icon_small", "icon_large", DateTime.UtcNow);
        var failure = await presenter.ShowAsync("House Escape", n, "icon_small", "icon_large");
        Assert.False(string.IsNullOrEmpty(failure));
    }

    public void Dispose()
    {
        // The pattern also covers a null _daemon, as in the test without a bus. The catch lets the
        // rest of the clean-up run if the process state cannot be queried.
        try { if (_daemon is { HasExited: false }) _daemon.Kill(); } catch (InvalidOperationException) { }
        _daemon?.Dispose();
        // Comes after the kill, since the bus's socket and configuration lie in this folder.
        TestSupport.TempDir.Remove(_dir);
    }
}
