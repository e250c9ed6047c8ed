// Engine core: base of everything that lives in a scene and can be destroyed.
// Depends on nothing.
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>The one way to test a reference: <c>if (thing.Alive()) ...</c>. Null and destroyed both count as absent.</summary>
public static class EngineObjectExtensions
{
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
