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
