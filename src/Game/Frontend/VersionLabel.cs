// The menu's corner: the game's version, so that a player reporting a fault can say which one they play.
using Engine;
using Engine.UI;

namespace Game;

public sealed class VersionLabel : Component
{
    protected override void OnBecameActive()
    {
        if (GetComponent<UiText>() is { } text) text.Text = "v" + GameVersion.Current;
    }
}
