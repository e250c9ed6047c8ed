// The analytics service as the level and the menus see it: the newest copy is the shared instance, and
// game events are sent by name. The analytics SDK behind it comes later.
using Engine;

namespace Game;

public class FirebaseHandler : Component
{
    /// <summary>The most recently created analytics service; never cleared (a destroyed one counts as absent).</summary>
    public static FirebaseHandler? instance;

    protected override void OnCreated() => instance = this;

    /// <summary>Sends the analytics event <paramref name="eventName"/> without parameters. Failures of the SDK reach the caller.</summary>
    public virtual void LogEvent(string eventName) { }
}
