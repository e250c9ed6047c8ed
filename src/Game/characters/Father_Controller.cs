// The punishing father of the scripted scene: inert until his path mover has brought him to the boy and
// calls PunishChild; then he stops, turns to the boy and slaps him.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game;

namespace PedestrianSystem;

public sealed class Father_Controller : Component
{
    /// <summary>The punishing father who became active last; his path mover reaches him through it.</summary>
    public static Father_Controller? instance;

    private AnimationController? animator;

    /// <summary>The boy to face and to damage; must carry the player component.</summary>
    public SceneObject? player;

    private bool isReached;

    /// <summary>
    /// The father's animation controller. The path mover asks for it on its own first frame, which may come
    /// before the father's, so it is fetched here if the first frame has not done it yet.
    /// </summary>
    internal AnimationController? Animator => animator ??= GetComponent<AnimationController>();

    protected override void OnBecameActive() => instance = this;

    protected override void OnFirstFrame() => animator = GetComponent<AnimationController>();

    /// <summary>Stops the path mover for good, turns to the boy and starts a slap (a second call while one is pending starts another).</summary>
    public void PunishChild()
    {
        var mover = GetComponent<MoveObject>();
        if (mover is not null) mover.Enabled = false;
        if (player.Alive()) CharacterTurn.FaceFlat(Owner, player.Position);
        if (!isReached) StartRoutine(Slap());
    }

    private IEnumerator<Wait> Slap()
    {
        Animator?.Play("Idle");
        isReached = false;
        yield return Wait.Seconds(1f);
        Animator?.Play("grab");
        yield return Wait.Seconds(0.5f);
        // The slap is whatever clip the scene gave the father's audio source.
        GetComponent<AudioSource>()?.Play();
        yield return Wait.Seconds(1.2f);
        CharacterTurn.DamagePlayer(player);
        yield return Wait.Seconds(2f);
        Animator?.Play("Idle");
    }
}
