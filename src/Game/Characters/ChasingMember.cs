// Household members who guard a part of the house. Nothing here looks for the boy: the zone handler on
// the player flips ischaseTrue, and from then on the member runs at him along the house's walkable paths
// (planned again as he moves, through doorways, never through a wall) and slaps him on a fixed schedule.
// The slap lands only within reach: when the grab falls due while the boy is out of reach, the schedule
// waits until the member has caught up with him; with the boy standing still the times are the fixed
// ones. The grab is seen: the boy's view turns to the member. The two members share this design; they
// differ only in the first wait of the slap and in which shared instance the zones reach.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;

namespace PedestrianSystem;

public abstract class ChasingMember : Component, INavigationSized
{
    // its paths are planned on the grid of this size: built while the level loads, not at the first chase
    float INavigationSized.NavigationRadius => PathWalker.AgentRadius;
    float INavigationSized.NavigationHeight => PathWalker.AgentHeight;

    /// <summary>The animation controller on the member's own object, fetched at the first frame.</summary>
    private protected AnimationController? animator;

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

    /// <summary>The slap schedule's first wait, from the first running frame to the grab.</summary>
    private protected abstract float GrabDelay { get; }

    /// <summary>The fail panel's line when this member catches the boy.</summary>
    private protected abstract string CaughtLine { get; }

    /// <summary>How much farther than the grab distance a slap still reaches (the member stops within the grab distance).</summary>
    public const float ReachSlack = 0.5f;

    private PathWalker? _walker;

    /// <summary>The boy is within reach of a grab and a slap, and not out of reach above.</summary>
    public bool BoyWithinReach
        => player.Alive() && Vector3.Distance(Owner.Position, player.Position) <= attackDistance + ReachSlack
           && player.Position.Y - Owner.Position.Y <= 2f;

    private protected abstract void Register();

    /// <summary>The caption of the chase sound.</summary>
    private protected abstract string ChaseCaption { get; }

    /// <summary>Sets the chase switch from a timeline, a button or an animation event (the zones set the field itself).</summary>
    public void StartChase() => ischaseTrue = true;

    /// <summary>True once the slap schedule has started (it runs once per member).</summary>
    public bool SlapStarted => isReached;

    protected override void OnBecameActive() => Register();

    protected override void OnFirstFrame() => animator = GetComponent<AnimationController>();

    protected override void OnFrameTick()
    {
        if (!player.Alive()) return;
        var own = Owner.Position;
        var target = player.Position;
        if (!ischaseTrue) return;

        var d = Vector3.Distance(own, target);
        if (IsSoundPlay) StartRoutine(SounClip());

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
        _walker.Step(target, chaseSpeed, 0f);
        if (!isReached) StartRoutine(Slap());
    }

    private IEnumerator<Wait> SounClip()
    {
        IsSoundPlay = false;
        PlayClip(1);
        Game.SoundCaptions.Show(ChaseCaption);
        yield return Wait.Seconds(1f);
    }

    private IEnumerator<Wait> Slap()
    {
        isReached = true;
        yield return Wait.Seconds(GrabDelay);
        // Out of reach when the grab falls due (he ran): the chase goes on and the grab waits for it.
        while (!BoyWithinReach || !CharacterTurn.ClaimCatch(Owner, CaughtLine))
        {
            if (CharacterTurn.LevelOver(Owner, CaughtLine)) yield break;
            yield return Wait.NextFrame;
        }
        animator?.Play("grab");
        CharacterTurn.Face(Owner, player);
        CharacterTurn.TurnViewTo(player, Owner);
        yield return Wait.Seconds(0.7f);
        PlayClip(0);
        yield return Wait.Seconds(1.2f);
        CharacterTurn.DamagePlayer(player, CaughtLine);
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
