// What the game asks of its analytics service: one named event without parameters. The analytics SDK's
// gateway (FirebaseHandler) is the game's own; a stand-in implements the same call. The parts of the game
// that send events reach the service through the run they belong to.
namespace Game;

public interface IAnalyticsService
{
    /// <summary>Sends the analytics event <paramref name="eventName"/> without parameters. Failures reach the caller.</summary>
    void LogEvent(string eventName);
}
