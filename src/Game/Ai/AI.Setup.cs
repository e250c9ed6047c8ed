// AI: set-up when enabled and at the first frame, spawning into the level, and the registry link.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Platform.FirstPerson;
using Platform.Npc;

namespace Game;

public sealed partial class AI
{
    /// <summary>
    /// Keeps the spawn roll and the registration below to a single run, even if OnFirstFrame is
    /// called again.
    /// </summary>
    private bool _firstFrameRan;

    /// <summary>
    /// Order matters here: SpawnNPC comes last because it reads the agent and player found above
    /// it, and SetAnimState does nothing until AnimatorComponent is set.
    /// </summary>
    protected override void OnBecameActive()
    {
        myTransform = Owner;
        upVec = Vector3.UnitY;
        startPosition = Owner.Position;
        timeout = 0f;
        attackedTime = -16f;
        // CommandNPC holds back its follow and stay lines while now <= jokePlaying +
        // jokeFx.Length. For a 4 second clip this gives -8 + 4 = -4, so the lines are free from
        // time zero; starting at 0 would mute them for the first 4 seconds.
        if (jokeFx is not null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;
        // The two sources are made once: enabling again reuses them instead of piling up new ones.
        if (!footstepsFx.Alive()) footstepsFx = MakeSource(footStepVol);
        if (!vocalFx.Alive()) vocalFx = MakeSource(vocalVol);
        searchMask = SightLayers;
        if (!objectWithAnims.Alive()) objectWithAnims = Owner;
        AnimatorComponent = objectWithAnims.GetComponent<AnimationController>();
        if (GetComponent<NpcFigureCues>() is null) Owner.AddComponent<NpcFigureCues>();
        FindPlayer();
        NPCAttackComponent = GetComponent<NpcAttack>();
        CharacterDamageComponent = GetComponent<NpcDamage>();
        agent = GetComponent<NavigationAgent>();
        if (agent is not null) { agent.Speed = runSpeed; agent.Acceleration = 60f; }
        colliders = Owner.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        attackRangeAmt = attackRange;
        SetAnimState(0);
        if (!spawned) SpawnNPC();
    }

    protected override void OnFirstFrame()
    {
        if (_firstFrameRan) return;
        _firstFrameRan = true;
        // With a chance of 0.25, a roll of 0.6 removes the NPC and a roll of 0.1 keeps it.
        // Returning here also keeps a removed NPC out of the registry.
        if (Rng.Value > randomSpawnChance) { Owner.Destroy(); return; }
        NPCMgrObj = SceneObject.Find(NpcRegistry.ObjectName);
        NPCRegistryComponent = NPCMgrObj?.GetComponent<NpcRegistry>();
        NPCRegistryComponent?.Register(this);
        playerObj = PlayerRig.Find().player;
        playerTransform = playerObj;
    }

    private AudioSource MakeSource(float volume)
    {
        var s = Owner.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.Pitch = 1f;
        s.MaxDistance = 10f;
        s.MinDistance = 1f;
        // Lines spoken with a negative volume, such as the follow and stay replies, play at this
        // level until a Speak call with its own volume replaces it.
        s.Volume = volume;
        return s;
    }

    private void FindPlayer()
    {
        var (player, weapons) = PlayerRig.Find();
        playerObj = player;
        playerTransform = player;
        weaponObj = weapons;
        PlayerWeaponsComponent = weapons?.GetComponentInChildren<FpsWeapons>(includeInactive: true);
        FPSWalker = player?.GetComponent<FpsMovement>();
    }

    /// <summary>Height of the player's body capsule (0 without one).</summary>
    private float PlayerCapsuleHeight => FPSWalker.Alive() ? FPSWalker.capsuleHeight : 0f;

    private bool PlayerBodyExists => FPSWalker.Alive() && FPSWalker.Owner.GetComponent<CharacterMover>() is not null;

    /// <summary>Puts the NPC into its initial mode: hunter, patrol along its waypoints, or watch.</summary>
    public void SpawnNPC()
    {
        // A turn or shot stopped here never reaches its closing step, so the flags are reset by
        // hand. If attackFinished stayed false, TravelToPoint would ignore every order.
        StopAllRoutines();
        _routine = RoutineKind.None;
        turning = false;
        attackFinished = true;
        // Off the mesh no routine is started at all: no footsteps, no keeping clear of the player
        // and no mode loop.
        if (agent is null || !agent.IsOnMesh)
        {
            Log.Debug("<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.");
            return;
        }
        spawnTime = GameTime.Now;
        StartRoutine(PlayFootSteps());
        StartRoutine(KeepClearOfPlayer());
        // When the model is the NPC itself, easing its yaw would overwrite the facing that
        // TurnStep sets.
        if (objectWithAnims != Owner) StartRoutine(UpdateModelYaw());
        if (huntPlayer)
        {
            factionNum = 2;
            if (!playerObj.Alive()) FindPlayer();
            target = playerObj;
            // A capsule 2 m high puts the aim point 0.5 m above the player's position.
            targetEyeHeight = PlayerCapsuleHeight * 0.25f;
            attackRange = 2048f;
            if (target.Alive()) lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            StartPasses(RoutineKind.Attack, AttackTarget());
            // Set before TravelToPoint, which copies speedAmt to the agent and picks the walk or
            // run animation from it.
            speedAmt = runSpeed;
            if (playerObj.Alive()) TravelToPoint(playerObj.Position);
            return;
        }
        var first = FirstPatrolWaypoint();
        if (!standWatch && first is not null)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            TravelToPoint(first.Position);
            StartPasses(RoutineKind.Patrol, Patrol());
            return;
        }
        TravelToPoint(startPosition);
        StartPasses(RoutineKind.Watch, StandWatch());
    }

    /// <summary>
    /// Waypoint number <see cref="firstWaypoint"/> of the group (1 is the first). A number outside the
    /// group starts the patrol at the first waypoint.
    /// </summary>
    private SceneObject? FirstPatrolWaypoint()
    {
        if (!waypointGroup.Alive()) return null;
        var list = waypointGroup.wayPoints;
        if (list.Count == 0) return null;
        // In a group of three, 3 gives index 2, while 0 and 4 give -1 and 3, which both fall back
        // to index 0.
        var i = firstWaypoint - 1;
        if (i < 0 || i >= list.Count) i = 0;
        // A dead waypoint is not skipped for the next one; null makes SpawnNPC choose the watch
        // instead.
        return list[i].Alive() ? list[i] : null;
    }
}
