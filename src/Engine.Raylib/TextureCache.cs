// Window host (raylib): the surface textures materials name, loaded from the content folder's textures/ the
// first time a frame draws with them and kept for the rest of the process. Each is mipmapped and repeats; a
// texture that is missing or unreadable is reported once and drawn as plain white (the material's colour).
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    /// <summary>The content folder holding textures/ (null: every texture draws as white).</summary>
    public string? ContentDir { get; set; }

    public int Count => _loaded.Count;

    /// <summary>The GPU texture for a material's texture name, or raylib's 1 × 1 white texture.</summary>
    public uint Id(string? name)
    {
        if (name is null) return Rlgl.GetTextureIdDefault();
        if (_loaded.TryGetValue(name, out var t)) return t.Id;
        if (_missing.Contains(name)) return Rlgl.GetTextureIdDefault();
        return Load(name);
    }

    private uint Load(string name)
    {
        var path = ContentDir is null ? null : Path.Combine(ContentDir, "textures", name + ".png");
        if (path is null || !File.Exists(path))
        {
            _missing.Add(name);
            Log.Warning($"texture '{name}' not found{(path is null ? "" : " at " + path)}: drawn in its plain colour");
            return Rlgl.GetTextureIdDefault();
        }
        var tex = Raylib.LoadTexture(path);
        if (tex.Id == 0)
        {
            _missing.Add(name);
            Log.Warning($"texture '{name}' could not be read: drawn in its plain colour");
            return Rlgl.GetTextureIdDefault();
        }
        Raylib.GenTextureMipmaps(ref tex);
        // bilinear within the nearest mip level: trilinear blending costs a second filtered read per pixel on a software renderer
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _loaded[name] = tex;
        return tex.Id;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values) Raylib.UnloadTexture(t);
        _loaded.Clear();
        _missing.Clear();
    }
}
