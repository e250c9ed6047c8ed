// A squeaky door: a quick tap of the use control yanks it open with a squeak the house hears; holding the
// control eases the leaf open a crack and, held for the slow-open time, lets it open without a sound.
// The controls decide tap or hold (LevelControls) and call Use once either way; the door reads how long
// the control was held from its user.
using Engine;
using Engine.Audio;

namespace Game;

public partial class DoorHandler
{
    public const string SqueakNoise = "door squeak";
    /// <summary>How far the leaf eases open while the control is held, as a part of its full swing.</summary>
    public const float EaseOpenPart = 0.3f;
    private SceneRef<GamePlayManager> _level;

    /// <summary>The door squeaks unless it is opened slowly (the use control held).</summary>
    public bool Squeaky;
    /// <summary>Seconds the use control must be held for the door to open quietly.</summary>
    public float slowOpenSeconds = 1f;
    /// <summary>How loud the squeak is as a noise of the house.</summary>
    public float squeakLoudness = 1f;
    /// <summary>The squeak (the game's "squeak" sound when none is set).</summary>
    public AudioClip? squeakClip;

    /// <summary>True while the leaf is easing open under a held control.</summary>
    public bool Easing { get; private set; }
    /// <summary>Squeaks so far.</summary>
    public int Squeaks { get; private set; }

    public override float HoldSeconds => Squeaky && State == DoorState.Closed ? slowOpenSeconds : 0f;

    /// <summary>The use control is held on the shut door: the leaf eases toward a crack as the hold goes on.</summary>
    public override void Holding(RayCastChecker user, float fraction)
    {
        if (State != DoorState.Closed) return;
        var a = Animator();
        if (a is null) return;
        if (!Easing)
        {
            a.Play(OpenState);
            Easing = true;
        }
        // one full swing takes the state's length at speed 1: the crack grows with the hold and waits for it
        var target = Math.Clamp(fraction, 0f, 1f) * EaseOpenPart;
        a.Speed = a.NormalizedTime < target ? EaseOpenPart / MathF.Max(0.05f, slowOpenSeconds) : 0f;
    }

    // the shut squeaky door opened by the boy: silently after a full hold, with a squeak after a tap
    private void OpenSqueaky(RayCastChecker user)
    {
        var a = Animator();
        if (Easing && a is not null) a.Speed = 1f; // the leaf goes on from the crack
        else a?.Play(OpenState);
        Easing = false;
        State = DoorState.Open;
        if (user.HeldSeconds >= slowOpenSeconds) return;
        Squeaks++;
        GetComponent<AudioSource>()?.PlayOneShot(squeakClip ?? SoundBank.Get("squeak"));
        _captions.Of(Owner)?.Put(SoundCaptions.DoorSqueak);
        var boy = _level.Of(Owner)?.fpsPlayer;
        HouseNoise.In(Owner)?.Make(Owner.Position, squeakLoudness, SqueakNoise, boy.Alive() ? boy : user.Owner);
    }
}
