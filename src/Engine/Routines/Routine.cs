// Engine routines: a running timed routine and its handle.
namespace Engine;

/// <summary>Handle of a timed routine started by a component. Keep it to stop that routine alone.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Body;
    internal readonly Component Owner;
    internal int Slot = -1; // its place among the scheduler's running routines, -1 when it runs no more
    internal Routine? WaitingFor;
    internal Func<bool>? Condition;
    internal Routine? Parent; // a routine waiting for this one

    internal Routine(Component owner, IEnumerator<Wait> body) { Owner = owner; Body = body; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
    /// <summary>True when the routine was stopped before it finished.</summary>
    public bool WasStopped { get; internal set; }
}
