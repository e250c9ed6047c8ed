// Engine scenes: the scene-file and template format (see docs/scene-format.md) and its loader.
// Everything is validated: an unknown component type, an unknown field, a value of the wrong type or a
// reference that points nowhere is a SceneFileException naming the file, the object path and the field.
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Parsers for asset types that scene files name by text (clips, materials, meshes, fonts...).</summary>
public static class SceneValueParsers
{
    private static readonly Dictionary<Type, Func<JsonElement, object?>> s_parsers = new();

    /// <summary>Registers how a scene file value becomes a <typeparamref name="T"/>; throw FormatException for a bad value.</summary>
    public static void Register<T>(Func<JsonElement, T?> parse) where T : class
    {
        lock (s_parsers) s_parsers[typeof(T)] = e => parse(e);
    }

    internal static bool TryGet(Type t, out Func<JsonElement, object?> parse)
    {
        lock (s_parsers) return s_parsers.TryGetValue(t, out parse!);
    }
}
