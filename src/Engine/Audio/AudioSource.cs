// Engine audio: a sound emitter on a scene object. Without a sound device everything keeps its timing:
// a clip plays for its length (divided by the pitch) and then stops, so game logic reading IsPlaying
// behaves the same on a silent machine.
namespace Engine.Audio;

public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    /// <summary>Silent but still playing (and timing).</summary>
    public bool Mute;
    /// <summary>The source plays music: the mixer's music switch governs it, not the effects switch.</summary>
    public bool IsMusic;
    /// <summary>The source speaks lines (the voices volume governs it; the effects switch silences it).</summary>
    public bool IsVoice;
    public SoundKind Kind => IsMusic ? SoundKind.Music : IsVoice ? SoundKind.Voice : SoundKind.Effect;
    /// <summary>0: heard the same everywhere; 1: fully positioned (linear fade from MinDistance to MaxDistance).</summary>
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 30f;

    private AudioVoice? _main;
    private bool _paused;
    internal readonly List<AudioVoice> OneShots = new();
    // finished one-shots, reused by the next ones so that a source that keeps playing short sounds (steps,
    // shots) allocates nothing once it has as many as overlap at most
    private readonly Stack<AudioVoice> _spare = new();
    private AudioSystem? _system;

    /// <summary>True while the source's own clip plays (one-shots do not count).</summary>
    public bool IsPlaying => _main is not null && !_paused;

    /// <summary>Seconds into the clip of the source's own sound; setting it seeks.</summary>
    public float Time
    {
        get => _main is null ? 0f : (float)_main.Time;
        set { if (_main is not null) { _main.Time = Math.Clamp(value, 0, Clip?.Length ?? 0); _main.MixCursor = -1; } }
    }

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it plays). Without a clip, nothing happens.</summary>
    public void Play()
    {
        if (Clip is null) { Stop(); return; }
        _paused = false;
        _main = new AudioVoice { Clip = Clip, Loop = Loop };
        Attach();
    }

    public void Stop() { _main = null; _paused = false; }
    /// <summary>Stops the source's own clip and every one-shot playing on it.</summary>
    public void StopAll() { Stop(); ReleaseOneShots(); }

    private void ReleaseOneShots()
    {
        foreach (var v in OneShots) _spare.Push(v);
        OneShots.Clear();
    }
    public void Pause() { if (_main is not null) _paused = true; }
    public void UnPause() { _paused = false; }

    /// <summary>Plays a clip once over whatever plays already (overlapping sounds); it does not change <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var v = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        v.Clip = clip; v.VolumeScale = volumeScale; v.Time = 0; v.Loop = false; v.Gain = 0; v.Pan = 0; v.MixCursor = -1; v.Done = false;
        OneShots.Add(v);
        Attach();
    }

    /// <summary>Number of sounds playing on this source, its own clip included.</summary>
    public int VoiceCount => OneShots.Count + (IsPlaying ? 1 : 0);

    /// <summary>Something plays on this source and reaches the speakers: neither the source nor its switch in the mixer is silenced.</summary>
    public bool Audible => IsActiveAndEnabled && VoiceCount > 0 && !Mute && Volume > 0f && Runtime?.FindSystem<MixerState>() is { } mixer && mixer.GainFor(Kind) > 0f;

    internal AudioVoice? MainVoice => _paused ? null : _main;

    private void Attach()
    {
        _system ??= Runtime?.Subsystem<AudioSystem>();
        _system?.Track(this);
    }

    protected internal override void OnBecameActive()
    {
        Attach();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnBecameInactive()
    {
        Stop();
        ReleaseOneShots();
        _system?.Untrack(this);
    }

    /// <summary>Advances the source's sounds by <paramref name="dt"/> real seconds and works out their gains.</summary>
    internal void Advance(float dt, Vector3 listener, Vector3 listenerRight, bool hasListener, MixerState mixer)
    {
        var gain = Mute ? 0f : MathF.Max(0, Volume) * mixer.GainFor(Kind);
        var pan = 0f;
        var blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend > 0 && hasListener)
        {
            var d = Owner.Position - listener;
            var dist = d.Length();
            var fade = dist <= MinDistance ? 1f : dist >= MaxDistance ? 0f : 1f - (dist - MinDistance) / MathF.Max(1e-3f, MaxDistance - MinDistance);
            gain *= 1f - blend + blend * fade;
            if (dist > 1e-4f) pan = Vector3.Dot(d / dist, listenerRight) * blend;
        }
        var step = dt * MathF.Max(0f, Pitch);
        if (_main is not null && !_paused)
        {
            _main.Loop = Loop;
            Move(_main, step, gain, pan);
            if (_main.Done) _main = null;
        }
        for (var i = OneShots.Count - 1; i >= 0; i--)
        {
            var v = OneShots[i];
            Move(v, step, gain * v.VolumeScale, pan);
            if (v.Done) { OneShots.RemoveAt(i); _spare.Push(v); }
        }
    }

    private static void Move(AudioVoice v, float step, float gain, float pan)
    {
        v.Gain = gain; v.Pan = pan;
        v.Time += step;
        var len = v.Clip.Length;
        if (v.Time < len) return;
        if (v.Loop && len > 0) v.Time %= len;
        else v.Done = true;
    }

    internal bool Idle => _main is null && OneShots.Count == 0;
}
