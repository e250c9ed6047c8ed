// Engine time: game time (scaled), frame time, smoothed frame time, time since the scene loaded, real time.
// The host advances it: a fixed step when headless and in tests, the real clock in a window.
namespace Engine;

public sealed class Clock
{
    private double _time, _real, _unscaled, _sceneStart;
    private float _scale = 1f;

    /// <summary>Scaled game time in seconds since the run started (double precision inside).</summary>
    public double TimeD => _time;
    public double RealTimeD => _real;
    /// <summary>
    /// Unscaled game seconds since the run started: the sum of the steps, which follows the real clock in a
    /// window and the steps alone without one, so a replay sees it as the recording did.
    /// </summary>
    public double UnscaledTimeD => _unscaled;
    public float Time => (float)_time;
    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }
    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDelta { get; private set; }
    /// <summary>Frame time smoothed over recent frames (scaled).</summary>
    public float SmoothDelta { get; private set; }
    /// <summary>Real seconds since the run started.</summary>
    public float RealTime => (float)_real;
    public float SinceSceneLoad => (float)(_time - _sceneStart);
    /// <summary>Game-time scale; 0 freezes game time (routines waiting seconds stop), 1 is normal.</summary>
    public float Scale { get => _scale; set => _scale = value < 0 ? 0 : value; }
    /// <summary>Seconds per frame when the host runs at a fixed step (0 when it follows the real clock).</summary>
    public float FixedStep { get; internal set; }

    internal void Advance(double unscaledDt, double realDt)
    {
        UnscaledDelta = (float)unscaledDt;
        var dt = unscaledDt * _scale;
        Delta = (float)dt;
        SmoothDelta = SmoothDelta <= 0 ? Delta : SmoothDelta + (Delta - SmoothDelta) * 0.2f;
        _time += dt;
        _unscaled += unscaledDt;
        _real += realDt;
    }

    internal void MarkSceneLoaded() => _sceneStart = _time;
}
