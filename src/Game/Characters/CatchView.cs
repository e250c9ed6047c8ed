// The moment of the catch, seen: when a member of the household grabs the boy, his view swings round to
// the face of whoever caught him and stays on it until the screen has faded. The player can no longer
// look himself (the level holds his input from the catch on), so this only ever fights a still mouse.
// The catcher stands closer than a face can be framed from, so the picture is drawn from a little behind
// the boy's eyes: head and shoulders from about a metre, the grabbing arms reaching in. That is the
// camera's drawn offset only; where the boy and his camera are stays as the catch left them.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Platform.FirstPerson;

namespace Game;

public class CatchView : Component
{
    /// <summary>How quickly the view closes on the catcher (per second, an exponential approach).</summary>
    public float turnRate = 9f;
    /// <summary>Height above the catcher's feet that the eyes look at (his face), when his model does not say.</summary>
    public float faceHeight = 1.55f;
    /// <summary>Metres from the catcher's face that the picture is framed from.</summary>
    public float frameDistance = 1.0f;
    /// <summary>How quickly the picture backs off to that distance (per second, an exponential approach).</summary>
    public float backOffRate = 5f;

    private SceneObject? _catcher;
    private FpsMouseLook? _look;
    private Camera? _camera;
    private float _face;
    private Vector3 _offset;

    /// <summary>The one the view turns to (null: none).</summary>
    public SceneObject? Catcher => _catcher;

    /// <summary>Height of the catcher's face above his feet: his model's head joint (a little above it, at the eyes), else <see cref="faceHeight"/>.</summary>
    public float FaceHeight => _face;

    public void LookAt(SceneObject catcher)
    {
        _catcher = catcher;
        _look ??= Owner.GetComponentInChildren<FpsMouseLook>(true);
        _camera = _look?.Owner.GetComponentInChildren<Camera>(true) ?? Owner.GetComponentInChildren<Camera>(true);
        _face = FaceOf(catcher, faceHeight);
        Turn(GameTime.Delta);
    }

    /// <summary>The face's height of a figure: from its skinned model's head joint when it has one.</summary>
    public static float FaceOf(SceneObject who, float fallback)
    {
        var figure = who.GetComponentInChildren<SkinnedFigure>(true);
        if (figure?.Asset is not { } asset) return fallback;
        var head = asset.Skeleton.IndexOf("Head");
        if (head < 0) return fallback;
        var rest = new SkeletonPose(asset.Skeleton);
        rest.Compute();
        // the eyes sit about a third of the way from the head joint (the neck's top) to the crown
        var y = rest.JointPosition(head).Y;
        return (y + (asset.Height - y) * 0.4f) * figure.Scale;
    }

    protected override void OnFrameTick() => Turn(GameTime.Delta);

    protected override void OnBecameInactive()
    {
        if (_camera.Alive()) _camera.DrawOffset = Vector3.Zero;
        _offset = Vector3.Zero;
    }

    private void Turn(float dt)
    {
        if (!_catcher.Alive() || !_look.Alive() || dt <= 0f) return;
        var eye = _look.Owner.Position;
        var face = _catcher.Position + new Vector3(0f, _face, 0f);
        var d = face - eye;
        var flat = new Vector2(d.X, d.Z).Length();
        if (flat < 1e-4f) return;
        // framed from the backed-off point: the angles are those the picture is drawn with
        var back = MathF.Max(0f, frameDistance - flat);
        var wantOffset = _look.thirdPerson ? Vector3.Zero : new Vector3(-d.X / flat * back, 0f, -d.Z / flat * back);
        _offset += (wantOffset - _offset) * (1f - MathF.Exp(-backOffRate * dt));
        if (_camera.Alive()) _camera.DrawOffset = _offset;
        var seen = face - (eye + _offset);
        var seenFlat = new Vector2(seen.X, seen.Z).Length();
        var wantYaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        var wantPitch = MathF.Atan2(seen.Y, MathF.Max(seenFlat, 1e-4f)) * MathEx.Rad2Deg;
        var k = 1f - MathF.Exp(-turnRate * dt);
        _look.yaw = MathEx.Repeat(_look.yaw + MathEx.DeltaAngle(_look.yaw, wantYaw) * k, 360f);
        _look.pitch = MathEx.Clamp(_look.pitch + (wantPitch - _look.pitch) * k, _look.minimumPitch, _look.maximumPitch);
        if (!_look.thirdPerson) _look.Apply();
    }
}
