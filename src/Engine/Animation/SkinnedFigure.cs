// Engine animation: a skinned character drawn at its object. It plays the clip that goes with the state of
// the object's animation controller (the controller's state machine decides; this only shows it) and
// cross-fades over FadeSeconds when the state changes. The pose is worked out when a picture is drawn,
// never in a headless step: logic reads the controller and the figure's joint objects, not this.
using Engine.Rendering;

namespace Engine.Animation;

public sealed class SkinnedFigure : Component
{
    /// <summary>The model: models/FOLDER/NAME.glb in the content folder.</summary>
    public string Model = "";
    /// <summary>The folder of models/ the model is in ("people", "animals").</summary>
    public string Folder = "people";
    /// <summary>Standing height in metres (0: the model's own); the model is scaled to it.</summary>
    public float Height;
    /// <summary>Colours multiplied into the texture where the model's tint masks say (clothes, hair, skin).</summary>
    public Color Shirt = Color.White;
    public Color Trousers = Color.White;
    public Color Hair = Color.White;
    public Color Skin = Color.White;
    /// <summary>Clips shown for states, as "State=Clip" pairs separated by commas (e.g. "Idle=Sit"), over the usual ones.</summary>
    public string Clips = "";
    /// <summary>Seconds a change of clip blends over.</summary>
    public float FadeSeconds = 0.2f;
    /// <summary>
    /// While this clip shows, the model is drawn moved by <see cref="ClipOffset"/> (the object's local metres):
    /// Dad sits on the sofa in front of the spot where he stands watching. Drawing only; the object stays.
    /// </summary>
    public string OffsetClip = "";
    public Vector3 ClipOffset;
    /// <summary>
    /// A clip shown instead of the state's own while set (drawing only; the animator's state and rules stay):
    /// the boy's Jump while he is off the ground, a fighter's Aim while he stands or walks at a target. A clip
    /// that plays once starts when the hold begins and keeps its last pose.
    /// </summary>
    public string Hold = "";

    public CharacterAsset? Asset { get; private set; }
    public AnimationController? Animator { get; private set; }
    /// <summary>The last drawn pose (null before the first picture).</summary>
    public SkeletonPose? Pose => _posed ? _pose : null;

    private SkeletonPose? _pose, _from;
    private (string State, SkeletonClip? Clip, bool Loop)[] _map = [];
    private string? _shownState;
    private SkeletonClip? _clip;
    private bool _loop, _fading, _posed;
    private float _fadeStart, _lastPoseTime = float.NegativeInfinity;
    private float _offsetWeight, _fromOffsetWeight;
    private string _cue = "";
    private float _cueSeconds, _cueStart = float.NaN, _keyStart;
    private bool _keyIsState;

    /// <summary>
    /// Shows <paramref name="clip"/> for <paramref name="seconds"/> of drawn time from the next picture, over the
    /// state's clip and <see cref="Hold"/> (a flinch when hit, a wave when told to follow); drawing only.
    /// </summary>
    public void Cue(string clip, float seconds)
    {
        _cue = clip; _cueSeconds = seconds; _cueStart = float.NaN;
    }

    protected internal override void OnCreated()
    {
        Asset ??= CharacterAsset.Find(Runtime?.Options.ContentDir, Model, Folder);
        if (Asset is null) { Log.Warning($"SkinnedFigure on {Owner.Path}: no model '{Model}'"); return; }
        _pose = new SkeletonPose(Asset.Skeleton);
        _from = new SkeletonPose(Asset.Skeleton);
        BuildMap();
    }

    /// <summary>Uses an already loaded model (tests and tools that have no content folder).</summary>
    public void Use(CharacterAsset asset)
    {
        Asset = asset; Model = asset.Name;
        _pose = new SkeletonPose(asset.Skeleton);
        _from = new SkeletonPose(asset.Skeleton);
        _shownState = null; _posed = false;
        BuildMap();
    }

    private void BuildMap()
    {
        var list = new List<(string, SkeletonClip?, bool)>();
        foreach (var (state, clip) in FigureClips.StateClips) list.Add((state, Asset!.Clip(clip), !IsOneShot(clip)));
        foreach (var pair in Clips.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0) continue;
            var state = pair[..eq].Trim(); var clip = pair[(eq + 1)..].Trim();
            if (Asset!.Clip(clip) is null) { Log.Warning($"SkinnedFigure on {Owner?.Path}: model '{Model}' has no clip '{clip}'"); continue; }
            list.RemoveAll(e => e.Item1 == state);
            list.Insert(0, (state, Asset.Clip(clip), !IsOneShot(clip)));
        }
        _map = list.ToArray();
    }

    /// <summary>Clips that play once and hold their last pose (<see cref="FigureClips.PlayOnce"/>); every other clip loops.</summary>
    public static bool IsOneShot(string clip) => FigureClips.IsOneShot(clip);

    protected internal override void OnBecameActive()
    {
        Animator ??= Owner.GetComponent<AnimationController>();
        RenderLists.Add(RenderLists.Of(this)?.SkinnedList, this);
    }

    protected internal override void OnBecameInactive() => RenderLists.Remove(Runtime?.FindSystem<RenderLists>()?.SkinnedList, this);

    /// <summary>Uniform scale from the model to <see cref="Height"/>.</summary>
    public float Scale => Asset is null || Height <= 0 || Asset.Height <= 0 ? 1f : Height / Asset.Height;

    /// <summary>World matrix of the model (the object's placement with the height's scale).</summary>
    public Matrix4x4 World => _offsetWeight > 0f
        ? Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateTranslation(ClipOffset * _offsetWeight) * Owner.World
        : Matrix4x4.CreateScale(Scale) * Owner.World;

    /// <summary>World-space bounding sphere of the standing model (arms and a lying pose stay inside it).</summary>
    public (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (Asset is null) return (Owner.Position, 0f);
            var h = Asset.Height * Scale * MathF.Abs(Owner.LossyScale.Y);
            return (Owner.Position + new Vector3(0, h * 0.5f, 0), h * 0.75f);
        }
    }

    /// <summary>Works out the pose for a picture at <paramref name="time"/> seconds (any steady clock).</summary>
    public void UpdatePose(float time)
    {
        if (Asset is null || _pose is null || _from is null) return;
        Animator ??= Owner.GetComponent<AnimationController>();
        var state = Animator is { } a && a.CurrentStateName.Length > 0 ? a.CurrentStateName : "Idle";
        var key = state;
        if (_cue.Length > 0)
        {
            if (float.IsNaN(_cueStart)) _cueStart = time;
            if (time - _cueStart <= _cueSeconds && Asset.Clip(_cue) is not null) key = _cue;
            else _cue = "";
        }
        if (ReferenceEquals(key, state) && Hold.Length > 0 && Asset.Clip(Hold) is not null) key = Hold;
        if (!ReferenceEquals(key, _shownState) && key != _shownState)
        {
            // a figure not drawn for a while starts its new clip as it is, without blending from an old pose
            _fading = _posed && time - _lastPoseTime < 0.5f && FadeSeconds > 0;
            if (_fading) { _from.CopyFrom(_pose); _fadeStart = time; }
            _fromOffsetWeight = _offsetWeight;
            _shownState = key;
            _keyIsState = ReferenceEquals(key, state);
            _keyStart = time;
            (_clip, _loop) = _keyIsState ? ClipFor(state) : (Asset.Clip(key), !IsOneShot(key));
        }
        var offsetTarget = _clip is not null && OffsetClip.Length > 0 && _clip.Name == OffsetClip ? 1f : 0f;
        _offsetWeight = offsetTarget;
        if (_clip is null) _pose.SetRest();
        else
        {
            var t = !_keyIsState ? time - _keyStart : Animator?.StateTime ?? time;
            // a clip that plays once follows its state's progress, so it ends with the state however long each is
            if (_keyIsState && !_loop && Animator is { } an && an.IsInState(state)) t = MathF.Min(1f, an.NormalizedTime) * _clip.Length;
            _clip.Sample(t, _loop, _pose);
        }
        if (_fading)
        {
            var w = (time - _fadeStart) / FadeSeconds;
            if (w >= 1f || w < 0f) _fading = false;
            else
            {
                var e = w * w * (3 - 2 * w);
                _pose.BlendFrom(_from, e);
                _offsetWeight = _fromOffsetWeight + (offsetTarget - _fromOffsetWeight) * e;
            }
        }
        _pose.Compute();
        _posed = true;
        _lastPoseTime = time;
    }

    private (SkeletonClip?, bool) ClipFor(string state)
    {
        foreach (var (s, c, loop) in _map) if (s == state && c is not null) return (c, loop);
        if (Asset!.Clip(state) is { } own) return (own, !IsOneShot(state));
        return (Asset.Clip("Idle"), true);
    }

    /// <summary>World position of a joint in the last drawn pose (its rest before the first picture); null for an unknown joint.</summary>
    public Vector3? JointWorldPosition(string joint)
    {
        if (Asset is null) return null;
        var i = Asset.Skeleton.IndexOf(joint);
        if (i < 0) return null;
        Vector3 local;
        if (_posed) local = _pose!.JointPosition(i);
        else
        {
            var rest = new SkeletonPose(Asset.Skeleton);
            rest.Compute();
            local = rest.JointPosition(i);
        }
        return Vector3.Transform(local, World);
    }
}
