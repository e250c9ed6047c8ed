// A light switch on the wall: the use key switches its lamps off and on again. While they are off the room
// is dark, and the household cannot see the boy in the zones the switch darkens: walking into one of them
// starts no chase, and a roaming member's eyes do not find him there. Switched on again with the boy
// standing in a guarded zone, he is seen at once.
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using PedestrianSystem;

namespace Game;

public class LampSwitch : Usable
{
    public const string ClickCaption = "[Click]";
    public const string SwitchOffLine = "Switch off the lamp", SwitchOnLine = "Switch on the lamp";

    private SceneRef<SoundCaptions> _captions;
    private SceneRef<GamePlayManager> _level;

    /// <summary>The lamps this switch drives: every Light on these objects and their children.</summary>
    public SceneObject?[] lights = Array.Empty<SceneObject?>();
    /// <summary>The trigger zones that are dark (no chase starts in them) while the lamps are off.</summary>
    public SceneObject?[] hides = Array.Empty<SceneObject?>();
    /// <summary>Whether the lamps are on; the scene gives the starting state.</summary>
    public bool on = true;

    public override UseKind Kind => UseKind.OpenClose;
    public override string? UseLabel => on ? SwitchOffLine : SwitchOnLine;

    private static readonly RuntimeLocal<List<LampSwitch>> s_switches = new(static () => new());

    protected override void OnBecameActive()
    {
        var all = s_switches.Value;
        if (!all.Contains(this)) all.Add(this);
        Apply();
    }

    // a scene file sets the fields after the switch became active
    protected override void OnFirstFrame() => Apply();

    protected override void OnBecameInactive() => s_switches.Value.Remove(this);

    public override void Use(RayCastChecker user) => Toggle();

    /// <summary>Switches the lamps over, with the click and its caption.</summary>
    public void Toggle()
    {
        on = !on;
        Apply();
        GetComponent<AudioSource>()?.Play();
        _captions.Of(Owner)?.Put(ClickCaption);
        if (on) SeenInTheLight();
    }

    private void Apply()
    {
        foreach (var o in lights)
        {
            if (!o.Alive()) continue;
            foreach (var l in o.GetComponentsInChildren<Light>(true)) l.Enabled = on;
        }
    }

    /// <summary>True when <paramref name="zone"/> lies dark: some switch that darkens it is off.</summary>
    public static bool Darkens(SceneObject? zone)
    {
        if (zone is null) return false;
        foreach (var s in s_switches.Value)
            if (s.Alive() && !s.on && Array.IndexOf(s.hides, zone) >= 0) return true;
        return false;
    }

    /// <summary>True when <paramref name="point"/> lies inside a zone that is dark now.</summary>
    public static bool InTheDark(Vector3 point)
    {
        foreach (var s in s_switches.Value)
        {
            if (!s.Alive() || s.on) continue;
            foreach (var z in s.hides)
                if (Contains(z, point)) return true;
        }
        return false;
    }

    private static bool Contains(SceneObject? zone, Vector3 point)
        => zone.Alive() && zone.GetComponent<Collider>() is { } c && c.Bounds.Contains(point);

    // the lamps came on over a boy standing in a guarded zone: its member sees him
    private void SeenInTheLight()
    {
        var gm = _level.Of(Owner);
        var boy = gm.Alive() ? gm.fpsPlayer : null;
        if (!boy.Alive() || !boy.ActiveInHierarchy) return;
        var body = boy.Position + new Vector3(0f, 0.9f, 0f);
        foreach (var z in hides)
        {
            if (!Contains(z, body) || Darkens(z)) continue;
            if (ChasingMember.Guarding(z!.Tag) is { } member) member.StartChase();
        }
    }
}
