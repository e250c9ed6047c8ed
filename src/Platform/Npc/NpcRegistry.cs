// The NPC registry that sits on the scene object "NPC Manager": the list of every NPC that registered
// itself, the choice of the nearest target for an NPC, and the player's move order for the NPCs that
// follow him.
using System.Numerics;
using Engine;
using Platform.FirstPerson;

namespace Platform.Npc;

public sealed class NpcRegistry : Component
{
    public const string ObjectName = "NPC Manager";

    /// <summary>The player (found by the "Player" tag when the scene gives none).</summary>
    public SceneObject? playerObj;
    /// <summary>Minimum seconds between two move orders.</summary>
    public float moveOrderInterval = 0.5f;
    /// <summary>Longest distance at which the player can point out a move target.</summary>
    public float moveOrderRange = 500f;

    private readonly List<INpcBrain> _npcs = new();
    private FpsMovement? _movement;
    private float _lastMoveOrder = -16f;

    public IReadOnlyList<INpcBrain> Npcs => _npcs;
    /// <summary>Game time of the last move order that was sent.</summary>
    public float LastMoveOrderTime => _lastMoveOrder;

    /// <summary>The registry of the running scene, if it has an "NPC Manager".</summary>
    public static NpcRegistry? Find() => SceneObject.Find(ObjectName)?.GetComponent<NpcRegistry>();

    private int _passSlots;

    /// <summary>The next NPC's turn among the scene's NPCs (0, 1, 2 ... in the order they ask).</summary>
    public int TakePassSlot() => _passSlots++;

    public void Register(INpcBrain npc) { if (!_npcs.Contains(npc)) _npcs.Add(npc); }
    public void Unregister(INpcBrain npc) => _npcs.Remove(npc);

    private float _nextPlayerSearch = float.NegativeInfinity;

    /// <summary>The player; a scene without one is searched again once a second, not at every request.</summary>
    public SceneObject? Player
    {
        get
        {
            if (!playerObj.Alive() && Runtime!.Clock.Time >= _nextPlayerSearch)
            {
                playerObj = SceneObject.FindWithTag("Player");
                _nextPlayerSearch = Runtime!.Clock.Time + 1f;
            }
            return playerObj.Alive() ? playerObj : null;
        }
    }

    private FpsMovement? Movement
    {
        get
        {
            var p = Player;
            if (!p.Alive()) return null;
            if (!_movement.Alive() || _movement.Owner != p) _movement = p.GetComponent<FpsMovement>();
            return _movement;
        }
    }

    /// <summary>Whether an NPC of faction <paramref name="faction"/> fights NPCs of faction <paramref name="other"/>.</summary>
    public static bool IsEnemy(int faction, int other) => faction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>Whether an NPC of the faction fights the player (inert factions and friends do not).</summary>
    public static bool IsPlayerEnemy(int faction) => faction is 2 or 3;

    /// <summary>
    /// Picks the nearest target within <paramref name="range"/> for an NPC: the player when he is nearer
    /// than any enemy NPC and within the notice range (smaller when he crouches or lies prone, unless the
    /// NPC heard him), or a hunter's player; else the nearest enemy NPC; else nothing changes.
    /// </summary>
    public void FindClosestTarget(SceneObject npcObj, INpcBrain ai, Vector3 position, float range, int faction)
    {
        var player = Player;
        var mv = Movement;
        var playerDist = player.Alive() && player.ActiveInHierarchy ? Vector3.Distance(position, player.Position) : float.PositiveInfinity;
        var notice = range;
        if (!ai.heardPlayer && mv is not null)
        {
            if (mv.prone) notice = range * ai.sneakRangeMod * 0.75f;
            else if (mv.crouched) notice = range * ai.sneakRangeMod;
        }

        INpcBrain? best = null;
        var bestDist = range;
        for (var i = 0; i < _npcs.Count; i++)
        {
            var other = _npcs[i];
            if (other == ai || other is EngineObject { IsDestroyed: true }) continue;
            if (!IsEnemy(faction, other.factionNum)) continue;
            var d = Vector3.Distance(position, other.Owner.Position);
            if (d < range && d < bestDist) { best = other; bestDist = d; }
        }

        // Inert factions never take the player as a target (only hostile ones and hunters do).
        if ((IsPlayerEnemy(faction) && playerDist < notice && playerDist < bestDist) || (ai.huntPlayer && player.Alive()))
        {
            ai.target = player;
            ai.TargetAIComponent = null;
            ai.targetEyeHeight = (mv?.capsuleHeight ?? 0f) * 0.25f;
            return;
        }
        if (best is not null)
        {
            ai.TargetAIComponent = best;
            ai.targetEyeHeight = best.eyeHeight;
            ai.target = best.Owner;
            ai.lastVisibleTargetPosition = best.Owner.Position + best.Owner.Up * best.eyeHeight;
        }
    }

    /// <summary>
    /// The player pointed at a spot of the level: every friendly NPC that follows him or is already on an
    /// ordered move (and does not lead) runs there. The first of them with a line says it. Returns the
    /// number of NPCs sent; orders closer than the interval to the previous one are ignored.
    /// </summary>
    public int MoveOrder(Vector3 point)
    {
        var now = Runtime!.Clock.Time;
        if (now <= _lastMoveOrder + moveOrderInterval) return 0;
        _lastMoveOrder = now;
        var sent = 0;
        var spoke = false;
        for (var i = 0; i < _npcs.Count; i++)
        {
            var n = _npcs[i];
            if (n.leadPlayer || n.factionNum != 1 || !(n.followPlayer || n.orderedMove)) continue;
            n.orderedMove = true;
            n.cancelRotate = true;
            n.startPosition = point;
            n.followPlayer = false;
            sent++;
            if (spoke || (n.moveToFx1 is null && n.moveToFx2 is null)) continue;
            var clip = Rng.Value > 0.5f ? n.moveToFx1 : n.moveToFx2;
            if (clip is not null) n.Say(clip, -1f, spatial: false);
            spoke = true;
        }
        return sent;
    }
}
