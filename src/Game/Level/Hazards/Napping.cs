// A household member who naps in her chair (the grandmother). Asleep she guards nothing and snores now
// and then; a noise within her hearing wakes her. She takes a moment to get up (her wake time, scaled by
// the attempt's reaction), and from then on guards her zone like Mom: a boy still inside it is chased.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using PedestrianSystem;

namespace Game;

/// <summary>Where a nap stands: asleep in the chair, getting up, or up and guarding.</summary>
public enum NapState { Asleep, Waking, Awake }

public sealed class Napping : Component, INoiseListener
{
    public const string SnoreCaption = "[Grandma snores]", WakeCaption = "[Grandma wakes up!]";
    private SceneRef<SoundCaptions> _captions;
    private SceneRef<GamePlayManager> _level;

    /// <summary>Metres off a noise of loudness 1 still wakes her.</summary>
    public float hearing = 5f;
    /// <summary>Seconds from the noise that woke her until she is up and guarding (times the attempt's reaction).</summary>
    public float wakeSeconds = 2f;
    /// <summary>Seconds between two snores.</summary>
    public float snoreEvery = 8f;
    /// <summary>The snore's caption shows only while the boy is this near (the sound carries no farther either).</summary>
    public float snoreHeardWithin = 10f;
    /// <summary>The clip shown while she sleeps in her chair (drawing only).</summary>
    public string napClip = "Nap";
    /// <summary>The clip shown while she gets up (drawing only; it plays once and holds its last pose).</summary>
    public string wakeClip = "Wake";
    public AudioClip? snoreClip;
    public AudioClip? wakeSound;
    public string snoreCaption = SnoreCaption;
    public string wakeCaption = WakeCaption;

    public NapState State { get; private set; } = NapState.Asleep;
    public bool Awake => State == NapState.Awake;
    /// <summary>What woke her (empty while she sleeps).</summary>
    public string WokenBy { get; private set; } = "";

    private ChasingMember? _member;
    private SkinnedFigure? _figure;

    Vector3 INoiseListener.Ears => Owner.Position;
    float INoiseListener.Hearing => State == NapState.Asleep ? hearing : 0f;

    protected override void OnFirstFrame()
    {
        _member = GetComponent<ChasingMember>();
        _figure = GetComponent<SkinnedFigure>();
        if (State == NapState.Asleep)
        {
            Show(napClip);
            StartRoutine(Snoring());
        }
    }

    void INoiseListener.Hear(in Noise noise) => WakeUp(noise.What);

    /// <summary>Wakes her (a noise, a timeline): she gets up and then guards. Nothing happens once she is waking.</summary>
    public void WakeUp(string cause = "")
    {
        if (State != NapState.Asleep) return;
        State = NapState.Waking;
        WokenBy = cause;
        Show(wakeClip);
        StartRoutine(GettingUp());
    }

    /// <summary>Seconds from the noise to her waking cry: the noise's own caption (a bark, a creak) is read first.</summary>
    public const float StirSeconds = 0.8f;

    private IEnumerator<Wait> GettingUp()
    {
        var up = wakeSeconds * (_level.Of(Owner)?.Scale.Reaction ?? 1f);
        var stir = MathF.Min(StirSeconds, up);
        yield return Wait.Seconds(stir);
        PlayOneShot(wakeSound);
        _captions.Of(Owner)?.Put(wakeCaption);
        if (up > stir) yield return Wait.Seconds(up - stir);
        State = NapState.Awake;
        Show("");
        var boy = _member?.player;
        if (_member is not null && boy.Alive() && InGuardedZone(boy!)) _member.StartChase();
    }

    private IEnumerator<Wait> Snoring()
    {
        yield return Wait.Seconds(snoreEvery * 0.5f);
        while (State == NapState.Asleep)
        {
            var boy = _member?.player;
            if (boy.Alive() && Vector3.Distance(boy!.Position, Owner.Position) <= snoreHeardWithin)
            {
                PlayOneShot(snoreClip);
                _captions.Of(Owner)?.Put(snoreCaption);
            }
            yield return Wait.Seconds(snoreEvery);
        }
    }

    /// <summary>True when <paramref name="boy"/> stands inside a trigger zone tagged with the zone she guards.</summary>
    public bool InGuardedZone(SceneObject boy)
    {
        if (_member is null || _member.guardedZone.Length == 0 || Owner.Scene is null) return false;
        var at = boy.Position + new Vector3(0f, 0.5f, 0f);
        foreach (var o in Owner.Scene.AllObjects())
        {
            if (o.Tag != _member.guardedZone || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Collider>();
            if (c is { IsTrigger: true } && c.Bounds.Contains(at)) return true;
        }
        return false;
    }

    // what her figure shows over her animator's state ("" the state's own: standing, running, grabbing)
    private void Show(string clip)
    {
        if (_figure is not null) _figure.Hold = clip;
    }

    private void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
