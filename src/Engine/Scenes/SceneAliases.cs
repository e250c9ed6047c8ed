// Engine scenes: old names a scene file may still use after a component or a bound method was renamed.
// The game registers its table at set-up; a real component type of that name always comes first.
namespace Engine;

public static class SceneAliases
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, (Type Type, Action<Component>? Preset)> s_components = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_methods = new(StringComparer.Ordinal);

    /// <summary>
    /// Lets scene files name <paramref name="type"/> by each of <paramref name="oldNames"/> (simple or full).
    /// <paramref name="preset"/> runs on a component created under an old name before the file's fields are
    /// set, for an old type that is now one type with settings. Registering again replaces the entry.
    /// </summary>
    public static void Component(Type type, Action<Component>? preset, params string[] oldNames)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        lock (s_lock) foreach (var n in oldNames) s_components[n] = (type, preset);
    }

    /// <summary>Lets bindings in scene files call <paramref name="newName"/> by <paramref name="oldName"/>.</summary>
    public static void Method(string oldName, string newName)
    {
        lock (s_lock) s_methods[oldName] = newName;
    }

    /// <summary>The type registered for an old component name, and its preset.</summary>
    public static bool TryComponent(string name, out Type type, out Action<Component>? preset)
    {
        lock (s_lock)
        {
            if (s_components.TryGetValue(name, out var e)) { type = e.Type; preset = e.Preset; return true; }
            type = null!; preset = null;
            return false;
        }
    }

    /// <summary>The current name of a bound method (the name itself when it is not an old one).</summary>
    public static string MethodName(string name)
    {
        lock (s_lock) return s_methods.TryGetValue(name, out var n) ? n : name;
    }

    /// <summary>True when a component of type <paramref name="t"/> answers to <paramref name="name"/>: its own simple or full name, or an old name of it.</summary>
    public static bool Names(Type t, string name)
        => t.Name == name || t.FullName == name || (TryComponent(name, out var old, out _) && old == t);
}
