// Window host (raylib): the surface textures materials name, loaded from the content folder's textures/ the
// first time a frame draws with them and kept for the rest of the process. Each is mipmapped and repeats; a
// texture that is missing or unreadable is reported once and drawn as plain white (the material's colour).
// Decoding a PNG and building its mip chain is most of a texture's cost: Prefetch starts both for every file
// of the folder on worker threads while the window opens and the first scene loads, so the first frame only
// hands finished pixels to the GPU.
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Image>> _decoding = new(StringComparer.Ordinal);

    /// <summary>The content folder holding textures/ (null: every texture draws as white).</summary>
    public string? ContentDir { get; set; }

    public int Count => _loaded.Count;

    /// <summary>Starts decoding every texture of the folder on worker threads (no GPU needed yet).</summary>
    public void Prefetch()
    {
        var dir = ContentDir is null ? null : Path.Combine(ContentDir, "textures");
        if (dir is null || !Directory.Exists(dir)) return;
        foreach (var path in Directory.EnumerateFiles(dir, "*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!_loaded.ContainsKey(name) && !_decoding.ContainsKey(name)) _decoding[name] = Task.Run(() => Decode(path));
        }
    }

    /// <summary>The GPU texture for a material's texture name, or raylib's 1 × 1 white texture.</summary>
    public uint Id(string? name)
    {
        if (name is null) return Rlgl.GetTextureIdDefault();
        if (_loaded.TryGetValue(name, out var t)) return t.Id;
        if (_missing.Contains(name)) return Rlgl.GetTextureIdDefault();
        return Load(name);
    }

    /// <summary>The file's pixels with their mip chain (no pixels when it cannot be read).</summary>
    private static unsafe Image Decode(string path)
    {
        var img = Raylib.LoadImage(path);
        if (img.Data != null && img.Width > 0 && img.Height > 0) Raylib.ImageMipmaps(ref img);
        return img;
    }

    private unsafe uint Load(string name)
    {
        Image img;
        if (_decoding.Remove(name, out var pending)) img = pending.GetAwaiter().GetResult();
        else
        {
            var path = ContentDir is null ? null : Path.Combine(ContentDir, "textures", name + ".png");
            if (path is null || !File.Exists(path))
            {
                _missing.Add(name);
                Log.Warning($"texture '{name}' not found{(path is null ? "" : " at " + path)}: drawn in its plain colour");
                return Rlgl.GetTextureIdDefault();
            }
            img = Decode(path);
        }
        var tex = img.Data == null ? default : Raylib.LoadTextureFromImage(img);
        if (img.Data != null) Raylib.UnloadImage(img);
        if (tex.Id == 0)
        {
            _missing.Add(name);
            Log.Warning($"texture '{name}' could not be read: drawn in its plain colour");
            return Rlgl.GetTextureIdDefault();
        }
        // bilinear within the nearest mip level: trilinear blending costs a second filtered read per pixel on a software renderer
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _loaded[name] = tex;
        return tex.Id;
    }

    public unsafe void Dispose()
    {
        foreach (var t in _loaded.Values) Raylib.UnloadTexture(t);
        _loaded.Clear();
        foreach (var pending in _decoding.Values)
        {
            try { var img = pending.GetAwaiter().GetResult(); if (img.Data != null) Raylib.UnloadImage(img); }
            catch (Exception) { } // a file that failed to decode holds nothing
        }
        _decoding.Clear();
        _missing.Clear();
    }
}
