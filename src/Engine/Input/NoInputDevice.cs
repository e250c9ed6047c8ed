// Engine input: the raw state of the devices for one frame, as a device or a replay reports it.
namespace Engine;

public sealed class NoInputDevice : IInputDevice
{
    public void Poll(InputFrame frame) => frame.ClearMotion();
}
