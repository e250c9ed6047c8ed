// Engine animation: the animation controller of a character or object. Named states play procedural pose
// clips on named parts; boolean, integer and float parameters and triggers move between states; events
// call component methods by name at a normalised time. Stepped by AnimationSystem after routines.
namespace Engine.Animation;

public sealed partial class AnimationController : Component, IReusable
{
    /// <summary>Playback speed of every state; 0 freezes the pose.</summary>
    public float Speed = 1f;
    /// <summary>A ready-made set of states by name, as the game registers them with <see cref="AnimationPresets"/>.</summary>
    public string Preset = "";
    /// <summary>The part object presets animate: a child path, or "" for this object itself.</summary>
    public string Target = "";
    /// <summary>Size of the preset's motion, in the preset's unit (degrees of a swing, metres of a slide; 0: the preset's default).</summary>
    public float Amount;
    /// <summary>State entered when the controller starts ("" : the preset's, else the first added).</summary>
    public string DefaultState = "";
    public List<AnimationEventBinding> Events = new();

    private enum ParamKind { Bool, Int, Float, Trigger }
    private sealed class Param { public ParamKind Kind; public float Value; }

    private sealed class Part
    {
        public string Path = "";
        public SceneObject? Object;
        public Vector3 RestPosition, FromPosition;
        public Quaternion RestRotation = Quaternion.Identity, FromRotation = Quaternion.Identity;
        public bool Resolved;
    }

    private readonly struct Binding
    {
        public readonly int Part; public readonly PoseTrack Track;
        public Binding(int part, PoseTrack track) { Part = part; Track = track; }
    }

    private sealed class StateData
    {
        public AnimationState State = null!;
        public Binding[] Bindings = Array.Empty<Binding>();
        public AnimationEventBinding[] Events = Array.Empty<AnimationEventBinding>();
    }

    private readonly Dictionary<string, StateData> _states = new(StringComparer.Ordinal);
    private readonly List<StateData> _stateOrder = new();
    private readonly List<AnimationTransition> _transitions = new();
    private readonly Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    private readonly List<Part> _parts = new();
    private StateData? _current;
    private float _time, _blend = 1f, _blendLength;
    private bool _paramsChanged, _partsDirty = true, _started;

    // ---------------------------------------------------------------- building

    protected internal override void OnCreated()
    {
        if (Preset.Length > 0) AnimationPresets.Apply(this, Preset, Target, Amount);
        foreach (var e in Events) BindEvent(e);
    }

    protected internal override void OnBecameActive()
    {
        var sys = Runtime?.Subsystem<AnimationSystem>();
        if (sys is not null && !sys.Controllers.Contains(this)) sys.Controllers.Add(this);
    }

    protected internal override void OnBecameInactive() => Runtime?.FindSystem<AnimationSystem>()?.Controllers.Remove(this);

    /// <summary>
    /// Back to how it started: the animated parts at their rest pose, parameters at zero (triggers unset),
    /// and the default state entered at the next step. A pooled copy used again plays as a new one.
    /// </summary>
    public void Restart()
    {
        foreach (var p in _parts)
        {
            if (!p.Resolved || !p.Object.Alive()) continue;
            p.Object.LocalPosition = p.RestPosition; p.Object.LocalRotation = p.RestRotation;
            p.FromPosition = p.RestPosition; p.FromRotation = p.RestRotation;
        }
        foreach (var kv in _params) kv.Value.Value = 0; // the pairs, not .Values: that view is allocated on first use
        _current = null;
        _time = 0f; _blend = 1f; _blendLength = 0f;
        _paramsChanged = false;
        _started = false;
    }

    void IReusable.PrepareReuse(SceneObject template) => Restart();

    /// <summary>Adds (or replaces) a state playing <paramref name="clip"/>.</summary>
    public AnimationState AddState(string name, PoseClip? clip, float speed = 1f)
    {
        var st = new AnimationState { Name = name, Clip = clip, Speed = speed };
        AddState(st);
        return st;
    }

    public void AddState(AnimationState state)
    {
        var data = new StateData { State = state };
        if (state.Clip is { } clip)
        {
            var b = new Binding[clip.Tracks.Count];
            for (var i = 0; i < b.Length; i++) b[i] = new Binding(PartIndex(clip.Tracks[i].Part), clip.Tracks[i]);
            data.Bindings = b;
        }
        if (_states.TryGetValue(state.Name, out var old)) _stateOrder.Remove(old);
        _states[state.Name] = data;
        _stateOrder.Add(data);
        foreach (var e in Events) if (e.State == state.Name && Array.IndexOf(data.Events, e) < 0) data.Events = [.. data.Events, e];
        if (_current?.State.Name == state.Name) _current = data;
    }

    public void AddTransition(AnimationTransition t) => _transitions.Add(t);
    public void AddTransition(string? from, string to, params AnimationCondition[] conditions) => _transitions.Add(new AnimationTransition(from, to, conditions));

    /// <summary>Declares a parameter with its initial value (setting an undeclared one declares it too).</summary>
    public void AddBool(string name, bool value = false) => _params[name] = new Param { Kind = ParamKind.Bool, Value = value ? 1 : 0 };
    public void AddInteger(string name, int value = 0) => _params[name] = new Param { Kind = ParamKind.Int, Value = value };
    public void AddFloat(string name, float value = 0) => _params[name] = new Param { Kind = ParamKind.Float, Value = value };
    public void AddTrigger(string name) => _params[name] = new Param { Kind = ParamKind.Trigger };

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/> (or this object) when <paramref name="state"/> reaches the normalised time.</summary>
    public void AddEvent(string state, float normalizedTime, string method, SceneObject? target = null)
    {
        var e = new AnimationEventBinding { State = state, Time = normalizedTime, Method = method, Call = target is null ? null : new MethodBinding(target, method) };
        Events.Add(e);
        BindEvent(e);
    }

    private void BindEvent(AnimationEventBinding e)
    {
        if (_states.TryGetValue(e.State, out var d) && Array.IndexOf(d.Events, e) < 0) d.Events = [.. d.Events, e];
    }

    private int PartIndex(string path)
    {
        path = path is "." ? "" : path;
        for (var i = 0; i < _parts.Count; i++) if (_parts[i].Path == path) return i;
        _parts.Add(new Part { Path = path });
        _partsDirty = true;
        return _parts.Count - 1;
    }

    public bool HasState(string name) => _states.ContainsKey(name);
    public IEnumerable<string> StateNames => _stateOrder.Select(s => s.State.Name);
}
