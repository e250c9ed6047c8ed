// Engine animation: playing states, parameters, transitions, events and writing poses.
namespace Engine.Animation;

public sealed partial class AnimationController
{
    /// <summary>Name of the current state of layer 0 ("" before any state plays).</summary>
    public string CurrentStateName => _current?.State.Name ?? "";
    public bool IsInState(string name) => _current is not null && _current.State.Name == name;
    /// <summary>Seconds played in the current state (scaled by the speeds).</summary>
    public float StateTime => _time;
    /// <summary>
    /// Progress through the current state: 0 at its start, 1 at the end of one play; it keeps counting past
    /// 1 (a looping state at 2.5 is half way through its third loop; a finished one-shot holds its last pose).
    /// </summary>
    public float NormalizedTime => _current is null ? 0f : _time / _current.State.Length;

    /// <summary>
    /// Plays a state from its start, blending from the present pose. Playing the looping state that is
    /// already playing lets it continue (callers may ask every frame). An unknown state is logged and ignored.
    /// </summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var d))
        {
            Log.Warning($"AnimationController on {Owner?.Path}: no state '{state}'");
            return;
        }
        if (_current == d && d.State.Loop) return;
        Enter(d);
    }

    private void Enter(StateData d)
    {
        ResolveParts();
        foreach (var p in _parts)
        {
            if (p.Object.Alive()) { p.FromPosition = p.Object.LocalPosition; p.FromRotation = p.Object.LocalRotation; }
        }
        _blendLength = _current is null ? 0f : d.State.BlendIn;
        _blend = 0f;
        _current = d;
        _time = 0f;
        _started = true;
        Apply(); // the first pose shows in the frame that asked for it
    }

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => Set(name, ParamKind.Bool, value ? 1 : 0);
    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.Value != 0;
    public void SetInteger(string name, int value) => Set(name, ParamKind.Int, value);
    public int GetInteger(string name) => _params.TryGetValue(name, out var p) ? (int)p.Value : 0;
    public void SetFloat(string name, float value) => Set(name, ParamKind.Float, value);
    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Value : 0f;
    /// <summary>Raises a trigger: it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, ParamKind.Trigger, 1);
    public void ResetTrigger(string name) { if (_params.TryGetValue(name, out var p)) p.Value = 0; }
    public bool HasParameter(string name) => _params.ContainsKey(name);

    private void Set(string name, ParamKind kind, float value)
    {
        if (!_params.TryGetValue(name, out var p)) _params[name] = p = new Param { Kind = kind, Value = kind == ParamKind.Trigger ? 0 : float.NaN };
        if (p.Value.Equals(value)) return;
        p.Value = value;
        _paramsChanged = true;
    }

    // ---------------------------------------------------------------- stepping

    internal void Step(float dt)
    {
        if (!_started)
        {
            _started = true;
            var first = DefaultState.Length > 0 && _states.TryGetValue(DefaultState, out var ds) ? ds : _stateOrder.Count > 0 ? _stateOrder[0] : null;
            if (first is not null) Enter(first);
        }
        if (_partsDirty) ResolveParts();
        CheckTransitions();
        if (_current is null) return;
        var len = _current.State.Length;
        var before = _time / len;
        _time += dt * Speed * _current.State.Speed;
        if (_time < 0) _time = 0;
        var after = _time / len;
        if (_blend < 1f) _blend = _blendLength <= 0 ? 1f : MathF.Min(1f, _blend + dt * MathF.Max(Speed, 0) / _blendLength);
        var cur = _current;
        Apply();
        if (cur.Events.Length > 0 && after > before) FireEvents(cur, before, after);
    }

    private void CheckTransitions()
    {
        if (_current is null) return;
        var changed = _paramsChanged;
        _paramsChanged = false;
        for (var i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From is null)
            {
                if (t.To == _current.State.Name || !_current.State.CanLeaveByAny) continue;
            }
            else if (t.From != _current.State.Name) continue;
            if (t.ExitTime is { } exit) { if (NormalizedTime < exit) continue; }
            else if (!changed || t.Conditions.Length == 0) continue;
            if (!Holds(t)) continue;
            if (!_states.TryGetValue(t.To, out var to)) { Log.Warning($"AnimationController on {Owner.Path}: transition to missing state '{t.To}'"); continue; }
            foreach (var c in t.Conditions)
                if (c.Mode == ConditionMode.Trigger && _params.TryGetValue(c.Parameter, out var p)) p.Value = 0;
            Enter(to);
            return;
        }
    }

    private bool Holds(AnimationTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var v = _params.TryGetValue(c.Parameter, out var p) ? p.Value : 0f;
            if (float.IsNaN(v)) v = 0;
            var ok = c.Mode switch
            {
                ConditionMode.IsTrue or ConditionMode.Trigger => v != 0,
                ConditionMode.IsFalse => v == 0,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEquals => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void FireEvents(StateData d, float before, float after)
    {
        foreach (var e in d.Events)
        {
            bool crossed;
            if (d.State.Loop)
            {
                // every loop: some n + e.Time lies in (before, after]
                var n = MathF.Floor(after - e.Time);
                crossed = n + e.Time > before && n + e.Time <= after && n + e.Time >= 0;
            }
            else crossed = before < e.Time && after >= e.Time;
            if (!crossed) continue;
            if (e.Call is { } call && call.Target.Alive()) call.Invoke();
            else
            {
                var m = e.Call?.Method is { Length: > 0 } cm ? cm : e.Method;
                if (m.Length > 0) new MethodBinding(Owner, m).Invoke();
            }
        }
    }

    private void ResolveParts()
    {
        _partsDirty = false;
        foreach (var p in _parts)
        {
            if (p.Resolved && p.Object.Alive()) continue;
            // a bare name may sit deeper (a figure's Torso is under its Hips)
            var o = p.Path.Length == 0 ? Owner : Owner.FindChild(p.Path) ?? (p.Path.Contains('/') ? null : Owner.FindDescendant(p.Path));
            if (o is null) { _partsDirty = true; continue; } // built later (figures make their parts on creation)
            p.Object = o; p.Resolved = true;
            p.RestPosition = o.LocalPosition; p.RestRotation = o.LocalRotation;
            p.FromPosition = p.RestPosition; p.FromRotation = p.RestRotation;
        }
    }

    private void Apply()
    {
        if (_current is null) return;
        var clip = _current.State.Clip;
        var len = _current.State.Length;
        var t = clip is { Loop: true } ? MathEx.Repeat(_time, len) : MathF.Min(_time, len);
        var w = _blend < 1f ? _blend * _blend * (3 - 2 * _blend) : 1f;
        for (var pi = 0; pi < _parts.Count; pi++)
        {
            var p = _parts[pi];
            if (!p.Resolved || !p.Object.Alive()) continue;
            var rot = Vector3.Zero; var pos = Vector3.Zero;
            var b = _current.Bindings;
            for (var i = 0; i < b.Length; i++)
            {
                if (b[i].Part != pi) continue;
                if (b[i].Track.Channel == PoseChannel.Rotation) rot += b[i].Track.Sample(t); else pos += b[i].Track.Sample(t);
            }
            var targetRot = rot == Vector3.Zero ? p.RestRotation : p.RestRotation * MathEx.Euler(rot);
            var targetPos = p.RestPosition + Vector3.Transform(pos, p.RestRotation);
            if (w < 1f)
            {
                targetRot = Quaternion.Slerp(p.FromRotation, targetRot, w);
                targetPos = Vector3.Lerp(p.FromPosition, targetPos, w);
            }
            var o = p.Object!;
            if (o.LocalRotation != targetRot) o.LocalRotation = targetRot;
            if (o.LocalPosition != targetPos) o.LocalPosition = targetPos;
        }
    }
}
