// Engine animation: a skinned character read from its .glb (models/people/NAME.glb under the content
// folder, or another folder of models/ such as animals/): one mesh in our left-handed space, its skeleton, its clips by name and its texture's PNG bytes.
// Loaded once per process and never changed (a cache of immutable assets); the window host uploads it.
using System.Collections.Concurrent;
using Engine.Rendering;

namespace Engine.Animation;

public sealed class CharacterAsset
{
    private static readonly ConcurrentDictionary<string, Lazy<CharacterAsset?>> s_loaded = new(StringComparer.Ordinal);
    private static int s_nextId;

    /// <summary>Process-unique, for the window host's cache of uploaded meshes.</summary>
    public int Id { get; }
    public string Name { get; }
    public Skeleton Skeleton { get; }
    public IReadOnlyDictionary<string, SkeletonClip> Clips { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] TexCoords { get; }
    /// <summary>Four floats per vertex: how much the figure's shirt, trouser, hair and skin colours tint it.</summary>
    public float[] Tints { get; }
    /// <summary>Four joints and four weights per vertex.</summary>
    public byte[] Joints { get; }
    public float[] Weights { get; }
    public int[] Indices { get; }
    /// <summary>The base colour texture as stored (PNG), or empty.</summary>
    public ReadOnlyMemory<byte> Texture { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    /// <summary>Standing height in metres (the top of the rest pose).</summary>
    public float Height => BoundsMax.Y;
    public int TriangleCount => Indices.Length / 3;
    /// <summary>The most joints any vertex hangs from (1 to 4); the renderer skins with no more.</summary>
    public int Influences { get; }

    private CharacterAsset(string name, GltfFile file)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Skeleton = Skeleton.FromGltf(file);
        var clips = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
        foreach (var a in file.Animations) clips[a.Name] = SkeletonClip.FromGltf(file, a, Skeleton);
        Clips = clips;
        var prims = file.Meshes.SelectMany(m => m.Primitives).Where(p => p.Joints is not null && p.Weights is not null).ToArray();
        if (prims.Length == 0) throw new GltfException(file.Name, "has no skinned mesh");
        var count = prims.Sum(p => p.Positions.Length);
        Positions = new Vector3[count]; Normals = new Vector3[count]; TexCoords = new Vector2[count];
        Tints = new float[count * 4]; Joints = new byte[count * 4]; Weights = new float[count * 4];
        var indices = new List<int>();
        var at = 0;
        foreach (var p in prims)
        {
            for (var i = 0; i < p.Positions.Length; i++)
            {
                var v = at + i;
                Positions[v] = GltfFile.ToLeftHanded(p.Positions[i]);
                Normals[v] = p.Normals is null ? Vector3.UnitY : GltfFile.ToLeftHanded(p.Normals[i]);
                TexCoords[v] = p.TexCoords?[i] ?? Vector2.Zero;
                var sum = 0f;
                for (var k = 0; k < 4; k++)
                {
                    var j = (int)p.Joints![i * 4 + k];
                    if ((uint)j >= (uint)Skeleton.Count) throw new GltfException(file.Name, $"a vertex names joint {j} of {Skeleton.Count}");
                    Joints[v * 4 + k] = (byte)j;
                    Weights[v * 4 + k] = p.Weights![i * 4 + k];
                    sum += Weights[v * 4 + k];
                    Tints[v * 4 + k] = p.Colors?[i * 4 + k] ?? 0f;
                }
                if (sum > 1e-6f) for (var k = 0; k < 4; k++) Weights[v * 4 + k] /= sum;
                else { Weights[v * 4] = 1f; Weights[v * 4 + 1] = Weights[v * 4 + 2] = Weights[v * 4 + 3] = 0f; }
            }
            foreach (var ix in p.Indices) indices.Add(at + ix);
            at += p.Positions.Length;
        }
        Indices = indices.ToArray();
        var most = 1;
        for (var v = 0; v < count; v++)
        {
            // the joints a vertex uses come first: sort its four by weight, heaviest first
            for (var a = 0; a < 3; a++)
                for (var b = a + 1; b < 4; b++)
                    if (Weights[v * 4 + b] > Weights[v * 4 + a])
                    {
                        (Weights[v * 4 + a], Weights[v * 4 + b]) = (Weights[v * 4 + b], Weights[v * 4 + a]);
                        (Joints[v * 4 + a], Joints[v * 4 + b]) = (Joints[v * 4 + b], Joints[v * 4 + a]);
                    }
            var n = 0;
            for (var k = 0; k < 4; k++) if (Weights[v * 4 + k] > 0f) n = k + 1;
            most = Math.Max(most, n);
        }
        Influences = most;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in Positions) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
        var image = prims[0].Material >= 0 && prims[0].Material < file.Materials.Count ? file.Materials[prims[0].Material].Image : null;
        Texture = image is int im && im < file.Images.Count ? file.Images[im].Bytes : ReadOnlyMemory<byte>.Empty;
    }

    public SkeletonClip? Clip(string name) => Clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// Reads (once per process) models/<paramref name="folder"/>/<paramref name="name"/>.glb under
    /// <paramref name="contentDir"/> (the people by default, "animals" for the dog); null when there is no such file.
    /// </summary>
    public static CharacterAsset? Find(string? contentDir, string name, string folder = "people")
    {
        if (contentDir is null || name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        if (folder.Length == 0 || folder.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        var path = Path.GetFullPath(Path.Combine(contentDir, "models", folder, name + ".glb"));
        return s_loaded.GetOrAdd(path, p => new Lazy<CharacterAsset?>(() => File.Exists(p) ? Load(p, name) : null)).Value;
    }

    /// <summary>
    /// Starts reading every model of models/people and models/animals under <paramref name="contentDir"/> on a worker
    /// thread (each once per process, into the cache <see cref="Find"/> reads), and returns at once: a scene's
    /// figures then find their models read instead of reading them on the loading thread as they are built.
    /// A file that cannot be read fails where <see cref="Find"/> asks for it, as without the preload.
    /// </summary>
    public static Task Preload(string? contentDir)
    {
        if (contentDir is null) return Task.CompletedTask;
        var models = new List<(string Folder, string Name)>();
        foreach (var folder in new[] { "people", "animals" })
        {
            var dir = Path.Combine(contentDir, "models", folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.glb")) models.Add((folder, Path.GetFileNameWithoutExtension(file)));
        }
        if (models.Count == 0) return Task.CompletedTask;
        // one after another on one worker: the run's warm-up compiles on the others meanwhile, and a figure that
        // asks for a model not read yet reads it itself or waits for the one being read
        return Task.Run(() =>
        {
            foreach (var (folder, name) in models)
            {
                try { Find(contentDir, name, folder); }
                catch (Exception e) when (e is not OutOfMemoryException) { } // reported where a figure asks for it
            }
        });
    }

    public static CharacterAsset Load(string path, string name) => new(name, GltfFile.Load(path));

    public static CharacterAsset FromFile(GltfFile file, string name) => new(name, file);
}
