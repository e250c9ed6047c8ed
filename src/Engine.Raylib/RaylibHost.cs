// Window host (raylib): the desktop window. Opens a resizable, vsynced, HiDPI-aware window; attaches the
// input device; runs the shared host loop (fixed steps as the real clock calls for them, one picture per displayed
// frame with the camera between steps); draws the scene through the main camera and the interface on top; records frame costs; writes
// the screenshot at exit. F11 or Alt+Enter toggles fullscreen, F3 the frame-time overlay, F4 the
// physics debug view when a debug line source is registered. Losing focus or minimising pauses the game.
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

public sealed class RaylibHost : IGameHost, IHostWindow
{
    private readonly float[] _frameTimes = new float[240];
    private int _frameIndex;
    private bool _overlay, _debugView, _hadFocus, _paused;
    private SceneRenderer? _renderer;
    private EdgeSmoothing? _smoothing;
    private UiRenderer? _ui;
    private FontCache? _fonts;
    private RaylibAudioDevice? _audio;
    private double _lastLogicMs, _lastDrawMs;
    private readonly System.Text.StringBuilder _sb = new();
    private int _windowedW, _windowedH;
    private Scene? _drawnScene;

    /// <summary>Draws extra lines in the 3D view while F4 is on; by default the physics world's collider wireframes.</summary>
    public static Action<GameRuntime, IDebugLines>? DebugDraw { get; set; } = static (rt, d) => { rt.FindSystem<Engine.PhysicsWorld>()?.DrawDebug(d); DebugGuides.Draw(rt, d); };
    private readonly DebugLines _lines = new();

    public int Run(GameRuntime runtime, HostSettings settings)
    {
        runtime.MakeCurrent();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (settings.VSync && settings.MaxFps is null) flags |= ConfigFlags.VSyncHint;
        if (Graphics.AntiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        // without a display GLFW fails and raylib crashes in the driver: stop before asking for a window
        var probe = DisplayProbe.Check();
        if (probe.Problem is { } noDisplay) { Log.Error(noDisplay); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (screenW, screenH, screenDpi) = (Screen.Width, Screen.Height, Screen.DpiScale); // given back at exit
        // the game loads its first scene while the window opens (creating the GL context is a good part of
        // the time to the first frame); nothing of the game is touched here until it is done
        var prepared = settings.Prepare is { } prepare ? Task.Run(prepare) : null;
        // and the surface textures decode meanwhile (the renderer touches the GPU only in Load)
        _renderer = new SceneRenderer { ContentDir = runtime.Options.ContentDir };
        _renderer.PrefetchTextures();
        // a window never asks for more than the screen (software GL allocates the whole area up front)
        Raylib.InitWindow(Math.Min(settings.Width, probe.Width), Math.Min(settings.Height, probe.Height), settings.Title.Length > 0 ? settings.Title : runtime.App.ProductName);
        if (!Raylib.IsWindowReady())
        {
            try { prepared?.Wait(); } catch (AggregateException) { } // the window's failure is the one reported
            Log.Error("could not open a window");
            return 3;
        }
        try
        {
            prepared?.GetAwaiter().GetResult();
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
            Raylib.SetWindowMinSize(320, 180);
            if (settings.Icon is { } icon) SetIcon(icon);
            if (settings.Fullscreen) ToggleFullscreen();
            _renderer.Load();
            _smoothing = new EdgeSmoothing();
            _smoothing.Load();
            _fonts = new FontCache(FontCache.DefaultPath);
            runtime.Subsystem<UiSystem>().TextMeasurer = _fonts;
            _ui = new UiRenderer(_fonts, runtime.Options.ContentDir);
            _audio = new RaylibAudioDevice();
            _audio.Open();
            // A replay attached before the window opened keeps driving the input.
            _device = new RaylibInputDevice(runtime);
            if (runtime.Input.Device is NoInputDevice) runtime.Input.Device = _device;
            if (settings.MaxFps is { } fps) Raylib.SetTargetFPS(fps);
            runtime.Input.Actions.Load(runtime.Prefs);
            Screen.FullscreenRequested += OnFullscreenRequested;
            runtime.Subsystem<ScreenState>().SetModes(MonitorModes());
            if (!settings.DisplayGiven && Screen.Display is { } stored) ApplyDisplay(stored);
            runtime.Subsystem<ScreenState>().DisplayRequested += ApplyDisplay;
            UpdateScreen();
            settings.Started?.Invoke(runtime);
            _settings = settings;
            _clock.Restart();
            _loop = new HostLoop(runtime, settings, this);
            return _loop.Run();
        }
        finally
        {
            Screen.FullscreenRequested -= OnFullscreenRequested;
            runtime.Subsystem<ScreenState>().DisplayRequested -= ApplyDisplay;
            (Screen.Width, Screen.Height, Screen.DpiScale) = (screenW, screenH, screenDpi);
            Screen.SetFullscreenState(false);
            runtime.Subsystem<UiSystem>().TextMeasurer = new ApproximateTextMeasurer();
            _audio?.Dispose();
            _ui?.Dispose();
            _fonts?.Dispose();
            _renderer?.Dispose();
            _smoothing?.Dispose();
            if (runtime.Input.Device is RaylibInputDevice) runtime.Input.Device = new NoInputDevice();
            _device?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private readonly System.Diagnostics.Stopwatch _clock = new();
    private HostLoop? _loop;
    private HostSettings? _settings;
    private RaylibInputDevice? _device;

    bool IHostWindow.CloseRequested => Raylib.WindowShouldClose();
    double IHostWindow.Now => _clock.Elapsed.TotalSeconds;

    void IHostWindow.BeginFrame(GameRuntime runtime)
    {
        HandleWindowKeys();
        UpdateFocus(runtime);
        UpdateScreen();
        _device?.Sample();
    }

    void IHostWindow.DrawFrame(GameRuntime runtime, bool last)
    {
        var c0 = ProcessCpu.Milliseconds();
        Raylib.BeginDrawing();
        DrawFrame(runtime);
        if (last && _settings?.ScreenshotPath is { } shot) WriteScreenshot(shot);
        Raylib.EndDrawing();
        _audio?.Update(runtime.FindSystem<AudioSystem>());
        var drawCpu = ProcessCpu.Milliseconds() - c0;
        if (!ReferenceEquals(runtime.Scenes.Active, _drawnScene))
        {
            // a new scene has drawn its first frame: what the old one uploaded can go
            if (_drawnScene is not null) _renderer?.ReleaseUnused();
            _drawnScene = runtime.Scenes.Active;
        }
        _lastLogicMs = _loop?.LastLogicMs ?? 0;
        _lastDrawMs = _loop?.LastDrawMs ?? 0;
        _frameTimes[_frameIndex++ % _frameTimes.Length] = (float)(_lastLogicMs + _lastDrawMs);
        _lastDrawCpu = drawCpu;
    }

    private double _lastDrawCpu;
    private double _lastPresented = double.NaN;

    void IHostWindow.AddSamples(FrameStats st)
    {
        // the real time from one presented picture to the next, what a player sees as a stutter (a collection
        // or a wait between steps included)
        var now = _clock.Elapsed.TotalSeconds;
        if (!double.IsNaN(_lastPresented)) st.AddSample("frameInterval", (now - _lastPresented) * 1000.0);
        _lastPresented = now;
        if (_renderer is not null)
        {
            st.AddSample("drawCalls", _renderer.DrawCalls);
            if (_lastDrawCpu >= 0) st.AddSample("drawCpu", _lastDrawCpu);
            st.AddSample("triangles", _renderer.Triangles);
            st.AddSample("culled", _renderer.Culled);
            st.AddSample("batches", _renderer.BatchesDrawn);
            st.AddSample("batchedRenderers", _renderer.BatchedRenderers);
            st.AddSample("lightsPerDraw", _renderer.LightsPerDraw);
            st.AddSample("stepsPerFrame", _loop?.LastFrameSteps ?? 0);
        }
    }

    /// <summary>Draws the scene and the interface for the current state of the runtime (between BeginDrawing and EndDrawing).</summary>
    internal void DrawFrame(GameRuntime runtime)
    {
        var w = Raylib.GetScreenWidth(); var h = Raylib.GetScreenHeight();
        var cam = Camera.Main;
        var background = (cam?.Background ?? new Color(0.08f, 0.08f, 0.1f)).ToRl();
        var time = (float)runtime.Clock.RealTime;
        if (cam is not null && _renderer is not null)
        {
            _renderer.Physics = runtime.FindSystem<PhysicsWorld>();
            var rc = _renderer.Begin(cam, w, h, time); // the shadow map is drawn here, before the picture's target is bound
            // the scene goes through the edge-smoothing pass at the top level (unless multisampling was asked for)
            var smooth = Graphics.EdgeSmoothing && _smoothing is not null;
            if (smooth) _smoothing!.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), background);
            else Raylib.ClearBackground(background);
            Raylib.BeginMode3D(rc);
            _renderer.Draw(cam, w, h, time);
            if (_debugView && DebugDraw is { } dd) { try { dd(runtime, _lines); } catch (Exception e) { Log.Fault("debug view", e); } }
            Raylib.EndMode3D();
            if (smooth) _smoothing!.End(w, h);
        }
        else Raylib.ClearBackground(background);
        if (runtime.FindSystem<UiSystem>() is { } ui && _ui is not null)
        {
            ui.Layout(w, h);
            _ui.Draw(ui);
        }
        if (_overlay) DrawOverlay();
    }

    private readonly string[] _overlayLines = new string[4];

    private void DrawOverlay()
    {
        var n = Math.Min(_frameIndex, _frameTimes.Length);
        float worst = 0, sum = 0;
        for (var i = 0; i < n; i++) { worst = MathF.Max(worst, _frameTimes[i]); sum += _frameTimes[i]; }
        _sb.Clear();
        _sb.Append("FPS ").Append(Raylib.GetFPS()).Append("   frame ").Append((n > 0 ? sum / n : 0).ToString("0.00")).Append(" ms (worst ").Append(worst.ToString("0.0")).Append(')');
        _overlayLines[0] = _sb.ToString();
        _sb.Clear();
        _sb.Append("logic ").Append(_lastLogicMs.ToString("0.00")).Append(" ms   draw ").Append(_lastDrawMs.ToString("0.00")).Append(" ms");
        _overlayLines[1] = _sb.ToString();
        _sb.Clear();
        _sb.Append("draw calls ").Append(_renderer?.DrawCalls ?? 0).Append("   culled ").Append(_renderer?.Culled ?? 0).Append("   quality ").Append(Graphics.QualityLevel);
        _overlayLines[2] = _sb.ToString();
        _sb.Clear();
        _sb.Append("triangles ").Append(_renderer?.Triangles ?? 0).Append("   batches ").Append(_renderer?.BatchesDrawn ?? 0)
            .Append(" (").Append(_renderer?.BatchedRenderers ?? 0).Append(" merged)   lights ").Append((_renderer?.LightsPerDraw ?? 0).ToString("0.0"));
        _overlayLines[3] = _sb.ToString();

        // Sized like the interface (which scales with the window height from 720 lines up) and to its widest line,
        // so the text stays inside the panel. It sits at the middle of the bottom edge: the corners, the sides and
        // the top edge are where games keep their clocks, help cards, sticks and buttons.
        var scale = MathF.Max(1f, Raylib.GetScreenHeight() / 720f);
        var size = MathF.Round(16 * scale);
        var font = _fonts!.Get(size);
        var line = (int)MathF.Round(20 * scale);
        var pad = (int)MathF.Round(8 * scale);
        var graphH = (int)MathF.Round(36 * scale);
        var textW = 0f;
        foreach (var l in _overlayLines) textW = MathF.Max(textW, Raylib.MeasureTextEx(font, l, size, 0).X);
        var w = (int)MathF.Ceiling(MathF.Max(textW, _frameTimes.Length)) + 2 * pad;
        var h = pad + _overlayLines.Length * line + pad + graphH + pad;
        var x = (Raylib.GetScreenWidth() - w) / 2;
        var y = Raylib.GetScreenHeight() - h - pad;
        Raylib.DrawRectangle(x, y, w, h, new Raylib_cs.Color(0, 0, 0, 170));
        for (var i = 0; i < _overlayLines.Length; i++)
            Raylib.DrawTextEx(font, _overlayLines[i], new Vector2(x + pad, y + pad + i * line), size, 0, Raylib_cs.Color.White);
        // frame-time graph: 16.7 ms reaches the middle line
        var baseY = y + h - pad;
        for (var i = 0; i < n; i++)
        {
            var v = _frameTimes[(_frameIndex - n + i + _frameTimes.Length * 2) % _frameTimes.Length];
            var hgt = (int)MathF.Min(graphH, v / 33.3f * graphH);
            var c = v > 33.3f ? Raylib_cs.Color.Red : v > 16.7f ? Raylib_cs.Color.Yellow : Raylib_cs.Color.Green;
            Raylib.DrawRectangle(x + pad + i, baseY - hgt, 1, hgt, c);
        }
        Raylib.DrawLine(x + pad, baseY - graphH / 2, x + pad + _frameTimes.Length, baseY - graphH / 2, new Raylib_cs.Color(255, 255, 255, 90));
    }

    // The picture is encoded in memory and written by us, so that a full disk or a bad path is one clear
    // problem for the command line to report (the library's own writer only logs a warning of its own).
    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // 2D drawing is batched until the frame ends: flush it into the picture first
        var img = Raylib.LoadImageFromScreen();
        byte[]? png;
        try { png = EncodePng(img); }
        finally { Raylib.UnloadImage(img); }
        _settings!.ScreenshotProblem = png is null ? "the picture could not be encoded" : WriteShot(path, png);
    }

    /// <summary>Writes the encoded picture (making its folder); null when done, else why not.</summary>
    internal static string? WriteShot(string path, byte[] png)
    {
        try
        {
            if (FileKind.NotRegular(path, deviceAllowed: true) is { } kind) return kind;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static unsafe byte[]? EncodePng(Image img)
    {
        var type = ".png\0"u8;
        var size = 0;
        byte* data;
        fixed (byte* t = type) data = Raylib.ExportImageToMemory(img, (sbyte*)t, &size);
        if (data is null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
        finally { Raylib.MemFree(data); }
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay = !_overlay;
        if (Raylib.IsKeyPressed(KeyboardKey.F4)) _debugView = !_debugView;
    }

    private void OnFullscreenRequested(bool on) { if (on != Raylib.IsWindowFullscreen()) ToggleFullscreen(); }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedW = Raylib.GetScreenWidth(); _windowedH = Raylib.GetScreenHeight();
            var m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
        }
        Screen.SetFullscreenState(Raylib.IsWindowFullscreen());
    }

    // Sizes offered below the monitor's own: raylib does not list a monitor's video modes, so the common ones
    // that fit on it stand in for them.
    private static readonly (int, int)[] s_commonSizes =
    {
        (3840, 2160), (2560, 1600), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900),
        (1440, 900), (1366, 768), (1280, 800), (1280, 720), (1024, 768),
    };

    private static List<(int Width, int Height)> MonitorModes()
    {
        var m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var modes = new List<(int Width, int Height)>();
        if (mw > 0 && mh > 0) modes.Add((mw, mh));
        foreach (var (w, h) in s_commonSizes)
            if (w <= mw && h <= mh && (w, h) != (mw, mh)) modes.Add((w, h));
        return modes;
    }

    /// <summary>Switches to the display the game asks for: leaves the current mode, then enters the new one.</summary>
    private void ApplyDisplay(DisplayRequest d)
    {
        var m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (Raylib.IsWindowFullscreen()) ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        int w = d.Width > 0 ? d.Width : 0, h = d.Height > 0 ? d.Height : 0;
        if (mw > 0 && mh > 0) { w = Math.Min(w, mw); h = Math.Min(h, mh); }
        switch (d.Mode)
        {
            case WindowMode.Windowed:
                if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                _windowedW = Raylib.GetScreenWidth(); _windowedH = Raylib.GetScreenHeight();
                Raylib.SetWindowSize(w > 0 ? w : mw, h > 0 ? h : mh);
                Raylib.ToggleFullscreen();
                break;
        }
        if (d.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(d.FrameCap > 0 ? d.FrameCap : 0);
        Screen.SetFullscreenState(Raylib.IsWindowFullscreen());
    }

    private void UpdateFocus(GameRuntime runtime)
    {
        if (runtime.Input.Device is ReplayPlayer) return; // a replay brings its own pauses
        // Only a loss of focus the window once had counts: under a bare X server nothing ever has focus.
        var focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        var paused = Raylib.IsWindowMinimized() || (_hadFocus && !focused);
        if (paused == _paused) return;
        _paused = paused;
        AudioMixer.Paused = paused;
        runtime.SetPaused(paused);
    }

    private static void UpdateScreen()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        Screen.DpiScale = Raylib.GetWindowScaleDPI().X;
        Screen.SetFullscreenState(Raylib.IsWindowFullscreen());
    }

    private static unsafe void SetIcon(PixelImage icon)
    {
        fixed (byte* pixels = icon.Rgba)
        {
            // raylib copies the pixels into the window system's icon
            var img = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }
}
