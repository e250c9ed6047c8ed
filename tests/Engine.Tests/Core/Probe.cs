/*
 * Supplies components that tests attach to scene objects. Probe writes the life-cycle calls it
 * gets as label and event into a journal shared by the probes of one runtime, so their order can
 * be compared across objects. Faulty throws on each tick, and Holder only carries fields of many
 * types.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records the life-cycle calls it receives into its runtime's journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Each runtime gets its own list from this factory, so entries of runtimes living side by side
    /// do not mix.
    /// </summary>
    private static readonly RuntimeLocal<List<string>> s_journal = new(static () => new());
    public static List<string> Journal => s_journal.Value;
    public string Label = "p";
    public int Ticks;

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");
    protected internal override void OnBecameActive() => Journal.Add($"{Label}:active");
    protected internal override void OnFirstFrame() => Journal.Add($"{Label}:first");
    /// <summary>
    /// Ticks goes on counting, but only the first two ticks are written, which keeps the journal
    /// short in long runs.
    /// </summary>
    protected internal override void OnFrameTick() { Ticks++; if (Ticks <= 2) Journal.Add($"{Label}:tick"); }
    /// <summary>
    /// With the frame tick run first, Ticks is 1 at the first late tick and 2 at the next, so only
    /// one late entry appears.
    /// </summary>
    protected internal override void OnLateFrameTick() { if (Ticks <= 1) Journal.Add($"{Label}:late"); }
    protected internal override void OnApplicationPaused() => Journal.Add($"{Label}:paused");
    protected internal override void OnApplicationResumed() => Journal.Add($"{Label}:resumed");
    protected internal override void OnBecameInactive() => Journal.Add($"{Label}:inactive");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
    public void Ping() => Journal.Add($"{Label}:ping");
}

/// <summary>A component whose handlers throw, to show a fault does not stop the loop.</summary>
public sealed class Faulty : Component
{
    protected internal override void OnFrameTick() => throw new InvalidOperationException("boom");
}

public sealed class Holder : Component
{
    public SceneObject? Target;
    public Probe? ProbeRef;
    public SceneObject[] Many = Array.Empty<SceneObject>();
    public float Speed = 2f;
    public int Count;
    public string Text = "";
    public bool Flag;
    public Vector3 Offset;
    public Color Tint;
    public MethodBinding? OnPress;
    public List<int> Numbers = new();
    [SceneLimit(0, 1000)] public int Spawns;
}
