// The --dump-state document: scene, time, preferences and every active object's path.
using System.Text.Json.Nodes;
using Engine;

namespace Desktop;

public static class StateDump
{
    public static JsonObject Build(GameRuntime rt, ReplayPlayer? replay = null)
    {
        var prefs = new JsonObject();
        foreach (var (k, v) in rt.Prefs.All)
            prefs[k] = v switch { int i => JsonValue.Create(i), float f => JsonValue.Create(f), string s => JsonValue.Create(s), _ => null };
        var active = new JsonArray();
        foreach (var scene in new[] { rt.Scenes.Active, rt.PersistentScene })
        {
            if (scene is null) continue;
            foreach (var obj in scene.AllObjects())
                if (obj.ActiveInHierarchy) active.Add(obj.Path);
        }
        var o = new JsonObject
        {
            ["scene"] = rt.Scenes.ActiveName,
            ["sceneIndex"] = rt.Scenes.ActiveIndex,
            ["gameTime"] = Math.Round(rt.Clock.TimeD, 6),
            ["frames"] = rt.FrameCount,
            ["seed"] = rt.Random.Seed,
            ["prefs"] = prefs,
            ["active"] = active,
        };
        if (Game.CameraReport.Of(rt) is { } cam)
        {
            static JsonArray V(System.Numerics.Vector3 v) => new(Math.Round(v.X, 4), Math.Round(v.Y, 4), Math.Round(v.Z, 4));
            o["camera"] = new JsonObject
            {
                ["view"] = cam.View, ["position"] = V(cam.Camera), ["pivot"] = V(cam.Pivot),
                ["distance"] = Math.Round(cam.Distance, 4), ["insideStatic"] = cam.InsideStatic,
            };
        }
        if (replay is not null)
        {
            var f = new JsonArray();
            foreach (var line in replay.Failures) f.Add(line);
            o["replayFailures"] = f;
        }
        return o;
    }
}
