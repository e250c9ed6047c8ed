// The family dog: it sits about and minds nobody who walks, but a boy running past within its radius
// sets it barking. The bark turns it to him and carries through the house as a noise that gives him away
// (a member in earshot comes for him). It never catches anyone itself.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using PedestrianSystem;

namespace Game;

public sealed class BarkingDog : Component
{
    public const string BarkCaption = "[The dog barks!]", BarkNoise = "bark";
    private SceneRef<SoundCaptions> _captions;

    /// <summary>The boy the dog watches.</summary>
    public SceneObject? player;
    /// <summary>Ground metres within which a running boy sets it off.</summary>
    public float radius = 4f;
    /// <summary>How loud the bark is as a noise of the house.</summary>
    public float loudness = 1.5f;
    /// <summary>Seconds between two barks while the boy keeps running near.</summary>
    public float barkEvery = 1.5f;
    /// <summary>Seconds after a bark the dog keeps turning to follow the boy.</summary>
    public float watchSeconds = 2f;
    public AudioClip? barkClip;
    /// <summary>The dog sits while nothing goes on (its animator's "sit"); it stands to bark.</summary>
    public bool sits = true;

    /// <summary>Barks so far.</summary>
    public int Barks { get; private set; }

    private MotionGauge _gauge;
    private double _quietUntil = double.NegativeInfinity, _watchUntil = double.NegativeInfinity;

    protected override void OnFrameTick()
    {
        var rt = Runtime;
        if (rt is null) return;
        _gauge.Update(player, rt.Clock.Delta);
        var watching = rt.Clock.TimeD < _watchUntil;
        Animate(watching && rt.Clock.TimeD < _quietUntil);
        if (!player.Alive() || !player.ActiveInHierarchy) return;
        if (watching) CharacterTurn.FaceFlat(Owner, player.Position);
        if (rt.Clock.TimeD < _quietUntil) return;
        if (!HouseNoise.IsRunning(player, _gauge.Speed)) return;
        var d = player.Position - Owner.Position;
        if (new Vector2(d.X, d.Z).Length() > radius) return;
        Bark();
        _quietUntil = rt.Clock.TimeD + barkEvery;
        _watchUntil = rt.Clock.TimeD + watchSeconds;
    }

    private AnimationController? _animator;
    private bool _animatorLooked;

    // the dog's figure: barking while a bark's spell lasts, else sitting (or standing) still
    private void Animate(bool barking)
    {
        if (!_animatorLooked) { _animator = GetComponent<AnimationController>(); _animatorLooked = true; }
        if (_animator is null) return;
        if (_animator.GetBool("bark") != barking) _animator.SetBool("bark", barking);
        if (_animator.GetBool("sit") != sits) _animator.SetBool("sit", sits);
    }

    /// <summary>Barks at the boy: the sound, its caption, a turn to him and a noise at the dog.</summary>
    public void Bark()
    {
        Barks++;
        if (player.Alive()) CharacterTurn.FaceFlat(Owner, player.Position);
        if (barkClip is not null) GetComponent<AudioSource>()?.PlayOneShot(barkClip);
        _captions.Of(Owner)?.Put(BarkCaption);
        // the dog barks at the boy: whoever hears it knows where he is
        HouseNoise.In(Owner)?.Make(Owner.Position, loudness, BarkNoise, player);
    }
}
