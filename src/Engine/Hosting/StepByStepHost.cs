// Engine hosting: a runtime stepped by hand, one fixed step per call, with no window and no loop of its own.
// Tests, benchmarks and replay authoring drive it step by step; the command line's headless runs go
// through WindowlessHost, which runs the shared host loop until a stop rule is met.
namespace Engine;

public sealed class StepByStepHost : IDisposable
{
    public StepByStepHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        if (options.FixedStep <= 0) options.FixedStep = 1f / 60f;
        Runtime = new GameRuntime(options);
    }

    public GameRuntime Runtime { get; }
    public float Step => Runtime.Options.FixedStep;

    /// <summary>Runs one frame of fixed step; as without a window, the preferences writer finishes between steps.</summary>
    public void Frame()
    {
        Runtime.Prefs.WaitForWrites();
        Runtime.Frame(Step, Step);
    }

    public void Frames(int n) { for (var i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames until <paramref name="seconds"/> more of unscaled game time have passed.</summary>
    public void Seconds(double seconds)
    {
        var frames = (int)Math.Round(seconds / Step);
        Frames(frames);
    }

    /// <summary>Starts a scene built in code and runs no frame yet.</summary>
    public Scene Run(Action<Scene> build, string name = "test")
    {
        var s = new Scene(name) { Runtime = Runtime };
        build(s);
        return Runtime.Scenes.Run(s);
    }

    /// <summary>Clicks the widget on the object at <paramref name="path"/> (as a replay would).</summary>
    public bool Press(string path, PointerKind kind = PointerKind.Click)
    {
        var o = Runtime.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");
        return UiPointer.Deliver(o, kind);
    }

    public void Dispose() => Runtime.Dispose();
}
