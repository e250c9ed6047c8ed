// AI: the attack loop (close in, turn, fire when the aim point is straight ahead, search for a lost
// target for 6 seconds) with its alert and taunts, and the shot.
using System.Numerics;
using Engine;

namespace Game;

public sealed partial class AI
{
    public IEnumerator<Wait> AttackTarget()
    {
        _routine = RoutineKind.Attack;
        var hunterStart = huntPlayer;
        while (true)
        {
            while (GameTime.SinceSceneLoad < 1f) yield return Wait.Seconds(1f);

            if (!target.Alive() || (TargetAIComponent is not null && (!TargetAIComponent.Alive() || !TargetAIComponent.IsActiveAndEnabled) && !huntPlayer))
            {
                TargetAIComponent = null;
                timeout = 0f;
                heardPlayer = false;
                heardTarget = false;
                damaged = false;
                EndAttack(hunterStart);
                yield break;
            }

            VoiceStep();

            var dist = Vector3.Distance(Owner.Position, target.Position);
            if (huntPlayer)
            {
                InitializeAnim();
                target = playerObj;
                speedAmt = runSpeed;
                if (playerObj.Alive()) TravelToPoint(playerObj.Position);
            }
            else
            {
                if (InvestigatingSound) { InitializeAnim(); speedAmt = runSpeed; Investigate(); }
                if (heardTarget) { InitializeAnim(); speedAmt = runSpeed; SearchTarget(); }
                // gunfire heard from beyond the engagement range is looked into, not dropped at once (which
                // left the NPC flipping between its post and this loop every pass without ever moving)
                if (dist > attackRangeAmt && !(InvestigatingSound && timeout > GameTime.Now))
                {
                    if (timeout <= GameTime.Now) { heardPlayer = false; heardTarget = false; }
                    target = null;
                    speedAmt = walkSpeed;
                    EndAttack(hunterStart);
                    yield break;
                }
            }

            if (!target.Alive())
            {
                // a hunter's player went away between the passes
                EndAttack(hunterStart);
                yield break;
            }
            lastVisibleTargetPosition = pursueTarget && LeanObject.Alive()
                ? LeanObject.Position
                : target.Position + target.Up * targetEyeHeight;

            CanSeeTarget();

            var now = GameTime.Now;
            if (targetVisible && target.Alive())
            {
                timeout = now + 6f;
                heardPosition = target.Position; // a later search starts from where he was seen last
                if (dist > shootRange)
                {
                    if (!huntPlayer) SearchTarget();
                }
                else
                {
                    if (!turning) StartTurn(lastVisibleTargetPosition, 20f, 2f, true);
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent is not null) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                if (dist < shootRange && FiringAngle() < shootAngle)
                {
                    if (attackFinished)
                    {
                        yield return Wait.For(StartShot());
                    }
                    else
                    {
                        speedAmt = 0f;
                        SetSpeed(0f);
                        agent?.Stop();
                    }
                }
            }
            else if (!targetVisible && !huntPlayer && attackFinished)
            {
                if (timeout <= now)
                {
                    heardPlayer = false;
                    heardTarget = false;
                    alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    agent?.Stop();
                    target = null;
                    EndAttack(hunterStart);
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                if (InvestigatingSound) Investigate();
                else SearchTarget();
            }
            yield return animInit ? Wait.NextFrame : Wait.Seconds(PassSeconds);
        }
    }

    /// <summary>
    /// The attack loop is over. A watch or patrol loop waiting for it carries on; a hunter, which has
    /// none, stands watch where it is instead of keeping its footsteps running with nothing to do.
    /// </summary>
    private void EndAttack(bool hunterStart)
    {
        _routine = _waiting;
        if (hunterStart && _waiting == RoutineKind.None)
        {
            huntPlayer = false;
            startPosition = Owner.Position;
            Halt();
            StartRoutine(StandWatch());
        }
        _waiting = RoutineKind.None;
    }

    /// <summary>Degrees between the NPC's facing and the level direction from its eyes to the aim point.</summary>
    public float FiringAngle()
    {
        var eye = Owner.Position + Owner.Up * eyeHeight;
        var to = lastVisibleTargetPosition - eye;
        to.Y = 0f;
        var fwd = Owner.Forward;
        var prod = fwd.Length() * to.Length();
        if (prod < 0.000000000000001f) return 0f;
        var c = Math.Clamp(Vector3.Dot(fwd, to) / prod, -1f, 1f);
        return MathF.Acos(c) * MathEx.Rad2Deg;
    }

    private void VoiceStep()
    {
        var now = GameTime.Now;
        if (now > lastTauntTime + tauntDelay)
        {
            var roll = Rng.Value;
            if (roll < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            {
                Speak(tauntSnds[Rng.Range(0, tauntSnds.Length)], tauntVol, true);
                lastTauntTime = now;
            }
        }
        if (!alertTaunt && alertSnds.Length > 0)
        {
            Speak(alertSnds[Rng.Range(0, alertSnds.Length)], alertVol, true);
            lastTauntTime = now;
            alertTaunt = true;
        }
    }

    public IEnumerator<Wait> Shoot()
    {
        ShotWindUp();
        yield return Wait.Seconds(delayShootTime);
        yield return Wait.Seconds(ShotFire());
        ShotRecovered();
    }

    /// <summary>Shot, step 1: stop, attack pose and trigger.</summary>
    private void ShotWindUp()
    {
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        agent?.Stop();
        SetAnimState(3);
        if (AnimatorComponent.Alive()) AnimatorComponent.SetTrigger("Attack");
    }

    /// <summary>Shot, step 2: fire; returns the recovery time to wait.</summary>
    private float ShotFire()
    {
        if (NPCAttackComponent.Alive()) NPCAttackComponent.Fire();
        if (cancelAttackTaunt && vocalFx.Alive()) vocalFx.StopAll();
        attackTime = GameTime.Now + 2f;
        return delayShootTime + Rng.Range(shotDuration, shotDuration + 0.75f);
    }

    /// <summary>Shot, step 3: recovered.</summary>
    private void ShotRecovered()
    {
        attackFinished = true;
        SetAnimState(0);
    }

    /// <summary>Seconds an NPC looks round at the spot it heard gunfire from before it gives up.</summary>
    public const float SearchSeconds = 6f;
    /// <summary>Longest an NPC spends on one sound, walk and search together (a spot it cannot reach ends it).</summary>
    public const float LongestInvestigation = 30f;

    /// <summary>The NPC is looking into gunfire it heard from the player (hunters always know where he is).</summary>
    private bool InvestigatingSound => heardPlayer && !huntPlayer && (TargetIsPlayer || TargetIsLean);

    private float _nextLookRound;

    /// <summary>
    /// One pass of looking into a sound: walk to where the shots were heard from, then stand there and look
    /// round for <see cref="SearchSeconds"/>. The search clock starts at the spot, so a far sound is reached
    /// before the NPC gives up; seeing the player on the way turns it into a fight as usual.
    /// </summary>
    private void Investigate()
    {
        if (!attackFinished || agent is null) return;
        var now = GameTime.Now;
        var gap = heardPosition - Owner.Position;
        gap.Y = 0f;
        if (gap.Length() > pickNextDestDist && now < heardAt + LongestInvestigation)
        {
            timeout = MathF.Max(timeout, now + SearchSeconds);
            speedAmt = walkSpeed;
            TravelToPoint(heardPosition);
            return;
        }
        Halt();
        if (turning || now < _nextLookRound) return;
        _nextLookRound = now + 1.5f;
        var yaw = Rng.Range(0f, 360f) * MathEx.Deg2Rad;
        StartTurn(Owner.Position + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * 5f, 3f, 1.2f, false);
    }
}
