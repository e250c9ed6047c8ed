// AI: sight and hearing. One call per watch, patrol or attack pass decides whether the target can be
// seen, notices gunfire, switches between the player's body and his lean object, drops targets that
// have gone and keeps the search timer running.
using System.Numerics;
using Engine;
using Platform.Npc;

namespace Game;

public sealed partial class AI
{
    private bool TargetIsPlayer => target is not null && target == playerObj;
    private bool TargetIsLean => target is not null && FPSWalker.Alive() && target == FPSWalker.leanObj;
    private SceneObject? LeanObject => FPSWalker.Alive() ? FPSWalker.leanObj : null;

    /// <summary>True for a target worth looking at: the player, his lean object, or an NPC whose brain is on.</summary>
    private bool TargetIsLookable => target.Alive() && (TargetIsPlayer || TargetIsLean || (TargetAIComponent.Alive() && TargetAIComponent.IsActiveAndEnabled));

    /// <summary>Whether this NPC may hear and track the player at all: hostile factions, or a friend the player hurt badly.</summary>
    private bool ListensToPlayer => NpcRegistry.IsPlayerEnemy(factionNum) || (factionNum == 1 && playerAttacked);

    public void CanSeeTarget()
    {
        var now = GameTime.Now;
        if (now < spawnTime + 1f) return;

        if ((TargetAIComponent is not null && (!TargetAIComponent.Alive() || !TargetAIComponent.IsActiveAndEnabled))
            || (target is not null && (!target.Alive() || !target.ActiveInHierarchy)))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        if (ListensToPlayer && PlayerBodyExists)
        {
            var eye = Owner.Position + Vector3.UnitY * eyeHeight;
            var playerRef = playerObj!.Position + Vector3.UnitY * (PlayerCapsuleHeight / 4f);
            var d = Vector3.Distance(eye, playerRef);
            if (!heardPlayer && !huntPlayer && now > FPSWalker!.dropTime + 2.5f && d < listenRange
                && (target is null || TargetIsPlayer || TargetIsLean))
            {
                var weapon = PlayerWeaponsComponent.Alive() ? PlayerWeaponsComponent.currentWeapon : null;
                if (weapon.Alive())
                {
                    WeaponBehaviorComponent = weapon;
                    if (now < weapon.shootStartTime + 2f && !weapon.silentShots)
                    {
                        if (TargetIsLean)
                        {
                            targetEyeHeight = 0f;
                            pursueTarget = true;
                        }
                        else
                        {
                            target = playerObj;
                            targetEyeHeight = PlayerCapsuleHeight * 0.25f;
                        }
                        timeout = now + 6f;
                        heardPlayer = true;
                        heardPosition = playerObj.Position;
                        heardAt = now;
                        return;
                    }
                }
            }
            if (huntPlayer)
            {
                target = playerObj;
                targetEyeHeight = PlayerCapsuleHeight * 0.25f;
            }
            if (d < attackRangeAmt)
            {
                var lean = MathF.Abs(FPSWalker!.leanAmt);
                if (d > 2f && lean > 0.1f && TargetIsPlayer && (now < attackedTime + 6f || heardPlayer) && LeanObject.Alive())
                {
                    target = LeanObject;
                    targetEyeHeight = 0f;
                }
                if ((d < 2f || lean < 0.1f) && TargetIsLean)
                {
                    target = playerObj;
                    targetEyeHeight = PlayerCapsuleHeight * 0.25f;
                }
            }
        }

        if (!TargetIsLookable)
        {
            targetVisible = false;
            return;
        }

        var eyePoint = Owner.Position + Vector3.UnitY * eyeHeight;
        targetPos = target!.Position + target.Up * targetEyeHeight;
        var toTarget = targetPos - eyePoint;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 0.00001f ? toTarget / targetDistance : Vector3.Zero;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        sightBlocked = false;

        if (!huntPlayer && timeout < now && now > attackedTime + 6f && TargetIsPlayer && !heardPlayer
            && !(FPSWalker.Alive() && FPSWalker.sprintActive))
        {
            if (Vector3.Dot(targetDirection, Owner.Forward) < -0.45f)
            {
                sightBlocked = true;
                playerIsBehind = true;
                targetVisible = false;
                return;
            }
        }
        playerIsBehind = false;

        // the nearest thing on the line of sight past the NPC's own body decides: the target (seen), or
        // anything else in front of it, a wall or another character (not seen); a wall behind the target
        // does not hide it
        var seen = true;
        if (Physics.Raycast(eyePoint, targetDirection, out var first, targetDistance, searchMask, Owner))
        {
            var o = first.Object;
            if (!o.IsDescendantOf(target)) seen = false;
            // a friend the player has not turned on looks past neither his body nor his lean collider
            else if (factionNum == 1 && !playerAttacked && IsPlayerBodyOrLean(o)) seen = false;
            else attackHit = first;
        }

        if (seen)
        {
            pursueTarget = TargetIsLean;
            targetVisible = true;
            return;
        }

        sightBlocked = true;
        if (TargetAIComponent.Alive() && !huntPlayer && TargetAIComponent.attackTime > now
            && Vector3.Distance(Owner.Position, target.Position) < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }
        targetVisible = false;
    }

    private bool IsPlayerBodyOrLean(SceneObject o)
    {
        if (!FPSWalker.Alive()) return false;
        if (o == FPSWalker.Owner) return true;
        return FPSWalker.leanCol.Alive() && o == FPSWalker.leanCol.Owner;
    }

    /// <summary>Sends the NPC running to its target's current position (a hunter is moved by its attack loop).</summary>
    public void SearchTarget()
    {
        if (!attackFinished) return;
        if (TargetIsLookable)
        {
            if (!huntPlayer)
            {
                speedAmt = runSpeed;
                TravelToPoint(target!.Position);
            }
            return;
        }
        timeout = 0f;
        damaged = false;
    }
}
