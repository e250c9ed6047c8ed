// The --dump-state document: the game's version, scene, time, preferences, every active object's path, their count, a
// hash of the whole state (paths, world placements and preferences) to compare runs by, what is heard,
// the combat NPCs (path, faction, health, routine, target, "AnimState") and the ads (mode, ready, the
// full-screen ad and the banners on screen, paid impressions, whether they are personalised).
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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
        var objects = new List<SceneObject>();
        foreach (var scene in new[] { rt.Scenes.Active, rt.PersistentScene })
        {
            if (scene is null) continue;
            foreach (var obj in scene.AllObjects())
                if (obj.ActiveInHierarchy) { active.Add(obj.Path); objects.Add(obj); }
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
            ["version"] = Game.GameVersion.Current,
            ["scene"] = rt.Scenes.ActiveName,
            ["sceneIndex"] = rt.Scenes.ActiveIndex,
            ["gameTime"] = Math.Round(rt.Clock.TimeD, 6),
            ["frames"] = rt.FrameCount,
            ["seed"] = rt.Random.Seed,
            ["prefs"] = prefs,
            ["objectCount"] = objects.Count,
            ["stateHash"] = StateHash(objects, rt.Prefs.All),
            ["active"] = active,
            ["audio"] = audio,
            ["quality"] = Engine.Rendering.Graphics.QualityLevel,
        };
        if (Game.Campaign.Of(rt) is { } campaign)
        {
            o["house"] = new JsonObject { ["number"] = campaign.Current, ["seed"] = campaign.CurrentHouse.Seed };
            o["difficulty"] = Game.DifficultyScale.Word(campaign.DifficultyIn(rt));
        }
        if (Game.CameraReport.Of(rt) is { } cam)
        {
            static JsonArray V(System.Numerics.Vector3 v) => new(Math.Round(v.X, 4), Math.Round(v.Y, 4), Math.Round(v.Z, 4));
            o["camera"] = new JsonObject
            {
                ["view"] = cam.View, ["position"] = V(cam.Camera), ["pivot"] = V(cam.Pivot),
                ["distance"] = Math.Round(cam.Distance, 4), ["insideStatic"] = cam.InsideStatic,
            };
        }
        if (Game.ServicesReport.Of(rt) is { } ads)
        {
            var shown = new JsonArray();
            foreach (var v in ads.OnScreen) shown.Add(v);
            o["ads"] = new JsonObject { ["mode"] = ads.Mode, ["ready"] = ads.Ready, ["fullScreen"] = ads.FullScreen, ["onScreen"] = shown, ["paidImpressions"] = ads.PaidImpressions, ["personalized"] = ads.Personalized };
        }
        var npcs = new JsonArray();
        foreach (var n in Game.NpcReport.Of(rt))
            npcs.Add(new JsonObject
            {
                ["path"] = n.Path, ["faction"] = n.Faction, ["health"] = Math.Round(n.Health, 2), ["routine"] = n.Routine,
                ["target"] = n.Target, ["AnimState"] = n.AnimState,
                ["position"] = new JsonArray(Math.Round(n.Position.X, 3), Math.Round(n.Position.Y, 3), Math.Round(n.Position.Z, 3)),
                ["followPlayer"] = n.FollowPlayer, ["orderedMove"] = n.OrderedMove,
            });
        o["npcs"] = npcs;
        if (replay is not null)
        {
            var f = new JsonArray();
            foreach (var line in replay.Failures) f.Add(line);
            o["replayFailures"] = f;
        }
        return o;
    }

    /// <summary>
    /// SHA-256 (first 16 bytes, hex) over every given object's path, world position (rounded to a tenth of
    /// a millimetre) and rotation (quaternion with w ≥ 0, rounded to 1e-4), in hierarchy order, then
    /// every preference in key order. Rounding keeps the last float bits from mattering.
    /// </summary>
    public static string StateHash(IEnumerable<SceneObject> objects, IReadOnlyDictionary<string, object> prefs)
    {
        var sb = new StringBuilder();
        foreach (var obj in objects)
        {
            var p = obj.Position;
            var q = obj.Rotation;
            if (q.W < 0 || (q.W == 0 && (q.X < 0 || (q.X == 0 && (q.Y < 0 || (q.Y == 0 && q.Z < 0)))))) q = -q;
            sb.Append(obj.Path).Append('|')
              .Append(R(p.X, 4)).Append(' ').Append(R(p.Y, 4)).Append(' ').Append(R(p.Z, 4)).Append('|')
              .Append(R(q.X, 4)).Append(' ').Append(R(q.Y, 4)).Append(' ').Append(R(q.Z, 4)).Append(' ').Append(R(q.W, 4)).Append('\n');
        }
        sb.Append("--prefs--\n");
        foreach (var (k, v) in prefs.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            var text = v switch
            {
                int i => "i:" + i.ToString(CultureInfo.InvariantCulture),
                float f => "f:" + R(f, 5),
                string s => "s:" + s,
                _ => "?",
            };
            sb.Append(k).Append('=').Append(text).Append('\n');
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    private static string R(float v, int digits)
    {
        var r = Math.Round((double)v, digits, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("F" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
