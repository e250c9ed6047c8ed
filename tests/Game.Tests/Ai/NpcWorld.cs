using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Tests.Support;
using Platform.FirstPerson;
using Platform.Npc;

namespace Game.Tests.Ai;

/// <summary>
/// A small flat yard for the NPC tests: ground, optional walls, the player rig (body, movement, weapon)
/// and the "NPC Manager". NPCs are added with <see cref="Npc"/> while the scene is built.
/// </summary>
public sealed class NpcWorld : IDisposable
{
    public readonly StepByStepHost Host = GameHost.Empty();
    public readonly List<string> Lines = new();
    private readonly Action<LogLevel, string> _listener;
    public Scene Scene = null!;
    public SceneObject Player = null!;
    public FpsMovement Movement = null!;
    public FpsWeapon Weapon = null!;
    public FpsPlayer FpsPlayer = null!;
    public NpcRegistry Registry = null!;

    public NpcWorld()
    {
        Log.ToConsole = false;
        _listener = (_, line) => Lines.Add(line);
        Log.LineWritten += _listener;
    }

    /// <summary>Builds and starts the yard; <paramref name="build"/> adds walls and NPCs.</summary>
    public NpcWorld Start(Vector3 playerAt, Action<NpcWorld, Scene> build, bool withPlayer = true)
    {
        Scene = Host.Run(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Position = new Vector3(0, -0.05f, 0);
            ground.AddComponent(new Shape { Kind = ShapeKind.Box, Size = new Vector3(50, 0.1f, 50), Solid = true });
            if (withPlayer) MakePlayer(s, playerAt);
            s.CreateObject(NpcRegistry.ObjectName).AddComponent<NpcRegistry>();
            build(this, s);
        });
        Registry = Scene.Find(NpcRegistry.ObjectName)!.GetComponent<NpcRegistry>()!;
        if (withPlayer) IgnoreLean();
        return this;
    }

    private void MakePlayer(Scene s, Vector3 at)
    {
        Player = s.CreateObject("Player");
        Player.Tag = "Player";
        Player.Layer = NpcLayers.PlayerBody;
        Player.Position = at;
        Player.AddComponent(new CharacterMover { Radius = 0.3f, Height = 1.6f });
        Player.AddComponent<FpsInput>();
        Movement = Player.AddComponent<FpsMovement>();
        var weapons = s.CreateObject("Weapon", Player);
        weapons.AddComponent<FpsWeapons>();
        Weapon = weapons.AddComponent<FpsWeapon>();
        FpsPlayer = new FpsPlayer { weaponObj = weapons, hitPoints = 1e6f, maximumHitPoints = 1e6f };
        Player.AddComponent(FpsPlayer);
        var lean = s.CreateObject("Lean", Player);
        lean.Layer = NpcLayers.PlayerBody;
        lean.LocalPosition = new Vector3(0, 1.4f, 0);
        lean.AddComponent(new SphereCollider { Radius = 0.2f });
        Movement.leanObj = lean;
        Movement.leanCol = lean.GetComponent<Collider>();
    }

    /// <summary>The rig's own body never bumps into its lean collider (as the lean component sets up).</summary>
    private void IgnoreLean() => Physics.IgnoreCollision(Player.GetComponent<CharacterMover>()!, Movement.leanCol!);

    /// <summary>A wall (level geometry, layer 0) centred at <paramref name="at"/>.</summary>
    public static SceneObject Wall(Scene s, string name, Vector3 at, Vector3 size)
    {
        var w = s.CreateObject(name);
        w.Position = at + new Vector3(0, size.Y / 2, 0);
        w.AddComponent(new Shape { Kind = ShapeKind.Box, Size = size, Solid = true });
        return w;
    }

    /// <summary>An NPC with its agent, body, attack and damage components; <paramref name="set"/> fills the brain's settings.</summary>
    public static AI Npc(Scene s, string name, Vector3 at, float yaw = 0f, Action<AI>? set = null, bool active = true, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Layer = NpcLayers.Npc;
        o.Position = at;
        o.Rotation = MathEx.Euler(0, yaw, 0);
        if (!active) o.SetActive(false);
        o.AddComponent(new NavigationAgent { Radius = 0.35f, Height = 1.8f });
        o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var anim = new AnimationController();
        foreach (var n in new[] { "Idle", "Walk", "Run", "Attack", "dead" }) anim.AddState(n, new PoseClip(n, 1f, true));
        anim.AddInteger("AnimState"); anim.AddTrigger("Attack");
        o.AddComponent(anim);
        o.AddComponent(new NpcAttack { inaccuracy = 0f });
        o.AddComponent<NpcDamage>();
        var ai = new AI { eyeHeight = 1.5f };
        set?.Invoke(ai);
        o.AddComponent(ai);
        return ai;
    }

    public void Seconds(double s) => Host.Seconds(s);
    public void Frames(int n) => Host.Frames(n);
    public float Now => Host.Runtime.Clock.Time;

    /// <summary>Runs frames until the condition holds (or the time is up); true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)(maxSeconds / Host.Step);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.Frame();
        }
        return condition();
    }

    /// <summary>The player fires a shot now (what the gun does for hearing).</summary>
    public void PlayerShoots() => Weapon.shootStartTime = Now;

    public void Dispose()
    {
        Log.LineWritten -= _listener;
        Host.Dispose();
    }
}
