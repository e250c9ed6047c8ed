// Engine routines: steps timed routines and delayed calls once per frame, after the frame ticks.
// Depends on Clock (scaled game time and real time) and the runtime's frame counter.
using System.Reflection;

namespace Engine;

public sealed class Scheduler
{
    private readonly GameRuntime _rt;

    // The running routines in the order they started, with what each waits for, side by side in one array:
    // a frame's pass reads it front to back and touches a routine itself only when its wait is over. An
    // ended routine leaves a hole (its routine is null) that the next pass closes up before it begins, so
    // ending one costs nothing and a routine keeps its place in the order.
    private struct Slot
    {
        public Routine? Routine;
        public long ResumeFrame;
        public double ResumeAt;
        public WaitKind Waiting;
    }
    private Slot[] _slots = new Slot[64];
    private int _slotCount;
    private int _holes;
    private bool _inPass;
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

    public int RunningCount => _slotCount - _holes;
    public int PendingCallCount => _calls.Count;

    internal void Start(Routine r)
    {
        if (_slotCount == _slots.Length)
        {
            if (_holes > 0 && !_inPass) CloseHoles();
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        }
        r.Slot = _slotCount;
        _slots[_slotCount++] = new Slot { Routine = r };
        Step(r);
    }

    private void Leave(Routine r)
    {
        if (r.Slot < 0) return;
        _slots[r.Slot] = default;
        r.Slot = -1;
        _holes++;
    }

    // Before a pass (never during one, whose places must hold): the running routines move up over the holes, in order.
    private void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < _slotCount; i++)
        {
            var r = _slots[i].Routine;
            if (r is null) continue;
            if (kept != i) { _slots[kept] = _slots[i]; r.Slot = kept; }
            kept++;
        }
        Array.Clear(_slots, kept, _slotCount - kept);
        _slotCount = kept;
        _holes = 0;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.WasStopped = true;
        Leave(r);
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
        // the step may have started routines and so moved the array: the place is looked up after it
        ref var slot = ref _slots[r.Slot];
        slot.Waiting = w.Kind;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: slot.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.Seconds: slot.ResumeAt = _rt.Clock.TimeD + w.Duration; slot.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.RealSeconds: slot.ResumeAt = _rt.Clock.RealTimeD + w.Duration; slot.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.Until: r.Condition = w.Condition; slot.ResumeFrame = _rt.FrameCount + 1; break;
            case WaitKind.Routine:
                var child = w.Routine;
                if (child is null || !child.IsRunning) { slot.Waiting = WaitKind.NextFrame; slot.ResumeFrame = _rt.FrameCount; Step(r); return; }
                r.WaitingFor = child;
                child.Parent = r;
                break;
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        Leave(r);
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
        if (_holes > 0) CloseHoles();
        // routines started during the pass go after these places and wait for the next frame
        var n = _slotCount;
        if (n > 0)
        {
            var now = _rt.Clock.TimeD;
            var real = _rt.Clock.RealTimeD;
            var frame = _rt.FrameCount;
            Routine? r = null;
            var i = 0;
            _inPass = true;
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        // read afresh each time: a step that starts routines may grow the array
                        ref var slot = ref _slots[i];
                        if (slot.Routine is null || frame < slot.ResumeFrame) continue;
                        switch (slot.Waiting)
                        {
                            case WaitKind.NextFrame: r = slot.Routine; StepUnprotected(r); break;
                            case WaitKind.Seconds: if (now + Eps >= slot.ResumeAt) { r = slot.Routine; StepUnprotected(r); } break;
                            case WaitKind.RealSeconds: if (real + Eps >= slot.ResumeAt) { r = slot.Routine; StepUnprotected(r); } break;
                            case WaitKind.Until:
                                r = slot.Routine;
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
                    Fault(r!, e);
                    i++;
                }
            }
            _inPass = false;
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
        for (var i = 0; i < _slotCount; i++)
            if (_slots[i].Routine is { } r) { r.IsRunning = false; r.WasStopped = true; r.Slot = -1; }
        Array.Clear(_slots, 0, _slotCount);
        _slotCount = 0;
        _holes = 0;
        for (var i = 0; i < _calls.Count; i++) Ended(_calls[i]);
        _calls.Clear();
    }

    internal void DropSceneOwned(Func<Component, bool> belongsToDyingScene)
    {
        for (var i = 0; i < _slotCount; i++)
            if (_slots[i].Routine is { } r && belongsToDyingScene(r.Owner)) { r.IsRunning = false; r.WasStopped = true; Leave(r); }
        for (var i = _calls.Count - 1; i >= 0; i--)
            if (belongsToDyingScene(_calls[i].Target)) { var c = _calls[i]; _calls.RemoveAt(i); Ended(c); }
    }
}
