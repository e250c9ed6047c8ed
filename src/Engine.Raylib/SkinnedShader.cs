// Window host (raylib): the shader of skinned characters. The vertex stage blends two (or four) joints' matrices
// per vertex, each already carrying the figure's placement, as three rows (skinning on the GPU: the CPU only
// poses the skeleton), or takes the one matrix blended for the vertex's set of joints and weights (SkinSlots);
// the fragment stage lights like the lit surface shader (LitShader: the sun's wrap term, ambient, point lights with the same fall-off, the same
// small specular and fog) and takes its colour from the character's texture, multiplied by the figure's
// shirt, trouser, hair and skin colours where the vertex's tint masks ask for them (mixed per vertex: one
// interpolated colour instead of four masks for every pixel). Compiled once per
// number of point lights, as the lit shader is, so a software rasteriser pays only for the lights that reach.
namespace Engine.Raylib;

internal static class SkinnedShader
{
    /// <summary>Joints a skeleton may have (our people have 17).</summary>
    public const int MaxJoints = 32;

    /// <summary>Rows the vertex stage holds: three for each joint, or for each of a model's sets of joints and weights (SkinSlots).</summary>
    public const int MaxRows = 3 * (MaxJoints > SkinSlots.Max ? MaxJoints : SkinSlots.Max);

    /// <summary>
    /// The vertex stage for meshes whose vertices hang from at most <paramref name="influences"/> joints (2 or 4):
    /// a software rasteriser shades vertices on one thread, and our people need only two. With 1, each vertex
    /// names one set of rows already blended for it (SkinSlots) and takes them as they are.
    /// </summary>
    public static string Vertex(int influences) => "#version 330\n#define INFLUENCES " + (influences <= 1 ? 1 : influences <= 2 ? 2 : 4) + "\n#define ROWS " + MaxRows + "\n" + Tint + VertexBody;

    /// <summary>
    /// The colour a vertex's tint masks (shirt, trousers, hair, skin in r, g, b, a) make of the figure's colours.
    /// It is linear in the masks, so worked out per vertex and interpolated it is the same colour the fragment
    /// stage would make, for a fraction of the work: a vertex stage that places posed vertices uses it too.
    /// </summary>
    public const string Tint = """
#define TINT(m) (vec3(1.0) + (m).r * (shirtColor - 1.0) + (m).g * (trouserColor - 1.0) + (m).b * (hairColor - 1.0) + (m).a * (skinColor - 1.0))

""";

    private const string VertexBody = """
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexTint;
layout(location = 4) in vec4 vertexJoints;
layout(location = 5) in vec4 vertexWeights;
// the view and projection only: the figure's placement is already in the joints
uniform mat4 mvp;
// per joint (or per set of joints and weights), the top three rows of (figure's world) x (skin matrix), in GL's world
uniform vec4 jointRows[ROWS];
uniform vec3 shirtColor;
uniform vec3 trouserColor;
uniform vec3 hairColor;
uniform vec3 skinColor;
out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec3 fragTint;
void main()
{
    int a = int(vertexJoints.x) * 3;
#if INFLUENCES == 1
    vec4 r0 = jointRows[a];
    vec4 r1 = jointRows[a + 1];
    vec4 r2 = jointRows[a + 2];
#else
    int b = int(vertexJoints.y) * 3;
    vec4 r0 = jointRows[a] * vertexWeights.x + jointRows[b] * vertexWeights.y;
    vec4 r1 = jointRows[a + 1] * vertexWeights.x + jointRows[b + 1] * vertexWeights.y;
    vec4 r2 = jointRows[a + 2] * vertexWeights.x + jointRows[b + 2] * vertexWeights.y;
#endif
#if INFLUENCES > 2
    int c = int(vertexJoints.z) * 3;
    int d = int(vertexJoints.w) * 3;
    r0 += jointRows[c] * vertexWeights.z + jointRows[d] * vertexWeights.w;
    r1 += jointRows[c + 1] * vertexWeights.z + jointRows[d + 1] * vertexWeights.w;
    r2 += jointRows[c + 2] * vertexWeights.z + jointRows[d + 2] * vertexWeights.w;
#endif
    vec4 v = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(r0, v), dot(r1, v), dot(r2, v));
    // figures are scaled evenly, so the blended rotation turns normals too
    fragNormal = normalize(vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal)));
    fragPosition = world;
    fragTexCoord = vertexTexCoord;
    fragTint = TINT(vertexTint);
    gl_Position = mvp * vec4(world, 1.0);
}
""";

    public static string Fragment(int pointLights) => "#version 330\n#define POINT_LIGHTS " + pointLights + "\n" + FragmentBody;

    private const string FragmentBody = """
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec3 fragTint;
uniform sampler2D texture0;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec4 pointPosRange[8];
uniform vec3 pointColor[8];
uniform float sunVisibility;
uniform float skyVisibility;
uniform vec3 skyLight;
uniform vec3 groundLight;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
""" + LitShader.Fog + LitShader.PointLights + """
void main()
{
    vec3 base = texture(texture0, fragTexCoord).rgb * fragTint;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    // a little light from the viewer's side keeps faces readable in dim rooms
    vec3 light = ambient * (1.0 + 0.25 * max(dot(n, v), 0.0));
    // out in the open: the sky from above, the sunlit ground from below
    light += skyVisibility * mix(groundLight, skyLight, 0.5 + 0.5 * n.y);
    vec3 l = -sunDir;
    float ndl = dot(n, l);
    light += sunColor * max(ndl * 0.8 + 0.2, 0.0) * (0.3 + 0.7 * sunVisibility);
    vec3 spec = sunColor * (ndl > 0.0 ? sunVisibility * Shine(dot(n, normalize(l + v))) : 0.0);
    AddPointLights(n, v, light, spec);
    vec3 c = base * light + spec * 0.08;
    finalColor = vec4(Fogged(c), 1.0);
}
""";
}
