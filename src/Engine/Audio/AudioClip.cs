// Engine audio: a sound as mono samples. A game registers its clips with SoundBank (SoundSynth makes them in code);
// a scene file names a clip by its bank name.
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Audio;

public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>Mono samples in -1..1.</summary>
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.##} s)";

#pragma warning disable CA2255 // the engine library registers its own scene-file value type once, on load
    [ModuleInitializer]
    internal static void RegisterParser()
    {
        SceneValueParsers.Register<AudioClip>(e =>
        {
            if (e.ValueKind != JsonValueKind.String) throw new FormatException("expected the name of a sound (" + string.Join(", ", SoundBank.Names) + ")");
            var name = e.GetString()!;
            return SoundBank.TryGet(name, out var clip) ? clip : throw new FormatException($"unknown sound '{name}' (known: {string.Join(", ", SoundBank.Names)})");
        });
    }
#pragma warning restore CA2255
}
