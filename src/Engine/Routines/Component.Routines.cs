// Engine routines: starting and stopping timed routines and delayed calls on a component.
using System.Reflection;

namespace Engine;

public abstract partial class Component
{
    private List<Routine>? _routines;

    /// <summary>
    /// Starts a timed routine. Its first step runs at once, within this call. Starting on an inactive
    /// object logs a warning and returns a routine that has already ended.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        var r = new Routine(this, body);
        var rt = Runtime;
        if (Owner is null || !Owner.ActiveInHierarchy || IsDestroyed || rt is null)
        {
            Log.Warning($"routine not started: '{Owner?.Path}' is inactive");
            r.IsRunning = false;
            r.WasStopped = true;
            return r;
        }
        (_routines ??= new()).Add(r);
        rt.Scheduler.Start(r);
        return r;
    }

    /// <summary>
    /// Runs again a routine of this component that has ended, with the same body, without allocating: for
    /// behaviour that starts the same short routine over and over (a turn, a shot). The body must be a
    /// reusable enumerator that starts afresh when run again (its Dispose must leave it reusable).
    /// Returns false (and runs nothing) when the routine still runs or belongs to another component.
    /// </summary>
    public bool RestartRoutine(Routine routine)
    {
        if (routine.Owner != this || routine.IsRunning) return false;
        var rt = Runtime;
        if (Owner is null || !Owner.ActiveInHierarchy || IsDestroyed || rt is null)
        {
            Log.Warning($"routine not started: '{Owner?.Path}' is inactive");
            return false;
        }
        routine.IsRunning = true;
        routine.WasStopped = false;
        routine.WaitingFor = null;
        routine.Parent = null;
        routine.Condition = null;
        (_routines ??= new()).Add(routine);
        rt.Scheduler.Start(routine);
        return true;
    }

    /// <summary>Stops one routine by its handle (null or an ended routine: nothing happens).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !routine.IsRunning || routine.Owner != this) return;
        Runtime?.Scheduler.Stop(routine);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => StopAllRoutinesInternal();

    internal void StopAllRoutinesInternal()
    {
        if (_routines is null || _routines.Count == 0) return;
        var sched = Runtime?.Scheduler;
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (i >= _routines.Count) continue;
            var r = _routines[i];
            if (r.IsRunning) { if (sched is not null) sched.Stop(r); else { r.IsRunning = false; r.WasStopped = true; } }
        }
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    /// <summary>Number of routines of this component still running.</summary>
    public int RunningRoutineCount => _routines?.Count ?? 0;

    // ---------------------------------------------------------------- delayed calls by name

    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    internal static MethodInfo? FindParameterlessMethod(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            s_methods[(type, name)] = m;
            return m;
        }
    }

    // Delayed calls of this component as delegates, made on the first call of each method: the call runs
    // without reflection (whose first use cost a walker's replacement 18 KB and a few milliseconds) and a
    // call asked for again allocates nothing.
    private List<(MethodInfo method, Action call)>? _callDelegates;

    internal Action? CallDelegate(MethodInfo method)
    {
        var l = _callDelegates ??= new List<(MethodInfo, Action)>(1);
        for (var i = 0; i < l.Count; i++) if (l[i].method == method) return l[i].call;
        if (method.ReturnType != typeof(void)) return null; // called through reflection, its result dropped
        var d = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        l.Add((method, d));
        return d;
    }

    /// <summary>Calls this component's parameterless method <paramref name="method"/> after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string method, float seconds) => CallRepeating(method, seconds, -1f);

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="interval"/> seconds (a negative interval: once).</summary>
    public void CallRepeating(string method, float seconds, float interval)
    {
        var m = FindParameterlessMethod(GetType(), method);
        if (m is null) { Log.Warning($"{GetType().Name} on {Owner?.Path}: no method '{method}' to call later"); return; }
        Runtime?.Scheduler.AddCall(this, m, seconds, interval);
    }

    /// <summary>Cancels pending delayed calls of one method, or of all methods when null.</summary>
    public void CancelCallLater(string? method = null) => Runtime?.Scheduler.CancelCalls(this, method);

    public bool IsCallPending(string? method = null) => Runtime?.Scheduler.HasCall(this, method) ?? false;

    internal void CancelAllCallsInternal() => Runtime?.Scheduler.CancelCalls(this, null);
}
