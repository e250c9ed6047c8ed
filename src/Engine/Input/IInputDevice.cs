// Engine input: the raw state of the devices for one frame, as a device or a replay reports it.
namespace Engine;

/// <summary>A source of raw input: the window's devices, a replay, or nothing (headless).</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state (it holds the previous frame's state on entry).</summary>
    void Poll(InputFrame frame);
}
