// Procedural camera motion of the rig's pivot: a gentle walking sway, given as position and angle offsets
// that the camera controller adds (scaled by the bob amounts of FpsAimBob).
using System.Numerics;
using Engine;

namespace Platform.FirstPerson;

public class FpsCameraAnims : Component
{
    public FpsMovement? movement;
    /// <summary>Steps per second while walking.</summary>
    public float stepRate = 1.8f;

    /// <summary>Animated position offset (x sideways, y up), in centimetres of bob.</summary>
    public Vector2 positionOffset { get; private set; }
    /// <summary>Animated angle offset (x, y, z) in degrees.</summary>
    public Vector3 angleOffset { get; private set; }

    private float _phase, _weight;

    protected override void OnFirstFrame() => movement ??= GetComponentInParent<FpsMovement>();

    protected override void OnFrameTick()
    {
        var dt = Runtime!.Clock.Delta;
        var walking = movement.Alive() && movement.moving && movement.grounded;
        _weight = MathEx.MoveTowards(_weight, walking ? 1f : 0f, dt * 4f);
        var rate = movement.Alive() && movement.sprintActive ? stepRate * 1.5f : stepRate;
        _phase = MathEx.Repeat(_phase + dt * rate * MathF.Tau, MathF.Tau);
        var s = MathF.Sin(_phase);
        positionOffset = new Vector2(s * 0.01f, MathF.Abs(s) * 0.015f) * _weight;
        angleOffset = new Vector3(MathF.Abs(s) * 0.4f, s * 0.3f, s * 0.25f) * _weight;
    }
}
