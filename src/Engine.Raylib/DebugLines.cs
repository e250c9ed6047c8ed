// Window host (raylib): the desktop window. Opens a resizable, vsynced, HiDPI-aware window; attaches the
// input device; runs the runtime's frames (fixed step when the runtime asks for one, else the real frame
// time); draws the scene through the main camera and the interface on top; records frame costs; writes
// the screenshot at exit. F11 or Alt+Enter toggles fullscreen, F3 the frame-time overlay, F4 the
// physics debug view when a debug drawer is registered. Losing focus or minimising pauses the game.
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed class DebugLines : IDebugDrawer
{
    public void Line(Vector3 from, Vector3 to, Color color) => Raylib.DrawLine3D(GlConvert.ToGl(from), GlConvert.ToGl(to), color.ToRl());
}
