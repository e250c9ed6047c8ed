// Household members who guard a part of the house. Nothing here looks for the boy: the zone handler on
// the player flips ischaseTrue, and from then on the member runs at him along the house's walkable paths
// (planned again as he moves, through doorways, never through a wall) and slaps him on a fixed schedule.
// The slap lands only within reach: when the grab falls due while the boy is out of reach, the schedule
// waits until the member has caught up with him; with the boy standing still the times are the fixed
// ones. The grab is seen: the boy's view turns to the member. Mom and Dad are both this component; their
// templates (CharMom, CharDad) give what differs: the zone each guards, the slap's first wait, the fail
// panel's line and the chase caption.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;

namespace PedestrianSystem;

public sealed partial class ChasingMember : Component, INavigationSized
{
    private SceneRef<Game.SoundCaptions> _captions;
    private SceneRef<Game.GamePlayManager> _level;
    /// <summary>The tag of the trigger zone this member guards ("MomActivity", "FatherActivity").</summary>
    public string guardedZone = "";
    /// <summary>The slap schedule's first wait, from the first running frame to the grab, in seconds.</summary>
    public float grabDelay = 2f;
    /// <summary>The fail panel's line when this member catches the boy.</summary>
    public string caughtLine = "";
    /// <summary>The caption of the chase sound.</summary>
    public string chaseCaption = "";

    /// <summary>The member guarding <paramref name="zoneTag"/> who became active last, or null; the zone handler reaches him through it.</summary>
    public static ChasingMember? Guarding(string zoneTag)
    {
        if (zoneTag.Length == 0) return null;
        var members = s_activated.Value;
        members.RemoveAll(static m => !m.Alive());
        for (var i = members.Count - 1; i >= 0; i--)
            if (members[i].Guards(zoneTag)) return members[i];
        return null;
    }
    // in the order they became active, the last one last; the zone is read at the look-up because a scene
    // file sets the fields after the member became active
    private static readonly RuntimeLocal<List<ChasingMember>> s_activated = new(static () => new());

    // its paths are planned on the grid of this size: built while the level loads, not at the first chase
    float INavigationSized.NavigationRadius => PathWalker.AgentRadius;
    float INavigationSized.NavigationHeight => PathWalker.AgentHeight;

    /// <summary>The animation controller on the member's own object, fetched at the first frame.</summary>
    private AnimationController? animator;

    /// <summary>The boy to chase and to damage; must carry the player component.</summary>
    public SceneObject? player;
    /// <summary>Horizontal running speed, units per second.</summary>
    public float chaseSpeed = 5f;
    /// <summary>At or below this straight-line distance the member stops and raises "grab".</summary>
    public float attackDistance = 1f;

    private bool isReached;
    private bool IsSoundPlay = true;

    /// <summary>Index 0: the slap sound. Index 1: the chase sound.</summary>
    public AudioClip[]? audioclips;

    /// <summary>The chase switch, set by the zone handler on the player; nothing clears it.</summary>
    public bool ischaseTrue;

    /// <summary>How much farther than the grab distance a slap still reaches (the member stops within the grab distance).</summary>
    public const float ReachSlack = 0.5f;

    private PathWalker? _walker;

    /// <summary>The boy is within reach of a grab and a slap, and not out of reach above.</summary>
    public bool BoyWithinReach
        => player.Alive() && Vector3.Distance(Owner.Position, player.Position) <= attackDistance + ReachSlack
           && player.Position.Y - Owner.Position.Y <= 2f;

    /// <summary>Sets the chase switch from a timeline, a button or an animation event (the zones set the field itself).</summary>
    public void StartChase() => ischaseTrue = true;

    /// <summary>True once the slap schedule has started (it runs once per member).</summary>
    public bool SlapStarted => isReached;

    protected override void OnBecameActive()
    {
        var members = s_activated.Value;
        members.Remove(this);
        members.Add(this);
    }

    protected override void OnFirstFrame() => animator = GetComponent<AnimationController>();

    protected override void OnFrameTick()
    {
        if (!player.Alive()) return;
        var own = Owner.Position;
        var target = player.Position;
        if (!ischaseTrue) { Roam(); return; }

        var d = Vector3.Distance(own, target);
        if (IsSoundPlay) StartRoutine(ChaseSound());

        if (d <= attackDistance)
        {
            Log.Debug("Detection_03");
            animator?.SetBool("grab", true);
            return;
        }

        Log.Debug("Detection_01");
        // Only a player far above is out of reach (on a shelf, up the stairs); one below is still chased.
        if (target.Y - own.Y > 2f) return;

        Log.Debug("Detection_02");
        if (animator is not null)
        {
            animator.SetBool("run", true);
            animator.Play("Run");
        }
        _walker ??= new PathWalker(this);
        _walker.Step(target, ScaledChaseSpeed, 0f);
        if (!isReached) StartRoutine(Slap());
    }

    private IEnumerator<Wait> ChaseSound()
    {
        IsSoundPlay = false;
        PlayClip(1);
        _captions.Of(Owner)?.Put(chaseCaption);
        yield return Wait.Seconds(1f);
    }

    private IEnumerator<Wait> Slap()
    {
        isReached = true;
        yield return Wait.Seconds(ScaledGrabDelay);
        // Out of reach when the grab falls due (he ran): the chase goes on and the grab waits for it.
        while (!BoyWithinReach || !CharacterTurn.ClaimCatch(_level.Of(Owner), caughtLine))
        {
            if (CharacterTurn.LevelOver(_level.Of(Owner), caughtLine)) yield break;
            yield return Wait.NextFrame;
        }
        animator?.Play("grab");
        CharacterTurn.Face(Owner, player);
        CharacterTurn.TurnViewTo(player, Owner);
        yield return Wait.Seconds(0.7f);
        PlayClip(0);
        yield return Wait.Seconds(1.2f);
        CharacterTurn.DamagePlayer(player, caughtLine);
        yield return Wait.Seconds(2f);
        animator?.Play("Idle");
    }

    private void PlayClip(int index)
    {
        var source = GetComponent<AudioSource>();
        if (source is null || audioclips is null || index >= audioclips.Length) return;
        source.Clip = audioclips[index];
        source.Play();
    }
}
