// Window host (raylib): the GPU copies of skinned characters: one vertex array per model (positions, texture
// coordinates, normals, tint masks, and joints and weights or each vertex's set of them, at the locations
// SkinnedShader names) and its texture.
// The people's 512 x 512 textures share one atlas of 4 x 2 tiles, so every figure draws with the same texture
// bound: on a threaded software rasteriser each change of texture between figures costs a hand-over between
// threads. Each tile keeps its own mip chain (built from that texture alone, so a level never averages two
// people), and a model's texture coordinates are moved into its tile when it is uploaded. The people's
// coordinates stay 6 pixels inside their picture, so filtering reads only their own tile down to the level of
// 8-pixel texels; below that a figure is a few pixels across and its outermost texels blend with the
// neighbouring tile's edge, as the texture alone would blend with its own opposite edge. A texture of
// another size, or a ninth one, keeps a texture of its own. Made on first draw and kept until the renderer is disposed.
using Engine.Animation;
using Raylib_cs;

namespace Engine.Raylib;
using Raylib = Raylib_cs.Raylib;

internal sealed unsafe class SkinnedModels : IDisposable
{
    public sealed class Gpu
    {
        public uint Vao;
        public uint[] Buffers = [];
        public int IndexCount;
        /// <summary>Its own texture (0 when it draws from the atlas or has none).</summary>
        public Texture2D Texture;
        /// <summary>Which atlas tile it draws from (-1: none).</summary>
        public int Tile = -1;
        /// <summary>The sets of joints and weights its vertices name (one a vertex), or null: each vertex then blends its own joints.</summary>
        public SkinSlots? Slots;
    }

    /// <summary>Tiles across and down the atlas, and the tile's side in pixels.</summary>
    public const int TilesX = 4, TilesY = 2, TileSize = 512;
    private const int AtlasWidth = TilesX * TileSize, AtlasHeight = TilesY * TileSize;
    private static readonly int AtlasLevels = 1 + (int)Math.Log2(Math.Max(AtlasWidth, AtlasHeight));
    // every level of the atlas, level after level as GL takes them; uploaded again when a tile is added
    private byte[]? _atlasPixels;
    private int _tilesUsed;
    private bool _atlasDirty;
    private Texture2D _atlas;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlUnsignedShort = 0x1403;
    private readonly Dictionary<int, Gpu> _models = new();

    public Gpu Get(CharacterAsset a)
    {
        if (_models.TryGetValue(a.Id, out var g)) return g;
        if (a.Positions.Length > ushort.MaxValue) throw new InvalidOperationException($"character {a.Name} has more than {ushort.MaxValue} vertices");
        g = new Gpu { IndexCount = a.Indices.Length };
        var n = a.Positions.Length;
        // the masks and weights go up as normalised integers and the joints as bytes: 48 bytes a vertex instead of
        // 80, less for the vertex stage to fetch
        var tints = new byte[n * 4];
        for (var i = 0; i < tints.Length; i++) tints[i] = (byte)MathF.Round(Math.Clamp(a.Tints[i], 0f, 1f) * 255f);
        var weights = new ushort[n * 4];
        for (var i = 0; i < weights.Length; i++) weights[i] = (ushort)MathF.Round(Math.Clamp(a.Weights[i], 0f, 1f) * 65535f);
        var indices = new ushort[a.Indices.Length];
        for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)a.Indices[i];
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        var buffers = new List<uint>();
        void Attribute<T>(T[] data, uint location, int width, int type = GlFloat, bool normalized = false) where T : unmanaged
        {
            fixed (T* p = data) buffers.Add(Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false));
            Rlgl.SetVertexAttribute(location, width, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute(location);
        }
        Image image = default;
        if (!a.Texture.IsEmpty)
        {
            image = Raylib.LoadImageFromMemory(".png", a.Texture.ToArray());
            if (image.Width == TileSize && image.Height == TileSize && _tilesUsed < TilesX * TilesY)
            {
                g.Tile = _tilesUsed++;
                AddTile(g.Tile, ref image);
                Raylib.UnloadImage(image);
                image = default;
            }
        }
        var uv = a.TexCoords;
        if (g.Tile >= 0)
        {
            // into the tile (coordinates outside the picture are held at its edge)
            uv = new Vector2[a.TexCoords.Length];
            for (var i = 0; i < uv.Length; i++) uv[i] = IntoTile(g.Tile, a.TexCoords[i]);
        }
        Attribute(a.Positions, 0, 3);
        Attribute(uv, 1, 2);
        Attribute(a.Normals, 2, 3);
        Attribute(tints, 3, 4, GlUnsignedByte, true);
        g.Slots = SkinSlots.Of(a.Joints, a.Weights);
        if (g.Slots is { } slots) Attribute(slots.OfVertex, 4, 1, GlUnsignedByte);
        else
        {
            Attribute(a.Joints, 4, 4, GlUnsignedByte);
            Attribute(weights, 5, 4, GlUnsignedShort, true);
        }
        fixed (ushort* p = indices) buffers.Add(Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false));
        Rlgl.DisableVertexArray();
        g.Buffers = buffers.ToArray();
        if (image.Width > 0)
        {
            g.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref g.Texture);
            Raylib.SetTextureFilter(g.Texture, TextureFilter.Trilinear);
        }
        _models[a.Id] = g;
        return g;
    }

    /// <summary>The texture a model draws with (the atlas, uploaded again first if a tile was added), or 0.</summary>
    public uint TextureId(Gpu g)
    {
        if (g.Tile < 0) return g.Texture.Id;
        if (_atlasDirty) UploadAtlas();
        return _atlas.Id;
    }

    /// <summary>Where a texture coordinate of a tile's own picture lies in the atlas.</summary>
    internal static Vector2 IntoTile(int tile, Vector2 uv) =>
        (new Vector2(tile % TilesX, tile / TilesX) + Vector2.Clamp(uv, Vector2.Zero, Vector2.One)) / new Vector2(TilesX, TilesY);

    /// <summary>One level of the atlas as it stands (RGBA rows), for checking what a tile holds.</summary>
    internal ReadOnlySpan<byte> AtlasLevel(int level) =>
        _atlasPixels is null ? default : _atlasPixels.AsSpan(LevelOffset(level), LevelOffset(level + 1) - LevelOffset(level));

    internal static int Levels => AtlasLevels;

    /// <summary>Copies a 512 x 512 picture into a tile and builds its own mip chain in a tile of every atlas level (the picture is converted in place: the caller unloads what it holds after).</summary>
    internal void AddTile(int tile, ref Image image)
    {
        _atlasPixels ??= new byte[LevelOffset(AtlasLevels)];
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int tx = tile % TilesX, ty = tile / TilesX;
        // level 0 went in at the top left: move it to its place, then halve level by level (two by two pixels
        // averaged, as the GPU builds a chain) within the tile; levels where a tile is under a pixel average the
        // whole level above (tiles mixed, seen only from afar)
        var first = new byte[TileSize * TileSize * 4];
        new ReadOnlySpan<byte>(image.Data, first.Length).CopyTo(first);
        for (var y = 0; y < TileSize; y++)
            first.AsSpan(y * TileSize * 4, TileSize * 4).CopyTo(_atlasPixels.AsSpan(((ty * TileSize + y) * AtlasWidth + tx * TileSize) * 4));
        for (var level = 1; level < AtlasLevels; level++)
        {
            int width = Math.Max(1, AtlasWidth >> level), height = Math.Max(1, AtlasHeight >> level);
            int aw = Math.Max(1, AtlasWidth >> (level - 1)), ah = Math.Max(1, AtlasHeight >> (level - 1));
            int above = LevelOffset(level - 1), dst = LevelOffset(level), side = TileSize >> level;
            int x0 = 0, y0 = 0, x1 = width, y1 = height;
            if (side >= 1) { x0 = tx * side; y0 = ty * side; x1 = x0 + side; y1 = y0 + side; }
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            for (var c = 0; c < 4; c++)
            {
                int sx = Math.Min(aw - 1, x * 2), sy = Math.Min(ah - 1, y * 2);
                int sx1 = Math.Min(aw - 1, sx + 1), sy1 = Math.Min(ah - 1, sy + 1);
                var sum = _atlasPixels[above + (sy * aw + sx) * 4 + c] + _atlasPixels[above + (sy * aw + sx1) * 4 + c]
                        + _atlasPixels[above + (sy1 * aw + sx) * 4 + c] + _atlasPixels[above + (sy1 * aw + sx1) * 4 + c];
                _atlasPixels[dst + (y * width + x) * 4 + c] = (byte)((sum + 2) / 4);
            }
        }
        _atlasDirty = true;
    }

    private static int LevelOffset(int level)
    {
        var at = 0;
        for (var l = 0; l < level; l++) at += Math.Max(1, AtlasWidth >> l) * Math.Max(1, AtlasHeight >> l) * 4;
        return at;
    }

    private void UploadAtlas()
    {
        _atlasDirty = false;
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        fixed (byte* p = _atlasPixels)
        {
            var image = new Image { Data = p, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = AtlasLevels, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlas = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var g in _models.Values)
        {
            foreach (var b in g.Buffers) Rlgl.UnloadVertexBuffer(b);
            Rlgl.UnloadVertexArray(g.Vao);
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        }
        _models.Clear();
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        _atlas = default; _atlasPixels = null; _tilesUsed = 0; _atlasDirty = false;
    }
}
