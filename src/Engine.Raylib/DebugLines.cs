// Window host (raylib): draws the debug lines that logic hands over (F4: colliders, triggers, paths).
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed class DebugLines : IDebugLines
{
    public void Line(Vector3 from, Vector3 to, Color color) => Raylib.DrawLine3D(GlConvert.ToGl(from), GlConvert.ToGl(to), color.ToRl());
}
