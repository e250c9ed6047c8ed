// What the package's NPC components (registry, attack, damage, spawner, move trigger, use action) read and
// write on an NPC's brain. The brain itself lives in the game; it implements this so the package can
// reach it without knowing the game.
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Platform.Npc;

public interface INpcBrain
{
    /// <summary>The NPC's scene object.</summary>
    SceneObject Owner { get; }
    bool IsActiveAndEnabled { get; }
    bool Enabled { get; set; }

    int factionNum { get; set; }
    bool spawned { get; set; }
    bool huntPlayer { get; set; }
    bool standWatch { get; set; }
    bool walkOnPatrol { get; set; }
    bool followPlayer { get; set; }
    bool followOnUse { get; }
    bool leadPlayer { get; }
    bool orderedMove { get; set; }
    bool cancelRotate { get; set; }
    bool followed { get; set; }
    bool ignoreFriendlyFire { get; }
    bool playerAttacked { get; set; }
    bool damaged { get; set; }
    bool heardPlayer { get; }
    bool playerIsBehind { get; }
    float attackedTime { get; set; }
    float attackTime { get; }
    float eyeHeight { get; }
    float targetEyeHeight { get; set; }
    float sneakRangeMod { get; }
    float pickNextDestDist { get; }
    int searchMask { get; }
    Vector3 startPosition { get; set; }
    Vector3 lastVisibleTargetPosition { get; set; }
    SceneObject? target { get; set; }
    INpcBrain? TargetAIComponent { get; set; }
    NpcWaypointGroup? waypointGroup { get; set; }
    int firstWaypoint { get; set; }
    NpcSpawner? NPCSpawnerComponent { get; set; }
    AudioClip? moveToFx1 { get; }
    AudioClip? moveToFx2 { get; }

    /// <summary>Puts the NPC into its initial mode (hunter, patrol or watch).</summary>
    void SpawnNPC();
    /// <summary>The player used this NPC.</summary>
    void CommandNPC();
    /// <summary>What a friend does about the player; the use key switches a friend that takes orders between the two.</summary>
    FriendOrder Order { get; }
    /// <summary>The use key on this NPC (the same as <see cref="CommandNPC"/>).</summary>
    void Use();
    /// <summary>Starts the NPC's turn toward a point.</summary>
    void StartRotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking);
    /// <summary>Says a line on the NPC's voice source (a one-shot at a slightly varied pitch).</summary>
    void Say(AudioClip clip, float volume, bool spatial);
}
