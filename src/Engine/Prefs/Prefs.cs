// Engine preferences store: integers, floats and texts by text key, kept in one JSON file under the data
// directory. Every change is written at once and atomically (temporary file, flush to disk, rename), so a
// kill at any moment leaves either the old or the new file. An unreadable file is moved aside as a backup,
// reported once, and the store starts empty.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>The preferences store of the current runtime, for components.</summary>
public static class Prefs
{
    public static PreferencesStore Store => GameRuntime.Running.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
