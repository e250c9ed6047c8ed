// The controls card of the HUD: shown on a player's first levels until he has played a while, then
// tucked away; F1 brings it back or hides it at any time.
using Engine;

namespace Game;

public class ControlsHint : Component
{
    public const string SeenKey = "ControlsSeen";
    /// <summary>Seconds the card stays up by itself.</summary>
    public float showSeconds = 20f;
    /// <summary>How many levels show it on their own.</summary>
    public int timesShown = 2;

    private SceneObject? _card;
    private float _hideAt;
    private bool _visible;

    protected override void OnFirstFrame()
    {
        _card = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        var seen = Prefs.GetInt(SeenKey, 0);
        _visible = seen < timesShown;
        if (_visible) Prefs.SetInt(SeenKey, seen + 1);
        _hideAt = GameTime.Now + showSeconds;
        Apply();
    }

    protected override void OnFrameTick()
    {
        if (Input.WasPressed(Key.F1)) { _visible = !_visible; _hideAt = float.MaxValue; Apply(); }
        else if (_visible && GameTime.Now >= _hideAt) { _visible = false; Apply(); }
    }

    private void Apply()
    {
        if (_card.Alive()) _card.SetActive(_visible);
    }
}
