// Engine core: per-type facts found once by reflection (which hooks a component type overrides).
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Works out by reflection, once per component type, whether it overrides the two tick hooks and
/// its tick order, then serves the cached answer.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();
    public bool Ticks { get; private init; }
    public bool LateTicks { get; private init; }
    /// <summary>The type's <see cref="TickOrderAttribute"/> (0 without one).</summary>
    public int Order { get; private init; }

    /// <summary>
    /// Threads racing on a new type may both run the factory, but all get the one stored instance.
    /// </summary>
    public static ComponentTypeInfo Of(Type t) => s_cache.GetOrAdd(t, static t => new ComponentTypeInfo
    {
        Ticks = Overrides(t, nameof(Component.OnFrameTick)),
        LateTicks = Overrides(t, nameof(Component.OnLateFrameTick)),
        Order = t.GetCustomAttribute<TickOrderAttribute>(inherit: true)?.Order ?? 0,
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup returns the most derived version, so an override inherited from an
        // intermediate base counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
