// The HUD's use buttons follow the sight ray's pick: "Open / Close" while a door or drawer is highlighted,
// "Pick up key" while a key is, "Take a shower" while the shower is in reach, and the locked-door message
// goes when the highlight leaves the door that showed it. A thing with words of its own (a light switch) has the
// open-or-close button say them instead of "Open / Close", and a squeaky door says to hold the use key. The buttons show the pick and hold nothing: what the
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
        // a door to be opened slowly says so (a whole line of its own); a thing with words of its own says them
        var hold = thing is { HoldSeconds: > 0f };
        Label(gm, lit is null ? null : hold ? HoldToOpenQuietly : thing?.UseLabel, withKey: !hold);
        Show(gm.KeyPick, lit is not null && thing is { Kind: UseKind.PickUp });
        Show(gm.ShowerBtn, checker.ShowerInReach);
    }

    /// <summary>The open button's line on a door that should be opened slowly (with the use control in force).</summary>
    public const string HoldToOpenQuietly = "Hold E to open quietly";

    private Engine.UI.UiText? _label;
    private string _sceneLabel = "";
    private string? _line, _shownText;

    // the button's label: the thing's own words with the use control in force, or the scene's label again
    private void Label(GamePlayManager gm, string? line, bool withKey)
    {
        if (_label is null && gm.OpenThing.Alive()) _label = gm.OpenThing.GetComponentInChildren<Engine.UI.UiText>(true);
        if (_label is null) return;
        if (line is null)
        {
            if (_line is null) return;
            _line = null;
            if (ReferenceEquals(_label.Text, _shownText)) _label.Text = _sceneLabel;
            return;
        }
        if (line == _line && ReferenceEquals(_label.Text, _shownText)) return;
        if (_line is null || !ReferenceEquals(_label.Text, _shownText)) _sceneLabel = _label.Text;
        _line = line;
        _shownText = KeyHints.Relabel(withKey ? line + "   [E]" : line, Runtime!.Input.Actions, GameControls.DefaultTable());
        _label.Text = _shownText;
    }

    private static void Show(SceneObject? button, bool on)
    {
        if (button.Alive() && button.ActiveSelf != on) button.SetActive(on);
    }
}
