// Window host (raylib): anti-aliasing as one pass over the finished 3D picture. The scene is drawn into an
// off-screen target of the window's pixel size; the pass then finds pixels on a contrast edge from the luma
// of their diagonal neighbours and blends a few samples taken along the edge, leaving flat areas alone.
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
uniform vec2 texel;
out vec4 finalColor;
float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main()
{
    // the pixel and its diagonal neighbours read unfiltered (a filtered read costs four on a software rasteriser)
    ivec2 at = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec3 m = texelFetch(texture0, at, 0).rgb;
    float nw = Luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float ne = Luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
    float sw = Luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
    float se = Luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
    float lm = Luma(m);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.04, hi * 0.15)) { finalColor = vec4(m, 1.0); return; }
    // the edge runs across the steepest luma change
    vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float damp = max((nw + ne + sw + se) * 0.03, 1.0 / 128.0);
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + damp), vec2(-6.0), vec2(6.0)) * texel;
    vec3 near = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
    vec3 wide = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lw = Luma(wide);
    // the wide blend can reach across into another surface: then the near one is the safer answer
    finalColor = vec4((lw < lo || lw > hi) ? near : wide, 1.0);
}
""";

    private Shader _shader;
    private int _locTexel;
    private RenderTexture2D _target;
    private int _w, _h;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the edge-smoothing shader did not compile (see the raylib log above)");
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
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
        var texel = new Vector2(1f / _w, 1f / _h);
        Raylib.SetShaderValue(_shader, _locTexel, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // render textures are stored bottom-up: a negative source height flips it
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Raylib_cs.Color.White);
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
