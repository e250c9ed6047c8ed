// Engine preferences store: integers, floats and texts by text key, kept in one JSON file under the data
// directory (see PreferencesStore: changes are written off the game thread, atomically).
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
    /// <summary>Writes the changes now and waits until they are on disk (the game thread waits: for a value that must not be lost).</summary>
    public static void Save() => Store.Save();
}
