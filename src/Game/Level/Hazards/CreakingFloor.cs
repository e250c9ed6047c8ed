// A stretch of worn boards (a trigger box on the floor): the boy walking on it upright makes it creak,
// at most once a second, and the creak is a noise at him; crouched he creeps over it in silence.
using Engine;
using Engine.Audio;
using Platform.FirstPerson;

namespace Game;

public sealed class CreakingFloor : Component
{
    public const string CreakCaption = "[The floor creaks]", CreakNoise = "creak";
    private SceneRef<SoundCaptions> _captions;

    /// <summary>How loud a creak is as a noise of the house.</summary>
    public float loudness = 1f;
    /// <summary>Seconds from one creak to the next at the soonest.</summary>
    public float creakEvery = 1f;
    /// <summary>Ground speed above which the boy counts as walking (not standing still).</summary>
    public float movingSpeed = 0.4f;
    public AudioClip? creakClip;

    /// <summary>Creaks so far.</summary>
    public int Creaks { get; private set; }
    /// <summary>The boy on the boards now, or null.</summary>
    public SceneObject? Boy => _boy;

    private SceneObject? _boy;
    private MotionGauge _gauge;
    private double _quietUntil = double.NegativeInfinity;

    protected override void OnTriggerBegan(Collider other)
    {
        var who = BoyOf(other.Owner);
        if (who is null) return;
        _boy = who;
        _gauge.Reset();
    }

    protected override void OnTriggerEnded(Collider other)
    {
        if (_boy is not null && ReferenceEquals(BoyOf(other.Owner), _boy)) { _boy = null; _gauge.Reset(); }
    }

    protected override void OnFrameTick()
    {
        var rt = Runtime;
        if (rt is null || _boy is null) return;
        if (!_boy.Alive() || !_boy.ActiveInHierarchy) { _boy = null; return; }
        _gauge.Update(_boy, rt.Clock.Delta);
        if (_gauge.Speed <= movingSpeed || HouseNoise.IsCrouched(_boy) || rt.Clock.TimeD < _quietUntil) return;
        _quietUntil = rt.Clock.TimeD + creakEvery;
        Creaks++;
        if (creakClip is not null) GetComponent<AudioSource>()?.PlayOneShot(creakClip);
        _captions.Of(Owner)?.Put(CreakCaption);
        HouseNoise.In(Owner)?.Make(_boy.Position, loudness, CreakNoise, _boy);
    }

    // the boy's body: the object that carries his movement or his zone handler
    private static SceneObject? BoyOf(SceneObject o)
        => o.GetComponent<FpsMovement>() is not null || o.GetComponent<ThirdPersonHandle>() is not null ? o : null;
}
