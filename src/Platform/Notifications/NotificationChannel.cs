// Local-notification stand-in: a channel.
namespace Platform.Notifications;

/// <summary>A channel notifications are sent on (importance: none 0, low 2, default 3, high 4).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
