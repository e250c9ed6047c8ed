// Engine time: game time (scaled), frame time, smoothed frame time, time since the scene loaded, real time.
// The host advances it: a fixed step when headless and in tests, the real clock in a window.
namespace Engine;

/// <summary>Game time of the current runtime, for components.</summary>
public static class GameTime
{
    private static Clock C => GameRuntime.Running.Clock;
    /// <summary>Scaled game time in seconds since the run started.</summary>
    public static float Now => C.Time;
    public static double NowPrecise => C.TimeD;
    public static float Delta => C.Delta;
    public static float UnscaledDelta => C.UnscaledDelta;
    public static float SmoothDelta => C.SmoothDelta;
    public static float RealTime => C.RealTime;
    public static float SinceSceneLoad => C.SinceSceneLoad;
    public static float Scale { get => C.Scale; set => C.Scale = value; }
    public static long Frame => GameRuntime.Running.FrameCount;
}
