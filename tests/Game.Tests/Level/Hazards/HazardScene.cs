using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;
using PedestrianSystem;

namespace Game.Tests.Level.Hazards;

/// <summary>A small level for the hazards: the level manager's fixture with a boy, the caption line and the house's noise.</summary>
public sealed class HazardScene : IDisposable
{
    public readonly LevelFixture Level;
    public SceneObject Boy = null!;
    public SoundCaptions Captions = null!;
    public HouseNoise Noise = null!;

    public HazardScene(Action<Scene, HazardScene>? build = null, DifficultyScale? scale = null)
    {
        Level = new LevelFixture(services: false, extra: (scene, fx) =>
        {
            if (scale is not null) fx.Gm.Scale = scale;
            Boy = scene.CreateObject("Boy");
            Boy.Position = new Vector3(0, 0, 0);
            var line = scene.CreateObject("Caption");
            var text = new SceneObject("Text");
            text.AddComponent<UiText>();
            text.SetParent(line);
            Captions = line.AddComponent<SoundCaptions>();
            build?.Invoke(scene, this);
        });
        Noise = HouseNoise.In(Level.Gm.Owner)!;
        Noise.player = Boy;
        Host.Frame();
    }

    public StepByStepHost Host => Level.Host;

    /// <summary>A member as Mom's settings make her, with the given hearing.</summary>
    public static ChasingMember Member(Scene s, string name, Vector3 at, float hearing, SceneObject boy)
    {
        var o = s.CreateObject(name);
        o.Position = at;
        o.AddComponent<AudioSource>();
        var m = new ChasingMember();
        OldSceneNames.AsMom(m);
        m.hearing = hearing;
        m.player = boy;
        return (ChasingMember)o.AddComponent(m);
    }

    /// <summary>A trigger zone box centred at <paramref name="at"/> (feet level), 2 m high.</summary>
    public static SceneObject Zone(Scene s, string tag, Vector3 at, Vector3 size)
    {
        var z = s.CreateObject(tag + "Zone");
        z.Tag = tag;
        z.Layer = 2;
        z.Position = at + new Vector3(0, 1, 0);
        z.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return z;
    }

    /// <summary>Moves the boy along +x at <paramref name="speed"/> for <paramref name="seconds"/>, one step a frame.</summary>
    public void Move(Vector3 direction, float speed, double seconds)
    {
        var step = Host.Step;
        for (var t = 0.0; t < seconds; t += step)
        {
            Boy.Position += direction * (float)(speed * step);
            Host.Frame();
            if (Caption.Length > 0) CaptionsSeen.Add(Caption);
        }
    }

    public string Caption => Captions.Shown;

    /// <summary>Every caption line shown during the moves so far.</summary>
    public readonly HashSet<string> CaptionsSeen = new();

    public void Dispose() => Level.Dispose();
}
