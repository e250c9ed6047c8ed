// A reference a component finds in its own scene instead of through a run-wide instance: the first active
// component of the type in the member's scene, looked up when first needed and kept while it lives. A search
// that found nothing is not repeated until another component has become active in that scene, so a scene
// without one costs nothing per step.
namespace Engine;

public struct SceneRef<T> where T : class
{
    private T? _found;
    private Scene? _searched;
    private int _activationsSeen;

    /// <summary>The component found in <paramref name="member"/>'s scene (null while there is none).</summary>
    public T? Of(SceneObject member)
    {
        var scene = member.Scene;
        if (scene is null) return null;
        if (ReferenceEquals(scene, _searched))
        {
            if (_found is null ? scene.Activations == _activationsSeen : !(_found is EngineObject o && o.IsDestroyed)) return _found;
        }
        _found = scene.FindComponent<T>();
        _searched = scene;
        _activationsSeen = scene.Activations;
        return _found;
    }
}
