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
        // a path still being planned counts: the walk starts as soon as it is in place
        var hasPath = agent is not null && (agent.HasPath || agent.PathPending);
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
        if ((!agent!.HasPath && !agent.PathPending) || float.IsNaN(_pathGoal.X)) return true;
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

    /// <summary>Nearest a follower comes to the player of its own accord (flat distance, metres).</summary>
    public const float FollowGap = 1.2f;
    /// <summary>Room kept between an NPC's body and the player's capsule.</summary>
    public const float BodyMargin = 0.1f;

    /// <summary>
    /// Every frame: the NPC's body stays out of the player's. The rig ignores collisions between the two
    /// (an NPC must not shove the player about, nor the player climb onto one), so nothing else stops a
    /// follower running on between two passes, or the player walking into a friend who stands still, and the
    /// camera would end up inside the NPC. A follower also stops and steps back to keep its distance.
    /// </summary>
    public IEnumerator<Wait> KeepClearOfPlayer()
    {
        while (true)
        {
            KeepClearStep(GameTime.Delta);
            yield return Wait.NextFrame;
        }
    }

    internal void KeepClearStep(float dt)
    {
        if (agent is null || !agent.IsActiveAndEnabled || !playerObj.Alive() || !playerObj.ActiveInHierarchy) return;
        var body = playerObj.GetComponent<CharacterMover>();
        var playerAt = playerObj.Position;
        var gap = Owner.Position - playerAt;
        gap.Y = 0f;
        var dist = gap.Length();
        // straight on top of the player: out the way the NPC faces away from him
        var away = dist > 1e-3f ? gap / dist : Flat(-Owner.Forward);
        var touching = (body is not null ? body.CurrentRadius : 0.3f) + agent.Radius + BodyMargin;
        var follower = followPlayer && !orderedMove;
        if (follower && dist < FollowGap)
        {
            if (agent.HasPath) Halt();
            // a step back at walking pace, at once out of the player's body
            agent.Warp(StandPoint(playerAt, away, Math.Clamp(dist + walkSpeed * dt, touching, FollowGap)));
            return;
        }
        if (dist < touching) agent.Warp(StandPoint(playerAt, away, touching));
    }

    private Vector3 StandPoint(Vector3 playerAt, Vector3 away, float distance)
        => new(playerAt.X + away.X * distance, Owner.Position.Y, playerAt.Z + away.Z * distance);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
    }
}
