// Moves the world back under a player who has wandered far from the origin (large levels keep their
// numbers small that way). The camera follows the player unsmoothed right after a recentre. The house
// is small and never recentres; a level that does calls Recentered after shifting everything.
using Engine;

namespace Platform.FirstPerson;

public class FpsWorldRecenter : Component
{
    /// <summary>Game time of the last recentre (far in the past until one happens).</summary>
    public float lastRecenterTime = -1000f;

    public void Recentered() => lastRecenterTime = Runtime!.Clock.Time;
}
