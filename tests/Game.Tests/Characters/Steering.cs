using System.Numerics;
using Engine;
using Platform.FirstPerson;

namespace Game.Tests.Characters;

/// <summary>
/// Walks the player rig through a scene as a person at the controls would: the on-screen look area turns
/// the view toward the next point, the on-screen stick walks forward once the view roughly faces it. What
/// it does goes through the input actions, so a replay recorder running beside it writes a replay.
/// </summary>
public sealed class Steering
{
    private readonly StepByStepHost _host;
    private readonly SceneObject _player;
    private readonly FpsMouseLook _look;

    public Steering(StepByStepHost host, SceneObject player)
    {
        _host = host;
        _player = player;
        _look = player.GetComponentInChildren<FpsMouseLook>(true) ?? throw new InvalidOperationException("no mouse look on the player");
    }

    private InputSystem Input => _host.Runtime.Input;

    /// <summary>Walks to <paramref name="point"/> (ground distance within <paramref name="tolerance"/>); false if it took too long.</summary>
    public bool WalkTo(Vector3 point, float tolerance = 0.35f, int maxFrames = 1200, float maxTurnPerFrame = 5f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var to = point - _player.Position;
            to.Y = 0;
            if (to.Length() <= tolerance) { Stop(); return true; }
            var wanted = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
            var error = MathEx.DeltaAngle(_look.yaw, wanted);
            var turn = Math.Clamp(error, -maxTurnPerFrame, maxTurnPerFrame);
            Input.SetVirtualAxis(FpsActions.Look, new Vector2(MathF.Round(turn, 2), 0));
            Input.SetVirtualAxis(FpsActions.Move, MathF.Abs(error) < 25f ? new Vector2(0, 1) : Vector2.Zero);
            _host.Frame();
        }
        Stop();
        return false;
    }

    /// <summary>Turns on the spot until the view faces <paramref name="point"/>.</summary>
    public void Face(Vector3 point, int maxFrames = 120)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var to = point - _player.Position;
            var wanted = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
            var error = MathEx.DeltaAngle(_look.yaw, wanted);
            if (MathF.Abs(error) < 1f) break;
            Input.SetVirtualAxis(FpsActions.Look, new Vector2(MathF.Round(Math.Clamp(error, -5f, 5f), 2), 0));
            Input.SetVirtualAxis(FpsActions.Move, Vector2.Zero);
            _host.Frame();
        }
        Stop();
    }

    public void Stop()
    {
        Input.SetVirtualAxis(FpsActions.Look, Vector2.Zero);
        Input.SetVirtualAxis(FpsActions.Move, Vector2.Zero);
    }

    public void Wait(double seconds) { Stop(); _host.Seconds(seconds); }
}
