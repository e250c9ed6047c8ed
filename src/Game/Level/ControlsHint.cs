// The controls card of the HUD: shown on a player's first levels, then faded out once he has been walking
// for a few seconds (he has found the keys) or after a while of play in any case, so it does not sit over the view.
// F1 brings it back or hides it at any time.
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

public class ControlsHint : Component
{
    private SceneRef<GamePlayManager> _level;
    public const string SeenKey = "ControlsSeen";
    /// <summary>Seconds of play the card stays up by itself at most.</summary>
    public float showSeconds = 12f;
    /// <summary>Seconds of walking after which the player plainly knows how to move, and the card goes.</summary>
    public float movedSeconds = 4f;
    /// <summary>Seconds the card takes to fade in or out.</summary>
    public float fadeSeconds = 0.6f;
    /// <summary>How many levels show it on their own.</summary>
    public int timesShown = 2;
    /// <summary>The player whose walking counts; without one only the time counts.</summary>
    public SceneObject? player;

    private SceneObject? _card;
    private bool _visible;
    private bool _pinned;
    private float _shownFor, _movedFor, _alpha;
    private Vector3 _lastPos;
    private readonly List<(UiImage Image, Color Color)> _images = new();
    private readonly List<(UiText Text, Color Color)> _texts = new();

    /// <summary>Whether the card is meant to show (it may still be fading).</summary>
    public bool Visible => _visible;

    protected override void OnFirstFrame()
    {
        _card = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        if (_card.Alive()) Collect(_card);
        var seen = Prefs.GetInt(SeenKey, 0);
        _visible = seen < timesShown;
        if (_visible) Prefs.SetInt(SeenKey, seen + 1);
        if (player.Alive()) _lastPos = player.Position;
        _alpha = _visible ? 1f : 0f;
        Apply();
    }

    protected override void OnFrameTick()
    {
        var dt = GameTime.Delta;
        if (Input.WasPressed(Key.F1))
        {
            _visible = !_visible;
            // brought back by hand, it stays until F1 again
            _pinned = _visible;
        }
        else if (_visible && !_pinned && InControl())
        {
            _shownFor += dt;
            if (player.Alive())
            {
                var p = player.Position;
                var step = new Vector2(p.X - _lastPos.X, p.Z - _lastPos.Z).Length();
                _lastPos = p;
                if (dt > 0f && step > 0.2f * dt) _movedFor += dt;
            }
            if (_shownFor >= showSeconds || _movedFor >= movedSeconds) _visible = false;
        }
        else if (player.Alive()) _lastPos = player.Position;
        var target = _visible ? 1f : 0f;
        if (_alpha != target)
        {
            var rate = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
            _alpha = _alpha < target ? MathF.Min(target, _alpha + rate) : MathF.Max(target, _alpha - rate);
            Apply();
        }
    }

    // The card's time is the boy's time: it waits while a cutscene runs (the level has not handed over, or the
    // player is switched off for the shower) so that it is still up when he first can move.
    private bool InControl()
    {
        if (player.Alive() && !player.ActiveInHierarchy) return false;
        var gm = _level.Of(Owner);
        return !gm.Alive() || gm.HandedOver;
    }

    private void Collect(SceneObject o)
    {
        if (o.GetComponent<UiImage>() is { } img) _images.Add((img, img.Color));
        if (o.GetComponent<UiText>() is { } txt) _texts.Add((txt, txt.Color));
        for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    private void Apply()
    {
        if (!_card.Alive()) return;
        _card.SetActive(_alpha > 0f);
        foreach (var (img, c) in _images) img.Color = new Color(c.R, c.G, c.B, c.A * _alpha);
        foreach (var (txt, c) in _texts) txt.Color = new Color(c.R, c.G, c.B, c.A * _alpha);
    }
}
