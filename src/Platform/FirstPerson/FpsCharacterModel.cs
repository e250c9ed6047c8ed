// The player's visible body: a low-poly figure that stands, walks, runs and crouches with the rig's
// movement and turns to face where he walks. It shows only in third person (and not while the camera is
// so close that it would look out of the boy's own head); in first person the eyes are the camera.
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Platform.FirstPerson;

public class FpsCharacterModel : Component
{
    public Color Skin = new(0.95f, 0.8f, 0.66f);
    public Color Hair = new(0.42f, 0.25f, 0.12f);
    public Color Shirt = new(0.95f, 0.55f, 0.12f);
    public Color Trousers = new(0.2f, 0.3f, 0.55f);
    public Color Shoes = new(0.85f, 0.85f, 0.88f);
    /// <summary>Standing height of the figure in metres.</summary>
    public float Height = 1.45f;
    /// <summary>The skinned model (models/people/NAME.glb); "" or a missing file keeps the figure of parts.</summary>
    public string Model = "boy";
    /// <summary>Degrees per second the body turns toward the walking direction.</summary>
    public float turnSpeed = 540f;
    /// <summary>The camera nearer than this to the point it orbits hides the figure.</summary>
    public float hideWithin = 0.45f;
    /// <summary>Game time of the last completed switch back to first person (written by the camera).</summary>
    public float lastFirstPersonTime = -1000f;

    /// <summary>The object the parts hang from (shown in third person only).</summary>
    public SceneObject? Figure { get; private set; }
    public AnimationController? Animator { get; private set; }
    /// <summary>The figure is showing this step.</summary>
    public bool Visible => Figure is not null && Figure.ActiveSelf;
    /// <summary>World heading of the figure in degrees.</summary>
    public float Heading { get; private set; }

    private FpsMovement? _movement;
    private IPlayerCamera? _camera;
    private Vector3 _lastPosition;
    private bool _placed;
    private SkinnedFigure? _skinned;
    private float _airTime;

    protected override void OnCreated()
    {
        var scene = Owner.Scene;
        if (scene is null) return;
        Figure = Owner.FindChild("Figure") ?? scene.CreateObject("Figure", Owner);
        var asset = Model.Length == 0 ? null : CharacterAsset.Find(Runtime?.Options.ContentDir, Model);
        if (Figure.FindChild("Hips") is null)
        {
            if (asset is not null) Humanoid.BuildJoints(Figure, Height);
            else Humanoid.Build(Figure, new HumanoidLook { Skin = Skin, Hair = Hair, Shirt = Shirt, Trousers = Trousers, Shoes = Shoes, Height = Height });
        }
        if (asset is not null && Figure.GetComponent<SkinnedFigure>() is null)
            Figure.AddComponent(new SkinnedFigure { Model = asset.Name, Height = Height, Shirt = Shirt, Trousers = Trousers, Hair = Hair, Skin = Skin });
        Animator = Figure.GetComponent<AnimationController>() ?? Figure.AddComponent<AnimationController>();
        var k = Height / 1.75f;
        Animator.AddState("Idle", PoseClips.Idle());
        Animator.AddState("Walk", PoseClips.Walk());
        Animator.AddState("Run", PoseClips.Run());
        Animator.AddState("Crouch", CrouchClip("Crouch", k, 0f));
        Animator.AddState("CrouchWalk", CrouchClip("CrouchWalk", k, 22f));
        Figure.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        _movement = GetComponentInParent<FpsMovement>();
        _camera = _movement?.Owner.GetComponentInChildren<IPlayerCamera>(includeInactive: true);
        Heading = _movement is not null ? _movement.Owner.EulerAngles.Y : Owner.EulerAngles.Y;
    }

    protected override void OnLateFrameTick()
    {
        if (Figure is null) return;
        var show = _camera is not null && _camera.ThirdPersonActive
                   && Vector3.DistanceSquared(_camera.ViewPosition, _camera.OrbitCentre) > hideWithin * hideWithin;
        if (show != Figure.ActiveSelf) Figure.SetActive(show);

        var dt = Runtime!.Clock.Delta;
        var body = _movement?.Owner ?? Owner;
        var here = body.Position;
        if (!_placed) { _lastPosition = here; _placed = true; }
        var moved = here - _lastPosition;
        _lastPosition = here;
        moved.Y = 0f;
        var moving = _movement is not null && _movement.moving;
        if (moving && dt > 0f && moved.LengthSquared() > 1e-8f)
        {
            var want = MathF.Atan2(moved.X, moved.Z) * MathEx.Rad2Deg;
            Heading = MathEx.MoveTowardsAngle(Heading, want, turnSpeed * dt);
        }
        Owner.Rotation = MathEx.Euler(0f, Heading, 0f);

        if (Animator is null || !show) return;
        var crouched = _movement is not null && _movement.crouched;
        var state = crouched ? (moving ? "CrouchWalk" : "Crouch")
                    : moving ? (_movement!.sprintActive ? "Run" : "Walk") : "Idle";
        if (!Animator.IsInState(state)) Animator.Play(state);
        // off the ground (a jump, or a fall longer than a step down) the model shows its jump over the state:
        // drawing only, the states stay as they were
        _airTime = _movement is not null && !_movement.grounded ? _airTime + dt : 0f;
        _skinned ??= Figure.GetComponent<SkinnedFigure>();
        if (_skinned is not null) _skinned.Hold = !crouched && (_movement?.jumping == true || _airTime > 0.15f) ? "Jump" : "";
    }

    /// <summary>Knees bent and hips lowered; <paramref name="stride"/> degrees of leg swing when moving.</summary>
    private static PoseClip CrouchClip(string name, float k, float stride)
    {
        var down = new Vector3(0f, -0.22f * k, -0.04f * k);
        var bob = down + new Vector3(0f, 0.02f * k, 0f);
        return new PoseClip(name, 1.1f, true)
            .Move("Hips", (0f, down), (0.275f, bob), (0.55f, down), (0.825f, bob), (1.1f, down))
            .Rotate("Torso", (0f, new Vector3(30f, 0f, 0f)), (1.1f, new Vector3(30f, 0f, 0f)))
            .Rotate("Head", (0f, new Vector3(-16f, 0f, 0f)), (1.1f, new Vector3(-16f, 0f, 0f)))
            .Rotate("LegL", (0f, new Vector3(-36f - stride, 0f, 0f)), (0.55f, new Vector3(-36f + stride, 0f, 0f)), (1.1f, new Vector3(-36f - stride, 0f, 0f)))
            .Rotate("LegR", (0f, new Vector3(-36f + stride, 0f, 0f)), (0.55f, new Vector3(-36f - stride, 0f, 0f)), (1.1f, new Vector3(-36f + stride, 0f, 0f)))
            .Rotate("ArmL", (0f, new Vector3(-30f, 0f, -6f)), (1.1f, new Vector3(-30f, 0f, -6f)))
            .Rotate("ArmR", (0f, new Vector3(-30f, 0f, 6f)), (1.1f, new Vector3(-30f, 0f, 6f)));
    }
}
