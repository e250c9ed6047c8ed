// Chooses the window host of this build.
using Engine;

namespace Desktop;

public static class WindowHost
{
    public static IGameHost? Create() => new Engine.Raylib.RaylibHost();
}
