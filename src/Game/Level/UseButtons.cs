// The HUD's use buttons follow the sight ray's pick: "Open / Close" while a door or drawer is highlighted,
// "Pick up key" while a key is, "Take a shower" while the shower is in reach, and the locked-door message
// goes when the highlight leaves the door that showed it. The buttons show the pick and hold nothing: what the
// use key does is decided by the checker's target alone.
using Engine;

namespace Game;

// right after the sight ray, before the controls act (docs/frame-order.md)
[TickOrder(-99)]
public class UseButtons : Component
{
    private SceneRef<GamePlayManager> _level;
    /// <summary>The sight ray whose pick the buttons show (the one on this object when empty).</summary>
    public RayCastChecker? checker;

    private Engine.Rendering.MeshRenderer? _lit;

    protected override void OnFrameTick()
    {
        if (!checker.Alive()) checker = GetComponent<RayCastChecker>();
        var gm = _level.Of(Owner);
        if (!checker.Alive() || !gm.Alive()) return;
        var lit = checker.currentDoorRenderer;
        // the message of a locked door stays up while that door stays highlighted
        if (_lit is not null && lit != _lit && gm.LockDoorText.Alive()) gm.LockDoorText.Owner.Parent?.SetActive(false);
        _lit = lit;
        var thing = lit?.Owner.GetComponent<Usable>();
        Show(gm.OpenThing, lit is not null && thing is not { Kind: UseKind.PickUp });
        Show(gm.KeyPick, lit is not null && thing is { Kind: UseKind.PickUp });
        Show(gm.ShowerBtn, checker.ShowerInReach);
        Label(gm.OpenThing, thing is { HoldSeconds: > 0f });
    }

    /// <summary>The open button's line on a door that should be opened slowly (with the use control in force).</summary>
    public const string HoldToOpenQuietly = "Hold E to open quietly";

    private Engine.UI.UiText? _label;
    private string? _usual, _hold;

    // the open button says to hold on a door that squeaks, and its usual words elsewhere
    private void Label(SceneObject? button, bool hold)
    {
        if (!button.Alive()) return;
        if (_label is null)
        {
            if (!hold) return; // nothing to change until the first door to be held
            _label = button.GetComponentInChildren<Engine.UI.UiText>(true);
            if (_label is null) return;
        }
        if (hold)
        {
            // worded once per look at such a door, with the control in force then
            if (ReferenceEquals(_label.Text, _hold)) return;
            _usual = _label.Text;
            _hold = KeyHints.Relabel(HoldToOpenQuietly, Runtime!.Input.Actions, GameControls.DefaultTable());
            _label.Text = _hold;
        }
        else if (_hold is not null && ReferenceEquals(_label.Text, _hold))
        {
            _label.Text = _usual!;
        }
    }

    private static void Show(SceneObject? button, bool on)
    {
        if (button.Alive() && button.ActiveSelf != on) button.SetActive(on);
    }
}
