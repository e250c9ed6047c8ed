// Window host (raylib): checks that there is a display before raylib is asked for a window. Without one,
// GLFW fails to start and raylib goes on to crash inside the driver; this build's GLFW talks to X11 only,
// so the probe opens the X display named by DISPLAY (through libX11, which GLFW loads anyway) and reads
// the screen's size so that a window never asks for more than the screen. A display without OpenGL (an X
// server without the GLX extension) is refused the same way.
using System.Runtime.InteropServices;

namespace Engine.Raylib;

public static class DisplayProbe
{
    public const string NoDisplay = "no display: set DISPLAY, or use --headless";
    public const string NoOpenGl = "no OpenGL on this display (the X server has no GLX): use another display, or --headless";

    /// <summary>Problem is null when a window can open; Width and Height are the screen's size (or int.MaxValue when unknown).</summary>
    public readonly record struct Result(string? Problem, int Width, int Height);

    private static IntPtr s_kept;

    public static Result Check()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux()) return new(null, int.MaxValue, int.MaxValue);
        if (string.IsNullOrWhiteSpace(display)) return new(NoDisplay, 0, 0);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return new(null, int.MaxValue, int.MaxValue); // cannot ask; let GLFW try
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var screen = Marshal.GetDelegateForFunctionPointer<XDefaultScreenFn>(NativeLibrary.GetExport(lib, "XDefaultScreen"));
            var width = Marshal.GetDelegateForFunctionPointer<XDisplaySizeFn>(NativeLibrary.GetExport(lib, "XDisplayWidth"));
            var height = Marshal.GetDelegateForFunctionPointer<XDisplaySizeFn>(NativeLibrary.GetExport(lib, "XDisplayHeight"));
            // The first connection stays open for the process: an X server that loses its last client resets,
            // and a window asked for during the reset fails to open (raylib then crashes).
            // Xlib wants XInitThreads before any other call in a program whose threads use X (GLFW and the GL
            // driver do, and GLFW calls it itself only later)
            if (s_kept == IntPtr.Zero) Marshal.GetDelegateForFunctionPointer<XInitThreadsFn>(NativeLibrary.GetExport(lib, "XInitThreads"))();
            var d = s_kept != IntPtr.Zero ? s_kept : open(IntPtr.Zero);
            if (d == IntPtr.Zero) return new(NoDisplay, 0, 0);
            s_kept = d;
            // without GLX the window cannot be made, and this raylib then crashes asking where the missing window is
            var query = Marshal.GetDelegateForFunctionPointer<XQueryExtensionFn>(NativeLibrary.GetExport(lib, "XQueryExtension"));
            if (query(d, "GLX", out _, out _, out _) == 0) return new(NoOpenGl, 0, 0);
            var s = screen(d);
            int w = width(d, s), h = height(d, s);
            return new(null, w > 0 ? w : int.MaxValue, h > 0 ? h : int.MaxValue);
        }
        catch (EntryPointNotFoundException) { return new(null, int.MaxValue, int.MaxValue); }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XInitThreadsFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr XOpenDisplayFn(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XDefaultScreenFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XQueryExtensionFn(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XDisplaySizeFn(IntPtr display, int screen);
}
