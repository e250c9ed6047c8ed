// The packages and SDKs the game talks to, written in their place. This type only anchors the assembly.
namespace Platform;

public static class PlatformInfo
{
    public const string Name = "Platform";
}
