// The punishing father of the scripted scene: inert until his path mover has brought him to the boy and
// calls PunishChild; then he stops, turns to the boy, grabs him (the boy's view turns to him) and slaps
// him. A boy who slipped out of reach before the grab is followed again until he is within reach.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game;

namespace PedestrianSystem;

public sealed class PunishingFather : Component, INavigationSized
{
    private SceneRef<Game.GamePlayManager> _level;
    // its paths are planned on the grid of this size: built while the level loads, not at the first chase
    float INavigationSized.NavigationRadius => PathWalker.AgentRadius;
    float INavigationSized.NavigationHeight => PathWalker.AgentHeight;


    private AnimationController? animator;

    /// <summary>The boy to face and to damage; must carry the player component.</summary>
    public SceneObject? player;

    private bool isReached;

    /// <summary>Distance within which the grab and the slap reach the boy.</summary>
    public const float ReachDistance = 1.5f;
    /// <summary>How close he walks up to a boy who stepped out of reach.</summary>
    public const float ArmsReach = 0.9f;
    /// <summary>Seconds he stands before the boy before he grabs (times the attempt's reaction).</summary>
    public const float GrabWait = 1f;

    private PathWalker? _walker;

    /// <summary>The boy stands within reach of the father.</summary>
    public bool BoyWithinReach
        => player.Alive() && Vector3.Distance(Owner.Position, player.Position) <= ReachDistance
           && MathF.Abs(player.Position.Y - Owner.Position.Y) <= 2f;

    /// <summary>
    /// The father's animation controller. The path mover asks for it on its own first frame, which may come
    /// before the father's, so it is fetched here if the first frame has not done it yet.
    /// </summary>
    internal AnimationController? Animator => animator ??= GetComponent<AnimationController>();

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
        yield return Wait.Seconds(GrabWait * (_level.Of(Owner)?.Scale.Reaction ?? 1f));
        // he went off while Dad stood there: after him, and grab once he is within reach again
        var walking = false;
        while (!BoyWithinReach || !CharacterTurn.ClaimCatch(_level.Of(Owner), Game.GamePlayManager.DadCaughtYou))
        {
            if (CharacterTurn.LevelOver(_level.Of(Owner), Game.GamePlayManager.DadCaughtYou) || !player.Alive()) yield break;
            if (!walking) { Animator?.Play("Run"); walking = true; }
            _walker ??= new PathWalker(this);
            _walker.Step(player.Position, (GetComponent<MoveObject>()?.speed ?? 3f) * (_level.Of(Owner)?.Scale.Speed ?? 1f), ArmsReach);
            yield return Wait.NextFrame;
        }
        if (player.Alive()) CharacterTurn.FaceFlat(Owner, player.Position);
        Animator?.Play("grab");
        CharacterTurn.TurnViewTo(player, Owner);
        yield return Wait.Seconds(0.5f);
        // The slap is whatever clip the scene gave the father's audio source.
        GetComponent<AudioSource>()?.Play();
        yield return Wait.Seconds(1.2f);
        CharacterTurn.DamagePlayer(player, Game.GamePlayManager.DadCaughtYou);
        yield return Wait.Seconds(2f);
        Animator?.Play("Idle");
    }
}
