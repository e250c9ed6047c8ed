// Engine core: one run of the game. Owns the clock, random numbers, preferences, input, routines,
// scenes, application services and subsystems, and steps one frame at a time for its host.
using System.Collections.Concurrent;

namespace Engine;

public sealed class GameRuntime : IDisposable
{
    // The runtime of this flow of control: set when a runtime is made and around each of its steps, and
    // kept after them so code between steps (tests, the host's drawing) reads the same run. Async-local,
    // so runtimes on different threads (tests run in parallel) never see each other.
    private static readonly AsyncLocal<GameRuntime?> s_current = new();

    /// <summary>The runtime whose step runs (or ran last) on this thread of control; null when there is none.</summary>
    public static GameRuntime? Current
    {
        get => s_current.Value;
        private set { if (!ReferenceEquals(s_current.Value, value)) s_current.Value = value; }
    }

    /// <summary>The current runtime; without one, the one clear failure every static facade gives.</summary>
    public static GameRuntime Running => s_current.Value ?? throw new InvalidOperationException(
        "no game runtime is running here: the static facades (GameTime, Input, Prefs, Rng, Scenes, Physics, App, ...) need one; create a GameRuntime (or a host) first");

    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<FrameStage, List<EngineSystem>> _byStage = new();
    private readonly Scene _persistent;
    // run-local values by the index of their RuntimeLocal; a place never set holds NotSet. Read without a
    // lock (the game's shared instances are read many times a step); set under one, a grown array replacing
    // the old one whole.
    private static readonly object NotSet = new();
    private static int s_localCount;
    private object?[] _locals = Array.Empty<object?>();
    private readonly object _localsLock = new();

    public GameRuntime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = new Clock { FixedStep = Options.FixedStep };
        Random = new RandomSource(Options.Seed);
        Prefs = Options.DataDir is null ? new PreferencesStore() : new PreferencesStore(Options.DataDir);
        Input = new InputSystem();
        Scheduler = new Scheduler(this);
        App = new AppServices(this);
        Scenes = new SceneManager(this);
        IsDevelopment = Options.Development;
        _persistent = new Scene("(kept across loads)") { Runtime = this };
        Current = this;
        foreach (var system in (Options.Systems ?? SystemSet.Engine()).Make()) AddSystem(system);
        _persistent.Start(this);
    }

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public PreferencesStore Prefs { get; }
    public InputSystem Input { get; }
    public Scheduler Scheduler { get; }
    public AppServices App { get; }
    public SceneManager Scenes { get; }
    public bool IsDevelopment { get; set; }
    /// <summary>This run's switch for debug lines (the ad service turns it off outside development mode).</summary>
    public bool DebugLogEnabled { get; set; } = true;
    public long FrameCount { get; private set; }
    /// <summary>True while a frame's logic runs.</summary>
    public bool InFrame { get; private set; }
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;
    /// <summary>True while the application is paused (window minimised or unfocused).</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Objects kept across scene loads live in this scene.</summary>
    public Scene PersistentScene => _persistent;

    /// <summary>Seconds spent in the last frame's logic (everything but drawing).</summary>
    public double LastLogicSeconds { get; private set; }

    /// <summary>Makes this the current runtime (tests that keep several).</summary>
    public void MakeCurrent() => Current = this;

    // ---------------------------------------------------------------- systems

    /// <summary>The runtime's subsystem of a type; a type this runtime was not built with is an error.</summary>
    public T Subsystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        throw new InvalidOperationException(
            $"this runtime has no {typeof(T).Name}: declare it in the SystemSet the runtime is built with (RuntimeOptions.Systems)");
    }

    /// <summary>The runtime's subsystem of a type, or null when it was not built with one.</summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    private void AddSystem(EngineSystem s)
    {
        s.Runtime = this;
        _systems.Add(s);
        s.OnAdded();
        foreach (var st in s.Stages)
        {
            if (!_byStage.TryGetValue(st, out var l)) _byStage[st] = l = new();
            l.Add(s);
        }
    }

    /// <summary>The systems that run in a stage, in their order.</summary>
    public IReadOnlyList<EngineSystem> SystemsIn(FrameStage stage) => _byStage.TryGetValue(stage, out var l) ? l : Array.Empty<EngineSystem>();

    public IReadOnlyList<EngineSystem> Systems => _systems;

    private void RunStage(FrameStage st, float dt)
    {
        if (!_byStage.TryGetValue(st, out var l)) return;
        for (var i = 0; i < l.Count; i++)
        {
            try { l[i].Step(st, dt); }
            catch (Exception e) { Log.Fault($"{l[i].GetType().Name} {st}", e); }
        }
    }

    internal void NotifySceneStarted(Scene s) { for (var i = 0; i < _systems.Count; i++) _systems[i].OnSceneStarted(s); }
    internal void NotifySceneEnding(Scene s) { for (var i = 0; i < _systems.Count; i++) _systems[i].OnSceneEnding(s); }

    // ---------------------------------------------------------------- run-local values

    internal static int NewLocalIndex() => Interlocked.Increment(ref s_localCount) - 1;

    internal bool TryGetLocal(int index, out object? value)
    {
        var a = Volatile.Read(ref _locals);
        value = index < a.Length ? a[index] : NotSet;
        if (!ReferenceEquals(value, NotSet)) return true;
        value = null;
        return false;
    }

    internal void SetLocal(int index, object? value)
    {
        lock (_localsLock)
        {
            var a = _locals;
            if (index >= a.Length)
            {
                var grown = new object?[Math.Max(index + 1, Math.Max(8, a.Length * 2))];
                a.CopyTo(grown, 0);
                Array.Fill(grown, NotSet, a.Length, grown.Length - a.Length);
                grown[index] = value;
                Volatile.Write(ref _locals, grown);
            }
            else a[index] = value;
        }
    }

    // ---------------------------------------------------------------- threads

    /// <summary>Hands work from another thread to the main loop; it runs at the start of the next frame.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    // ---------------------------------------------------------------- frame

    /// <summary>Raised at the start of each frame, after input is read (replays hook here).</summary>
    public event Action<GameRuntime>? FrameStarting;
    /// <summary>Raised after the frame's logic, before drawing.</summary>
    public event Action<GameRuntime>? FrameLogicDone;

    /// <summary>Runs one step of logic (the order inside it is written in docs/frame-order.md): <paramref name="dt"/> unscaled seconds of game time, <paramref name="realDt"/> of real time.</summary>
    public void Frame(double dt, double realDt)
    {
        Current = this;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameCount++;
        InFrame = true;
        Clock.Advance(dt, realDt);
        Prefs.ReportOutcome();
        while (_mainThreadQueue.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Fault("main-thread work", e); }
        }
        Input.BeginFrame();
        FrameStarting?.Invoke(this);
        var d = Clock.Delta;
        RunStage(FrameStage.Input, d);
        RunStage(FrameStage.Physics, d);
        Scenes.Active?.RunTicks();
        _persistent.RunTicks();
        Scheduler.Update();
        RunStage(FrameStage.Animation, d);
        Scenes.Active?.RunLateTicks();
        _persistent.RunLateTicks();
        RunStage(FrameStage.Audio, d);
        RunStage(FrameStage.EndOfFrame, d);
        Scenes.ApplyPending();
        Input.EndFrame();
        InFrame = false;
        FrameLogicDone?.Invoke(this);
        LastLogicSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>Raised when the application is paused or resumed (the replay recorder writes it down).</summary>
    public event Action<bool>? PausedChanged;

    /// <summary>Window focus or minimising: sends paused / resumed to every active component.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        PausedChanged?.Invoke(paused);
        foreach (var scene in new[] { Scenes.Active, _persistent })
        {
            if (scene is null) continue;
            var list = scene.ActiveComponents.ToArray();
            foreach (var c in list)
                c.SafeCall(paused ? static x => x.OnApplicationPaused() : static x => x.OnApplicationResumed(), paused ? "application paused" : "application resumed");
        }
    }

    // ---------------------------------------------------------------- finding

    public SceneObject? Find(string nameOrPath) => Scenes.Active?.Find(nameOrPath) ?? _persistent.Find(nameOrPath);

    public SceneObject? FindWithTag(string tag) => Scenes.Active?.FirstWithTag(tag) ?? _persistent.FirstWithTag(tag);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var l = new List<SceneObject>();
        Scenes.Active?.CollectWithTag(tag, l);
        _persistent.CollectWithTag(tag, l);
        return l;
    }

    public T? FindComponent<T>() where T : class
    {
        if (Scenes.Active is { } active)
        {
            var list = active.ActiveComponents;
            for (var i = 0; i < list.Count; i++) if (list[i] is T t) return t;
        }
        var kept = _persistent.ActiveComponents;
        for (var i = 0; i < kept.Count; i++) if (kept[i] is T t) return t;
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var l = new List<T>();
        if (Scenes.Active is { } active) Collect(active, l);
        Collect(_persistent, l);
        return l;

        static void Collect(Scene scene, List<T> into)
        {
            var list = scene.ActiveComponents;
            for (var i = 0; i < list.Count; i++) if (list[i] is T t) into.Add(t);
        }
    }

    internal void MakePersistent(SceneObject o)
    {
        if (o.Scene == _persistent) return;
        o.Scene?.RemoveRoot(o);
        o.SetSceneRecursive(_persistent);
        _persistent.AddRoot(o);
        o.RefreshActive();
    }

    public void Dispose()
    {
        Scenes.Active?.Stop();
        _persistent.Stop();
        foreach (var s in _systems) { try { s.Dispose(); } catch (Exception e) { Log.Fault("system dispose", e); } }
        Prefs.Flush(); // waits for the write under way; a write that failed during play gets its last chance
        if (Current == this) Current = null;
    }
}
