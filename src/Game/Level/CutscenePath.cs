// Moves its object through a list of camera poses over a fixed time, easing in and out between them:
// the start cutscene's tour of the house and the shower cutscene's shot. Poses are child objects (or any
// objects) whose placement is the camera's; the object follows them in list order.
using System.Numerics;
using Engine;

namespace Game;

public class CutscenePath : Component
{
    /// <summary>The camera poses, in order.</summary>
    public SceneObject?[] points = Array.Empty<SceneObject?>();
    /// <summary>Seconds spent travelling to each pose after the first (one entry per leg; missing legs take 1 s).</summary>
    public float[] legSeconds = Array.Empty<float>();
    /// <summary>Seconds to hold at the first pose before moving.</summary>
    public float startHold;

    private double _startedAt;

    protected override void OnBecameActive()
    {
        _startedAt = GameTime.NowPrecise;
        Place(0f);
    }

    protected override void OnFrameTick() => Place((float)(GameTime.NowPrecise - _startedAt));

    /// <summary>Total length of the path in seconds.</summary>
    public float Duration
    {
        get
        {
            var d = startHold;
            for (var i = 1; i < points.Length; i++) d += Leg(i);
            return d;
        }
    }

    private float Leg(int i) => i - 1 < legSeconds.Length ? MathF.Max(legSeconds[i - 1], 1e-3f) : 1f;

    /// <summary>Puts the object where the path is <paramref name="t"/> seconds after it started.</summary>
    public void Place(float t)
    {
        if (points.Length == 0 || points[0] is null) return;
        t -= startHold;
        var from = points[0]!;
        if (t > 0f)
        {
            for (var i = 1; i < points.Length; i++)
            {
                var to = points[i];
                if (to is null) break;
                var leg = Leg(i);
                if (t < leg)
                {
                    var k = t / leg;
                    k = k * k * (3f - 2f * k); // ease in and out of every pose
                    Owner.Position = Vector3.Lerp(from.Position, to.Position, k);
                    Owner.Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, k);
                    return;
                }
                t -= leg;
                from = to;
            }
        }
        Owner.Position = from.Position;
        Owner.Rotation = from.Rotation;
    }
}
