// The NPC attack component: fires one shot from the NPC's eyes toward its aim point when the brain asks,
// unless it is reloading or still within its fire interval. The shot is a ray on the NPC's sight layers;
// it damages the player, another NPC or a walker it hits, and shows a muzzle flash and a tracer.
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Platform.FirstPerson;
using Platform.Weapons;

namespace Platform.Npc;

public sealed class NpcAttack : Component
{
    public float damage = 12f;
    public float range = 80f;
    /// <summary>Largest deviation of a shot from the aim line, in degrees, at close range on a still target.</summary>
    public float inaccuracy = 2.5f;
    /// <summary>Up to this distance (metres) a shot is as good as <see cref="inaccuracy"/> says.</summary>
    public float accurateRange = 5f;
    /// <summary>Degrees of spread added for every metre the aim point lies beyond <see cref="accurateRange"/>.</summary>
    public float rangeSpread;
    /// <summary>Degrees of spread added for every metre a second the target crosses the line of fire.</summary>
    public float movingSpread;
    /// <summary>Shortest time between two shots.</summary>
    public float fireRate = 0.25f;
    public int magazine = 12;
    public float reloadTime = 2f;
    public AudioClip? fireSound;
    public float fireVolume = 0.9f;
    public AudioClip? reloadSound;
    /// <summary>Colour of the muzzle flash and the tracer.</summary>
    public Color flashColor = new(1f, 0.85f, 0.35f);

    private const float FlashSeconds = 0.1f;
    private readonly List<RayHit> _hits = new();
    private float _lastShot = -16f, _reloadUntil = -16f, _flashUntil;
    private int _rounds = -1;
    private AudioSource? _audio;
    private SceneObject? _flash, _tracer;
    private FpsPlayer? _player;

    public int ShotsFired { get; private set; }
    public float LastShotTime => _lastShot;
    public bool Reloading => Runtime!.Clock.Time < _reloadUntil;
    /// <summary>Where the last shot ended and what it hit (null: nothing).</summary>
    public Vector3 LastShotEnd { get; private set; }
    public SceneObject? LastShotHit { get; private set; }

    protected override void OnCreated()
    {
        if (_rounds < 0) _rounds = magazine;
        var scene = Owner.Scene;
        if (scene is null) return;
        _audio = Owner.AddComponent<AudioSource>();
        _audio.SpatialBlend = 1f; _audio.MaxDistance = 40f;
        var mat = new Material(flashColor) { Name = "MuzzleFlash", Emission = 1.5f, Unlit = true, Additive = true };
        _flash = scene.CreateObject("MuzzleFlash", Owner);
        var fr = _flash.AddComponent<MeshRenderer>();
        fr.Mesh = Mesh.Sphere(0.22f, 8); fr.Material = mat; fr.CastShadows = false;
        _flash.SetActive(false);
        _tracer = scene.CreateObject("Tracer", Owner);
        var tr = _tracer.AddComponent<MeshRenderer>();
        tr.Mesh = new MeshBuilder().AddBox(new Vector3(0, 0, 0.5f), new Vector3(1f, 1f, 1f)).Build("Tracer");
        tr.Material = mat; tr.CastShadows = false;
        _tracer.SetActive(false);
    }

    /// <summary>The figure is built by now: a gun goes into its right hand (when it has one).</summary>
    protected override void OnFirstFrame()
    {
        var arm = Owner.FindDescendant("ArmR");
        if (arm is null || arm.FindChild("Gun") is not null || Owner.Scene is null) return;
        var gun = Owner.Scene.CreateObject("Gun", arm);
        gun.LocalPosition = new Vector3(0f, -0.6f, 0.14f);
        var r = gun.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(0.06f, 0.1f, 0.4f);
        r.Material = Material.Of(new Color(0.12f, 0.12f, 0.13f));
    }

    protected override void OnFrameTick()
    {
        if (_flashUntil > 0f && Runtime!.Clock.Time >= _flashUntil) StopEffects();
    }

    /// <summary>Hides the flash and the tracer.</summary>
    public void StopEffects()
    {
        _flashUntil = 0f;
        if (_flash.Alive() && _flash.ActiveSelf) _flash.SetActive(false);
        if (_tracer.Alive() && _tracer.ActiveSelf) _tracer.SetActive(false);
    }

    /// <summary>Fires one shot toward the brain's aim point, if the weapon is ready.</summary>
    public void Fire()
    {
        var now = Runtime!.Clock.Time;
        if (now < _reloadUntil || now < _lastShot + fireRate) return;
        if (_rounds < 0) _rounds = magazine;
        if (_rounds == 0) _rounds = magazine;
        var ai = GetComponent<INpcBrain>();
        var eye = ai?.eyeHeight ?? 1.5f;
        var mask = ai?.searchMask ?? NpcLayers.SightMask;
        var aim = ai?.lastVisibleTargetPosition ?? Owner.Position + Owner.Forward * 10f;
        var origin = Owner.Position + Owner.Up * eye + Owner.Forward * 0.35f;
        var dir = aim - origin;
        if (dir.LengthSquared() < 1e-8f) dir = Owner.Forward;
        dir = Vector3.Normalize(dir);
        // spread: a small random turn left/right and up/down, wider for a far or a moving target
        var spread = Spread(Vector3.Distance(origin, aim), CrossingSpeed(ai?.target, dir));
        var yaw = Rng.Range(-spread, spread) * MathEx.Deg2Rad;
        var pitch = Rng.Range(-spread, spread) * MathEx.Deg2Rad;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        dir = Vector3.Normalize(dir + side * MathF.Tan(yaw) + up * MathF.Tan(pitch));

        _lastShot = now;
        ShotsFired++;
        if (--_rounds <= 0) _reloadUntil = now + reloadTime;
        var sparePlayer = ai is not null && ai.factionNum == 1 && !ai.playerAttacked;
        var end = origin + dir * range;
        SceneObject? struck = null;
        Physics.RaycastAll(origin, dir, range, mask, _hits);
        NpcRays.SortNearestFirst(_hits);
        for (var i = 0; i < _hits.Count; i++)
        {
            var o = _hits[i].Object;
            if (o.IsDescendantOf(Owner)) continue;
            if (sparePlayer && IsPlayerBody(o)) continue;
            struck = o;
            end = _hits[i].Point;
            break;
        }
        _hits.Clear();
        LastShotEnd = end;
        LastShotHit = struck;
        if (struck is not null) Hit(struck);
        ShowEffects(origin, end);
        if (fireSound is not null && _audio.Alive()) _audio.PlayOneShot(fireSound, fireVolume);
        if (_rounds <= 0 && reloadSound is not null && _audio.Alive()) _audio.PlayOneShot(reloadSound, 0.6f);
    }

    /// <summary>The largest deviation, in degrees, of a shot at an aim point that far away whose target crosses the line of fire that fast.</summary>
    public float Spread(float distance, float crossingSpeed)
    {
        var s = inaccuracy + rangeSpread * MathF.Max(0f, distance - accurateRange) + movingSpread * MathF.Max(0f, crossingSpeed);
        return float.IsFinite(s) ? Math.Clamp(s, 0f, 45f) : inaccuracy;
    }

    /// <summary>How fast the target moves across the line of fire (its speed along the line does not spoil the aim).</summary>
    private static float CrossingSpeed(SceneObject? target, Vector3 lineOfFire)
    {
        if (!target.Alive()) return 0f;
        var v = Vector3.Zero;
        var mover = target.GetComponentInParent<CharacterMover>();
        if (mover is not null) v = mover.Velocity;
        else if (target.GetComponentInParent<NavigationAgent>() is { } agent) v = agent.Velocity;
        var across = v - lineOfFire * Vector3.Dot(v, lineOfFire);
        across.Y = 0f;
        return across.Length();
    }

    private bool IsPlayerBody(SceneObject o)
    {
        if (!_player.Alive()) _player = o.GetComponentInParent<FpsPlayer>();
        return _player.Alive() && o.IsDescendantOf(_player.Owner);
    }

    private void Hit(SceneObject struck)
    {
        var npc = struck.GetComponentInParent<NpcDamage>();
        if (npc is not null) { npc.ApplyDamage(damage, Owner); return; }
        var player = struck.GetComponentInParent<FpsPlayer>();
        if (player is not null) { player.ApplyDamage(damage, Owner, false); return; }
        ProjectileHits.Register(struck);
    }

    /// <summary>Closer than this to the eye a tracer is left out: right at the camera it would fill the view.</summary>
    private const float TracerClearance = 1.5f;

    /// <summary>How much of a shot's line the tracer shows: all of it, unless it passes by the main camera, where it stops short.</summary>
    private static float TracerLength(Vector3 from, Vector3 dir, float len)
    {
        var cam = Camera.Main;
        if (cam is null || !cam.Owner.Alive()) return len;
        var rel = cam.Owner.Position - from;
        var along = Math.Clamp(Vector3.Dot(rel, dir), 0f, len);
        var miss2 = (rel - dir * along).LengthSquared();
        var r2 = TracerClearance * TracerClearance;
        if (miss2 >= r2) return len;
        // where the line first comes within the clearance of the eye
        var back = MathF.Sqrt(r2 - miss2);
        return Math.Clamp(Vector3.Dot(rel, dir) - back, 0f, len);
    }

    private void ShowEffects(Vector3 from, Vector3 to)
    {
        _flashUntil = Runtime!.Clock.Time + FlashSeconds;
        if (_flash.Alive())
        {
            _flash.Position = from;
            if (!_flash.ActiveSelf) _flash.SetActive(true);
        }
        if (_tracer.Alive())
        {
            var d = to - from;
            var len = d.Length();
            if (len > 0.05f)
            {
                var dir = d / len;
                _tracer.Position = from;
                _tracer.Rotation = MathEx.LookRotation(dir);
                _tracer.LocalScale = new Vector3(0.04f, 0.04f, MathF.Max(0.05f, TracerLength(from, dir, len)));
                if (!_tracer.ActiveSelf) _tracer.SetActive(true);
            }
        }
    }
}
