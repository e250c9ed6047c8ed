// A marker placed in the scene editor: it hides its own renderer when it starts, so it is seen only there.
using Engine;
using Engine.Rendering;

namespace Game;

public class EditorMarker : Component
{
    protected override void OnFirstFrame()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = false;
    }
}
