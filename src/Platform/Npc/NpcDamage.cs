// The NPC damage component: hit points, the reaction to a hit (the NPC may turn on its attacker) and
// death: the brain stops, the figure falls, the NPC leaves the registry and its body is removed later.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Platform.FirstPerson;

namespace Platform.Npc;

public sealed class NpcDamage : Component
{
    public float hitPoints = 100f;
    /// <summary>Damage factor of a melee hit that lands while the player stands in the NPC's rear cone.</summary>
    public float backstabMultiplier = 2f;
    /// <summary>Seconds a body lies before it is removed.</summary>
    public float removeBodyDelay = 8f;
    /// <summary>Played once at death.</summary>
    public AudioClip? dieSound;
    /// <summary>Played at each hit that does not kill.</summary>
    public AudioClip? hurtSound;
    /// <summary>The model with the animation controller (the own object when empty).</summary>
    public SceneObject? objectWithAnims;

    private float _initialHitPoints;
    private bool _dead;
    private float _deathTime;
    private AudioSource? _audio;
    private SceneObject? _puff;
    private float _puffUntil;

    public bool IsDead => _dead;
    public float InitialHitPoints => _initialHitPoints;
    /// <summary>Game time of the last hit (for hit reactions), -16 before any.</summary>
    public float LastHitTime { get; private set; } = -16f;
    /// <summary>Raised once when the NPC dies.</summary>
    public event Action<NpcDamage>? Died;

    protected override void OnCreated() => _initialHitPoints = hitPoints;

    private static bool IsPlayer(SceneObject o) => o.GetComponentInParent<FpsPlayer>() is not null;

    /// <summary>
    /// One hit. Before the hit lowers the health: when the NPC is already below 65 % of its initial health,
    /// does not hunt, has not yet turned on an attacker and the attacker is known (and it was no
    /// explosion), it turns on the attacker: the player (unless friendly fire is ignored) or an NPC of
    /// another faction.
    /// </summary>
    public void ApplyDamage(float damage, SceneObject? attacker, bool isMelee = false, bool isExplosion = false)
    {
        if (_dead || !(damage > 0f)) return;
        var ai = GetComponent<INpcBrain>();
        var now = Runtime!.Clock.Time;
        LastHitTime = now;
        if (ai is not null)
        {
            ai.attackedTime = now;
            if (isMelee && ai.playerIsBehind) damage *= backstabMultiplier;
            if (hitPoints < _initialHitPoints * 0.65f && !ai.huntPlayer && !ai.damaged && attacker.Alive() && !isExplosion)
                TurnOn(ai, attacker);
        }
        hitPoints -= damage;
        ShowHit();
        if (hitPoints <= 0f) { Die(); return; }
        if (hurtSound is not null) Audio?.PlayOneShot(hurtSound, 0.8f);
    }

    /// <summary>The hit reaction: a red burst at the chest for a moment.</summary>
    private void ShowHit()
    {
        if (!_puff.Alive() && Owner.Scene is { } scene)
        {
            _puff = scene.CreateObject("HitPuff", Owner);
            _puff.LocalPosition = new Vector3(0f, 1.25f, 0.15f);
            var r = _puff.AddComponent<Engine.Rendering.MeshRenderer>();
            r.Mesh = Engine.Rendering.Mesh.Sphere(0.28f, 8);
            r.Material = new Engine.Rendering.Material(new Color(0.85f, 0.05f, 0.05f)) { Name = "HitPuff", Emission = 0.6f, Unlit = true };
            r.CastShadows = false;
        }
        if (_puff.Alive()) { if (!_puff.ActiveSelf) _puff.SetActive(true); _puffUntil = Runtime!.Clock.Time + 0.15f; }
    }

    protected override void OnFrameTick()
    {
        if (_puffUntil > 0f && Runtime!.Clock.Time >= _puffUntil)
        {
            _puffUntil = 0f;
            if (_puff.Alive()) _puff.SetActive(false);
        }
    }

    private static void TurnOn(INpcBrain ai, SceneObject attacker)
    {
        if (IsPlayer(attacker))
        {
            if (ai.ignoreFriendlyFire) return;
            var player = attacker.GetComponentInParent<FpsPlayer>()!.Owner;
            ai.target = player;
            ai.targetEyeHeight = (player.GetComponent<FpsMovement>()?.capsuleHeight ?? 0f) * 0.25f;
            ai.TargetAIComponent = null;
            ai.playerAttacked = true;
            ai.damaged = true;
            return;
        }
        var other = attacker.GetComponentInParent<INpcBrain>();
        if (other is null || other == ai || other.factionNum == ai.factionNum) return;
        ai.target = other.Owner;
        ai.TargetAIComponent = other;
        ai.targetEyeHeight = other.eyeHeight;
        ai.damaged = true;
    }

    private AudioSource? Audio
    {
        get
        {
            if (_audio.Alive()) return _audio;
            _audio = Owner.AddComponent<AudioSource>();
            _audio.SpatialBlend = 1f; _audio.MaxDistance = 25f;
            return _audio;
        }
    }

    /// <summary>Kills the NPC at once.</summary>
    public void Die()
    {
        if (_dead) return;
        _dead = true;
        _deathTime = Runtime!.Clock.Time;
        hitPoints = 0f;
        var ai = GetComponent<INpcBrain>();
        if (ai is not null)
        {
            if (ai is Component c) c.StopAllRoutines();
            NpcRegistry.Find()?.Unregister(ai);
            ai.NPCSpawnerComponent?.NpcDied(ai);
            ai.Enabled = false;
        }
        var agent = GetComponent<NavigationAgent>();
        if (agent is not null) { agent.ResetPath(); agent.Stop(); agent.Enabled = false; }
        GetComponent<NpcAttack>()?.StopEffects();
        var cols = Owner.GetComponentsInChildren<Collider>();
        foreach (var col in cols) col.Enabled = false;
        var model = objectWithAnims.Alive() ? objectWithAnims : Owner;
        var anim = model.GetComponent<AnimationController>() ?? Owner.GetComponentInChildren<AnimationController>();
        if (anim is not null) { anim.SetInteger("AnimState", 0); anim.Play("dead"); }
        if (dieSound is not null) Audio?.PlayOneShot(dieSound);
        Died?.Invoke(this);
        CallLater(nameof(RemoveBody), removeBodyDelay);
    }

    /// <summary>Game time of the death (0 while alive).</summary>
    public float DeathTime => _deathTime;

    private void RemoveBody() => Owner.Destroy();
}
