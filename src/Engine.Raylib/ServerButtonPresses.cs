// Mouse-button presses as the X server saw them (XInput 2 raw events on a connection of our own). raylib
// keeps only each button's state after a batch of window events, so a click whose press and release reach
// the window in one batch (a touchpad tap, a quick click) leaves no trace in it; the input device compares
// the presses counted here with the ones raylib reported and makes up the difference. Without an X server
// (Wayland, Windows, macOS) or without the extension it counts nothing and the device works as before.
using System.Runtime.InteropServices;

namespace Engine.Raylib;

internal sealed partial class ServerButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiAllMasterDevices = 1;
    // XGenericEventCookie on 64-bit: extension at 32, evtype at 36, data at 48; XIRawEvent: detail at 56
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int DeviceId; public int MaskLength; public IntPtr Mask; }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, IntPtr ev);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    private IntPtr _display;
    private int _opcode;
    private IntPtr _event;

    /// <summary>True when the X server's presses are being counted.</summary>
    public bool Watching => _display != IntPtr.Zero;

    public ServerButtonPresses()
    {
        try { Open(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _display = IntPtr.Zero;
        }
    }

    private void Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return;
        int major = 2, minor = 0;
        if (XQueryExtension(d, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
        {
            XCloseDisplay(d);
            return;
        }
        var bits = new byte[4];
        bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
        var pinned = GCHandle.Alloc(bits, GCHandleType.Pinned);
        try
        {
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = bits.Length, Mask = pinned.AddrOfPinnedObject() };
            XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
        }
        finally { pinned.Free(); }
        XFlush(d);
        _event = Marshal.AllocHGlobal(256); // an XEvent is 192 bytes
        _display = d;
    }

    /// <summary>Adds the presses of the left, middle and right button since the last call to <paramref name="presses"/>[0..2].</summary>
    public void Drain(int[] presses)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                if (Marshal.ReadInt32(_event, CookieEvType) != XiRawButtonPress) continue;
                var data = Marshal.ReadIntPtr(_event, CookieData);
                if (data == IntPtr.Zero) continue;
                // X buttons: 1 left, 2 middle, 3 right (4 to 7 are the wheel)
                switch (Marshal.ReadInt32(data, RawDetail))
                {
                    case 1: presses[0]++; break;
                    case 2: presses[1]++; break;
                    case 3: presses[2]++; break;
                }
            }
            finally { XFreeEventData(_display, _event); }
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
        if (_event != IntPtr.Zero) Marshal.FreeHGlobal(_event);
        _event = IntPtr.Zero;
    }
}
