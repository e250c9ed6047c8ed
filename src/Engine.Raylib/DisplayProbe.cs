// Window host (raylib): checks that there is a display before raylib is asked for a window. Without one,
// GLFW fails to start and raylib goes on to crash inside the driver; this build's GLFW talks to X11 only,
// so the probe opens the X display named by DISPLAY (through libX11, which GLFW loads anyway) and reads
// the screen's size so that a window never asks for more than the screen.
using System.Runtime.InteropServices;

namespace Engine.Raylib;

public static class DisplayProbe
{
    public const string NoDisplay = "no display: set DISPLAY, or use --headless";

    /// <summary>Problem is null when a window can open; Width and Height are the screen's size (or int.MaxValue when unknown).</summary>
    public readonly record struct Result(string? Problem, int Width, int Height);

    private static readonly object s_gate = new();
    private static (string display, Result result)? s_probed;

    /// <summary>
    /// Asks the X server once per display name and keeps the answer: a process that opens several windows
    /// (a test run) need not open and close extra X connections between them.
    /// </summary>
    public static Result Check()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux()) return new(null, int.MaxValue, int.MaxValue);
        if (string.IsNullOrWhiteSpace(display)) return new(NoDisplay, 0, 0);
        lock (s_gate)
        {
            if (s_probed is { } p && p.display == display) return p.result;
            var r = Probe();
            s_probed = (display, r);
            return r;
        }
    }

    private static Result Probe()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return new(null, int.MaxValue, int.MaxValue); // cannot ask; let GLFW try
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            var screen = Marshal.GetDelegateForFunctionPointer<XDefaultScreenFn>(NativeLibrary.GetExport(lib, "XDefaultScreen"));
            var width = Marshal.GetDelegateForFunctionPointer<XDisplaySizeFn>(NativeLibrary.GetExport(lib, "XDisplayWidth"));
            var height = Marshal.GetDelegateForFunctionPointer<XDisplaySizeFn>(NativeLibrary.GetExport(lib, "XDisplayHeight"));
            // Xlib wants XInitThreads before any other call in a program whose threads use X (GLFW and the GL
            // driver do, and GLFW calls it itself only later): without it the driver crashes now and then
            Marshal.GetDelegateForFunctionPointer<XInitThreadsFn>(NativeLibrary.GetExport(lib, "XInitThreads"))();
            var d = open(IntPtr.Zero);
            if (d == IntPtr.Zero) return new(NoDisplay, 0, 0);
            try
            {
                var s = screen(d);
                int w = width(d, s), h = height(d, s);
                return new(null, w > 0 ? w : int.MaxValue, h > 0 ? h : int.MaxValue);
            }
            finally { close(d); }
        }
        catch (EntryPointNotFoundException) { return new(null, int.MaxValue, int.MaxValue); }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XInitThreadsFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr XOpenDisplayFn(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XCloseDisplayFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XDefaultScreenFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XDisplaySizeFn(IntPtr display, int screen);
}
