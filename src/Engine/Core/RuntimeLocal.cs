// Engine core: a value each runtime keeps its own of. Static facades and a game's shared instances hold one
// of these instead of a static field, so two runtimes in one process (tests side by side) never see each
// other's; without a running runtime reading or writing one fails the way every facade does.
namespace Engine;

public sealed class RuntimeLocal<T>
{
    private readonly Func<T>? _make;
    private readonly int _index = GameRuntime.NewLocalIndex();

    /// <param name="make">Makes a runtime's first value when it is read before being set (null: default).</param>
    public RuntimeLocal(Func<T>? make = null) => _make = make;

    /// <summary>The value of the runtime whose frame runs.</summary>
    public T Value
    {
        get => Of(GameRuntime.Running);
        set => Set(GameRuntime.Running, value);
    }

    /// <summary>The value of <paramref name="runtime"/>.</summary>
    public T Of(GameRuntime runtime)
    {
        if (runtime.TryGetLocal(_index, out var v)) return (T)v!;
        if (_make is null) return default!;
        var made = _make();
        runtime.SetLocal(_index, made);
        return made;
    }

    public void Set(GameRuntime runtime, T value) => runtime.SetLocal(_index, value);
}
