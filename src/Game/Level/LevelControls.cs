// Keyboard, mouse and gamepad for the level's own buttons: the use action uses what the sight ray picked
// (the HUD's buttons only show it), the brush action holds the brush button, and the
// pause action opens or closes the pause panel. The on-screen buttons call the same operations.
using Engine;
using Platform.FirstPerson;

namespace Game;

public class LevelControls : Component
{
    private SceneRef<GamePlayManager> _level;
    /// <summary>The sight ray whose target the use action acts on.</summary>
    public RayCastChecker? checker;
    /// <summary>The player's input, held still while a panel is up.</summary>
    public Platform.FirstPerson.FpsInput? playerInput;
    /// <summary>The brush button: the brush action works only while it shows.</summary>
    public SceneObject? brushButton;

    private bool _brushing;
    private bool _pointerMode;

    protected override void OnFrameTick()
    {
        var gm = _level.Of(Owner);
        if (!gm.Alive()) return;

        if (Input.ActionPressed(FpsActions.Pause))
        {
            if (gm.PausePanel.Alive() && gm.PausePanel.ActiveSelf) gm.ResumeGame();
            else if (Playing(gm)) gm.PauseGame();
        }
        // The mouse turns the view while the boy plays; Tab frees it to click the on-screen buttons, and any
        // panel or cutscene frees it too.
        if (Input.WasPressed(Engine.Key.Tab)) _pointerMode = !_pointerMode;
        // held still behind every panel, from the catch or the alarm on, and during the death fade
        var dead = playerInput.Alive() && playerInput.GetComponent<Platform.FirstPerson.FpsPlayer>() is { IsDead: true };
        var playing = Playing(gm) && !Paused(gm) && !gm.InputBlocked && !dead;
        Input.CursorLocked = playing && !_pointerMode;
        if (playerInput.Alive())
        {
            playerInput.blocked = !playing;
            playerInput.pointerFree = _pointerMode;
        }
        if (!playing)
        {
            if (_brushing) { _brushing = false; gm.BrushPointerUp(); }
            return;
        }

        UseControl(gm);

        // leaving the washroom while brushing lets go of the brush
        if (brushButton is not null && !Showing(brushButton) && gm.BrushCoroutine) { _brushing = false; gm.BrushPointerUp(); }
        var brushHeld = Input.ActionHeld(GameControls.Brush) && (brushButton is null || Showing(brushButton));
        if (brushHeld && !_brushing) { _brushing = true; gm.Brush(); }
        else if (!brushHeld && _brushing) { _brushing = false; gm.BrushPointerUp(); }
    }

    // a thing used slowly (a squeaky door) while the use control stays held on it, and for how long so far
    private Usable? _holding;
    private float _heldFor;

    /// <summary>The thing the use control is being held on, or null.</summary>
    public Usable? Holding => _holding;

    // A press uses the target at once, unless the target can be used slowly: then the control's release
    // (a tap) or a full hold uses it, and the target follows the hold meanwhile. The on-screen open button
    // holds the same way: pressed on a thing used slowly it starts the hold, and let go it ends it (its click
    // then finds the hold under way, or over, and does nothing more; on anything else the click uses it).
    private void UseControl(GamePlayManager gm)
    {
        if (_openButton is null && gm.OpenThing.Alive()) _openButton = gm.OpenThing.GetComponent<Engine.UI.UiButton>();
        var button = _openButton.Alive() ? _openButton : null;
        var buttonDown = button is { IsPressed: true } && Showing(gm.OpenThing);
        var buttonPressed = buttonDown && !_buttonWasDown;
        _buttonWasDown = buttonDown;
        if (buttonPressed) _buttonHold = false;
        if (_holding is not null)
        {
            var thing = _holding;
            if (!thing.Alive() || !checker.Alive()) { _holding = null; return; }
            var full = thing.HoldSeconds;
            // opened meanwhile by someone else: the hold is over and the use does nothing
            if (full <= 0f) { _holding = null; return; }
            if ((Input.ActionHeld(FpsActions.Use) || buttonDown) && _heldFor < full)
            {
                _heldFor += GameTime.Delta;
                thing.Holding(checker, Math.Min(1f, _heldFor / full));
                if (_heldFor < full) return;
            }
            _holding = null;
            checker.Use(thing, _heldFor);
            return;
        }
        var keyPressed = Input.ActionPressed(FpsActions.Use);
        if (!(keyPressed || buttonPressed) || !checker.Alive()) return;
        if (checker.Target is { HoldSeconds: > 0f, CanUse: true } slow)
        {
            _holding = slow;
            _heldFor = 0f;
            _buttonHold = buttonPressed && !keyPressed;
            slow.Holding(checker, 0f);
        }
        else if (keyPressed) checker.UseTarget();
    }

    private Engine.UI.UiButton? _openButton;
    private bool _buttonWasDown, _buttonHold;

    /// <summary>
    /// True once for the on-screen open button's click after its press started a slow use here (the hold
    /// uses the thing, so the click must not use it again).
    /// </summary>
    public bool TakeButtonHold()
    {
        var held = _buttonHold;
        _buttonHold = false;
        return held;
    }

    protected override void OnBecameInactive() => Input.CursorLocked = false;

    private static bool Showing(SceneObject? o) => o.Alive() && o.ActiveInHierarchy;

    /// <summary>The player has control and no end panel is up.</summary>
    private static bool Playing(GamePlayManager gm)
        => gm.HandedOver && Showing(gm.fpsPlayer) && !Showing(gm.CompletePanel) && !Showing(gm.FailPanel);

    private static bool Paused(GamePlayManager gm) => Showing(gm.PausePanel);
}
