/*
 * Tests the window host from scene to picture: a scene runs for a fixed number of frames, the host
 * saves a screenshot, and the test reads the saved pixels back to judge what was drawn. Picture
 * does the reading and Shot names the file inside a shared temporary folder. Writing a screenshot
 * is also tested by itself, without a window, for paths that must succeed and paths that must
 * fail. WindowFact marks the tests that need a display.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Xunit;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Color;

namespace Engine.Raylib.Tests;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

/// <summary>A test that needs a display (run under xvfb-run); skipped with a reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Either variable being set is enough to run the test; it is skipped only when both are
    /// missing or empty.
    /// </summary>
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run the suite under xvfb-run -a -s \"-screen 0 1280x720x24\" to open the window";
    }
}

public sealed class WindowSmokeTests
{
    /// <summary>
    /// Created once and shared by the tests of this class, so each screenshot needs a name of its
    /// own.
    /// </summary>
    private static readonly string s_shots = TestSupport.TempDir.CreateForTheRun();
    private static string Shot(string name) => Path.Combine(s_shots, name + ".png");

    private sealed class Picture
    {
        private readonly Raylib_cs.Color[] _px;
        public int Width { get; }
        public int Height { get; }
        /// <summary>
        /// Copies the pixels into a managed array and frees raylib's image at once, so nothing
        /// native outlives the constructor. LoadImage does not throw on a bad file but returns an
        /// empty image, hence the width check.
        /// </summary>
        public unsafe Picture(string path)
        {
            var img = Raylib_cs.Raylib.LoadImage(path);
            Assert.True(img.Width > 0, $"screenshot {path} could not be read");
            Width = img.Width; Height = img.Height;
            _px = new Raylib_cs.Color[Width * Height];
            for (var y = 0; y < Height; y++) for (var x = 0; x < Width; x++) _px[y * Width + x] = Raylib_cs.Raylib.GetImageColor(img, x, y);
            Raylib_cs.Raylib.UnloadImage(img);
        }
        /// <summary>
        /// Rows lie one after another, so an x beyond the width would read from a later row instead
        /// of failing.
        /// </summary>
        public Raylib_cs.Color At(int x, int y) => _px[y * Width + x];
        /// <summary>
        /// Keeps the top five bits of each channel, so shades that differ only slightly count as
        /// one: red 200 and 207 both become 25.
        /// </summary>
        public int DistinctColors => _px.Select(c => (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3)).Distinct().Count();
        /// <summary>Mean x of pixels the predicate picks, and how many there are.</summary>
        public (float meanX, int count) Where(Func<Raylib_cs.Color, bool> pick)
        {
            // With no matching pixel the mean is -1, which could pass for a position far left;
            // check the count before trusting it.
            long sx = 0; var n = 0;
            for (var y = 0; y < Height; y++) for (var x = 0; x < Width; x++) if (pick(At(x, y))) { sx += x; n++; }
            return (n == 0 ? -1 : sx / (float)n, n);
        }
    }

    [WindowFact]
    public void SandboxSceneDrawsRealContentInTheWindow()
    {
        var file = RepoFile("src/Game/content/scenes/sandbox.json");
        var path = Shot("sandbox");
        var rt = new GameRuntime(new RuntimeOptions { FixedStep = 1f / 60f, Headless = false });
        try
        {
            var scene = new Scene("Sandbox");
            // Two steps up from content/scenes/sandbox.json gives the content folder, which is
            // passed on as the scene's base folder.
            SceneFile.Parse(file).Populate(scene, Path.GetDirectoryName(Path.GetDirectoryName(file)));
            rt.Scenes.Run(scene);
            var code = new RaylibHost().Run(rt, new HostSettings { Frames = 60, ScreenshotPath = path });
            Assert.Equal(0, code);
        }
        finally { rt.Dispose(); }
        var pic = new Picture(path);
        // The settings name no size, so this pins the default one; the fixed pixel positions
        // probed below hold only at 1280 by 720.
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColors > 200, $"only {pic.DistinctColors} colours: the frame looks blank");
        // the interface panel (dark blue-grey, top right) and the orange button on it are drawn over the scene
        var panel = pic.At(1240, 300);
        Assert.True(panel.R < 70 && panel.G < 70 && panel.B < 90, $"panel pixel {panel}");
        var button = pic.At(960, 150);
        Assert.True(button.R > 200 && button.G > 120 && button.B < 90, $"button pixel {button}");
    }

    [WindowFact]
    public void ABoxOnTheRightOfTheCameraAppearsOnTheRightOfTheScreen()
    {
        var path = Shot("handedness");
        using var host = new StepByStepHost(new RuntimeOptions { FixedStep = 1f / 60f, Headless = false });
        host.Run(s =>
        {
            var cam = s.CreateObject("Camera");
            cam.Tag = "MainCamera";
            // Without any rotation the camera looks along +z, so the boxes at z = 0 are five units
            // in front of it.
            cam.Position = new Vector3(0, 0, -5);
            cam.AddComponent<Camera>().Background = Color.Black;
            var amb = s.CreateObject("Ambient").AddComponent<Light>();
            amb.Kind = LightKind.Ambient; amb.Intensity = 1;
            // red to the right (+x), green above (+y), blue to the left, all in front (+z)
            Box(s, "Right", new Vector3(2, 0, 0), Color.Red);
            Box(s, "Up", new Vector3(0, 1.5f, 0), Color.Green);
            Box(s, "Left", new Vector3(-2, 0, 0), Color.Blue);
        });
        var code = new RaylibHost().Run(host.Runtime, new HostSettings { Frames = 5, ScreenshotPath = path });
        Assert.Equal(0, code);
        var pic = new Picture(path);
        var red = pic.Where(c => c.R > 150 && c.G < 60 && c.B < 60);
        var blue = pic.Where(c => c.B > 150 && c.R < 60 && c.G < 60);
        var green = pic.Where(c => c.G > 150 && c.R < 60 && c.B < 60);
        // Has to come before the position checks: a missing blue box would give a mean of -1 and
        // pass the "left of 480" test.
        Assert.True(red.count > 500 && blue.count > 500 && green.count > 500, $"boxes not drawn: {red.count} {blue.count} {green.count}");
        // The middle of the 1280 wide picture is 640, so the red and blue boxes must each lie more
        // than 160 pixels to their side.
        Assert.True(red.meanX > 800, $"the +x box is at x {red.meanX}");
        Assert.True(blue.meanX < 480, $"the -x box is at x {blue.meanX}");
        // Picture rows count downwards, so a box above the middle row, 360, has a smaller mean y.
        var greenY = 0f; var n = 0;
        for (var y = 0; y < pic.Height; y++) for (var x = 0; x < pic.Width; x++) { var c = pic.At(x, y); if (c.G > 150 && c.R < 60 && c.B < 60) { greenY += y; n++; } }
        Assert.True(greenY / n < 300, "the +y box is not above the middle");
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenIsReportedToTheCaller()
    {
        // the encoded picture's write, without a window (the window tests write real screenshots)
        var dir = TestSupport.TempDir.Create();
        // Only the first bytes of a PNG, not a picture: WriteShot has to store what it is given
        // unchanged, and the bytes are compared below.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' };
        // The order matters: the first case creates shot.png, which the last one then uses as if
        // it were a folder.
        var cases = new List<(string path, bool ok)>
        {
            (Path.Combine(dir, "new", "folder", "shot.png"), true), // folders are made
            (dir, false),                                         // a folder where the file goes
            (Path.Combine(dir, "new", "folder", "shot.png", "x.png"), false), // a file where a folder goes
        };
        if (File.Exists("/dev/full")) cases.Add(("/dev/full", false)); // a full disk
        foreach (var (path, ok) in cases)
        {
            // The result is null on success and a problem otherwise, so a failed write must come
            // back as a value and not as an exception.
            var problem = RaylibHost.WriteShot(path, png);
            Assert.True(ok == (problem is null), $"{path}: {problem}");
            if (ok) Assert.Equal(png, File.ReadAllBytes(path));
        }
    }

    private static void Box(Scene s, string name, Vector3 at, Color color)
    {
        var o = s.CreateObject(name);
        o.Position = at;
        var shape = o.AddComponent<Shape>();
        // Unlit keeps each box close to its pure colour, which the channel limits in the pixel
        // filters rely on.
        shape.Color = color; shape.Unlit = true; shape.Build();
    }

    private static string RepoFile(string rel)
    {
        // Climbs from the test's output folder towards the root and takes the first folder that
        // contains the relative path, so it works at any build output depth inside the repository.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, rel);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(rel);
    }
}
