// When the game waits for the run's warm-up. A scene that opens with the player held (the house's opening
// cutscene) shows its first frames at once: nothing the player does reaches the game yet, and the compiling
// goes on on its workers behind the opening. It is waited for, and what the loading and the compiling left
// behind collected, between two steps as soon as it is done, and at the latest when half of the hold has
// passed, so that the player's first moves never run uncompiled code or meet that collection. Any other
// scene (the menu, the yard) waits for it before its first step.
using Engine;

namespace Desktop;

internal sealed class WarmupGate
{
    /// <summary>A shorter hold waits before the first step: the warm-up takes one to two seconds.</summary>
    public const float ShortestHoldSeconds = 4f;

    private readonly Task _warmup;
    private readonly IOpeningHold _hold;
    private readonly float _latestAt;

    private WarmupGate(Task warmup, IOpeningHold hold, float latestAt) { _warmup = warmup; _hold = hold; _latestAt = latestAt; }

    /// <summary>
    /// Decides for the loaded first scene of <paramref name="rt"/>: waits for <paramref name="warmup"/> now and
    /// returns null, or returns the gate that waits for it later (see <see cref="AfterStep"/>).
    /// </summary>
    public static WarmupGate? Open(GameRuntime rt, Task warmup)
    {
        if (warmup.IsCompleted || HoldOf(rt) is not { } hold)
        {
            CommandLine.FinishWarmup(warmup);
            return null;
        }
        return new WarmupGate(warmup, hold, hold.ControlHeldSeconds / 2f);
    }

    /// <summary>The hold the active scene of <paramref name="rt"/> opens with, when it is long enough to finish the warm-up behind it.</summary>
    internal static IOpeningHold? HoldOf(GameRuntime rt)
        => rt.Scenes.Active?.FindComponent<IOpeningHold>() is { } hold && hold.ControlHeldSeconds >= ShortestHoldSeconds ? hold : null;

    /// <summary>The warm-up is to be finished now: it is done, half of the hold has passed, or the hold is over.</summary>
    internal bool Due
    {
        get
        {
            var holding = _hold is not Component c || (c.Alive() && c.IsActiveAndEnabled);
            return _warmup.IsCompleted || !holding || _hold.ControlHeldSeconds <= _latestAt;
        }
    }

    /// <summary>Called after each step: finishes the warm-up when it is due; true once it is finished.</summary>
    public bool AfterStep()
    {
        if (!Due) return false;
        CommandLine.FinishWarmup(_warmup);
        return true;
    }
}
