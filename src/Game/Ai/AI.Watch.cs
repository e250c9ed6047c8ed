// AI: the watch loop (stay home, follow the player, or carry out an ordered move) and the patrol loop
// along a waypoint group. Both check for a threat every pass, hand over to the attack loop and wait for
// it, and otherwise ask the registry for a target and move the NPC.
using System.Numerics;
using Engine;
using Platform.Npc;

namespace Game;

public sealed partial class AI
{
    internal enum RoutineKind { None, Watch, Patrol, Attack }
    private RoutineKind _routine;
    private RoutineKind _waiting; // the loop that waits for the attack loop

    /// <summary>What the NPC is doing: "watch", "patrol", "attack", "follow", "dead" or "inert".</summary>
    public string RoutineName
    {
        get
        {
            if (CharacterDamageComponent.Alive() && CharacterDamageComponent.IsDead) return "dead";
            return _routine switch
            {
                RoutineKind.Attack => "attack",
                RoutineKind.Watch or RoutineKind.Patrol when followPlayer && !orderedMove => "follow",
                RoutineKind.Watch => "watch",
                RoutineKind.Patrol => "patrol",
                _ => "inert",
            };
        }
    }

    private void RangeUpdate() => attackRangeAmt = GameTime.Now < attackedTime + 6f ? attackRange * 6f : attackRange;

    private void PlayerCollisionSetup()
    {
        if (collisionState || !playerObj.Alive() || !playerObj.ActiveInHierarchy) return;
        var body = playerObj.GetComponent<CharacterMover>();
        if (body is null) return;
        for (var i = 0; i < colliders.Length; i++)
            if (colliders[i].Alive()) Physics.IgnoreCollision(colliders[i], body);
        collisionState = true;
    }

    private bool ThreatExists => (target is not null && targetVisible) || heardPlayer || heardTarget;

    private void RegistryRequest()
    {
        if (NPCRegistryComponent.Alive()) NPCRegistryComponent.FindClosestTarget(Owner, this, Owner.Position, attackRangeAmt, factionNum);
    }

    private void Halt()
    {
        speedAmt = 0f;
        agent?.Stop();
        SetSpeed(0f);
        if (attackFinished && attackTime < GameTime.Now) SetAnimState(0);
    }

    private void FollowStep(bool requestAnim)
    {
        if (!playerObj.Alive()) { Halt(); return; }
        var d = Vector3.Distance(playerObj.Position, Owner.Position);
        if (d <= pickNextDestDist) { Halt(); return; }
        var now = GameTime.Now;
        if (d > 2f * pickNextDestDist) { speedAmt = runSpeed; lastRunTime = now; }
        else if (now > lastRunTime + 2f) speedAmt = walkSpeed;
        // a follower that had stopped would otherwise keep its speed of 0 for the rest of the two seconds
        else if (speedAmt <= 0f) speedAmt = walkSpeed;
        if (requestAnim) InitializeAnim();
        TravelToPoint(playerObj.Position);
    }

    /// <summary>Seconds between two passes of the watch, patrol and attack loops.</summary>
    private const float PassSeconds = 0.3f;

    private Wait PassWait => animInit ? Wait.NextFrame : Wait.Seconds(PassSeconds);

    public IEnumerator<Wait> StandWatch()
    {
        _routine = RoutineKind.Watch;
        while (true)
        {
            if (huntPlayer) { SpawnNPC(); yield break; }
            RangeUpdate();
            PlayerCollisionSetup();
            CanSeeTarget();
            if (ThreatExists)
            {
                _waiting = RoutineKind.Watch;
                yield return Wait.For(StartRoutine(AttackTarget()));
                _routine = RoutineKind.Watch;
            }
            else RegistryRequest();
            if (attackTime < GameTime.Now)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(startPosition, Owner.Position) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else Halt();
                }
                else FollowStep(requestAnim: true);
            }
            yield return PassWait;
        }
    }

    public IEnumerator<Wait> Patrol()
    {
        _routine = RoutineKind.Patrol;
        while (true)
        {
            if (huntPlayer) { SpawnNPC(); yield break; }
            if (!curWayPoint.Alive() || !waypointGroup.Alive()) { HandOverToWatch(); yield break; }
            var list = waypointGroup.wayPoints;
            var i = waypointGroup.IndexOf(curWayPoint);
            if (i < 0)
            {
                // the waypoint left its group: carry on from the group's first waypoint
                if (list.Count == 0 || !list[0].Alive()) { HandOverToWatch(); yield break; }
                curWayPoint = list[0];
                i = 0;
            }
            var p = curWayPoint.Position;
            var dist = Vector3.Distance(p, Owner.Position);
            var n = list.Count;
            if (patrolOnce && i == n - 1)
            {
                if (dist < pickNextDestDist) { speedAmt = 0f; startPosition = p; HandOverToWatch(); yield break; }
            }
            else if (dist < pickNextDestDist)
            {
                if (n == 1) { speedAmt = 0f; startPosition = p; HandOverToWatch(); yield break; }
                var next = PickNextWaypoint(i);
                if (next.Alive()) curWayPoint = next;
                if (spawned) walkOnPatrol = true;
            }
            RangeUpdate();
            PlayerCollisionSetup();
            CanSeeTarget();
            if (ThreatExists)
            {
                _waiting = RoutineKind.Patrol;
                yield return Wait.For(StartRoutine(AttackTarget()));
                _routine = RoutineKind.Patrol;
                yield return Wait.Seconds(PassSeconds);
                continue;
            }
            RegistryRequest();
            if (attackTime >= GameTime.Now) { yield return Wait.Seconds(PassSeconds); continue; }
            if (orderedMove && !followPlayer)
            {
                if (Vector3.Distance(startPosition, Owner.Position) > pickNextDestDist)
                {
                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else { Halt(); HandOverToWatch(); yield break; }
            }
            else if (followPlayer && !orderedMove) FollowStep(requestAnim: false);
            else
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(p);
            }
            yield return Wait.Seconds(PassSeconds);
        }
    }

    private void HandOverToWatch() => StartRoutine(StandWatch());

    /// <summary>
    /// Starts a watch or patrol loop after the NPC's phase: the NPCs of a scene take turns, one step each, for
    /// the first pass after they spawn, so that their passes (and the sightings and path plans in them) fall
    /// on different steps instead of all on the one they spawned in. The phase counts steps, never the clock.
    /// </summary>
    private void StartPasses(RoutineKind kind, IEnumerator<Wait> loop)
    {
        _routine = kind; // what the NPC is doing already while it waits for its turn
        var steps = PassPhase();
        StartRoutine(steps == 0 ? loop : AfterSteps(steps, loop));
    }

    private int PassPhase()
    {
        var registry = NPCRegistryComponent.Alive() ? NPCRegistryComponent : NpcRegistry.Find();
        var step = Runtime?.Options.FixedStep ?? 0f;
        if (registry is null || step <= 0f) return 0;
        var perPass = Math.Max(1, (int)MathF.Round(PassSeconds / step));
        return registry.TakePassSlot() % perPass;
    }

    private static IEnumerator<Wait> AfterSteps(int steps, IEnumerator<Wait> loop)
    {
        for (var i = 0; i < steps; i++) yield return Wait.NextFrame;
        while (loop.MoveNext()) yield return loop.Current;
    }

    /// <summary>The next waypoint back and forth along the group's list from index <paramref name="curWaypointNumber"/>.</summary>
    public SceneObject? PickNextWaypoint(int curWaypointNumber)
    {
        if (!waypointGroup.Alive()) return null;
        var list = waypointGroup.wayPoints;
        var n = list.Count;
        if (n == 0) return null;
        if (n == 1) return list[0];
        var i = Math.Clamp(curWaypointNumber, 0, n - 1);
        if (!countBackwards)
        {
            if (i < n - 1) return list[i + 1];
            countBackwards = true;
            return list[i - 1];
        }
        if (i != 0) return list[i - 1];
        countBackwards = false;
        return list[1];
    }
}
