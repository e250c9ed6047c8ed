/*
 * Checks routines and calls delayed by name in stepped game time. RoutineHost offers the
 * enumerators and methods to run and notes in its Log what happened and when. A test starts some
 * of them, advances the StepByStepHost and mostly compares the whole log, so that order, time and
 * unwanted entries are checked together. A wait ends on a frame, so a time can lie slightly past
 * the sum of the delays.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>A component with the routines a level uses: a long delay with a skip, a close, a repeating cycle.</summary>
public sealed class RoutineHost : Component
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Handles to single routines, so that one can be stopped while others go on. Delay stays set
    /// after a skip, which lets a test ask whether it still runs.
    /// </summary>
    public Routine? Delay, Cycle;
    public bool HandedOver;

    public void StartCutscene() => Delay = StartRoutine(CutsceneDelay());
    /// <summary>
    /// Stopping the delay first keeps it from waking later, and the hand-over then happens at once.
    /// </summary>
    public void Skip() { StopRoutine(Delay); HandOver(); }
    /// <summary>
    /// The flag lets only the first caller through, whether that is the delay running out or a
    /// skip.
    /// </summary>
    private void HandOver() { if (HandedOver) return; HandedOver = true; Log.Add($"handover@{GameTime.Now:0.00}"); }

    private IEnumerator<Wait> CutsceneDelay() { yield return Wait.Seconds(18f); HandOver(); }

    public IEnumerator<Wait> CloseAfter(float seconds, string what)
    {
        // Stands before the first yield, so it runs inside StartRoutine and not on the next frame.
        Log.Add($"closing {what}");
        yield return Wait.Seconds(seconds);
        Log.Add($"closed {what}@{GameTime.Now:0.00}");
    }

    public IEnumerator<Wait> Repeat()
    {
        // Has no end of its own; it goes on until it is stopped or its owner is deactivated.
        while (true) { yield return Wait.Seconds(1f); Log.Add($"cycle@{GameTime.Now:0.00}"); }
    }

    public IEnumerator<Wait> Outer()
    {
        Log.Add("outer start");
        // Inner becomes a routine with its own handle, and waiting on that handle holds Outer back
        // until Inner has ended.
        yield return Wait.For(StartRoutine(Inner()));
        Log.Add($"outer end@{GameTime.Now:0.00}");
    }

    private IEnumerator<Wait> Inner() { yield return Wait.NextFrame; yield return Wait.Seconds(0.5f); Log.Add("inner done"); }

    public void Later() => Log.Add($"later@{GameTime.Now:0.00}");

    /// <summary>
    /// Called by its name as a string, so renaming it would break a test without a compile error.
    /// </summary>
    private void Throws() => throw new InvalidOperationException("call fault");
    private int Answer() { Log.Add("answer"); return 42; } // a result: called through reflection, dropped

    /// <summary>Takes back a pending call and asks for it again at once.</summary>
    public void Requeue() { CancelCallLater(nameof(Later)); CallLater(nameof(Later), 0f); }

    public IEnumerator<Wait> Faulty()
    {
        // One frame passes before the throw, so the fault arises while the host is stepping and
        // not inside StartRoutine.
        yield return Wait.NextFrame;
        throw new InvalidOperationException("routine fault");
    }
}

public class RoutineTests
{
    private static (StepByStepHost, RoutineHost) Make()
    {
        var host = new StepByStepHost();
        RoutineHost r = null!;
        // Run calls the setup before it returns, so r is assigned by the time the pair is handed
        // back.
        host.Run(s => r = s.CreateObject("R").AddComponent<RoutineHost>());
        return (host, r);
    }

    [Fact]
    public void LongDelayRunsOnTimeWhenNotSkipped()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartCutscene();
        // Looks just before the 18 seconds are up and again 0.2 seconds later, so both an early
        // and a missed hand-over would show.
        host.Seconds(17.9);
        Assert.False(r.HandedOver);
        host.Seconds(0.2);
        Assert.Equal(new[] { "handover@18.00" }, r.Log);
    }

    [Fact]
    public void SkippedDelayNeverRunsLater()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartCutscene();
        host.Seconds(5);
        r.Skip();
        // 5 and 20 seconds go well past the 18-second mark, where a delay still alive would have
        // woken.
        host.Seconds(20);
        Assert.Equal(new[] { "handover@5.00" }, r.Log);
        Assert.False(r.Delay!.IsRunning);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndLaterCloseIsNotCancelledByANewStart()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartRoutine(r.CloseAfter(2.5f, "book"));
        Assert.Equal(new[] { "closing book" }, r.Log); // before any frame
        host.Seconds(1);
        // Starts at 1 second, while the first close still waits for 2.5. The second ends at 1 +
        // 2.5 = 3.5, and both endings in the log show that the two runs are independent.
        r.StartRoutine(r.CloseAfter(2.5f, "again"));
        host.Seconds(3);
        Assert.Equal(new[] { "closing book", "closing again", "closed book@2.50", "closed again@3.50" }, r.Log);
    }

    [Fact]
    public void RepeatingCycleStopsHalfWayWithItsHandle()
    {
        var (host, r) = Make();
        using var _ = host;
        r.Cycle = r.StartRoutine(r.Repeat());
        host.Seconds(2.5);
        // Stopped half a second after the second cycle; left running, it would have logged again
        // at 3, 4 and 5 seconds.
        r.StopRoutine(r.Cycle);
        host.Seconds(3);
        Assert.Equal(new[] { "cycle@1.00", "cycle@2.00" }, r.Log);
    }

    [Fact]
    public void NestedRoutineIsAwaited()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartRoutine(r.Outer());
        host.Seconds(1);
        // Inner waits a frame before its half second, which accounts for the 0.02 on top of 0.50.
        Assert.Equal(new[] { "outer start", "inner done", "outer end@0.52" }, r.Log);
    }

    [Fact]
    public void DeactivatingTheOwnerCancelsRoutinesAndStopAllStopsEverything()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartRoutine(r.Repeat());
        r.StartRoutine(r.CloseAfter(1, "x"));
        r.Owner.SetActive(false);
        // Reactivating does not bring the cancelled routines back, so the only entry is the one
        // written at the start.
        r.Owner.SetActive(true);
        host.Seconds(2);
        Assert.Equal(new[] { "closing x" }, r.Log);
        r.StartRoutine(r.Repeat());
        r.StopAllRoutines();
        host.Seconds(2);
        Assert.Equal(0, r.RunningRoutineCount);
    }

    [Fact]
    public void AFaultingRoutineEndsAndTheOthersGoOn()
    {
        var (host, r) = Make();
        using var _ = host;
        var bad = r.StartRoutine(r.Faulty());
        r.StartRoutine(r.Repeat());
        // The fault falls within this span. It must not come out of Seconds, and the repeating
        // routine must still log both of its cycles.
        host.Seconds(2.1);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "cycle@1.00", "cycle@2.00" }, r.Log);
    }

    [Fact]
    public void TimeScaleStretchesSecondWaits()
    {
        var (host, r) = Make();
        using var _ = host;
        // At half speed one game second takes two host seconds: 1.9 gives 0.95, still too early,
        // and 2.1 gives about 1.05.
        GameTime.Scale = 0.5f;
        r.StartRoutine(r.CloseAfter(1, "slow"));
        host.Seconds(1.9);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("closed"));
        host.Seconds(0.2);
        Assert.Contains(r.Log, l => l.StartsWith("closed slow"));
    }

    [Fact]
    public void DelayedCallsByNameRunOnceOrRepeatAndCanBeCancelled()
    {
        var (host, r) = Make();
        using var _ = host;
        r.CallLater(nameof(RoutineHost.Later), 1f);
        host.Seconds(2);
        Assert.Equal(new[] { "later@1.00" }, r.Log);
        r.Log.Clear();
        // Asked for at 2 seconds, so the calls come at 2.5 and then 3.5. The cancel at 4 seconds
        // is ahead of the next one, due at 4.5.
        r.CallRepeating(nameof(RoutineHost.Later), 0.5f, 1f);
        host.Seconds(2);
        Assert.True(r.IsCallPending(nameof(RoutineHost.Later)));
        r.CancelCallLater(nameof(RoutineHost.Later));
        host.Seconds(2);
        Assert.Equal(new[] { "later@2.50", "later@3.50" }, r.Log);
    }

    [Fact]
    public void ACallCancelledByAnEarlierCallOfTheSameStepStaysCancelledWhenCallsAreReused()
    {
        var (host, r) = Make();
        using var _ = host;
        // warm the reuse: one call ended before, so the next one asked for takes its place
        r.CallLater(nameof(RoutineHost.Later), 0.1f);
        host.Seconds(0.5);
        r.Log.Clear();
        // both due in one step: the first takes the second back and asks for it anew; the one taken back
        // must not run in this pass, the new one runs at the next step
        r.CallLater(nameof(RoutineHost.Requeue), 0.5f);
        r.CallLater(nameof(RoutineHost.Later), 0.5f);
        host.Seconds(1);
        // Requeue runs at 0.5 + 0.5 = 1.00, and the call it asks for with no delay runs a step
        // later, at 1.02. An entry at 1.00 would mean that the cancelled call had run after all.
        Assert.Equal(new[] { "later@1.02" }, r.Log);
    }

    [Fact]
    public void AFaultingDelayedCallIsLoggedOnceAndTheOthersStillRunAsDoCallsWithAResult()
    {
        var (host, r) = Make();
        using var _ = host;
        var faults = new List<string>();
        // Keeps only lines with the text of the thrown exception, so other log output does not
        // upset the count.
        void Listen(LogLevel level, string line) { if (line.Contains("call fault")) faults.Add(line); }
        Engine.Log.LineWritten += Listen;
        try
        {
            r.CallLater("Throws", 0.5f);
            r.CallLater("Answer", 0.5f);
            r.CallRepeating(nameof(RoutineHost.Later), 0.5f, 0.5f);
            host.Seconds(1.1);
        }
        finally { Engine.Log.LineWritten -= Listen; }
        Assert.Single(faults);
        Assert.Contains("delayed call Throws", faults[0]);
        // Three calls fall due at 0.5 seconds. The first one throws, the other two still run in
        // the order they were asked for, and the repeating one comes again at 1.00.
        Assert.Equal(new[] { "answer", "later@0.50", "later@1.00" }, r.Log);
    }
}
