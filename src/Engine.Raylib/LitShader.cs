// Window host (raylib): the lit surface shader. One directional light with a wrap term, an ambient colour, the
// sky's hemisphere light where no still geometry stands over the object (the sky above, the sunlit ground below),
// up to 8 point lights with linear fall-off, a little specular, emission, fog toward the draw distance, and
// an outline mode that pushes vertices out along their normals; plus the unlit shader for glows, highlights
// and outlines. Every surface multiplies its colour by its texture (texture0; raylib's 1 x 1 white one for
// plain colours): texture coordinates come in metres and uvScale turns them into repeats of the texture
// (1 for static batches, whose coordinates are scaled when they are merged).
//
// The lit shader is compiled once per number of point lights (0 to 8) and shadow mode, with those as
// constants. Mesa's software rasteriser runs both sides of every branch for a block of pixels and unrolls
// constant loops into such branches, so a shader written for "up to 8 lights, maybe shadows" paid for all
// 8 lights and the shadow lookup in every pixel (about two thirds of the frame in a furnished interior); a loop
// over a uniform count was slower still. Each draw uses the variant for the lights that reach it.
namespace Engine.Raylib;

internal static class LitShader
{
    public const int MaxPointLights = 8;

    public const string Vertex = """
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float inflate;
uniform float vertexColorOn;
uniform float uvScale;
out vec3 fragPosition;
out vec2 fragUV;
out vec3 fragNormal;
out vec3 fragTint;
out float fragSun;
void main()
{
    // merged static meshes carry each surface's colour per vertex; single meshes take colDiffuse alone
    fragTint = vertexColorOn > 0.5 ? vertexColor.rgb : vec3(1.0);
    // baked surfaces: the share of their colour that is direct sunlight (a moving caster's shadow takes it away)
    fragSun = vertexColorOn > 0.5 ? vertexColor.a : 0.0;
    fragUV = vertexTexCoord * uvScale;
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

    /// <summary>Shadow modes of the lit variants.</summary>
    public const int NoShadows = 0, HardShadows = 1, SoftShadows = 2;

    /// <summary>The lit fragment shader for <paramref name="pointLights"/> point lights and a shadow mode.</summary>
    public static string Fragment(int pointLights, int shadows) =>
        "#version 330\n#define POINT_LIGHTS " + pointLights + "\n#define SHADOWS " + shadows + "\n" + FragmentBody;

    /// <summary>GLSL shared by the fragment stages: fog by distance from the viewer (needs viewPos, fragPosition, fogColor, fogRange).</summary>
    internal const string Fog = """

vec3 Fogged(vec3 c)
{
    float dv = length(viewPos - fragPosition);
    float fog = clamp((dv - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    return mix(c, fogColor, fog);
}

""";

    /// <summary>
    /// GLSL shared by the lit fragment stages: the point lights' diffuse light and highlight at the fragment
    /// (needs POINT_LIGHTS, pointPosRange, pointColor and fragPosition).
    /// </summary>
    internal const string PointLights = """

// x^32 by five squarings: pow() is an exp and a log per pixel on software rasterisers
float Shine(float x)
{
    x = max(x, 0.0);
    x *= x; x *= x; x *= x; x *= x; x *= x;
    return x;
}
void AddPointLights(vec3 n, vec3 v, inout vec3 light, inout vec3 spec)
{
    for (int i = 0; i < POINT_LIGHTS; i++)
    {
        vec3 d = pointPosRange[i].xyz - fragPosition;
        float inv = inversesqrt(max(dot(d, d), 1e-8));
        float fall = clamp(1.0 - dot(d, d) * inv * pointPosRange[i].w, 0.0, 1.0);
        vec3 pl = d * inv;
        float pd = max(dot(n, pl), 0.0);
        light += pointColor[i] * (pd * fall * fall);
        spec += pointColor[i] * (pd > 0.0 ? fall * Shine(dot(n, normalize(pl + v))) : 0.0);
    }
}

""";

    private const string FragmentBody = """
in vec3 fragPosition;
in vec3 fragNormal;
in vec3 fragTint;
in vec2 fragUV;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec4 pointPosRange[8]; // xyz position, w the reciprocal of the range
uniform vec3 pointColor[8];
uniform float emission;
uniform float specular;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform mat4 lightVP;
uniform sampler2D shadowMap;
uniform float shadowTexel;
uniform float shadowNormalOffset;
uniform float sunVisibility; // 0 where still geometry (a ceiling) stands between the object and the sun
uniform float skyVisibility; // 0 where still geometry stands over the object
uniform vec3 skyLight;       // the sky's light on an upward face in the open
uniform vec3 groundLight;    // the sunlit ground's on a downward one
out vec4 finalColor;
#if SHADOWS > 0
float Tap(vec3 c, float bias, vec2 offset) { return (c.z - bias > texture(shadowMap, c.xy + offset * shadowTexel).r) ? 0.0 : 1.0; }
float SunVisibility(vec3 n, vec3 l)
{
    // sampling a little off the surface along its normal keeps lit faces from shadowing themselves (acne)
    vec4 p = lightVP * vec4(fragPosition + n * shadowNormalOffset, 1.0);
    vec3 c = p.xyz / p.w * 0.5 + 0.5;
    float bias = max(0.004 * (1.0 - dot(n, l)), 0.0012);
#if SHADOWS == 1
    float lit = Tap(c, bias, vec2(0.0));
#else
    // four taps half a texel around the point: soft edges at a third of the cost of a 3 x 3 kernel
    float lit = 0.25 * (Tap(c, bias, vec2(-0.5, -0.5)) + Tap(c, bias, vec2(0.5, -0.5)) + Tap(c, bias, vec2(-0.5, 0.5)) + Tap(c, bias, vec2(0.5, 0.5)));
#endif
    bool outside = c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0;
    return outside ? 1.0 : lit;
}
#endif
""" + Fog + PointLights + """
void main()
{
    vec3 base = colDiffuse.rgb * fragTint * texture(texture0, fragUV).rgb;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    vec3 light = ambient + skyVisibility * mix(groundLight, skyLight, 0.5 + 0.5 * n.y);
    vec3 l = -sunDir;
    float ndl = dot(n, l);
    // the shadow map holds what moves; still geometry's shade comes in through sunVisibility
    float vis = sunVisibility;
#if SHADOWS > 0
    vis = ndl > 0.0 ? SunVisibility(n, l) * sunVisibility : sunVisibility;
#endif
    light += sunColor * max(ndl * 0.8 + 0.2, 0.0) * (0.3 + 0.7 * vis);
    vec3 spec = sunColor * (ndl > 0.0 ? vis * Shine(dot(n, normalize(l + v))) : 0.0);
    AddPointLights(n, v, light, spec);
    vec3 c = base * light + spec * specular + base * emission;
    finalColor = vec4(Fogged(c), colDiffuse.a);
}
""";

    /// <summary>
    /// Surfaces whose light is baked into their vertex colours (LightBaker): the colour as baked, darkened where
    /// the shadow map holds a caster between them and the sun (only the sunlit share), then fog.
    /// </summary>
    public static string BakedFragment(int shadows) => "#version 330\n#define SHADOWS " + shadows + "\n" + BakedBody;

    private const string BakedBody = """
in vec3 fragPosition;
in vec3 fragNormal;
in vec3 fragTint;
in float fragSun;
in vec2 fragUV;
uniform sampler2D texture0;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform mat4 lightVP;
uniform sampler2D shadowMap;
uniform float shadowTexel;
uniform float shadowNormalOffset;
out vec4 finalColor;
#if SHADOWS > 0
float Tap(vec3 c, float bias, vec2 offset) { return (c.z - bias > texture(shadowMap, c.xy + offset * shadowTexel).r) ? 0.0 : 1.0; }
float SunVisibility(vec3 n, vec3 l)
{
    vec4 p = lightVP * vec4(fragPosition + n * shadowNormalOffset, 1.0);
    vec3 c = p.xyz / p.w * 0.5 + 0.5;
    float bias = max(0.004 * (1.0 - dot(n, l)), 0.0012);
#if SHADOWS == 1
    float lit = Tap(c, bias, vec2(0.0));
#else
    float lit = 0.25 * (Tap(c, bias, vec2(-0.5, -0.5)) + Tap(c, bias, vec2(0.5, -0.5)) + Tap(c, bias, vec2(-0.5, 0.5)) + Tap(c, bias, vec2(0.5, 0.5)));
#endif
    bool outside = c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0;
    return outside ? 1.0 : lit;
}
#endif
""" + Fog + """
void main()
{
    vec3 c = fragTint * texture(texture0, fragUV).rgb;
#if SHADOWS > 0
    // indoors the share is 0 (the bake already put the ceiling's shade in): no lookup there
    if (fragSun > 0.01) c *= 1.0 - fragSun * (1.0 - SunVisibility(normalize(fragNormal), -sunDir));
#endif
    finalColor = vec4(Fogged(c), 1.0);
}
""";

    /// <summary>Unlit surfaces, additive glows and highlights, and outlines: the colour as it is, brightened by emission.</summary>
    public const string UnlitFragment = """
#version 330
in vec3 fragTint;
in vec2 fragUV;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float emission;
out vec4 finalColor;
void main() { finalColor = vec4(colDiffuse.rgb * fragTint * texture(texture0, fragUV).rgb * (1.0 + emission), colDiffuse.a); }
""";
}
