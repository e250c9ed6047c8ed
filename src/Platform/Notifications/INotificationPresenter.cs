// Local-notification stand-in: who puts a notification on the desktop.
namespace Platform.Notifications;

/// <summary>Shows a notification on the desktop; returns a description of the failure, or null when shown.</summary>
public interface INotificationPresenter
{
    Task<string?> ShowAsync(string appName, Notification n, string smallIconPath, string largeIconPath);
}
