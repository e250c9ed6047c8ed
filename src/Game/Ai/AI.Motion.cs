// AI: speed and the animation that goes with it, travel orders, ordered moves, factions, turning toward
// a point and turning the model.
using System.Numerics;
using Engine;

namespace Game;

public sealed partial class AI
{
    private void SetAnimState(int state)
    {
        if (AnimatorComponent.Alive()) AnimatorComponent.SetInteger("AnimState", state);
    }

    /// <summary>The "AnimState" the animation controller holds now (0 without one).</summary>
    public int AnimState => AnimatorComponent.Alive() ? AnimatorComponent.GetInteger("AnimState") : 0;

    /// <summary>Chooses walking or running (and the footstep interval) for a speed; stopping goes idle unless a shot holds the attack pose.</summary>
    public void SetSpeed(float speed)
    {
        var hasPath = agent is not null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            stepInterval = -1f;
            if (attackFinished && attackTime < GameTime.Now) SetAnimState(0);
        }
    }

    /// <summary>Sends the NPC to a point at <see cref="speedAmt"/>; dropped while a shot is in progress.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent is null) return;
        if (NeedsNewPath(position))
        {
            agent.SetDestination(position);
            _pathGoal = position;
        }
        agent.Resume();
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    private Vector3 _pathGoal = new(float.NaN);

    /// <summary>
    /// Whether the agent must plan again for <paramref name="position"/>. The level does not move, so a
    /// path to (nearly) the same goal stays good: a far goal may drift by a tenth of the way before the NPC
    /// plans again, a near one by 0.25 m. A pursuer re-ordered every pass thus plans seldom while far off
    /// and precisely when close.
    /// </summary>
    private bool NeedsNewPath(Vector3 position)
    {
        if (!agent!.HasPath || float.IsNaN(_pathGoal.X)) return true;
        var remaining = Vector3.Distance(Owner.Position, _pathGoal);
        var slack = MathF.Max(0.25f, remaining * 0.1f);
        return Vector3.DistanceSquared(position, _pathGoal) > slack * slack;
    }

    /// <summary>Orders the NPC to a position, running there when <paramref name="runToPos"/> is set.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    /// <summary>The first request in the NPC's life sets <see cref="animInit"/>; the next clears it for good.</summary>
    public void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else { animInit = true; animInitialized = true; }
    }

    /// <summary>Every frame: eases the model's yaw toward the idle or the moving yaw (180 degrees a second).</summary>
    public IEnumerator<Wait> UpdateModelYaw()
    {
        while (true)
        {
            var want = stepInterval > 0f ? movingYaw : idleYaw;
            var step = 180f * GameTime.Delta;
            var diff = want - yawAmt;
            yawAmt = MathF.Abs(diff) <= step ? want : yawAmt + MathF.Sign(diff) * step;
            if (objectWithAnims.Alive()) objectWithAnims.LocalRotation = MathEx.Euler(0f, yawAmt, 0f);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Turns the NPC toward a point for at most <paramref name="turnTimer"/> seconds. While attacking it
    /// keeps aiming at the target's eye point. The turn ends early when the point lies (almost) exactly
    /// under the NPC, where no facing can be worked out.
    /// </summary>
    public IEnumerator<Wait> RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        var start = GameTime.Now;
        SetSpeed(0f);
        agent?.Stop();
        while (GameTime.Now < start + turnTimer && !cancelRotate && TurnStep(ref position, rotationSpeed, attacking))
            yield return Wait.NextFrame;
        turning = false;
        cancelRotate = false;
    }

    /// <summary>One step of a turn; false when the point lies under the NPC and the turn ends.</summary>
    internal bool TurnStep(ref Vector3 position, float rotationSpeed, bool attacking)
    {
        turning = true;
        if (pursueTarget && FPSWalker.Alive() && FPSWalker.leanObj.Alive())
            position = FPSWalker.leanObj.Position;
        else if (attacking && target.Alive() && (target == playerObj || (TargetAIComponent.Alive() && TargetAIComponent.IsActiveAndEnabled)))
            lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
        else
            lastVisibleTargetPosition = position;
        var dx = lastVisibleTargetPosition.X - Owner.Position.X;
        var dz = lastVisibleTargetPosition.Z - Owner.Position.Z;
        if (dx * dx + dz * dz < 1e-8f) return false;
        var want = MathEx.LookRotation(new Vector3(dx, 0f, dz));
        var r = MathEx.Slerp(Owner.Rotation, want, rotationSpeed * GameTime.Delta);
        Owner.Rotation = MathEx.Euler(0f, MathEx.ToEuler(r).Y, 0f);
        return true;
    }
}
