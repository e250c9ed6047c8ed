// A full-screen panel that stands in for others while it shows: the loading screen hides the main menu's
// panel under it (the game's backdrop shows through both, so the buttons would show through too), and gives
// it back as it was when the loading screen goes away.
using Engine;

namespace Game;

public sealed class CoversWhileShown : Component
{
    public SceneObject?[] covers = Array.Empty<SceneObject?>();

    private bool[] _wasActive = Array.Empty<bool>();

    protected override void OnBecameActive()
    {
        _wasActive = new bool[covers.Length];
        for (var i = 0; i < covers.Length; i++)
        {
            var o = covers[i];
            if (!o.Alive()) continue;
            _wasActive[i] = o!.ActiveSelf;
            o.SetActive(false);
        }
    }

    protected override void OnBecameInactive()
    {
        for (var i = 0; i < covers.Length && i < _wasActive.Length; i++)
            if (_wasActive[i] && covers[i].Alive()) covers[i]!.SetActive(true);
        _wasActive = Array.Empty<bool>();
    }
}
