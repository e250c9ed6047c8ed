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

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
""";

    public const string DepthFragment = """
#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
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
uniform mat4 lightVP;
uniform sampler2D shadowMap;
uniform int shadowsOn;
uniform int shadowPcf;
uniform float shadowTexel;
uniform float shadowNormalOffset;
out vec4 finalColor;
float SunVisibility(vec3 n, vec3 l)
{
    if (shadowsOn == 0) return 1.0;
    // sampling a little off the surface along its normal keeps lit faces from shadowing themselves (acne)
    vec4 p = lightVP * vec4(fragPosition + n * shadowNormalOffset, 1.0);
    vec3 c = p.xyz / p.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float bias = max(0.004 * (1.0 - dot(n, l)), 0.0012);
    if (shadowPcf == 0) return (c.z - bias > texture(shadowMap, c.xy).r) ? 0.0 : 1.0;
    // four taps half a texel around the point: soft edges at a third of the cost of a 3 x 3 kernel
    float lit = 0.0;
    lit += (c.z - bias > texture(shadowMap, c.xy + vec2(-0.5, -0.5) * shadowTexel).r) ? 0.0 : 1.0;
    lit += (c.z - bias > texture(shadowMap, c.xy + vec2(0.5, -0.5) * shadowTexel).r) ? 0.0 : 1.0;
    lit += (c.z - bias > texture(shadowMap, c.xy + vec2(-0.5, 0.5) * shadowTexel).r) ? 0.0 : 1.0;
    lit += (c.z - bias > texture(shadowMap, c.xy + vec2(0.5, 0.5) * shadowTexel).r) ? 0.0 : 1.0;
    return lit * 0.25;
}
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
    float vis = ndl > 0.0 ? SunVisibility(n, l) : 1.0;
    light += sunColor * max(ndl * 0.8 + 0.2, 0.0) * (0.3 + 0.7 * vis);
    if (ndl > 0.0) spec += sunColor * vis * pow(max(dot(n, normalize(l + v)), 0.0), 32.0);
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
