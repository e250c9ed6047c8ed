// The objective line under the level clock: what the boy is after right now. It reads the key icon of the
// HUD, so it changes the moment the key is in hand, and again once the key has opened a door (the icon
// goes when the key is used). While the key is still hidden and three doors have been opened, it warns
// that the next opening sets off the alarm. Once the attempt is lost (the alarm rang, someone caught him) it
// says what happened until the fail panel comes.
using Engine;
using Engine.UI;

namespace Game;

public class ObjectiveText : Component
{
    private SceneRef<GamePlayManager> _level;
    /// <summary>The HUD's key icon; active while the boy holds the key.</summary>
    public SceneObject? keyIcon;
    public string searching = "";
    public string haveKey = "";
    public string wayOpen = "";
    /// <summary>The sight ray that counts the doors opened (for the alarm warning).</summary>
    public RayCastChecker? checker;
    public string alarmWarning = AlarmWarning;

    public const string AlarmWarning = "Careful: one more door and the alarm goes off! Find the key";

    private UiText? _text;
    private bool _hadKey;

    protected override void OnBecameActive()
    {
        _text = Owner.GetComponent<UiText>();
        _hadKey = false;
        Show();
    }

    protected override void OnFrameTick() => Show();

    /// <summary>The alarm rule would go off at the next door opened: three or more opened, alarm armed, no key in view.</summary>
    private bool NextDoorSoundsAlarm()
    {
        var gm = _level.Of(Owner);
        return checker.Alive() && gm.Alive() && gm.AlramOn && !gm.Failed && checker.Count >= 3 && checker.KeyDetect;
    }

    private void Show()
    {
        if (_text is null) return;
        var holding = keyIcon.Alive() && keyIcon.ActiveSelf;
        if (holding) _hadKey = true;
        var gm = _level.Of(Owner);
        var lost = gm.Alive() && gm.Failed && gm.FailCause.Length > 0;
        var line = lost ? gm!.FailCause : holding ? haveKey : _hadKey ? wayOpen : NextDoorSoundsAlarm() ? alarmWarning : searching;
        if (!ReferenceEquals(_text.Text, line)) _text.Text = line;
    }
}
