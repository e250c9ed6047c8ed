// Household members who guard a part of the house. Nothing here looks for the boy: the zone handler on
// the player flips ischaseTrue, and from then on the member runs straight at him and slaps him on a
// fixed schedule. The two members share this design; they differ only in the first wait of the slap
// and in which shared instance the zones reach.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;

namespace PedestrianSystem;

public abstract class ChasingMember : Component
{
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

    private protected abstract void Register();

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
        MoveTowards(target, chaseSpeed);
        LookAt(target);
        if (!isReached) StartRoutine(Slap());
    }

    private void MoveTowards(Vector3 target, float speed)
    {
        var own = Owner.Position;
        var offset = new Vector3(target.X - own.X, 0f, target.Z - own.Z);
        var len = offset.Length();
        var dir = len > 0.00001f ? offset / len : Vector3.Zero;
        // The step may pass the target; the next frame turns back, as the members always did.
        Owner.Position = own + dir * speed * GameTime.Delta;
    }

    private void LookAt(Vector3 target) => CharacterTurn.FaceFlat(Owner, target);

    private IEnumerator<Wait> SounClip()
    {
        IsSoundPlay = false;
        PlayClip(1);
        yield return Wait.Seconds(1f);
    }

    private IEnumerator<Wait> Slap()
    {
        isReached = true;
        yield return Wait.Seconds(GrabDelay);
        animator?.Play("grab");
        yield return Wait.Seconds(0.7f);
        PlayClip(0);
        yield return Wait.Seconds(1.2f);
        CharacterTurn.DamagePlayer(player);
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
