// Engine navigation: a component that plans paths on the walkable grid of a body size of its own.
namespace Engine;

/// <summary>
/// A component that asks the navigation system for the grid of this body size (as a navigation agent of
/// that size would): the grid is built when its scene starts, not by the first path asked for in play.
/// </summary>
public interface INavigationSized
{
    float NavigationRadius { get; }
    float NavigationHeight { get; }
}
