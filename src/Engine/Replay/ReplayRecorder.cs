// Engine replays: records the raw input of every frame (wrapping the real device), the on-screen
// controls' actions and widget presses by object path.
namespace Engine;

public sealed class ReplayRecorder : IInputDevice
{
    private readonly GameRuntime _rt;
    private readonly IInputDevice _inner;
    private readonly InputFrame _last = new();
    private readonly Dictionary<string, bool> _virtualHeld = new();
    public ReplayScript Script { get; }

    /// <summary>The preferences the run started from, written into the recording.</summary>
    public SortedDictionary<string, object>? StartPrefs { get => Script.StartPrefs; set => Script.StartPrefs = value; }

    public ReplayRecorder(GameRuntime rt, string scene)
    {
        _rt = rt;
        _inner = rt.Input.Device;
        Script = new ReplayScript { Scene = scene, Seed = rt.Random.Seed, Step = rt.Options.FixedStep > 0 ? rt.Options.FixedStep : 1f / 60f };
        rt.Input.Device = this;
        rt.Input.PointerDelivered += OnDelivered;
        rt.PausedChanged += OnPausedChanged;
        rt.Input.VirtualChanged += RecordVirtual;
        rt.Input.VirtualAxisChanged += RecordAxis;
    }

    public void Poll(InputFrame f)
    {
        _inner.Poll(f);
        var frame = _rt.FrameCount;
        for (var i = 1; i < (int)Key.Count; i++)
            if (f.Keys[i] != _last.Keys[i]) Script.Events.Add(new(frame, f.Keys[i] ? ReplayOp.KeyDown : ReplayOp.KeyUp, ((Key)i).ToString()));
        for (var i = 0; i < (int)MouseButton.Count; i++)
            if (f.MouseButtons[i] != _last.MouseButtons[i]) Script.Events.Add(new(frame, f.MouseButtons[i] ? ReplayOp.MouseDown : ReplayOp.MouseUp, ((MouseButton)i).ToString()));
        if (f.MouseDelta != Vector2.Zero) Script.Events.Add(new(frame, ReplayOp.Look, "", f.MouseDelta.X, f.MouseDelta.Y));
        if (f.Wheel != 0) Script.Events.Add(new(frame, ReplayOp.Wheel, "", f.Wheel));
        _last.CopyFrom(f);
    }

    private void RecordVirtual(string action, bool held)
    {
        if (_virtualHeld.TryGetValue(action, out var was) && was == held) return;
        _virtualHeld[action] = held;
        Script.Events.Add(new(EventFrame, held ? ReplayOp.ActionDown : ReplayOp.ActionUp, action));
    }

    private void RecordAxis(string action, Vector2 value) => Script.Events.Add(new(EventFrame, ReplayOp.Axis, action, value.X, value.Y));

    private void OnDelivered(SceneObject target, PointerKind kind)
    {
                var op = kind switch { PointerKind.Down => ReplayOp.PointerDown, PointerKind.Up => ReplayOp.PointerUp, _ => ReplayOp.Click };
        Script.Events.Add(new(EventFrame, op, target.Path));
    }

    // During a frame an event belongs to that frame (it happened before the components ran or is replayed
    // before them); between frames (a test pressing a button) it belongs to the next one.
    private long EventFrame => _rt.InFrame ? _rt.FrameCount : _rt.FrameCount + 1;

    // the window losing focus pauses the game between steps: the next step is the first paused one
    private void OnPausedChanged(bool paused) => Script.Events.Add(new(EventFrame, paused ? ReplayOp.AppPaused : ReplayOp.AppResumed, ""));

    public void Save(string path)
    {
        Script.Events.Add(new(_rt.FrameCount, ReplayOp.End, ""));
        if (FileKind.NotRegular(path, deviceAllowed: true) is { } kind) throw new IOException(kind);
        File.WriteAllText(path, Script.Write());
    }

    public void Detach()
    {
        _rt.Input.PointerDelivered -= OnDelivered;
        _rt.PausedChanged -= OnPausedChanged;
        _rt.Input.VirtualChanged -= RecordVirtual;
        _rt.Input.VirtualAxisChanged -= RecordAxis;
        if (_rt.Input.Device == this) _rt.Input.Device = _inner;
    }
}
