using System.Numerics;
using Engine;
using Game;
using Platform.FirstPerson;

namespace TestSupport;

/// <summary>
/// Steers the player like a person at the keyboard would (mouse turns toward a target, W walks) while the
/// recorder writes what it did. Tests walk the boy with it, and the replay-authoring command records the
/// replays in tests/replays with it; the replays themselves are checked by the replay suite.
/// </summary>
public sealed class Autopilot : IInputDevice
{
    private readonly StepByStepHost _host;
    private readonly InputFrame _want = new();
    private const float DegreesPerPixel = 0.12f;

    public Autopilot(StepByStepHost host) { _host = host; }

    public void Poll(InputFrame frame)
    {
        Array.Copy(_want.Keys, frame.Keys, frame.Keys.Length);
        // whole hundredths of a pixel, and no dust: the file stays short and reads back exactly
        var d = new Vector2(MathF.Round(_want.MouseDelta.X, 2), MathF.Round(_want.MouseDelta.Y, 2));
        frame.MouseDelta = d.LengthSquared() < 0.0004f ? Vector2.Zero : d;
        _want.MouseDelta = Vector2.Zero;
        frame.Wheel = _want.Wheel;
        _want.Wheel = 0f;
    }

    /// <summary>Mouse movement (pixels) and wheel notches for the next frame.</summary>
    public void Nudge(Vector2 mouse, float wheel = 0f) { _want.MouseDelta = mouse; _want.Wheel = wheel; }

    // The boy's eyes: in third person the pivot is not where he looks from.
    private Vector3 Eye => Rt.FindComponent<CameraControl>() is { } cam && cam.Alive() ? cam.EyePosition : Rt.Find("/Player/Pivot")!.Position;

    private GameRuntime Rt => _host.Runtime;
    private SceneObject PlayerObj => Rt.Find("/Player")!;
    private FpsMouseLook Look => Rt.Find("/Player/Pivot")!.GetComponent<FpsMouseLook>()!;

    public void Frames(int n) => _host.Frames(n);

    public void Tap(Key key, int hold = 2)
    {
        _want.Keys[(int)key] = true;
        Frames(hold);
        _want.Keys[(int)key] = false;
        Frames(2);
    }

    public void Hold(Key key, bool down) => _want.Keys[(int)key] = down;

    /// <summary>Turns the view toward a point (yaw and pitch) until it is within a degree.</summary>
    public void Face(Vector3 target, int maxFrames = 240)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var d = target - Eye;
            var yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
            var pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathEx.Rad2Deg;
            var dYaw = MathEx.DeltaAngle(Look.yaw, yaw);
            var dPitch = pitch - Look.pitch;
            if (MathF.Abs(dYaw) < 0.6f && MathF.Abs(dPitch) < 0.6f) return;
            _want.MouseDelta = new Vector2(Math.Clamp(dYaw / DegreesPerPixel, -60, 60), Math.Clamp(-dPitch / DegreesPerPixel, -60, 60));
            Frames(1);
        }
        throw new InvalidOperationException($"could not face {target} from {Eye} (yaw {Look.yaw}, pitch {Look.pitch}, player at {PlayerObj.Position})");
    }

    /// <summary>Walks through the points on the floor (x, z), turning toward each and holding W.</summary>
    public void Walk(params (float x, float z)[] points)
    {
        foreach (var (x, z) in points)
        {
            for (var i = 0; ; i++)
            {
                if (i > 900) throw new InvalidOperationException($"stuck at {PlayerObj.Position} on the way to ({x}, {z})");
                // the level took the controls (an end panel, a catch): there is no more walking to do
                if (PlayerObj.GetComponent<FpsInput>() is { blocked: true } && i > 0) { _want.Keys[(int)Key.W] = false; Frames(3); return; }
                var p = PlayerObj.Position;
                if (p.Y < -0.5f) throw new InvalidOperationException($"fell through the floor at {p} on the way to ({x}, {z}) after {i} frames");
                var to = new Vector2(x - p.X, z - p.Z);
                if (to.Length() < 0.25f) break;
                var yaw = MathF.Atan2(to.X, to.Y) * MathEx.Rad2Deg;
                var dYaw = MathEx.DeltaAngle(Look.yaw, yaw);
                _want.MouseDelta = new Vector2(Math.Clamp(dYaw / DegreesPerPixel, -40, 40), Math.Clamp(Look.pitch / DegreesPerPixel, -20, 20));
                _want.Keys[(int)Key.W] = MathF.Abs(dYaw) < 35f;
                Frames(1);
            }
        }
        _want.Keys[(int)Key.W] = false;
        Frames(3);
    }

    /// <summary>Looks at a thing and presses the use key.</summary>
    public void Use(Vector3 at)
    {
        Face(at);
        Frames(2);
        Tap(Key.E);
        Frames(30);
    }
}
