// Engine routines: what a timed routine waits for. A value type, so yielding it neither boxes nor allocates.
namespace Engine;

public enum WaitKind : byte { NextFrame, Seconds, RealSeconds, Routine, Until }

/// <summary>
/// Yielded by a timed routine (<c>IEnumerator&lt;Wait&gt;</c>): <c>yield return Wait.Seconds(1f);</c>,
/// <c>yield return Wait.NextFrame;</c>, <c>yield return Wait.For(StartRoutine(Other()));</c>.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Routine? Routine;
    public readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float duration, Routine? routine, Func<bool>? condition)
    { Kind = kind; Duration = duration; Routine = routine; Condition = condition; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;
    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);
    /// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);
    /// <summary>Resume when the other routine has ended (at once if it already has).</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, routine, null);
    /// <summary>Resume on the first frame on which the condition holds (use a cached delegate to avoid allocating).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, null, condition);
}
