// Window host (raylib): checks that there is a display before raylib is asked for a window. Without one,
// GLFW fails to start and raylib goes on to crash inside the driver. This build's GLFW talks to X11 only, so
// the probe reads DISPLAY and knocks on the X server's socket (the local socket, or TCP port 6000 + N for a
// remote display) without speaking X: calling Xlib itself before GLFW does leaves GLFW's later use unsafe.
using System.Net.Sockets;

namespace Engine.Raylib;

public static class DisplayProbe
{
    public const string NoDisplay = "no display: set DISPLAY, or use --headless";

    /// <summary>Null when a window can open (or when the display cannot be checked), else the one line to show.</summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return NoDisplay;
        // [host]:number[.screen]
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)) return null;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path)) ? null : NoDisplay;
            }
            if (host.StartsWith('/')) return null; // a launchd-style socket path: let GLFW try
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected ? null : NoDisplay;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or IOException) { return NoDisplay; }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { s.Connect(endPoint); return true; }
        catch (SocketException) { return false; }
    }
}
