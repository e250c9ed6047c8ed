// The pedestrian manager: the templates walkers are copied from, a spawn limit and the running count of
// walkers created. The count is the game's to keep (it increments on creation and decrements on removal);
// the manager only reads it for its automatic mode, which asks one of its spawn points for a walker from
// time to time while the street is below the limit. Walkers are copied through its pool, so a removed
// walker waits inactive and comes back as the next one of its template.
using Engine;

namespace Platform.Pedestrians;

public sealed class PedestrianManager : Component
{
    /// <summary>Walker templates (usually inactive prototypes in the scene); each creation takes one at random.</summary>
    public SceneObject[] pedestrianTemplates = Array.Empty<SceneObject>();
    /// <summary>Most walkers the count may reach; creations at the limit are refused.</summary>
    [SceneLimit(0, 1000)] public int maxPedestrians = 30;
    /// <summary>Ask a random spawn point for a walker every so often.</summary>
    public bool autoSpawn;
    /// <summary>Seconds between automatic creations (each wait is this, plus or minus half of it).</summary>
    public float autoSpawnInterval = 3f;
    /// <summary>
    /// Copies of each template made while the street loads and kept in the pool (0: made as walkers are first
    /// needed). With the limit here no walker of any template is ever copied during play.
    /// </summary>
    public int pooledCopies;

    private readonly List<IPedestrianSpawnPoint> _spawnPoints = new();

    /// <summary>Copies of the templates: walkers that left come back from here instead of being copied anew.</summary>
    public SceneObjectPool Pool { get; } = new();
    private float _untilNextSpawn;

    /// <summary>Walkers created and not yet removed through the game's removal path.</summary>
    public int PedestrianCount { get; set; }

    /// <summary>The spawn limit.</summary>
    public int Limit => maxPedestrians;

    public bool IsFull => PedestrianCount >= maxPedestrians;

    public IReadOnlyList<IPedestrianSpawnPoint> SpawnPoints => _spawnPoints;

    /// <summary>One of the templates, uniformly at random; null when there are none.</summary>
    public SceneObject? GetRandomPedestrian()
    {
        var n = pedestrianTemplates?.Length ?? 0;
        if (n == 0) return null;
        return pedestrianTemplates![Rng.Range(0, n)];
    }

    /// <summary>Spawn points register themselves while they are active.</summary>
    public void AddSpawnPoint(IPedestrianSpawnPoint point)
    {
        if (!_spawnPoints.Contains(point)) _spawnPoints.Add(point);
    }

    public void RemoveSpawnPoint(IPedestrianSpawnPoint point) => _spawnPoints.Remove(point);

    protected override void OnFirstFrame()
    {
        _untilNextSpawn = NextInterval();
        if (pooledCopies <= 0 || Owner.Scene is not { } scene) return;
        foreach (var t in pedestrianTemplates ?? Array.Empty<SceneObject>())
            if (t.Alive()) Pool.Prewarm(t, scene, pooledCopies);
    }

    protected override void OnFrameTick()
    {
        if (!autoSpawn || _spawnPoints.Count == 0) return;
        _untilNextSpawn -= Runtime!.Clock.Delta;
        if (_untilNextSpawn > 0f) return;
        _untilNextSpawn = NextInterval();
        if (IsFull) return;
        _spawnPoints[Rng.Range(0, _spawnPoints.Count)].Instatiate_Pedestrian();
    }

    private float NextInterval() => MathF.Max(0.1f, autoSpawnInterval * Rng.Range(0.5f, 1.5f));
}
