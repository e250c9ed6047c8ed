using System.Runtime.InteropServices;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Counts the steps on which the left button and the E key went down.</summary>
public sealed class PressCounter : Component
{
    public int Clicks, Taps;
    protected override void OnFrameTick()
    {
        if (Input.WasPressed(MouseButton.Left)) Clicks++;
        if (Input.WasPressed(Key.E)) Taps++;
    }
}

/// <summary>
/// A click or a tap whose press and release reach the window in one batch of events (a touchpad tap, a quick
/// finger) counts once, and a slow one counts once too. The presses are made by the X server's test extension,
/// so these run under an X display only.
/// </summary>
public sealed partial class QuickPressTests
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int press, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int press, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    private const nuint KeysymE = 0x65;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressReleasedInTheSameBatchOfWindowEventsCountsOnce(bool quick)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux()) return; // needs an X server
        var x = XOpenDisplay(IntPtr.Zero);
        if (x == IntPtr.Zero) return;
        // without a window manager the keyboard follows the pointer only while the focus is "pointer root"; an
        // earlier test's window that took the focus and closed leaves it on the root window
        const nuint PointerRoot = 1;
        const int RevertToPointerRoot = 1;
        XSetInputFocus(x, PointerRoot, RevertToPointerRoot, 0);
        XFlush(x);
        var rt = new GameRuntime(new RuntimeOptions { FixedStep = 1f / 60f, Headless = false });
        try
        {
            var scene = new Scene("Presses");
            var counter = scene.CreateObject("Counter").AddComponent<PressCounter>();
            rt.Scenes.Run(scene);
            var e = XKeysymToKeycode(x, KeysymE);
            // the presses wait until the window has the focus and the pointer: on a busy machine the server may
            // take a while to hand them over after the pointer moves in
            long pressAt = -1;
            var settings = new HostSettings
            {
                // a window smaller than the screen, so that the pointer can leave it and come in again: the window
                // counts presses only while the pointer is over it
                Width = 640,
                Height = 360,
                Frames = 600,
                AfterFrame = r =>
                {
                    var f = r.FrameCount;
                    if (f == 5) XTestFakeMotionEvent(x, -1, 1270, 710, 0); // away from the window
                    if (f == 10)
                    {
                        var at = Raylib_cs.Raylib.GetWindowPosition();
                        XTestFakeMotionEvent(x, -1, (int)at.X + 320, (int)at.Y + 180, 0); // into the window, which then has the focus
                    }
                    if (pressAt < 0 && f > 10 && Raylib_cs.Raylib.IsWindowFocused() && Raylib_cs.Raylib.IsCursorOnScreen()) pressAt = f + 10;
                    if (f == pressAt) { XTestFakeButtonEvent(x, 1, 1, 0); XTestFakeKeyEvent(x, e, 1, 0); }
                    if (pressAt > 0 && (f == pressAt && quick || f == pressAt + 10)) { XTestFakeButtonEvent(x, 1, 0, 0); XTestFakeKeyEvent(x, e, 0, 0); }
                    XFlush(x);
                    return pressAt < 0 || f < pressAt + 40;
                },
            };
            Assert.Equal(0, new RaylibHost().Run(rt, settings));
            Assert.Equal((1, 1), (counter.Clicks, counter.Taps));
        }
        finally
        {
            rt.Dispose();
            XCloseDisplay(x);
        }
    }
}
