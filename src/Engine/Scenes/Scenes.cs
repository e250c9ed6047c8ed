// Engine scenes: loading by index (takes effect after the current frame) and in the background by name
// (progress held at 0.9 until the take-over is allowed).
namespace Engine;

/// <summary>Scene loading of the current runtime, for components.</summary>
public static class Scenes
{
    private static SceneManager M => GameRuntime.Running.Scenes;
    public static void Load(int index) => M.Load(index);
    public static void Load(string name) => M.Load(name);
    public static SceneLoad? LoadInBackground(string name) => M.LoadInBackground(name);
    public static string ActiveName => M.ActiveName;
    public static int ActiveIndex => M.ActiveIndex;
    public static int Count => M.List.Count;
}
