// The brain of a combat NPC: it stands watch or patrols, notices the player or hostile NPCs by sight and
// by the sound of gunfire, turns, runs after its target and shoots at it, and, when friendly, follows
// the player on command. It has no frame tick: everything runs in its timed routines.
// This file holds the data; the behaviour is split by aspect into AI.*.cs.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Platform.FirstPerson;
using Platform.Npc;

namespace Game;

public sealed partial class AI : Component, INpcBrain
{
    public bool spawned;
    public SceneObject? playerObj;
    public SceneObject? playerTransform;
    public SceneObject? NPCMgrObj;
    public SceneObject? weaponObj;
    public FpsMovement? FPSWalker;
    public NpcAttack? NPCAttackComponent;
    public FpsWeapons? PlayerWeaponsComponent;
    public FpsWeapon? WeaponBehaviorComponent;
    public NpcDamage? TargetCharacterDamageComponent;
    public NpcDamage? CharacterDamageComponent;
    public NpcSpawner? NPCSpawnerComponent;
    public NpcRegistry? NPCRegistryComponent;
    public AI? TargetAIComponent;
    public NavigationAgent? agent;
    public Collider[] colliders = Array.Empty<Collider>();
    public bool collisionState;
    public Component? AnimationComponent;
    public AnimationController? AnimatorComponent;
    public float animSpeed;
    public bool recycleNpcObjOnDeath;
    public SceneObject? objectWithAnims;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float walkAnimSpeed = 1f;
    public float runAnimSpeed = 1f;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float idleYaw;
    public float movingYaw;
    public float yawAmt;
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    public float attackedTime;
    public SceneObject? myTransform;
    public Vector3 upVec;
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public SceneObject? curWayPoint;
    public NpcWaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer;
    public bool orderedMove;
    public bool playerFollow;
    public bool animInit;
    public bool animInitialized;
    public float commandedTime;
    public float talkedTime;
    public bool countBackwards;
    public float pickNextDestDist = 2.5f;
    public Vector3 startPosition;
    public float spawnTime;
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2;
    public AudioClip? followFx1, followFx2;
    public AudioClip? moveToFx1, moveToFx2;
    public AudioClip? jokeFx, jokeFx2;
    public int jokeActivate = 33;
    public float jokePlaying;
    public int jokeCount;
    public AudioClip[] tauntSnds = Array.Empty<AudioClip>();
    public bool cancelAttackTaunt;
    public float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = Array.Empty<AudioClip>();
    public float alertVol = 0.7f;
    public bool alertTaunt;
    public AudioSource? vocalFx;
    public AudioSource? footstepsFx;
    public AudioClip[] footSteps = Array.Empty<AudioClip>();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    public float stepInterval;
    public float stepTime;
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float shootAnimSpeed = 1f;
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;
    public SceneObject? target;
    public bool targetVisible;
    public float lastVisibleTime;
    public Vector3 targetPos;
    public float targetRadius;
    public float attackTime = -16f;
    public bool attackFinished = true;
    public bool turning;
    public bool cancelRotate;
    public bool followed;
    public float targetDistance;
    public Vector3 targetDirection;
    public bool sightBlocked;
    public bool playerIsBehind;
    public float targetEyeHeight;
    public bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    /// <summary>Where the player's gunfire was heard from (then where he was seen last), and when it was heard.</summary>
    public Vector3 heardPosition;
    public float heardAt;
    public bool damaged;
    public bool damagedState;
    public float lastDamageTime;
    public int searchMask;
    public RayHit attackHit;

    /// <summary>The sight layers set when enabled: 0, 10, 11, 13 and 20.</summary>
    public const int SightLayers = 1059841;

    // ---------------------------------------------------------------- package side

    /// <summary>Whether this NPC follows the player or stays put: what the use key switches on a friend.</summary>
    public FriendOrder Order => followPlayer ? FriendOrder.Follow : FriendOrder.Stay;

    /// <summary>The use key on this NPC: a friend that takes orders on use follows or stays.</summary>
    public void Use() => CommandNPC();

    SceneObject INpcBrain.Owner => Owner;
    int INpcBrain.factionNum { get => factionNum; set => factionNum = value; }
    bool INpcBrain.spawned { get => spawned; set => spawned = value; }
    bool INpcBrain.huntPlayer { get => huntPlayer; set => huntPlayer = value; }
    bool INpcBrain.standWatch { get => standWatch; set => standWatch = value; }
    bool INpcBrain.walkOnPatrol { get => walkOnPatrol; set => walkOnPatrol = value; }
    bool INpcBrain.followPlayer { get => followPlayer; set => followPlayer = value; }
    bool INpcBrain.followOnUse => followOnUse;
    bool INpcBrain.leadPlayer => leadPlayer;
    bool INpcBrain.orderedMove { get => orderedMove; set => orderedMove = value; }
    bool INpcBrain.cancelRotate { get => cancelRotate; set => cancelRotate = value; }
    bool INpcBrain.followed { get => followed; set => followed = value; }
    bool INpcBrain.ignoreFriendlyFire => ignoreFriendlyFire;
    bool INpcBrain.playerAttacked { get => playerAttacked; set => playerAttacked = value; }
    bool INpcBrain.damaged { get => damaged; set => damaged = value; }
    bool INpcBrain.heardPlayer => heardPlayer;
    bool INpcBrain.playerIsBehind => playerIsBehind;
    float INpcBrain.attackedTime { get => attackedTime; set => attackedTime = value; }
    float INpcBrain.attackTime => attackTime;
    float INpcBrain.eyeHeight => eyeHeight;
    float INpcBrain.targetEyeHeight { get => targetEyeHeight; set => targetEyeHeight = value; }
    float INpcBrain.sneakRangeMod => sneakRangeMod;
    float INpcBrain.pickNextDestDist => pickNextDestDist;
    int INpcBrain.searchMask => searchMask;
    Vector3 INpcBrain.startPosition { get => startPosition; set => startPosition = value; }
    Vector3 INpcBrain.lastVisibleTargetPosition { get => lastVisibleTargetPosition; set => lastVisibleTargetPosition = value; }
    SceneObject? INpcBrain.target { get => target; set => target = value; }
    INpcBrain? INpcBrain.TargetAIComponent { get => TargetAIComponent; set => TargetAIComponent = value as AI; }
    NpcWaypointGroup? INpcBrain.waypointGroup { get => waypointGroup; set => waypointGroup = value; }
    int INpcBrain.firstWaypoint { get => firstWaypoint; set => firstWaypoint = value; }
    NpcSpawner? INpcBrain.NPCSpawnerComponent { get => NPCSpawnerComponent; set => NPCSpawnerComponent = value; }
    AudioClip? INpcBrain.moveToFx1 => moveToFx1;
    AudioClip? INpcBrain.moveToFx2 => moveToFx2;
    void INpcBrain.StartRotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
        => StartTurn(position, rotationSpeed, turnTimer, attacking);
}
