// Engine audio: the ears of the scene (on the main camera). 3D sources fade with distance from it.
// Each runtime's audio system keeps its own listeners.
namespace Engine.Audio;

public sealed class AudioListener : Component
{
    private AudioSystem? _system;

    /// <summary>The running runtime's first active listener, or null (3D sources are then heard as 2D).</summary>
    public static AudioListener? Current => GameRuntime.Running.Subsystem<AudioSystem>().Listener;

    protected internal override void OnBecameActive()
    {
        _system = Runtime?.Subsystem<AudioSystem>();
        _system?.AddListener(this);
    }

    protected internal override void OnBecameInactive() { _system?.RemoveListener(this); _system = null; }
}
