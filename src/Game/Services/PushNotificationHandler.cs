// The daily reminder: every start replaces the schedule with one local notification 24 hours later (in
// UTC), with a text chosen at random. On the desktop there is no runtime permission to ask for.
using Engine;
using Platform.Notifications;

namespace Game;

public sealed class PushNotificationHandler : Component
{
    public const string ChannelId = "channel_id";
    public const string Title = "Hey! Come Back";
    public static readonly TimeSpan Delay = TimeSpan.FromHours(24);

    // Only what the game holds: it has no characters to unlock, no daily reward and no timed events, but a
    // key hidden anew for every attempt, gold for each escape and a family on guard.
    public List<string> notificationStatement = new()
    {
        "The key is hidden somewhere new!",
        "Escape again for another 250 gold!",
        "Come back to collect your bonus!",
        "Your adventure awaits!",
        "Mom and Dad are on guard. Can you get out?",
    };

    /// <summary>The identifier of the reminder this start scheduled (0 when none).</summary>
    public int ScheduledId { get; private set; }

    protected override void OnFirstFrame()
    {
        if (Runtime is not { } rt) return;
        var service = LocalNotifications.Of(rt);
        try
        {
            service.CancelAllDisplayedNotifications();
            service.RegisterNotificationChannel(new NotificationChannel(ChannelId, "Default Channel", "Generic notifications", 3));
            if (notificationStatement.Count == 0) return;
            // a stream of its own from the run's seed, so the reminder does not shift the level's draws
            var text = notificationStatement[new RandomSource(rt.Random.Seed ^ 0x5EED_1A7EUL).Range(0, notificationStatement.Count)];
            var n = new Notification(Title, text, "icon_small", "icon_large", service.UtcNow().ToUniversalTime() + Delay);
            // One reminder at a time: whatever an earlier start scheduled goes first.
            service.CancelAllNotifications();
            ScheduledId = service.SendNotification(n, ChannelId);
        }
        catch (Exception e)
        {
            Engine.Log.Debug("Failed to show notification: " + e.Message);
        }
    }
}
