// Something in the house that can hear: a household member, a napping grandmother. The house's noise
// finds its listeners by this and tells the ones in earshot.
using System.Numerics;

namespace Game;

public interface INoiseListener
{
    /// <summary>Where the listener hears from.</summary>
    Vector3 Ears { get; }

    /// <summary>How far off, in metres, a noise of loudness 1 still reaches this listener (0: hears nothing).</summary>
    float Hearing { get; }

    /// <summary>A noise within earshot was made.</summary>
    void Hear(in Noise noise);
}
