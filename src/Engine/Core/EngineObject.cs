// Engine core: base of everything that lives in a scene and can be destroyed.
// Depends on nothing.
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Something a scene owns: a scene object or a component. Once destroyed it counts as absent.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (or its scene unloaded).</summary>
    public bool IsDestroyed { get; internal set; }
}

/// <summary>The one way to test a reference: <c>if (thing.Alive()) ...</c>. Null and destroyed both count as absent.</summary>
public static class EngineObjectExtensions
{
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
