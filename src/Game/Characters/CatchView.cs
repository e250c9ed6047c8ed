// The moment of the catch, seen: when a member of the household grabs the boy, his view swings round to
// the face of whoever caught him and stays on it until the screen has faded. The player can no longer
// look himself (the level holds his input from the catch on), so this only ever fights a still mouse.
using System.Numerics;
using Engine;
using Platform.FirstPerson;

namespace Game;

public class CatchView : Component
{
    /// <summary>How quickly the view closes on the catcher (per second, an exponential approach).</summary>
    public float turnRate = 9f;
    /// <summary>Height above the catcher's feet that the eyes look at (his face).</summary>
    public float faceHeight = 1.55f;

    private SceneObject? _catcher;
    private FpsMouseLook? _look;

    /// <summary>The one the view turns to (null: none).</summary>
    public SceneObject? Catcher => _catcher;

    public void LookAt(SceneObject catcher)
    {
        _catcher = catcher;
        _look ??= Owner.GetComponentInChildren<FpsMouseLook>(true);
        Turn(GameTime.Delta);
    }

    protected override void OnFrameTick() => Turn(GameTime.Delta);

    private void Turn(float dt)
    {
        if (!_catcher.Alive() || !_look.Alive() || dt <= 0f) return;
        var eye = _look.Owner.Position;
        var face = _catcher.Position + new Vector3(0f, faceHeight, 0f);
        var d = face - eye;
        var flat = new Vector2(d.X, d.Z).Length();
        if (flat < 1e-4f) return;
        var wantYaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        var wantPitch = MathF.Atan2(d.Y, flat) * MathEx.Rad2Deg;
        var k = 1f - MathF.Exp(-turnRate * dt);
        _look.yaw = MathEx.Repeat(_look.yaw + MathEx.DeltaAngle(_look.yaw, wantYaw) * k, 360f);
        _look.pitch = MathEx.Clamp(_look.pitch + (wantPitch - _look.pitch) * k, _look.minimumPitch, _look.maximumPitch);
        if (!_look.thirdPerson) _look.Apply();
    }
}
