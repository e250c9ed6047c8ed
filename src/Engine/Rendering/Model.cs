// Engine rendering: a model file drawn at its object. The .glb (under the content folder) is read headlessly
// with GltfFile, mirrored into our left-handed world, and each of its primitives becomes a child object with
// a mesh renderer: its base colour, its emission, and the texture named by its material (the art pipeline
// names materials after the game's textures and embeds no pixels, so nothing here decodes an image). The
// meshes of a file are made once per process and shared, like the generated primitives.
namespace Engine.Rendering;

/// <summary>
/// <c>{"type":"Model","fields":{"File":"models/props/sofa.glb"}}</c>: the model's parts as child objects
/// named "Part0", "Part1"... A file that is missing or damaged is reported and draws nothing.
/// </summary>
public sealed class Model : Component
{
    /// <summary>Path of the .glb, relative to the content folder (or rooted).</summary>
    public string File = "";
    public bool CastShadows = true;
    /// <summary>Metres one repeat of a part's texture covers (the pipeline writes texture coordinates in metres).</summary>
    public float Tile = 1f;

    /// <summary>One drawable piece of a file: a mesh in our handedness and how it looks.</summary>
    public sealed record Part(Mesh Mesh, Color Color, string? Texture, float Emission);

    private readonly List<MeshRenderer> _renderers = new();
    /// <summary>The renderers this model made, one per part.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    /// <summary>The box round every part in the model's own space (empty when nothing loaded).</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    protected internal override void OnCreated()
    {
        if (string.IsNullOrEmpty(File)) return;
        var content = Runtime?.Options.ContentDir;
        var path = Path.IsPathRooted(File) || content is null ? File : Path.Combine(content, File);
        IReadOnlyList<Part> parts;
        try { parts = PartsOf(path); }
        catch (GltfException e) { Log.Warning($"model {Owner.Name}: {e.Message}"); return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var child = Owner.Scene!.CreateObject("Part" + i, Owner);
            var r = child.AddComponent<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.Material = p.Emission > 0
                ? new Material(p.Color) { Name = "Model", Emission = p.Emission, Texture = p.Texture, TextureTile = Tile > 0 ? Tile : 1f }
                : Material.Of(p.Color, p.Texture, Tile > 0 ? Tile : 1f);
            r.CastShadows = CastShadows;
            _renderers.Add(r);
            mn = Vector3.Min(mn, p.Mesh.BoundsMin); mx = Vector3.Max(mx, p.Mesh.BoundsMax);
        }
        if (parts.Count > 0) { BoundsMin = mn; BoundsMax = mx; }
    }

    /// <summary>The parts of a .glb file, read once per path and shared.</summary>
    public static IReadOnlyList<Part> PartsOf(string path)
    {
        var full = Path.GetFullPath(path);
        lock (s_files)
        {
            if (s_files.TryGetValue(full, out var known)) return known;
            var parts = Read(GltfFile.Load(full));
            s_files[full] = parts;
            return parts;
        }
    }

    private static Part[] Read(GltfFile file)
    {
        var parts = new List<Part>();
        foreach (var mesh in file.Meshes)
        foreach (var prim in mesh.Primitives)
        {
            var n = prim.Positions.Length;
            var pos = new Vector3[n]; var nrm = new Vector3[n]; var uv = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                pos[i] = GltfFile.ToLeftHanded(prim.Positions[i]);
                nrm[i] = prim.Normals is { } ns ? GltfFile.ToLeftHanded(ns[i]) : Vector3.UnitY;
                if (prim.TexCoords is { } ts) uv[i] = ts[i];
            }
            var m = prim.Material >= 0 && prim.Material < file.Materials.Count ? file.Materials[prim.Material] : null;
            var color = m is null ? Color.White : new Color(m.BaseColor.X, m.BaseColor.Y, m.BaseColor.Z, 1f);
            var emission = m is null ? 0f : MathF.Max(m.Emissive.X, MathF.Max(m.Emissive.Y, m.Emissive.Z));
            parts.Add(new Part(new Mesh($"{file.Name}:{mesh.Name}:{parts.Count}", pos, nrm, (int[])prim.Indices.Clone(), uv), color, TextureOf(m?.Name), emission));
        }
        return parts.ToArray();
    }

    /// <summary>The game texture a material names: "wood", "wood.001" (Blender's copies) -> "wood"; "plain" or none -> null.</summary>
    public static string? TextureOf(string? materialName)
    {
        if (string.IsNullOrWhiteSpace(materialName)) return null;
        var dot = materialName.IndexOf('.');
        var name = dot > 0 ? materialName[..dot] : materialName;
        return name is "plain" or "Material" ? null : name;
    }

    private static readonly Dictionary<string, Part[]> s_files = new(StringComparer.Ordinal);
}
