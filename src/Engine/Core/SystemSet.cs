// Engine core: which subsystems a runtime has, and in which order. A runtime makes every declared system
// when it is built; inside each frame stage the systems run in the order of the declaration, and they
// hear of scene starts and ends in that order too. A game declares its set once (the engine's own
// systems, then its own) and every host, benchmark and test builds its runtimes from that one declaration.
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Engine;

public sealed class SystemSet
{
    private readonly List<(Type Type, Func<EngineSystem> Make)> _entries = new();

    /// <summary>The engine's systems in their order: state holders, then the stages' runners. Navigation steps its agents before the physics step moves the bodies, and it is there before the first scene starts, so each level's walkable grids are built while it loads, not by the first chase.</summary>
    public static SystemSet Engine() => new SystemSet()
        .Add<MixerState>()
        .Add<GraphicsState>()
        .Add<ScreenState>()
        .Add<RenderLists>()
        .Add<UiSystem>()
        .Add<NavigationSystem>()
        .Add<PhysicsWorld>()
        .Add<AnimationSystem>()
        .Add<AudioSystem>();

    /// <summary>Declares a system after those declared so far (a type declared twice is an error).</summary>
    public SystemSet Add<T>() where T : EngineSystem, new()
    {
        if (Contains(typeof(T))) throw new InvalidOperationException($"system {typeof(T).Name} is declared twice");
        _entries.Add((typeof(T), static () => new T()));
        return this;
    }

    /// <summary>Declares a system just before an already declared one (a game's system that must see a stage before an engine system does).</summary>
    public SystemSet AddBefore<TNext, T>() where TNext : EngineSystem where T : EngineSystem, new()
    {
        if (Contains(typeof(T))) throw new InvalidOperationException($"system {typeof(T).Name} is declared twice");
        var i = _entries.FindIndex(e => e.Type == typeof(TNext));
        if (i < 0) throw new InvalidOperationException($"system {typeof(TNext).Name} is not declared, so nothing can go before it");
        _entries.Insert(i, (typeof(T), static () => new T()));
        return this;
    }

    public bool Contains(Type type)
    {
        foreach (var e in _entries) if (e.Type == type) return true;
        return false;
    }

    /// <summary>The declared system types, in order.</summary>
    public IReadOnlyList<Type> Types => _entries.Select(e => e.Type).ToArray();

    internal IEnumerable<EngineSystem> Make()
    {
        foreach (var e in _entries) yield return e.Make();
    }
}
