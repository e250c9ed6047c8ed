using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Animation;
using Game.Tests.Support;
using PedestrianSystem;

namespace Game.Tests.Characters;

/// <summary>Small helpers for the character tests: a headless host, trigger calls and a log recorder.</summary>
public sealed class CharacterScene : IDisposable
{
    public readonly StepByStepHost Host = GameHost.Empty();
    public readonly List<string> Lines = new();
    private readonly Action<LogLevel, string> _listener;

    public CharacterScene()
    {
        Log.ToConsole = false;
        _listener = (_, line) => Lines.Add(line);
        Log.LineWritten += _listener;
    }

    public Scene Run(Action<Scene> build) => Host.Run(build);

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>Adds Mom's chaser to <paramref name="o"/>, set as her template sets it.</summary>
    public static ChasingMember Mom(SceneObject o) => Chaser(o, OldSceneNames.AsMom);

    /// <summary>Adds Dad's chaser to <paramref name="o"/>, set as his template sets it.</summary>
    public static ChasingMember Dad(SceneObject o) => Chaser(o, OldSceneNames.AsDad);

    private static ChasingMember Chaser(SceneObject o, Action<ChasingMember> settings)
    {
        var m = new ChasingMember();
        settings(m);
        return (ChasingMember)o.AddComponent(m);
    }

    public static SceneObject Make(Scene s, string name, Vector3 position, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Position = position;
        return o;
    }

    /// <summary>An animation controller with the states the characters play (no transitions: the code alone switches).</summary>
    public static AnimationController Controller(SceneObject o)
    {
        var c = new AnimationController();
        foreach (var n in new[] { "Idle", "Run", "grab", "dead" }) c.AddState(n, new PoseClip(n, 1f, n is "Idle" or "Run"));
        o.AddComponent(c);
        return c;
    }

    /// <summary>Delivers a trigger contact as the physics step would.</summary>
    public static void Begin(Component c, Collider other) => Call(c, "OnTriggerBegan", other);
    public static void End(Component c, Collider other) => Call(c, "OnTriggerEnded", other);

    private static void Call(Component c, string method, Collider other)
    {
        var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!;
        m.Invoke(c, new object[] { other });
    }

    public void Dispose()
    {
        Log.LineWritten -= _listener;
        Host.Dispose();
    }
}
