// A part of the level holds its level manager as a reference found in its own scene: looked up when first
// needed and kept while that manager lives, so no step goes through the run's shared state to reach it.
using Engine;

namespace Game;

public struct LevelRef
{
    private GamePlayManager? _level;

    /// <summary>The level manager of <paramref name="member"/>'s scene (null while it has none).</summary>
    public GamePlayManager? Of(SceneObject member)
    {
        if (!_level.Alive()) _level = GamePlayManager.InSceneOf(member);
        return _level;
    }
}
