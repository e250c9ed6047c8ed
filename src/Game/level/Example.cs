// A named group of scene objects, kept for level designers; no level code reads it.
using Engine;

namespace Game;

public class Example
{
    public List<SceneObject> objects = new();
    public string name = "";
}
