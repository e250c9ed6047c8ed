// Local-notification stand-in: a sent notification.
namespace Platform.Notifications;

/// <summary>A sent notification and where it stands.</summary>
public sealed record ScheduledNotification(int Id, string Channel, Notification Notification, NotificationStatus Status);
