// Something the boy can use by looking at it and pressing the use key: a door or drawer, a key, the shower,
// the book corner. The sight ray only picks the target; the controls and the on-screen buttons call
// `Use` on it; the HUD reads what it would do (`Kind`) and never keeps a state of its own.
using Engine;

namespace Game;

/// <summary>Which button of the HUD stands for a usable object.</summary>
public enum UseKind
{
    /// <summary>The open-or-close button (doors and drawers).</summary>
    OpenClose,
    /// <summary>The pick-up button (a key).</summary>
    PickUp,
    /// <summary>The shower button.</summary>
    Shower,
    /// <summary>A place that is used by standing in it: only a hint shows.</summary>
    Hint,
}

public abstract class Usable : Component
{
    /// <summary>The button that stands for this object while it is looked at.</summary>
    public abstract UseKind Kind { get; }

    /// <summary>Whether the use key does anything here now.</summary>
    public virtual bool CanUse => true;

    /// <summary>
    /// Seconds the use control may be held on this object for a slow use (0: the use acts at the press). The
    /// controls then call <see cref="Use"/> once, at the release or when the hold is full, and the user's
    /// <see cref="RayCastChecker.HeldSeconds"/> says how long it was held.
    /// </summary>
    public virtual float HoldSeconds => 0f;

    /// <summary>The use control is held on this object: <paramref name="fraction"/> of <see cref="HoldSeconds"/> so far.</summary>
    public virtual void Holding(RayCastChecker user, float fraction) { }

    /// <summary>What the use button says for this object now (the scene's own label when null).</summary>
    public virtual string? UseLabel => null;

    /// <summary>Uses the object on behalf of the boy whose sight ray picked it.</summary>
    public abstract void Use(RayCastChecker user);
}
