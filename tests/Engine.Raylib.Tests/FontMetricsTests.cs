using Engine.UI;
using Raylib_cs;
using Xunit;

namespace Engine.Raylib.Tests;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

/// <summary>Text measured from the font file without a window is what the window's font measures.</summary>
public sealed class FontMetricsTests
{
    public static IEnumerable<object[]> Texts() => new[]
    {
        "Play", "Door Is Locked. Find The Key To Open The Door.", "Hint: You can Find Key inside the Washroom",
        "Gold: 1250", "Brush your teeth – 3 s left…", "“Quoted” ‘text’ • € ✔ ✖ ← ↑ → ↓", "Ünïcödé ÀÉÎÕÜ ß ç ñ ¿¡",
        "two\nlines of different width", "tabs\tand unknown Ж characters", "",
    }.Select(t => new object[] { t });

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public unsafe void FileMetricsMatchTheWindowsFont(string text)
    {
        var file = new FontFileMeasurer(FontFileMeasurer.DefaultFontPath);
        // as the game does before its window: Xlib made thread-safe before its first call, and one X connection
        // kept for the process (an X server that loses its last client resets, and the next window asked for
        // during the reset crashes inside raylib)
        Assert.Null(DisplayProbe.Check().Problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font metrics");
        try
        {
            var cps = FontFileMeasurer.Codepoints.ToArray();
            var font = Raylib.LoadFontEx(FontFileMeasurer.DefaultFontPath, FontFileMeasurer.BaseSize, cps, cps.Length);
            try
            {
                foreach (var size in new[] { 12f, 18f, 24f, 32f, 47f, 80f })
                {
                    var window = Raylib.MeasureTextEx(font, text, size, 0).X;
                    Assert.Equal(window, file.Width(text, size), 3);
                }
            }
            finally { Raylib.UnloadFont(font); }
        }
        finally
        {
            // raylib keeps its configuration flags from one window to the next: a hidden flag left set would
            // make the next test's window one that the pointer never reaches
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.CloseWindow();
        }
    }
}

/// <summary>A theory that needs a display; skipped with a reason when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run the suite under xvfb-run -a -s \"-screen 0 1280x720x24\" to open the window";
    }
}
