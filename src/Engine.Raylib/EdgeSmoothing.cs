// Window host (raylib): anti-aliasing as one pass over the finished 3D picture. The scene is drawn into an
// off-screen target of the window's pixel size; the pass then finds pixels on a contrast edge with the
// neighbour above or beside them (by luma) and blends in a third of that neighbour, leaving flat areas alone.
// On software rasterisers it costs a fraction of 4× multisampling, which shades and stores every sample.
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed unsafe class EdgeSmoothing : IDisposable
{
    private const string Vertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
""";

    private const string Fragment = """
#version 330
in vec2 uv;
uniform sampler2D texture0;
out vec4 finalColor;
float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main()
{
    // the pixel and two neighbours (one along each axis), read unfiltered: on a software rasteriser every read
    // is paid in every pixel (both sides of a branch run), and the pass costs about as much as its reads
    ivec2 at = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec3 m = texelFetch(texture0, at, 0).rgb;
    vec3 cn = texelFetch(texture0, min(at + ivec2(0, 1), last), 0).rgb;
    vec3 ce = texelFetch(texture0, min(at + ivec2(1, 0), last), 0).rgb;
    float lm = Luma(m), ln = Luma(cn), le = Luma(ce);
    // a contrast edge toward a neighbour (low contrast is left alone): take a third of that neighbour, so the
    // step of a staircase becomes a ramp; at a corner, a quarter of each
    float t = max(0.04, max(lm, max(ln, le)) * 0.15);
    float wn = abs(ln - lm) > t ? 0.35 : 0.0;
    float we = abs(le - lm) > t ? 0.35 : 0.0;
    float k = wn > 0.0 && we > 0.0 ? 0.75 : 1.0;
    finalColor = vec4(m + k * (wn * (cn - m) + we * (ce - m)), 1.0);
}
""";

    private Shader _shader;
    private RenderTexture2D _target;
    private int _w, _h;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the edge-smoothing shader did not compile (see the raylib log above)");
    }

    /// <summary>Starts drawing the scene into the off-screen target (made or resized to <paramref name="w"/> × <paramref name="h"/> pixels).</summary>
    public void Begin(int w, int h, Raylib_cs.Color background)
    {
        if (w != _w || h != _h || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _w = w; _h = h;
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
    }

    /// <summary>Ends the scene and draws it, smoothed, over the whole window.</summary>
    public void End(int screenW, int screenH)
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(_shader);
        // every pixel is written: blending would only read the old picture back for nothing
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // render textures are stored bottom-up: a negative source height flips it
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
