// Stand-in for the local-notification service, for a Linux desktop. Scheduled notifications are kept in
// <data dir>/notifications/schedule.json with their fire time in UTC. While the game runs it checks about
// once a second for a reminder that has come due and hands it to the desktop's notification service (over
// the session D-Bus); a game that is not running delivers nothing, and nothing is installed to wake it.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Platform.Notifications;

public sealed class LocalNotifications : EngineSystem
{
    public const string FolderName = "notifications";
    public const string FileName = "schedule.json";
    /// <summary>Most bytes read of the schedule file; a longer one is unreadable.</summary>
    public const int MaxFileBytes = 1 << 20;
    private static readonly FrameStage[] s_stages = { FrameStage.EndOfFrame };

    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private List<ScheduledNotification>? _items;
    private int _nextId = 1;
    private double _sinceCheck;
    private bool _delivering, _presenterFailed, _saveFailed;

    public static LocalNotifications Of(GameRuntime runtime) => runtime.Subsystem<LocalNotifications>();

    public override IEnumerable<FrameStage> Stages => s_stages;

    /// <summary>The clock of the schedule (tests replace it).</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;
    /// <summary>Who shows due notifications: the desktop's notification service over D-Bus by default.</summary>
    public INotificationPresenter Presenter { get; set; } = new DBusNotificationPresenter();
    /// <summary>Real seconds between checks for due notifications.</summary>
    public double CheckSeconds { get; set; } = 1.0;
    /// <summary>When set, every call fails with this exception (tests of the callers' handling).</summary>
    public Exception? FailWith { get; set; }

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;
    public IReadOnlyList<ScheduledNotification> All => Items;
    public IEnumerable<ScheduledNotification> Pending => Items.Where(i => i.Status == NotificationStatus.Scheduled);

    private string? FilePath => Runtime?.Options.DataDir is { } d ? Path.Combine(d, FolderName, FileName) : null;

    private List<ScheduledNotification> Items => _items ??= Load();

    // ---------------------------------------------------------------- the service's operations

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        Fail();
        _channels[channel.Id] = channel;
    }

    /// <summary>Takes down what is on display (the desktop closes its own; here delivered entries are dropped).</summary>
    public void CancelAllDisplayedNotifications()
    {
        Fail();
        if (Items.RemoveAll(i => i.Status == NotificationStatus.Delivered) > 0) Save();
    }

    /// <summary>Cancels everything: scheduled and displayed.</summary>
    public void CancelAllNotifications()
    {
        Fail();
        if (Items.Count == 0) return;
        Items.Clear();
        Save();
    }

    /// <summary>Schedules <paramref name="n"/> on a registered channel and returns its identifier.</summary>
    public int SendNotification(Notification n, string channelId)
    {
        Fail();
        if (!_channels.ContainsKey(channelId)) throw new InvalidOperationException($"no notification channel '{channelId}'");
        var id = _nextId++;
        Items.Add(new ScheduledNotification(id, channelId, n with { FireTimeUtc = n.FireTimeUtc.ToUniversalTime() }, NotificationStatus.Scheduled));
        Save();
        return id;
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        Fail();
        if (FilePath is null && _items is null) return NotificationStatus.Unavailable;
        return Items.FirstOrDefault(i => i.Id == id)?.Status ?? NotificationStatus.Unknown;
    }

    private void Fail() { if (FailWith is { } e) throw e; }

    // ---------------------------------------------------------------- delivery while the game runs

    public override void Step(FrameStage stage, float dt)
    {
        _sinceCheck += Runtime.Clock.UnscaledDelta;
        if (_sinceCheck < CheckSeconds || _delivering || _items is null) return;
        _sinceCheck = 0;
        DeliverDue();
    }

    /// <summary>Hands the first due notification to the presenter; its result comes back through the main loop.</summary>
    public void DeliverDue()
    {
        var now = UtcNow();
        ScheduledNotification? due = null;
        foreach (var i in Items)
            if (i.Status == NotificationStatus.Scheduled && i.Notification.FireTimeUtc <= now) { due = i; break; }
        if (due is not null) Deliver(due);
    }

    // Apart from the check, so that a check that finds nothing due allocates nothing.
    private void Deliver(ScheduledNotification due)
    {
        _delivering = true;
        var rt = Runtime;
        var small = IconPath(due.Notification.SmallIcon);
        var large = IconPath(due.Notification.LargeIcon);
        Task<string?> task;
        try { task = Presenter.ShowAsync(rt.App.ProductName, due.Notification, small, large); }
        catch (Exception e) { task = Task.FromResult<string?>(e.Message); }
        static string? Failure(Task<string?> t) => t.IsCompletedSuccessfully ? t.Result : t.Exception?.GetBaseException().Message ?? "cancelled";
        if (task.IsCompleted) { Delivered(due.Id, Failure(task)); return; }
        ContinueOnMainLoop(task, rt, due.Id);
    }

    // Apart from DeliverDue: the closure's captures would otherwise be allocated on every check, due or not.
    private void ContinueOnMainLoop(Task<string?> task, GameRuntime rt, int id)
    {
        static string? Failure(Task<string?> t) => t.IsCompletedSuccessfully ? t.Result : t.Exception?.GetBaseException().Message ?? "cancelled";
        task.ContinueWith(t => rt.Post(() => Delivered(id, Failure(t))), TaskScheduler.Default);
    }

    private void Delivered(int id, string? failure)
    {
        _delivering = false;
        var i = Items.FindIndex(x => x.Id == id);
        if (i < 0) return;
        if (failure is not null && !_presenterFailed)
        {
            _presenterFailed = true;
            Log.Warning("reminder not shown, the desktop has no notification service: " + failure);
        }
        // shown or not, a reminder is delivered once
        Items[i] = Items[i] with { Status = NotificationStatus.Delivered };
        Save();
    }

    private string IconPath(string name)
    {
        if (Runtime?.Options.ContentDir is { } c)
        {
            var p = Path.Combine(c, "icons", name + ".png");
            if (File.Exists(p)) return Path.GetFullPath(p);
        }
        return name;
    }

    // ---------------------------------------------------------------- the kept schedule

    private List<ScheduledNotification> Load()
    {
        var list = new List<ScheduledNotification>();
        if (FilePath is not { } path || !File.Exists(path)) return list;
        try
        {
            // a schedule holds a few hundred bytes; a device or a pipe in its place is neither read whole nor waited on
            var root = JsonNode.Parse(DataFile.Read(path, MaxFileBytes)) as JsonObject;
            foreach (var n in root?["notifications"] as JsonArray ?? new JsonArray())
            {
                if (n is not JsonObject o) continue;
                var fire = DateTime.Parse((string)o["fireTimeUtc"]!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                var item = new ScheduledNotification((int)o["id"]!, (string)o["channel"]!,
                    new Notification((string)o["title"]!, (string)o["text"]!, (string)o["smallIcon"]!, (string)o["largeIcon"]!, fire),
                    (string?)o["status"] == "delivered" ? NotificationStatus.Delivered : NotificationStatus.Scheduled);
                list.Add(item);
                _nextId = Math.Max(_nextId, item.Id + 1);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or IOException
                                   or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            Log.Warning($"notification schedule {Log.Printable(path)} is unreadable ({Log.Printable(e.Message)}); starting with none");
            list.Clear();
        }
        return list;
    }

    private void Save()
    {
        if (FilePath is not { } path) return;
        var arr = new JsonArray();
        foreach (var i in Items)
            arr.Add(new JsonObject
            {
                ["id"] = i.Id, ["channel"] = i.Channel, ["title"] = i.Notification.Title, ["text"] = i.Notification.Text,
                ["smallIcon"] = i.Notification.SmallIcon, ["largeIcon"] = i.Notification.LargeIcon,
                ["fireTimeUtc"] = i.Notification.FireTimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                ["status"] = i.Status == NotificationStatus.Delivered ? "delivered" : "scheduled",
            });
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, new JsonObject { ["notifications"] = arr }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_saveFailed) return; // said once a run
            _saveFailed = true;
            Log.Warning($"cannot keep the notification schedule in {Log.Printable(path)}: {Log.Printable(e.Message)}");
        }
    }
}
