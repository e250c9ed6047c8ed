// Engine rendering: how a mesh looks. The first material of a renderer is its surface; every further
// material draws the mesh again over it as an extra pass (the highlight the interaction checker appends).
namespace Engine.Rendering;

public sealed class Material
{
    public string Name = "Material";
    /// <summary>Base colour (alpha is used when <see cref="Transparent"/>).</summary>
    public Color Color = Color.White;
    /// <summary>Self-lighting, 0 (none) to 1 (the colour at full strength regardless of lights).</summary>
    public float Emission;
    /// <summary>Ignores lights: the colour as it is.</summary>
    public bool Unlit;
    /// <summary>Blends with what is behind it by the colour's alpha; drawn after opaque surfaces.</summary>
    public bool Transparent;
    /// <summary>Adds its light to what is already drawn (glows, highlights); implies drawing after opaque surfaces.</summary>
    public bool Additive;
    /// <summary>How strongly lit surfaces shine, 0..1.</summary>
    public float Specular = 0.15f;
    /// <summary>
    /// Name of the surface's texture under the content folder's textures/ (without ".png"), or null for the
    /// plain colour. The texture multiplies the colour. Only a window host reads its pixels.
    /// </summary>
    public string? Texture;
    /// <summary>Metres one repeat of <see cref="Texture"/> covers (the mesh's texture coordinates are in metres).</summary>
    public float TextureTile = 1f;

    public Material() { }
    public Material(Color color) { Color = color; }

    public Material Copy() => (Material)MemberwiseClone();

    /// <summary>The shared highlight pass: a warm additive glow laid over the object's own surface.</summary>
    public static readonly Material Highlight = new()
    {
        Name = "Highlight", Color = new Color(1f, 0.8f, 0.35f, 1f), Emission = 0.45f, Additive = true, Unlit = true,
    };

    /// <summary>The highlight for players who need it stronger: a bright cyan that stands out on wood, paint and tiles alike.</summary>
    public static readonly Material HighContrastHighlight = new()
    {
        Name = "HighContrastHighlight", Color = new Color(0.1f, 0.95f, 1f, 1f), Emission = 1f, Additive = true, Unlit = true,
    };

    /// <summary>Shared plain materials by colour, so many renderers of one colour share one instance.</summary>
    public static Material Of(Color color)
    {
        lock (s_plain)
        {
            if (!s_plain.TryGetValue(color, out var m)) s_plain[color] = m = new Material(color) { Name = "Plain" };
            return m;
        }
    }

    private static readonly Dictionary<Color, Material> s_plain = new();

    /// <summary>Shared textured materials by colour, texture and tile, like <see cref="Of(Color)"/>.</summary>
    public static Material Of(Color color, string? texture, float tile)
    {
        if (string.IsNullOrEmpty(texture)) return Of(color);
        if (!(tile > 0) || !float.IsFinite(tile)) throw new ArgumentOutOfRangeException(nameof(tile), tile, "a texture's tile is a positive number of metres");
        lock (s_textured)
        {
            var key = (color, texture, tile);
            if (!s_textured.TryGetValue(key, out var m)) s_textured[key] = m = new Material(color) { Name = "Textured", Texture = texture, TextureTile = tile };
            return m;
        }
    }

    // a cache of immutable-by-convention look-ups (like the plain ones above), shared by every run in the process
    private static readonly Dictionary<(Color, string, float), Material> s_textured = new();

    public override string ToString() => Texture is null ? $"{Name} {Color}" : $"{Name} {Color} {Texture}/{TextureTile}m";
}
