// The objective line under the level clock: what the boy is after right now. It reads the key icon of the
// HUD, so it changes the moment the key is in hand, and again once the key has opened a door (the icon
// goes when the key is used).
using Engine;
using Engine.UI;

namespace Game;

public class ObjectiveText : Component
{
    /// <summary>The HUD's key icon; active while the boy holds the key.</summary>
    public SceneObject? keyIcon;
    public string searching = "";
    public string haveKey = "";
    public string wayOpen = "";

    private UiText? _text;
    private bool _hadKey;

    protected override void OnBecameActive()
    {
        _text = Owner.GetComponent<UiText>();
        _hadKey = false;
        Show();
    }

    protected override void OnFrameTick() => Show();

    private void Show()
    {
        if (_text is null) return;
        var holding = keyIcon.Alive() && keyIcon.ActiveSelf;
        if (holding) _hadKey = true;
        var line = holding ? haveKey : _hadKey ? wayOpen : searching;
        if (!ReferenceEquals(_text.Text, line)) _text.Text = line;
    }
}
