// The --dump-state document: scene, time, preferences, every active object's path and what is heard.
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
        // what the player hears at the end: the mixer's two switches and every source whose sound reaches the speakers
        var audible = new JsonArray();
        foreach (var source in rt.FindComponents<Engine.Audio.AudioSource>())
            if (source.Audible) audible.Add(source.Owner.Path);
        var audio = new JsonObject
        {
            ["sound"] = !Engine.Audio.AudioMixer.EffectsMuted,
            ["music"] = !Engine.Audio.AudioMixer.MusicMuted,
            ["audible"] = audible,
        };
        var o = new JsonObject
        {
            ["scene"] = rt.Scenes.ActiveName,
            ["sceneIndex"] = rt.Scenes.ActiveIndex,
            ["gameTime"] = Math.Round(rt.Clock.TimeD, 6),
            ["frames"] = rt.FrameCount,
            ["seed"] = rt.Random.Seed,
            ["prefs"] = prefs,
            ["active"] = active,
            ["audio"] = audio,
        };
        if (replay is not null)
        {
            var f = new JsonArray();
            foreach (var line in replay.Failures) f.Add(line);
            o["replayFailures"] = f;
        }
        return o;
    }
}
