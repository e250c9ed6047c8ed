/*
 * Checks the come-back reminder from scheduling to delivery, under a clock and a presenter
 * controlled by the tests. Start opens a run on a data directory, replaces the service's clock and
 * presenter, attaches a PushNotificationHandler and steps one frame, in which the reminder is
 * scheduled. The schedule is kept on disk, so tests that start twice on one directory see what the
 * earlier run left. Log lines are collected through the process-wide Log.LineWritten event, which
 * each of those tests leaves again in a finally block.
 */
using Engine;
using Game.Tests.Support;
using Platform.Notifications;
using Xunit;

namespace Game.Tests.Services;

public class ReminderTests
{
    /// <summary>
    /// A fixed time in UTC makes each due time computable: 24 hours later is 18:00 on the next day.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 23, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Records each notification instead of showing it and returns Failure as the outcome, where
    /// null means it was shown.
    /// </summary>
    private sealed class FakePresenter : INotificationPresenter
    {
        public readonly List<(string App, Notification N, string Small, string Large)> Shown = new();
        public string? Failure;
        public Task<string?> ShowAsync(string appName, Notification n, string small, string large)
        {
            Shown.Add((appName, n, small, large));
            return Task.FromResult(Failure);
        }
    }

    /// <summary>One start of the game with the reminder on a data directory, at <paramref name="now"/>.</summary>
    private static StepByStepHost Start(string data, DateTime now, Action<PushNotificationHandler>? set = null, ulong seed = 1, INotificationPresenter? presenter = null)
    {
        GameSetup.RegisterAssemblies();
        var host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), Seed = seed, DataDir = data, Development = true });
        var service = LocalNotifications.Of(host.Runtime);
        // Clock and presenter are replaced before the handler is added, because its first frame
        // already reads the time to schedule.
        service.UtcNow = () => now;
        service.Presenter = presenter ?? new FakePresenter();
        host.Run(s =>
        {
            // The object is built outside the scene so that the set callback can change the
            // handler before it starts.
            var o = new SceneObject("Reminder");
            var r = new PushNotificationHandler();
            set?.Invoke(r);
            o.AddComponent(r);
            s.Attach(o);
        });
        host.Frame();
        return host;
    }

    [Fact]
    public void NoReminderPromisesWhatTheGameLacks()
    {
        // the game has no characters to unlock, no daily reward and no timed events
        string[] claims = { "character", "unlock", "event", "daily" };
        foreach (var text in new PushNotificationHandler().notificationStatement)
        {
            Assert.False(string.IsNullOrWhiteSpace(text));
            // A substring search without regard to case, so "Unlocked" or "EVENTS" would be caught
            // as well.
            Assert.All(claims, c => Assert.DoesNotContain(c, text, StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void TwoStartsAnHourApartLeaveOneReminderDueADayAfterTheSecond()
    {
        var data = TempDir.Create();
        // The empty block closes the first run at once, so the second does not share the data
        // directory with a live one.
        using (Start(data, T0)) { }
        using var second = Start(data, T0.AddHours(1));
        var pending = LocalNotifications.Of(second.Runtime).Pending.ToList();
        var one = Assert.Single(pending);
        // The second start is at one hour and the delay is 24, so 25 hours after T0. The first
        // start's reminder, due at 24, must have been replaced.
        Assert.Equal(T0.AddHours(25), one.Notification.FireTimeUtc);
        Assert.Equal(DateTimeKind.Utc, one.Notification.FireTimeUtc.Kind);
        Assert.Equal(("Hey! Come Back", "icon_small", "icon_large", "channel_id"), (one.Notification.Title, one.Notification.SmallIcon, one.Notification.LargeIcon, one.Channel));
        Assert.Contains(one.Notification.Text, new PushNotificationHandler().notificationStatement);
        // kept in the data directory, in UTC
        var file = File.ReadAllText(Path.Combine(data, "notifications", "schedule.json"));
        Assert.Contains("\"fireTimeUtc\": \"2026-12-24T19:00:00Z\"", file);
    }

    /// <summary>
    /// Each row is a different kind of damage: missing fields, a number too large for an integer
    /// id, wrong types, no JSON at all, and an endless file. Null content stands for the link,
    /// which is made on Linux only; on other systems that row ends early.
    /// </summary>
    [Theory]
    [InlineData("entry without fields", "{\"notifications\":[{\"id\":1}]}")]
    [InlineData("id out of range", "{\"notifications\":[{\"id\":1e39,\"channel\":\"c\",\"title\":\"t\",\"text\":\"x\",\"smallIcon\":\"a\",\"largeIcon\":\"b\",\"fireTimeUtc\":\"2026-01-01T00:00:00Z\"}]}")]
    [InlineData("id as text", "{\"notifications\":[{\"id\":\"x\"}]}")]
    [InlineData("bad time", "{\"notifications\":[{\"id\":1,\"channel\":\"c\",\"title\":\"t\",\"text\":\"x\",\"smallIcon\":\"a\",\"largeIcon\":\"b\",\"fireTimeUtc\":\"soon\"}]}")]
    [InlineData("not JSON", "\u0000\u00ff garbage")]
    [InlineData("link to /dev/zero", null)]
    public void ADamagedScheduleFileIsReplacedByTheNewReminder(string what, string? content)
    {
        var data = TempDir.Create();
        var file = Path.Combine(data, "notifications", "schedule.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (content is not null) File.WriteAllText(file, content);
        else if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(file, "/dev/zero");
        else return;
        var warnings = new List<string>();
        void On(LogLevel l, string s) { if (l >= LogLevel.Warning) warnings.Add(s); }
        Log.LineWritten += On;
        try
        {
            using var host = Start(data, T0);
            var one = Assert.Single(LocalNotifications.Of(host.Runtime).Pending);
            Assert.Equal(T0.AddHours(24), one.Notification.FireTimeUtc);
        }
        finally { Log.LineWritten -= On; }
        // One warning about the damaged file is allowed but not required; what names the row in
        // the failure message.
        Assert.True(warnings.Count <= 1, what + ": " + string.Join(" | ", warnings));
        using var again = Start(data, T0.AddHours(1)); // the file written is whole again
        Assert.Single(LocalNotifications.Of(again.Runtime).Pending);
    }

    [Fact]
    public void AnEmptyTextListSchedulesNothingAndReportsNoFailure()
    {
        var lines = new List<string>();
        void On(LogLevel l, string s) => lines.Add(s);
        Log.LineWritten += On;
        try
        {
            var data = TempDir.Create();
            // Leaves one pending reminder on disk for the second start to find.
            using (Start(data, T0)) { }
            // The list is emptied before the handler starts, so it has no text to choose from.
            using var host = Start(data, T0.AddHours(2), r => r.notificationStatement.Clear());
            var service = LocalNotifications.Of(host.Runtime);
            // The channel is registered even though nothing is scheduled.
            Assert.True(service.Channels.ContainsKey("channel_id"));
            Assert.Equal("Default Channel", service.Channels["channel_id"].Name);
            Assert.Equal(3, service.Channels["channel_id"].Importance);
            Assert.Single(service.Pending); // the earlier start's reminder is untouched
        }
        finally { Log.LineWritten -= On; }
        Assert.DoesNotContain(lines, l => l.StartsWith("Failed to show notification", StringComparison.Ordinal));
    }

    [Fact]
    public void EachTextIsChosenWithAboutEqualChance()
    {
        var counts = new Dictionary<string, int>();
        // With 500 seeds and five texts about 100 of each are expected, and 60 to 140 is accepted.
        // The seeds are fixed, so the result does not change from run to run.
        for (var seed = 1UL; seed <= 500; seed++)
        {
            // A new directory for each seed keeps earlier reminders out, so Single finds the one
            // just chosen.
            using var host = Start(TempDir.Create(), T0, seed: seed);
            var text = LocalNotifications.Of(host.Runtime).Pending.Single().Notification.Text;
            counts[text] = counts.GetValueOrDefault(text) + 1;
        }
        Assert.Equal(5, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void AFailingServiceWritesTheFailureLine()
    {
        var lines = new List<string>();
        void On(LogLevel l, string s) => lines.Add(s);
        Log.LineWritten += On;
        try
        {
            GameSetup.RegisterAssemblies();
            // Built by hand instead of through Start, because the failure must be set before the
            // handler is added and runs.
            using var host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), DataDir = TempDir.Create(), Development = true });
            LocalNotifications.Of(host.Runtime).FailWith = new IOException("the service is gone");
            host.Run(s => s.CreateObject("Reminder").AddComponent<PushNotificationHandler>());
            host.Frame();
        }
        finally { Log.LineWritten -= On; }
        Assert.Contains("Failed to show notification: the service is gone", lines);
    }

    [Fact]
    public void ARunningGameDeliversADueReminderOnceAndReportsAMissingDesktopServiceOnce()
    {
        var presenter = new FakePresenter { Failure = "no session bus" };
        var warnings = new List<string>();
        void On(LogLevel l, string s) { if (l != LogLevel.Debug) warnings.Add(s); }
        Log.LineWritten += On;
        try
        {
            var now = T0;
            using var host = Start(TempDir.Create(), T0, presenter: presenter);
            var service = LocalNotifications.Of(host.Runtime);
            // Start fixes the clock at the value it was given; this one reads the local variable,
            // so the test can move time on by assigning it.
            service.UtcNow = () => now;
            // Game time advances here while the service's clock stands still, so nothing is due
            // yet.
            host.Seconds(3);
            Assert.Empty(presenter.Shown);
            // One second past the due time.
            now = T0.AddHours(24).AddSeconds(1);
            host.Seconds(3);
            var shown = Assert.Single(presenter.Shown);
            Assert.Equal("Hey! Come Back", shown.N.Title);
            // The status becomes Delivered although the presenter reported a failure, and so the
            // reminder is not tried again.
            Assert.Equal(NotificationStatus.Delivered, service.All.Single().Status);
            host.Seconds(3);
            Assert.Single(presenter.Shown);
        }
        finally { Log.LineWritten -= On; }
        // Checked after all the steps, so a warning repeated on later frames would fail here.
        Assert.Single(warnings, w => w.Contains("no session bus"));
    }
}
