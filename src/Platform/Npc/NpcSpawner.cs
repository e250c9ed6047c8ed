// The NPC spawner: keeps a number of NPCs made from a template alive around its position. Each copy is
// marked as spawned (so it does not put itself into the level), hunts the player unless told otherwise,
// may be given a waypoint group to patrol, and is started by the spawner's call of SpawnNPC.
using System.Numerics;
using Engine;

namespace Platform.Npc;

public sealed class NpcSpawner : Component
{
    /// <summary>The NPC copied for each spawn (an inactive object carrying the NPC brain).</summary>
    public SceneObject? npcTemplate;
    /// <summary>How many of its NPCs may live at once.</summary>
    [SceneLimit(0, 1000)] public int maxActive = 2;
    /// <summary>How many it makes in all (0: no limit).</summary>
    [SceneLimit(0, 100_000)] public int totalToSpawn = 0;
    /// <summary>Seconds before the first spawn and between spawns.</summary>
    public float firstSpawnDelay = 2f;
    /// <summary>
    /// When above 0, the first spawn's delay starts only once the player has gone this far (metres, on the
    /// ground) from where he stood when the spawner started: hunters come for a player on his way, not for
    /// one still finding his feet at the start.
    /// </summary>
    public float playerLeavesStart;
    public float spawnInterval = 6f;
    /// <summary>Spawns land at random within this radius of the spawner.</summary>
    public float spawnRadius = 1.5f;
    /// <summary>The copies hunt the player from their spawn on.</summary>
    public bool huntPlayer = true;
    /// <summary>Waypoints the copies patrol instead (when they do not hunt).</summary>
    public NpcWaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    /// <summary>Where the copies run first when they neither hunt nor patrol (none: they watch where they land).</summary>
    public SceneObject? rallyPoint;
    /// <summary>Faction given to copies that do not hunt (hunters are always faction 2).</summary>
    public int factionNum = 2;
    /// <summary>Parent of the copies (the spawner's parent when empty).</summary>
    public SceneObject? spawnParent;

    private readonly List<INpcBrain> _alive = new();
    private float _nextSpawn;
    private int _made;

    public int SpawnedCount => _made;
    public int AliveCount => _alive.Count;

    private bool _waitingForPlayer;
    private Vector3? _playerStart;
    private SceneObject? _player;

    protected override void OnBecameActive()
    {
        _nextSpawn = Runtime!.Clock.Time + firstSpawnDelay;
        _waitingForPlayer = playerLeavesStart > 0f && _made == 0;
    }

    /// <summary>True while the first spawn still waits for the player to leave the start.</summary>
    public bool WaitingForPlayer => _waitingForPlayer;

    protected override void OnFrameTick()
    {
        if (_waitingForPlayer)
        {
            if (!PlayerLeftStart()) return;
            _waitingForPlayer = false;
            _nextSpawn = Runtime!.Clock.Time + firstSpawnDelay;
        }
        if (Runtime!.Clock.Time < _nextSpawn) return;
        if (_alive.Count >= maxActive || (totalToSpawn > 0 && _made >= totalToSpawn)) return;
        Spawn();
        _nextSpawn = Runtime!.Clock.Time + spawnInterval;
    }

    private bool PlayerLeftStart()
    {
        if (!_player.Alive()) _player = SceneObject.FindWithTag("Player");
        if (_player is null || !_player.ActiveInHierarchy) return false;
        var at = _player.Position;
        _playerStart ??= at;
        var d = at - _playerStart.Value;
        d.Y = 0f;
        return d.Length() > playerLeavesStart;
    }

    /// <summary>Makes one NPC now; returns its brain (null without a usable template).</summary>
    public INpcBrain? Spawn()
    {
        if (!npcTemplate.Alive()) return null;
        var offset = Rng.InsideUnitCircle * spawnRadius;
        var pos = Owner.Position + new Vector3(offset.X, 0f, offset.Y);
        var parent = spawnParent.Alive() ? spawnParent : Owner.Parent;
        var copy = SceneObject.Instantiate(npcTemplate, pos, Owner.Rotation, parent);
        copy.Name = $"{npcTemplate.Name}_{_made + 1}";
        var ai = copy.GetComponent<INpcBrain>();
        if (ai is null) { copy.Destroy(); return null; }
        ai.spawned = true;
        ai.NPCSpawnerComponent = this;
        ai.huntPlayer = huntPlayer;
        ai.standWatch = false;
        ai.walkOnPatrol = false;
        if (!huntPlayer) ai.factionNum = factionNum;
        if (waypointGroup.Alive()) { ai.waypointGroup = waypointGroup; ai.firstWaypoint = firstWaypoint; }
        copy.SetActive(true);
        // a spot drawn against a post or a wall lies off the walkable ground, where the NPC could never
        // start: it is set down on the nearest walkable point instead
        var agent = copy.GetComponent<NavigationAgent>();
        if (agent is not null && !agent.IsOnMesh && agent.Warp(pos)) ai.startPosition = copy.Position;
        if (rallyPoint.Alive() && !huntPlayer && !waypointGroup.Alive())
        {
            ai.startPosition = rallyPoint.Position;
            ai.orderedMove = true;
            ai.cancelRotate = true;
        }
        _made++;
        _alive.Add(ai);
        ai.SpawnNPC();
        return ai;
    }

    /// <summary>One of this spawner's NPCs died (called by the NPC damage component).</summary>
    public void NpcDied(INpcBrain npc)
    {
        if (_alive.Remove(npc)) _nextSpawn = MathF.Max(_nextSpawn, Runtime!.Clock.Time + spawnInterval);
    }
}
