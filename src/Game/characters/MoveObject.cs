// Carries an object along a list of points at a constant speed while it keeps facing the player: the
// punishing father's walk to the boy. Points are read every frame, so a moving point (the boy himself)
// can be the last one.
using System.Numerics;
using Engine;
using PedestrianSystem;

namespace Game;

public sealed class MoveObject : Component
{
    /// <summary>The points to visit, in order.</summary>
    public SceneObject[] points = Array.Empty<SceneObject>();
    /// <summary>The object kept in view while moving (the player).</summary>
    public SceneObject? player;
    /// <summary>Travel speed, units per second.</summary>
    public float speed = 3f;

    private int currentTargetIndex;

    /// <summary>Index of the point being approached (past the end once the last one is reached).</summary>
    public int CurrentTargetIndex => currentTargetIndex;

    protected override void OnFirstFrame()
    {
        if (points is null || points.Length == 0)
        {
            Log.Error("No points defined for the object to follow.");
            return;
        }
        if (Father_Controller.instance.Alive()) Father_Controller.instance.Animator?.Play("Run");
        StartRoutine(MoveAlongPoints());
    }

    private IEnumerator<Wait> MoveAlongPoints()
    {
        var target = points[currentTargetIndex];
        while (true)
        {
            if (Vector3.Distance(Owner.Position, target.Position) > 0.1f)
            {
                Owner.Position = MathEx.MoveTowards(Owner.Position, target.Position, speed * GameTime.Delta);
                if (player.Alive()) CharacterTurn.FaceFlat(Owner, player.Position);
                yield return Wait.NextFrame;
                continue;
            }
            currentTargetIndex++;
            if (currentTargetIndex >= points.Length)
            {
                if (Father_Controller.instance.Alive()) Father_Controller.instance.PunishChild();
                Log.Debug("Reached the last point. Stopping movement.");
                yield break;
            }
            target = points[currentTargetIndex];
        }
    }
}
