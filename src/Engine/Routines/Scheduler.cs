// Engine routines: steps timed routines and delayed calls once per frame, after the frame ticks.
// Depends on Clock (scaled game time and real time) and the runtime's frame counter.
using System.Reflection;

namespace Engine;

public sealed class Scheduler
{
    private readonly GameRuntime _rt;
    private readonly List<Routine> _running = new();
    private Routine[] _snapshot = new Routine[64];
    // room for as many pending calls as the game's busiest scene asks for at once (a run option): growing
    // them in play allocated
    private readonly List<DelayedCall> _calls;
    private DelayedCall[] _callSnapshot;

    private sealed class DelayedCall
    {
        public Component Target = null!;
        public MethodInfo Method = null!;
        public Action? Call;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    internal Scheduler(GameRuntime rt)
    {
        _rt = rt;
        var room = Math.Max(1, rt.Options.Capacities.PendingCalls);
        _calls = new(room);
        _callSnapshot = new DelayedCall[room];
        _freeCalls = new(room);
        _endedInPass = new(room);
        for (var i = 0; i < room; i++) _freeCalls.Push(new DelayedCall());
    }

    public int RunningCount => _running.Count;
    public int PendingCallCount => _calls.Count;

    internal void Start(Routine r)
    {
        _running.Add(r);
        Step(r);
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.WasStopped = true;
        _running.Remove(r);
        r.Owner.ForgetRoutine(r);
        try { r.Body.Dispose(); } catch (Exception e) { Log.Fault("routine dispose", e); }
        // A nested routine that waits on this one waits forever; the parent is stopped with it, as its owner decided.
        if (r.Parent is { IsRunning: true } p) Stop(p);
        if (r.WaitingFor is { IsRunning: true } child && child.Parent == r) child.Parent = null;
    }

    /// <summary>Runs one step of the routine and records what it waits for; a fault ends the routine.</summary>
    private void Step(Routine r)
    {
        try { StepUnprotected(r); }
        catch (Exception e) { Fault(r, e); }
    }

    private void Fault(Routine r, Exception e)
    {
        Log.Fault($"routine of {r.Owner.GetType().Name} on {r.Owner.Owner?.Path}", e);
        if (r.IsRunning) Finish(r);
    }

    // The caller handles a fault (the frame's pass protects all its steps with one region).
    private void StepUnprotected(Routine r)
    {
        var more = r.Body.MoveNext();
        if (!r.IsRunning) return; // stopped from inside its own step
        if (!more) { Finish(r); return; }
        var w = r.Body.Current;
        r.Waiting = w.Kind;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: r.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.Seconds: r.ResumeAt = _rt.Clock.TimeD + w.Duration; r.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.RealSeconds: r.ResumeAt = _rt.Clock.RealTimeD + w.Duration; r.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.Until: r.Condition = w.Condition; r.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.Routine:
                var child = w.Routine;
                if (child is null || !child.IsRunning) { r.Waiting = WaitKind.NextFrame; r.ResumeFrame = _rt.FrameCount; Step(r); return; }
                r.WaitingFor = child;
                child.Parent = r;
                break;
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        _running.Remove(r);
        r.Owner.ForgetRoutine(r);
        var parent = r.Parent;
        r.Parent = null;
        if (parent is { IsRunning: true } && parent.WaitingFor == r)
        {
            parent.WaitingFor = null;
            Step(parent); // the waiting routine goes on in the same frame
        }
    }

    // Comparisons carry a small tolerance so that 18 s of 1/60 s steps resume on frame 1080, not 1081.
    private const double Eps = 1e-7;

    /// <summary>Resumes every routine whose wait is over, then runs due delayed calls.</summary>
    internal void Update()
    {
        var n = _running.Count;
        if (n > 0)
        {
            if (_snapshot.Length < n) _snapshot = new Routine[Math.Max(n, _snapshot.Length * 2)];
            _running.CopyTo(_snapshot);
            var now = _rt.Clock.TimeD;
            var real = _rt.Clock.RealTimeD;
            var frame = _rt.FrameCount;
            var snap = _snapshot;
            var i = 0;
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        var r = snap[i];
                        if (!r.IsRunning || frame < r.ResumeFrame) continue;
                        switch (r.Waiting)
                        {
                            case WaitKind.NextFrame: StepUnprotected(r); break;
                            case WaitKind.Seconds: if (now + Eps >= r.ResumeAt) StepUnprotected(r); break;
                            case WaitKind.RealSeconds: if (real + Eps >= r.ResumeAt) StepUnprotected(r); break;
                            case WaitKind.Until:
                                bool ok;
                                try { ok = r.Condition!(); } catch (Exception e) { Log.Fault("routine condition", e); ok = true; }
                                if (ok) StepUnprotected(r);
                                break;
                            case WaitKind.Routine: break; // resumed by the child's end
                        }
                    }
                }
                catch (Exception e)
                {
                    Fault(snap[i], e);
                    i++;
                }
            }
            Array.Clear(_snapshot, 0, n);
        }
        RunCalls();
    }

    // ---------------------------------------------------------------- delayed calls

    // Ended calls wait here to be used again: a call scheduled every time a walker leaves the street
    // allocates nothing once as many have been out at once.
    private readonly Stack<DelayedCall> _freeCalls;

    internal void AddCall(Component target, MethodInfo method, float seconds, float interval)
    {
        var c = _freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall();
        c.Target = target; c.Method = method; c.Call = target.CallDelegate(method);
        c.Due = _rt.Clock.TimeD + seconds; c.Interval = interval; c.Cancelled = false;
        _calls.Add(c);
    }

    // A call that ends during the pass of due calls is reused only after it: the pass's snapshot may still
    // hold it (a call that cancels another), and must find it cancelled, not scheduled anew.
    private readonly List<DelayedCall> _endedInPass;
    private bool _inCallPass;

    private void Ended(DelayedCall c)
    {
        c.Cancelled = true;
        if (_inCallPass) { _endedInPass.Add(c); return; }
        c.Target = null!; c.Method = null!; c.Call = null;
        _freeCalls.Push(c);
    }

    internal void CancelCalls(Component target, string? method)
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Target == target && (method is null || c.Method.Name == method)) { _calls.RemoveAt(i); Ended(c); }
        }
    }

    internal bool HasCall(Component target, string? method)
    {
        foreach (var c in _calls)
            if (c.Target == target && (method is null || c.Method.Name == method)) return true;
        return false;
    }

    private void RunCalls()
    {
        var n = _calls.Count;
        if (n == 0) return;
        if (_callSnapshot.Length < n) _callSnapshot = new DelayedCall[Math.Max(n, _callSnapshot.Length * 2)];
        _calls.CopyTo(_callSnapshot);
        var now = _rt.Clock.TimeD;
        _inCallPass = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = _callSnapshot[i];
                _callSnapshot[i] = null!;
                if (c.Cancelled || now + Eps < c.Due) continue;
                var target = c.Target;
                var method = c.Method;
                var call = c.Call;
                if (target.IsDestroyed) { _calls.Remove(c); Ended(c); continue; }
                if (c.Interval >= 0) c.Due += Math.Max(c.Interval, 1e-4);
                else { _calls.Remove(c); Ended(c); }
                try
                {
                    if (call is not null) call();
                    else method.Invoke(target, null);
                }
                catch (TargetInvocationException e) { Log.Fault($"delayed call {method.Name} on {target.Owner?.Path}", e.InnerException ?? e); }
                catch (Exception e) when (call is not null) { Log.Fault($"delayed call {method.Name} on {target.Owner?.Path}", e); }
            }
        }
        finally
        {
            _inCallPass = false;
            for (var i = 0; i < _endedInPass.Count; i++) Ended(_endedInPass[i]);
            _endedInPass.Clear();
        }
    }

    internal void Clear()
    {
        foreach (var r in _running) { r.IsRunning = false; r.WasStopped = true; }
        _running.Clear();
        for (var i = 0; i < _calls.Count; i++) Ended(_calls[i]);
        _calls.Clear();
    }

    internal void DropSceneOwned(Func<Component, bool> belongsToDyingScene)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (belongsToDyingScene(_running[i].Owner)) { var r = _running[i]; r.IsRunning = false; r.WasStopped = true; _running.RemoveAt(i); }
        for (var i = _calls.Count - 1; i >= 0; i--)
            if (belongsToDyingScene(_calls[i].Target)) { var c = _calls[i]; _calls.RemoveAt(i); Ended(c); }
    }
}
