// Shows a notification through the desktop's notification service (org.freedesktop.Notifications) on the
// session D-Bus. Without a session bus, or without a notification service on it, the call fails with a
// description and nothing is shown.
using Tmds.DBus.Protocol;

namespace Platform.Notifications;

/// <summary>
/// Each call to ShowAsync opens its own connection, sends one Notify message and disposes the
/// connection, so no state is shared between calls. Failures caught here come back as text and null
/// means the service replied; other exception types leave through the task.
/// </summary>
public sealed class DBusNotificationPresenter : INotificationPresenter
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>The bus address; null uses the session bus of the environment (DBUS_SESSION_BUS_ADDRESS).</summary>
    public string? Address { get; init; }

    public async Task<string?> ShowAsync(string appName, Notification n, string smallIconPath, string largeIconPath)
    {
        var address = Address ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address)) return "no session bus (DBUS_SESSION_BUS_ADDRESS is not set)";
        try
        {
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            MessageBuffer message;
            using (var w = connection.GetMessageWriter())
            {
                // The signature fixes the order and types of the writes below: app name, replaced
                // id, icon, title, text, actions, hints, timeout. Changing one means changing
                // both.
                w.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
                w.WriteString(appName);
                // Zero replaces no earlier notification, so each call makes a new one.
                w.WriteUInt32(0);
                w.WriteString(IconUri(smallIconPath));
                w.WriteString(n.Title);
                w.WriteString(n.Text);
                w.WriteArray(Array.Empty<string>());
                var hints = w.WriteDictionaryStart();
                w.WriteDictionaryEntryStart();
                w.WriteString("image-path");
                w.WriteVariantString(IconUri(largeIconPath));
                w.WriteDictionaryEntryStart();
                w.WriteString("urgency");
                // Urgency 1 is normal; the hint must be a byte.
                w.WriteVariantByte(1);
                w.WriteDictionaryEnd(hints);
                // -1 leaves the display time to the service.
                w.WriteInt32(-1);
                message = w.CreateMessage();
            }
            // Awaiting the reply turns an error from the bus into an exception; the returned id is
            // dropped.
            await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or InvalidOperationException or System.Net.Sockets.SocketException or ArgumentException)
        {
            return e.Message;
        }
    }

    private static string IconUri(string path) => Path.IsPathRooted(path) ? new Uri(path).AbsoluteUri : path;
}
