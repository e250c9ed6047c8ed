// Window host (raylib): the GPU copies of skinned characters: one vertex array per model (positions, texture
// coordinates, normals, tint masks, joints and weights at the locations SkinnedShader names) and its texture,
// mipmapped. Made on first draw and kept until the renderer is disposed.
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
        public Texture2D Texture;
    }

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
        Attribute(a.Positions, 0, 3);
        Attribute(a.TexCoords, 1, 2);
        Attribute(a.Normals, 2, 3);
        Attribute(tints, 3, 4, GlUnsignedByte, true);
        Attribute(a.Joints, 4, 4, GlUnsignedByte);
        Attribute(weights, 5, 4, GlUnsignedShort, true);
        fixed (ushort* p = indices) buffers.Add(Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false));
        Rlgl.DisableVertexArray();
        g.Buffers = buffers.ToArray();
        if (!a.Texture.IsEmpty)
        {
            var image = Raylib.LoadImageFromMemory(".png", a.Texture.ToArray());
            g.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref g.Texture);
            Raylib.SetTextureFilter(g.Texture, TextureFilter.Trilinear);
        }
        _models[a.Id] = g;
        return g;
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
    }
}
