// What the state dump tells about the combat NPCs of the running scene: for each NPC its path, faction,
// health, the routine it is in (watch, patrol, attack, follow, dead or inert), its target's path and its
// "AnimState". Dead NPCs are listed until their bodies are removed.
using System.Numerics;
using Engine;
using Platform.Npc;

namespace Game;

public sealed record NpcReport(string Path, int Faction, float Health, string Routine, string? Target, int AnimState, Vector3 Position, bool FollowPlayer, bool OrderedMove)
{
    public static List<NpcReport> Of(GameRuntime rt)
    {
        var list = new List<NpcReport>();
        var scene = rt.Scenes.Active;
        if (scene is null) return list;
        foreach (var o in scene.AllObjects())
        {
            if (o.IsDestroyed) continue;
            var ai = o.GetComponent<AI>();
            if (ai is null || (!o.ActiveInHierarchy && !(ai.CharacterDamageComponent?.IsDead ?? false))) continue;
            var hp = o.GetComponent<NpcDamage>()?.hitPoints ?? 0f;
            list.Add(new NpcReport(o.Path, ai.factionNum, hp, ai.RoutineName, ai.target.Alive() ? ai.target.Path : null,
                ai.AnimState, o.Position, ai.followPlayer, ai.orderedMove));
        }
        return list;
    }
}
