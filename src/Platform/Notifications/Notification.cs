// Local-notification stand-in: a notification to send.
namespace Platform.Notifications;

/// <summary>A notification to send: title, text, icons and when it fires (UTC).</summary>
public sealed record Notification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTimeUtc);
