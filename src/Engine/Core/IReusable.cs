// Engine core: a component whose object can come back from a pool of copies.
namespace Engine;

/// <summary>
/// A component with working state of its own that a pooled copy must lose before it is used again. Called
/// on every component of the copy's root object while the copy is still inactive, with the template the
/// copy was made from; afterwards the copy becomes active and the component's first frame comes again,
/// as a new copy's would.
/// </summary>
public interface IReusable
{
    void PrepareReuse(SceneObject template);
}
