// Engine scenes: the component types a scene file may create. Only types of registered assemblies
// (this solution's own) can be named; no type name is resolved from anywhere else.
using System.Reflection;

namespace Engine;

public static class ComponentRegistry
{
    private static readonly object s_lock = new();
    private static readonly HashSet<Assembly> s_assemblies = new() { typeof(Component).Assembly };
    private static Dictionary<string, List<Type>>? s_bySimple;
    private static Dictionary<string, Type>? s_byFull;

    public static void RegisterAssembly(Assembly a)
    {
        lock (s_lock) { if (s_assemblies.Add(a)) { s_bySimple = null; s_byFull = null; } }
    }

    public static bool IsRegistered(Assembly a) { lock (s_lock) return s_assemblies.Contains(a); }

    private static void Build()
    {
        var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var a in s_assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
                full[t.FullName!] = t;
                if (!simple.TryGetValue(t.Name, out var l)) simple[t.Name] = l = new();
                l.Add(t);
            }
        }
        s_bySimple = simple; s_byFull = full;
    }

    /// <summary>Finds a component type by full name, or by simple name when that is unique.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (s_lock)
        {
            if (s_byFull is null) Build();
            problem = null;
            if (s_byFull!.TryGetValue(name, out var t)) return t;
            if (s_bySimple!.TryGetValue(name, out var l))
            {
                if (l.Count == 1) return l[0];
                problem = $"component type '{name}' is ambiguous: use one of {string.Join(", ", l.Select(x => x.FullName))}";
                return null;
            }
            problem = $"unknown component type '{name}'";
            return null;
        }
    }

    /// <summary>True for types a scene file may build as nested values (types of registered assemblies).</summary>
    public static bool IsOwnType(Type t) { lock (s_lock) return s_assemblies.Contains(t.Assembly); }
}
