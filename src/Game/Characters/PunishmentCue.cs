// Sets off the scripted punishment: the parents' bedroom is off limits. When the boy has stayed in it
// for `delay` seconds, Dad gets up from the sofa and walks over to punish him. The Dad on the sofa and
// the punishing Dad are two objects (one chases, one is walked by his path mover), so the cue hides the
// first and puts the second where he was. A boy who is out of the room in time is let off.
using System.Numerics;
using Engine;
using Engine.Audio;

namespace PedestrianSystem;

public sealed class PunishmentCue : Component
{
    private SceneRef<Game.SoundCaptions> _captions;
    private SceneRef<Game.GamePlayManager> _level;
    /// <summary>Seconds the boy may spend in the zone before Dad comes.</summary>
    public float delay = 6f;
    /// <summary>Dad in his usual place (the chasing member); hidden when the punisher sets out.</summary>
    public SceneObject? stayingFather;
    /// <summary>The punishing father with his path mover, inactive until the cue fires.</summary>
    public SceneObject? punisher;
    /// <summary>Played when the boy enters: Dad has heard something.</summary>
    public AudioSource? alertSound;

    private Routine? _countdown;
    private bool _fired;

    /// <summary>True once Dad has been sent.</summary>
    public bool Fired => _fired;

    protected override void OnTriggerBegan(Collider other)
    {
        if (_fired || !IsPlayer(other.Owner) || _countdown is { IsRunning: true }) return;
        _countdown = StartRoutine(Countdown());
    }

    protected override void OnTriggerEnded(Collider other)
    {
        if (!IsPlayer(other.Owner)) return;
        StopRoutine(_countdown);
        _countdown = null;
    }

    private static bool IsPlayer(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Tag == "Player") return true;
        return false;
    }

    private IEnumerator<Wait> Countdown()
    {
        alertSound?.Play();
        _captions.Of(Owner)?.Put(Game.SoundCaptions.ParentsRoomWarning);
        yield return Wait.Seconds(delay * (_level.Of(Owner)?.Scale.Reaction ?? 1f));
        Fire();
    }

    /// <summary>Sends Dad now (also the zone's end of the countdown).</summary>
    public void Fire()
    {
        if (_fired) return;
        _fired = true;
        Vector3? from = null;
        Quaternion rot = Quaternion.Identity;
        if (stayingFather.Alive())
        {
            // Dad already chasing the boy is coming anyway; the punishment would only duplicate him.
            var chaser = stayingFather.GetComponent<ChasingMember>();
            if (chaser is not null && chaser.ischaseTrue) return;
            from = stayingFather.Position;
            rot = stayingFather.Rotation;
            stayingFather.SetActive(false);
        }
        if (!punisher.Alive()) return;
        if (from is { } p) punisher.SetPositionAndRotation(p, rot);
        punisher.SetActive(true);
        _captions.Of(Owner)?.Put(Game.SoundCaptions.DadComing);
    }
}
