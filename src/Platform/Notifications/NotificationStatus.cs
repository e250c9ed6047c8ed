// Local-notification stand-in: where a sent notification stands.
namespace Platform.Notifications;

public enum NotificationStatus { Unavailable = -1, Unknown = 0, Scheduled = 1, Delivered = 2 }
