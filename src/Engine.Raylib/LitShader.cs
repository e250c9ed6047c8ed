// Window host (raylib): the lit surface shader. One directional light with a wrap term, an ambient colour,
// up to 8 point lights with linear fall-off, a little specular, emission, unlit surfaces, fog toward the
// draw distance, and an outline mode that pushes vertices out along their normals.
namespace Engine.RaylibHost;

internal static class LitShader
{
    public const int MaxPointLights = 8;

    public const string Vertex = """
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float inflate;
out vec3 fragPosition;
out vec3 fragNormal;
void main()
{
    vec3 p = vertexPosition + vertexNormal * inflate;
    fragPosition = vec3(matModel * vec4(p, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(p, 1.0);
}
""";

    public const string Fragment = """
#version 330
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform int pointCount;
uniform vec4 pointPosRange[8];
uniform vec3 pointColor[8];
uniform float emission;
uniform float unlit;
uniform float specular;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
void main()
{
    vec3 base = colDiffuse.rgb;
    if (unlit > 0.5) { finalColor = vec4(base * (1.0 + emission), colDiffuse.a); return; }
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    vec3 light = ambient;
    vec3 spec = vec3(0.0);
    vec3 l = -sunDir;
    float ndl = dot(n, l);
    light += sunColor * max(ndl * 0.8 + 0.2, 0.0);
    if (ndl > 0.0) spec += sunColor * pow(max(dot(n, normalize(l + v)), 0.0), 32.0);
    for (int i = 0; i < 8; i++)
    {
        if (i >= pointCount) break;
        vec3 d = pointPosRange[i].xyz - fragPosition;
        float dist = length(d);
        float fall = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
        if (fall <= 0.0) continue;
        vec3 pl = d / max(dist, 1e-4);
        float pd = max(dot(n, pl), 0.0);
        light += pointColor[i] * pd * fall * fall;
        if (pd > 0.0) spec += pointColor[i] * fall * pow(max(dot(n, normalize(pl + v)), 0.0), 32.0);
    }
    vec3 c = base * light + spec * specular + base * emission;
    float dv = length(viewPos - fragPosition);
    float fog = clamp((dv - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    c = mix(c, fogColor, fog);
    finalColor = vec4(c, colDiffuse.a);
}
""";
}
