// A move trigger: a trigger volume that, while the player stands in it, sends one NPC to a goal (walking
// or running), may let it say a line, and switches on the next trigger of its chain. When the NPC has
// arrived it turns to face the player and the trigger switches itself off.
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Platform.Npc;

public sealed class NpcMoveTrigger : Component
{
    /// <summary>The NPC this trigger moves.</summary>
    public SceneObject? npcToMove;
    /// <summary>Where the NPC goes (the trigger's own position when empty).</summary>
    public SceneObject? goal;
    /// <summary>The NPC runs there (otherwise it walks).</summary>
    public bool runToGoal = true;
    /// <summary>Lines of which one plays when the NPC is sent.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public float volume = 0.9f;
    /// <summary>The next trigger of the chain, switched on when this one sends its NPC.</summary>
    public SceneObject? nextTrigger;

    private bool _playerInside;
    private bool _moved;

    public bool Moved => _moved;
    public Vector3 GoalPosition => goal.Alive() ? goal.Position : Owner.Position;

    protected override void OnTriggerBegan(Collider other) { if (other.Owner.Tag == "Player") _playerInside = true; }
    protected override void OnTriggerEnded(Collider other) { if (other.Owner.Tag == "Player") _playerInside = false; }

    protected override void OnFrameTick()
    {
        var ai = npcToMove.Alive() ? npcToMove.GetComponent<INpcBrain>() : null;
        if (ai is null) return;
        if (!_moved)
        {
            if (!_playerInside || !ai.IsActiveAndEnabled || ai.followed) return;
            ai.orderedMove = runToGoal;
            ai.startPosition = GoalPosition;
            ai.cancelRotate = true;
            if (clips.Length > 0)
            {
                var clip = clips[Rng.Range(0, clips.Length)];
                if (clip is not null) ai.Say(clip, volume, spatial: true);
            }
            if (nextTrigger.Alive()) nextTrigger.SetActive(true);
            ai.followed = true;
            _moved = true;
            return;
        }
        var p = npcToMove!.Position;
        var g = GoalPosition;
        if (Vector3.Distance(p, g) >= ai.pickNextDestDist) return;
        ai.cancelRotate = false;
        var player = SceneObject.FindWithTag("Player");
        if (player.Alive()) ai.StartRotateTowards(player.Position, 10f, 2f, false);
        ai.followed = false;
        Owner.SetActive(false);
    }
}
