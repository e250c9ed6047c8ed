// The house's sounds that give the boy away: a creaking board, a squeaking door, a barking dog, his own
// running steps. Each noise has a place and a loudness; every listener whose ears are within its hearing
// times the loudness (times the attempt's hearing scale) hears it. One per house, on the level manager.
using System.Numerics;
using Engine;
using Platform.FirstPerson;

namespace Game;

/// <summary>A noise: where, how loud (1 = a creaking board heard at a listener's hearing), what it was, and who made it.</summary>
public readonly record struct Noise(Vector3 At, float Loudness, string What, SceneObject? Maker);

public sealed class HouseNoise : Component
{
    public const string RunningSteps = "running steps";
    private SceneRef<GamePlayManager> _level;

    /// <summary>The boy whose running steps are heard (the level manager's player when empty).</summary>
    public SceneObject? player;
    /// <summary>How loud one running step is.</summary>
    public float stepLoudness = 0.5f;
    /// <summary>Ground metres from one running step to the next.</summary>
    public float stepLength = 1.3f;

    private MotionGauge _gauge;
    private float _runDistance;

    /// <summary>The last noise made (for the debug view and tests); null before the first.</summary>
    public Noise? Last { get; private set; }
    /// <summary>Noises made so far this attempt.</summary>
    public int Made { get; private set; }

    /// <summary>The scene's house noise: the one on its level manager, added there the first time it is asked for.</summary>
    public static HouseNoise? In(SceneObject? member)
    {
        var scene = member?.Scene;
        if (scene is null) return null;
        if (scene.FindComponent<HouseNoise>() is { } found) return found;
        var gm = scene.FindComponent<GamePlayManager>();
        return gm is null ? null : gm.Owner.AddComponent<HouseNoise>();
    }

    /// <summary>The boy is going faster than a walk: halfway between his walking and his sprinting speed.</summary>
    public static bool IsRunning(SceneObject boy, float speed)
    {
        var m = boy.GetComponent<FpsMovement>();
        var threshold = m is null ? 3.3f : (m.walkSpeed + m.sprintSpeed) * 0.5f;
        return speed > threshold;
    }

    /// <summary>The boy is crouched (a boy without the player's movement stands).</summary>
    public static bool IsCrouched(SceneObject boy) => boy.GetComponent<FpsMovement>() is { crouched: true };

    /// <summary>Makes a noise nobody in particular made.</summary>
    public void Make(Vector3 at, float loudness, string what) => Make(at, loudness, what, null);

    /// <summary>Makes a noise; every listener in earshot hears it, nearest first.</summary>
    public void Make(Vector3 at, float loudness, string what, SceneObject? maker)
    {
        var noise = new Noise(at, loudness, what, maker);
        Last = noise;
        Made++;
        if (loudness <= 0f) return;
        var scale = _level.Of(Owner)?.Scale.Hearing ?? 1f;
        var listeners = Listeners();
        _heard.Clear();
        for (var i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            if (l is Component { IsActiveAndEnabled: false }) continue;
            var reach = l.Hearing * loudness * scale;
            if (reach <= 0f) continue;
            var d = Vector3.Distance(l.Ears, at);
            if (d <= reach) _heard.Add((d, l));
        }
        _heard.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        for (var i = 0; i < _heard.Count; i++) _heard[i].Item2.Hear(noise);
        _heard.Clear();
    }

    /// <summary>True when a listener with <paramref name="hearing"/> at <paramref name="ears"/> hears a noise of <paramref name="loudness"/> at <paramref name="at"/>.</summary>
    public static bool InEarshot(Vector3 ears, float hearing, Vector3 at, float loudness, float scale)
        => hearing > 0f && loudness > 0f && Vector3.Distance(ears, at) <= hearing * loudness * scale;

    protected override void OnFrameTick()
    {
        var boy = player.Alive() ? player : _level.Of(Owner)?.fpsPlayer;
        var delta = Runtime?.Clock.Delta ?? 0f;
        var before = _gauge.Distance;
        _gauge.Update(boy, delta);
        if (boy is null || !boy.ActiveInHierarchy || !IsRunning(boy, _gauge.Speed)) { _runDistance = 0f; return; }
        _runDistance += _gauge.Distance - before;
        if (_runDistance < stepLength) return;
        _runDistance -= stepLength;
        Make(boy.Position, stepLoudness, RunningSteps, boy);
    }

    private readonly List<(float, INoiseListener)> _heard = new();
    private readonly List<INoiseListener> _listeners = new();
    private Scene? _listenersScene;
    private int _listenersSeen = -1;

    // the listeners of this scene, gathered again only after a component has become active in it
    private List<INoiseListener> Listeners()
    {
        var scene = Owner.Scene;
        if (scene is null) { _listeners.Clear(); return _listeners; }
        if (scene == _listenersScene && scene.Activations == _listenersSeen) return _listeners;
        _listenersScene = scene;
        _listenersSeen = scene.Activations;
        _listeners.Clear();
        var active = scene.ActiveComponents;
        for (var i = 0; i < active.Count; i++) if (active[i] is INoiseListener l) _listeners.Add(l);
        return _listeners;
    }
}
