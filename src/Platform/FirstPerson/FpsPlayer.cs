// The player of the first-person rig: hit points, damage from the household and other attackers, and
// death: the screen fades to black over 1.2 seconds, the level's fail panel is shown, and the black
// overlay is taken away 1 second later so the panel can be read.
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.FirstPerson;

public class FpsPlayer : Component
{
    public const float DeathFadeSeconds = 1.2f;
    public const float OverlayHoldSeconds = 1f;

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    /// <summary>The full-screen black overlay of the death fade (inactive until needed).</summary>
    public SceneObject? fadeOverlay;
    /// <summary>The weapon object of the rig, if it carries one.</summary>
    public SceneObject? weaponObj;
    /// <summary>The player aims down the sights (read by the camera).</summary>
    public bool zoomed;
    /// <summary>The player object is meant to sit at the top of the hierarchy (no parent).</summary>
    public bool removePrefabRoot = true;

    public bool IsDead { get; private set; }
    /// <summary>0 (clear) to 1 (black): how far the death fade has gone.</summary>
    public float FadeAmount { get; private set; }
    /// <summary>The last attacker that hurt the player.</summary>
    public SceneObject? LastAttacker { get; private set; }

    /// <summary>Game time of the last damage taken (long ago when none).</summary>
    public float LastDamageTime { get; private set; } = float.NegativeInfinity;
    /// <summary>Where the last damage came from: the attacker's position when it struck (the player's own without one).</summary>
    public Vector3 LastDamageFrom { get; private set; }
    /// <summary>How many times the player has been hurt: a cue can tell a new hit from the one it showed.</summary>
    public int DamageCount { get; private set; }

    /// <summary>Raised once when the player dies.</summary>
    public event Action<FpsPlayer>? Died;

    private bool _panelShown, _overlayCleared;
    private double _panelShownAt;

    /// <summary>The camera of the rig, if the game put one on it.</summary>
    public IPlayerCamera? Camera { get; private set; }

    protected override void OnFirstFrame()
    {
        Camera = Owner.GetComponentInChildren<IPlayerCamera>(includeInactive: true);
        // Where the level placed the player counts as a teleport: the camera starts there instead of
        // sweeping in from wherever its follow point began.
        Camera?.Teleported(Owner.Position);
    }

    /// <summary>Puts the player somewhere else at once; the camera follows without smoothing for a moment.</summary>
    public void Teleport(Vector3 position)
    {
        var mover = GetComponent<CharacterMover>();
        if (mover is not null) mover.Warp(position);
        else Owner.Position = position;
        Camera ??= Owner.GetComponentInChildren<IPlayerCamera>(includeInactive: true);
        Camera?.Teleported(position);
    }

    protected override void OnBecameActive()
    {
        // The level can hide the player while the death fade runs (the shower button still answers during
        // the slap), which cancels the fade; bringing him back picks it up where it stopped, so the fail
        // panel still comes and the screen does not stay black.
        if (IsDead && !_overlayCleared) StartRoutine(DeathFade());
    }

    /// <summary>Lowers the hit points; reaching zero kills the player. Damage to a dead player is ignored.</summary>
    public void ApplyDamage(float amount, SceneObject? attacker, bool isMelee)
    {
        if (IsDead || !(amount > 0f)) return; // NaN and negative amounts heal nobody
        LastAttacker = attacker;
        LastDamageTime = GameTime.Now;
        LastDamageFrom = attacker.Alive() ? attacker.Position : Owner.Position;
        DamageCount++;
        hitPoints = MathF.Max(0f, hitPoints - amount);
        if (hitPoints <= 0f) Die();
    }

    /// <summary>Adds hit points up to the maximum.</summary>
    public void HealPlayer(float amount)
    {
        if (IsDead || !(amount > 0f)) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + amount);
    }

    private void Die()
    {
        IsDead = true;
        var movement = GetComponent<FpsMovement>();
        if (movement is not null) movement.Enabled = false;
        Died?.Invoke(this);
        if (fadeOverlay is not null) fadeOverlay.SetActive(true);
        StartRoutine(DeathFade());
    }

    private IEnumerator<Wait> DeathFade()
    {
        if (!_panelShown)
        {
            var start = Runtime!.Clock.TimeD - FadeAmount * DeathFadeSeconds;
            while (true)
            {
                var t = (float)((Runtime!.Clock.TimeD - start) / DeathFadeSeconds);
                SetFade(t);
                if (t >= 1f - 1e-5f) break;
                yield return Wait.NextFrame;
            }
            SetFade(1f);
            _panelShown = true;
            _panelShownAt = Runtime!.Clock.TimeD;
            var panel = LevelHooks.FailPanel?.Invoke();
            if (panel.Alive()) panel.SetActive(true);
        }
        var hold = OverlayHoldSeconds - (Runtime!.Clock.TimeD - _panelShownAt);
        if (hold > 0) yield return Wait.Seconds((float)hold);
        _overlayCleared = true;
        if (fadeOverlay is not null) fadeOverlay.SetActive(false);
        SetFade(0f);
    }

    private void SetFade(float amount)
    {
        FadeAmount = MathEx.Clamp01(amount);
        var image = fadeOverlay?.GetComponent<UiImage>();
        if (image is not null) image.Color = new Color(0f, 0f, 0f, FadeAmount);
    }
}
