// Engine hosting: the one loop every host runs. Game logic advances in fixed steps only; a window runs as
// many steps as its real clock calls for (at most MaxStepsPerFrame per drawn frame, beyond which the game
// slows down rather than skipping logic) and draws once per displayed frame, with the camera placed between
// the last two steps. Without a window every pass is one step, as fast as it runs.
//
// Order of one pass:
//   1. window: read window keys, focus and size, sample the devices (motion adds up until a step takes it)
//   2. steps: each one polls input (the device hands over what it gathered), runs the runtime's frame
//      (see GameRuntime.Frame for the order inside a step) and checks the stop rule
//   3. window: draw once with the camera interpolated, present, update audio
namespace Engine;

public sealed class HostLoop
{
    private readonly GameRuntime _rt;
    private readonly HostSettings _settings;
    private readonly IHostWindow? _window;
    private readonly ViewInterpolation _view;

    public HostLoop(GameRuntime runtime, HostSettings settings, IHostWindow? window = null)
    {
        _rt = runtime; _settings = settings; _window = window;
        _view = new ViewInterpolation(runtime);
    }

    /// <summary>Seconds of one step.</summary>
    public float Step => _rt.Options.FixedStep > 0 ? _rt.Options.FixedStep : 1f / 60f;

    /// <summary>Steps run by the last drawn frame (0 when the display runs faster than the steps).</summary>
    public int LastFrameSteps { get; private set; }

    /// <summary>Runs until the game quits, a limit is reached or the window closes; returns the exit code.</summary>
    public int Run()
    {
        if (_window is null) RunWithoutWindow();
        else RunWindowed(_window);
        return _rt.App.ExitCode;
    }

    private long AllocatedBytes() => _settings.AllocatedBytes?.Invoke() ?? GC.GetTotalAllocatedBytes(precise: true);

    private void RunWithoutWindow()
    {
        var step = Step;
        while (true)
        {
            // A step stands for a sixtieth of a second, in which the preferences writer is long done; without a
            // window the steps come as fast as they run, so the loop lets the writer finish between them: the
            // write's outcome (a failure's notice) lands at the same step in every run, outside the step's time.
            _rt.Prefs.WaitForWrites();
            var a0 = AllocatedBytes();
            _rt.Frame(step, step);
            var alloc = AllocatedBytes() - a0;
            _settings.Stats?.MarkFirstFrame();
            var stop = _settings.ShouldStop(_rt, step);
            _settings.Stats?.Record(_rt.LastLogicSeconds * 1000.0, 0, alloc, _settings.Elapsed);
            if (stop) break;
        }
    }

    private bool _drewFirst;

    private void RunWindowed(IHostWindow window)
    {
        var step = Step;
        var cap = Math.Max(1, _settings.MaxStepsPerFrame);
        var last = window.Now;
        double owed = step; // real time not yet stepped (the first picture follows a first step)
        var stop = false;
        while (!stop)
        {
            if (window.CloseRequested) break;
            window.BeginFrame(_rt);
            var now = window.Now;
            owed += now - last;
            last = now;
            var n = (int)Math.Floor(owed / step + 1e-9);
            if (n > cap) { n = cap; owed = 0; } // too slow to keep up: the game slows down for this frame
            else owed -= n * step;

            double logicMs = 0;
            long alloc = 0;
            var ran = 0;
            for (var i = 0; i < n && !stop; i++)
            {
                _view.BeforeStep();
                var a0 = AllocatedBytes();
                _rt.Frame(step, step);
                alloc += AllocatedBytes() - a0;
                logicMs += _rt.LastLogicSeconds * 1000.0;
                _view.AfterStep();
                ran++;
                stop = _settings.ShouldStop(_rt, step);
            }
            LastFrameSteps = ran;

            // the picture falls this far between the last step and the next one
            var alpha = stop ? 1f : (float)Math.Clamp(owed / step, 0, 1);
            var d0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var a1 = AllocatedBytes();
            _view.Apply(alpha);
            try { window.DrawFrame(_rt, stop); }
            finally { _view.Clear(); }
            if (!_drewFirst)
            {
                // the first picture uploads the scene (meshes, textures, shaders) once: that time is not play
                // the game owes, and stepping it all at the next picture would jump the opening shot ahead
                _drewFirst = true;
                last = window.Now;
            }
            _settings.Stats?.MarkFirstFrame();
            alloc += AllocatedBytes() - a1;
            var drawMs = System.Diagnostics.Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
            LastLogicMs = logicMs; LastDrawMs = drawMs;
            // the benchmark's own bookkeeping comes after the frame's figures are taken
            if (_settings.Stats is { } stats)
            {
                stats.Record(logicMs, drawMs, alloc, _settings.Elapsed, window.Now);
                window.AddSamples(stats);
            }
        }
    }

    /// <summary>Logic and drawing milliseconds of the last drawn frame (the window's overlay shows them).</summary>
    public double LastLogicMs { get; private set; }
    public double LastDrawMs { get; private set; }
}
