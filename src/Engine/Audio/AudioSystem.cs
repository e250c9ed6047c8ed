// Engine audio: steps the playing sources at the audio stage of the frame (real time, so sounds keep their
// length when game time is scaled) and mixes them for a sound device when there is one.
namespace Engine.Audio;

public sealed class AudioSystem : EngineSystem
{
    private static readonly FrameStage[] s_stages = { FrameStage.Audio };
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();

    public override IEnumerable<FrameStage> Stages => s_stages;

    /// <summary>Sources with something to play.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The first active listener of this runtime, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;
    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal void Track(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Untrack(AudioSource s) => _sources.Remove(s);

    private MixerState? _mixer;
    /// <summary>This runtime's mixer, which every source of the runtime plays through.</summary>
    internal MixerState Mixer => _mixer ??= Runtime.Subsystem<MixerState>();

    public override void Step(FrameStage stage, float dt)
    {
        var mixer = Mixer;
        if (mixer.Paused) return;
        var real = Runtime.Clock.UnscaledDelta;
        var l = Listener;
        var has = l.Alive();
        var lp = has ? l!.Owner.Position : Vector3.Zero;
        var lr = has ? l!.Owner.Right : Vector3.UnitX;
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s.IsActiveAndEnabled) { _sources.RemoveAt(i); continue; }
            s.Advance(real, lp, lr, has, mixer);
        }
    }

    /// <summary>
    /// Mixes every playing voice into <paramref name="stereo"/> (interleaved left, right) at
    /// <paramref name="sampleRate"/>, following each voice's engine position.
    /// </summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        foreach (var s in _sources)
        {
            if (s.MainVoice is { } m) MixVoice(m, s.Pitch, stereo, sampleRate);
            foreach (var v in s.OneShots) MixVoice(v, s.Pitch, stereo, sampleRate);
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private static void MixVoice(AudioVoice v, float pitch, Span<float> stereo, int rate)
    {
        var clip = v.Clip;
        var data = clip.Samples;
        if (data.Length == 0 || v.Gain <= 0) { v.MixCursor = -1; return; }
        var target = v.Time * clip.SampleRate;
        // follow the engine's timing: resynchronise when the device drifts by more than a quarter second (its buffers run ahead)
        if (v.MixCursor < 0 || Math.Abs(v.MixCursor - target) > clip.SampleRate * 0.25) v.MixCursor = target;
        var step = (double)clip.SampleRate / rate * Math.Max(0f, pitch);
        var gl = v.Gain * MathF.Min(1f, 1f - v.Pan);
        var gr = v.Gain * MathF.Min(1f, 1f + v.Pan);
        var c = v.MixCursor;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var idx = (int)c;
            if (idx >= data.Length) { if (!v.Loop) break; c -= data.Length; idx = (int)c; }
            var x = data[idx];
            stereo[i] += x * gl; stereo[i + 1] += x * gr;
            c += step;
        }
        v.MixCursor = c;
    }
}
