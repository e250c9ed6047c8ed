// Engine diagnostics: guides that components draw in the debug view (the window's F4 view), beside the
// colliders and paths.
namespace Engine;

public static class DebugGuides
{
    [ThreadStatic] private static List<IDebugGuides>? s_foundScratch;
    private static List<IDebugGuides> Found => s_foundScratch ??= new();

    /// <summary>Lets every active component of the running scenes that draws guides draw them.</summary>
    public static void Draw(GameRuntime rt, IDebugLines d)
    {
        Found.Clear();
        foreach (var scene in new[] { rt.Scenes.Active, rt.PersistentScene })
        {
            if (scene is null) continue;
            var list = scene.ActiveComponents;
            for (var i = 0; i < list.Count; i++) if (list[i] is IDebugGuides g) Found.Add(g);
        }
        foreach (var g in Found)
        {
            try { g.DrawGuides(d); }
            catch (Exception e) { Log.Fault("debug guides", e); }
        }
        Found.Clear();
    }
}
