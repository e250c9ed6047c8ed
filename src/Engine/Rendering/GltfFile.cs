// Engine rendering: reads binary glTF 2.0 files (.glb), the format the art pipeline exports. Depends on
// System.Text.Json only, so headless runs and tests read models (bounds, skeletons, clip lengths) without a GPU.
//
// The reader gives the file's data as glTF states it: right-handed, y up, the asset's front along +z,
// metres. Our world is left-handed (+x right, +z forward): mirror through x with the To* helpers
// (positions and normals negate x, rotations negate y and z, triangle order stays, because the mirror
// turns glTF's counter-clockwise front faces into our clockwise ones).
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>A parsed .glb file: meshes, materials, embedded images, nodes, skins and animation clips.</summary>
public sealed class GltfFile
{
    /// <summary>Files above this size are refused (our largest character is a few hundred KB).</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>
    /// The path given to Load, or the label given to Parse; error messages start with the same
    /// text.
    /// </summary>
    public required string Name { get; init; }
    /// <summary>
    /// The lists from here to Animations keep the file's own order with no entry dropped, because
    /// glTF objects refer to one another by position. Filtering or sorting one of them would break
    /// the indices held by the others.
    /// </summary>
    public required IReadOnlyList<GltfMesh> Meshes { get; init; }
    public required IReadOnlyList<GltfMaterial> Materials { get; init; }
    public required IReadOnlyList<GltfImage> Images { get; init; }
    public required IReadOnlyList<GltfNode> Nodes { get; init; }
    public required IReadOnlyList<GltfSkin> Skins { get; init; }
    public required IReadOnlyList<GltfAnimation> Animations { get; init; }
    /// <summary>Root nodes of the default scene.</summary>
    public required IReadOnlyList<int> SceneRoots { get; init; }

    /// <summary>
    /// Compares names exactly, case included. The first match wins when two clips share a name, and
    /// null means no match. A clip without a name in the file is found as "animation0",
    /// "animation1" and so on, by its position.
    /// </summary>
    public GltfAnimation? Animation(string name)
    {
        foreach (var a in Animations) if (a.Name == name) return a;
        return null;
    }

    /// <summary>
    /// Returns the first node with exactly this name, or -1, which a caller must test for before
    /// indexing Nodes. Nodes without a name in the file answer to "node" plus their index.
    /// </summary>
    public int NodeIndex(string name)
    {
        for (var i = 0; i < Nodes.Count; i++) if (Nodes[i].Name == name) return i;
        return -1;
    }

    /// <summary>Reads a .glb file; a damaged or foreign file throws <see cref="GltfException"/> naming it.</summary>
    public static GltfFile Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new GltfException(path, "file not found");
        // The size is tested before the read, so an oversized file is refused without being loaded
        // into memory. The shift by 20 turns the byte limit back into MiB for the message:
        // 67,108,864 becomes 64.
        if (info.Length > MaxFileBytes) throw new GltfException(path, $"larger than {MaxFileBytes >> 20} MiB");
        return Parse(File.ReadAllBytes(path), path);
    }

    /// <summary>
    /// Parses bytes already in memory; name labels errors and becomes Name. The images in the
    /// result are slices of glb, not copies, so the array must stay unchanged for as long as they
    /// are used.
    /// </summary>
    public static GltfFile Parse(byte[] glb, string name)
    {
        // The reader throws GltfException for what it checks itself, and that passes through
        // untouched because it already names the file. The last catch covers what it leaves to the
        // libraries: a missing required property, a value of the wrong JSON kind, a number out of
        // range or an array that is too short.
        try { return new Reader(glb, name).Read(); }
        catch (GltfException) { throw; }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException)
        {
            throw new GltfException(name, e.Message);
        }
    }

    // ------------------------------------------------------------ handedness

    public static Vector3 ToLeftHanded(Vector3 v) => new(-v.X, v.Y, v.Z);
    /// <summary>
    /// Mirroring through x leaves turns about x as they are and reverses turns about y and z. A
    /// quarter turn about y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707), the same turn the
    /// other way.
    /// </summary>
    public static Quaternion ToLeftHanded(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
    /// <summary>The mirrored matrix S·M·S, S = diag(-1, 1, 1), in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 ToLeftHanded(Matrix4x4 m)
    {
        // S on the left negates the first row and S on the right the first column. M11 lies in
        // both, is negated twice and so is left alone. M41 holds the x translation, so a matrix
        // that moves by x = 5 then moves by x = -5. The parameter is a copy, so the caller's
        // matrix does not change.
        m.M12 = -m.M12; m.M13 = -m.M13; m.M14 = -m.M14;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        return m;
    }

    /// <summary>
    /// Holds the state of one parse: Parse makes a new reader for each call and drops it after
    /// Read.
    /// </summary>
    private sealed class Reader(byte[] glb, string name)
    {
        /// <summary>
        /// Set by Read before the section readers run, and usable only until Read disposes the JSON
        /// document. Nothing put into the result may therefore hold a JsonElement.
        /// </summary>
        private JsonElement _root;
        /// <summary>
        /// Where the binary chunk's data starts, counted from the start of glb, and its length in
        /// bytes. Both stay 0 when the file has no such chunk, and View then refuses a buffer view
        /// that claims any bytes.
        /// </summary>
        private int _binOffset, _binLength;

        /// <summary>
        /// Works in two passes: first walk the chunks to find the JSON and the binary data, then
        /// build the objects from the JSON. The order matters because a chunk may follow the JSON,
        /// and View needs the binary chunk's bounds as soon as the first image or accessor is read.
        /// </summary>
        public GltfFile Read()
        {
            // 20 bytes are the 12-byte file header plus the 8-byte header of a first chunk; the
            // fixed-position reads below rely on them.
            if (glb.Length < 20) throw new GltfException(name, "too short for a glb header");
            if (BitConverter.ToUInt32(glb, 0) != 0x46546C67) throw new GltfException(name, "not a binary glTF file (no 'glTF' magic)");
            if (BitConverter.ToUInt32(glb, 4) != 2) throw new GltfException(name, "only glTF version 2 is read");
            // Takes the smaller of the length stated in the header and the real one. Bytes after
            // the stated end are ignored, and an overstated length cannot lead the chunk walk past
            // the array.
            var total = (int)Math.Min(BitConverter.ToUInt32(glb, 8), (uint)glb.Length);
            var pos = 12;
            JsonDocument? json = null;
            // Goes on while a whole 8-byte chunk header still fits; a shorter remainder ends the
            // walk without an error.
            while (pos + 8 <= total)
            {
                // A stated length of 2^31 or more turns negative in this cast, which the check for
                // len < 0 below catches.
                var len = (int)BitConverter.ToUInt32(glb, pos);
                var type = BitConverter.ToUInt32(glb, pos + 4);
                pos += 8;
                if (len < 0 || pos + len > total) throw new GltfException(name, "a chunk runs past the end of the file");
                // The first JSON chunk and the first non-empty binary chunk count. Later ones, and
                // chunks of other types, are stepped over. JSON nested deeper than 64 levels is
                // refused with a JsonException, which Parse converts.
                if (type == 0x4E4F534A && json is null) json = JsonDocument.Parse(new ReadOnlyMemory<byte>(glb, pos, len), new JsonDocumentOptions { MaxDepth = 64 });
                else if (type == 0x004E4942 && _binLength == 0) { _binOffset = pos; _binLength = len; }
                // Chunks start on 4-byte boundaries, so the length is rounded up to a multiple of
                // 4: 13 moves on by 16, and 16 stays 16.
                pos += (len + 3) & ~3;
            }
            if (json is null) throw new GltfException(name, "no JSON chunk");
            // The elements die with the document, so each section below is forced with ToArray
            // before this block ends. A Select left lazy would run later, against a disposed
            // document.
            using (json)
            {
                _root = json.RootElement;
                var images = ReadImages();
                var materials = Array("materials").Select(ReadMaterial).ToArray();
                var meshes = Array("meshes").Select(ReadMesh).ToArray();
                var nodes = Array("nodes").Select(ReadNode).ToArray();
                var skins = Array("skins").Select(ReadSkin).ToArray();
                var animations = Array("animations").Select(ReadAnimation).ToArray();
                var roots = new List<int>();
                var scenes = Array("scenes").ToArray();
                if (scenes.Length > 0)
                {
                    // A file without scenes gives an empty SceneRoots; a file with scenes but no
                    // default named uses scene 0.
                    var si = _root.TryGetProperty("scene", out var s) ? s.GetInt32() : 0;
                    if ((uint)si >= (uint)scenes.Length) throw new GltfException(name, $"scene {si} does not exist");
                    foreach (var n in Array(scenes[si], "nodes")) roots.Add(Index(n, nodes.Length, "scene node"));
                }
                // Children can be checked only once the node array is complete, because a node may
                // list a child that comes after it in the file.
                foreach (var n in nodes) foreach (var c in n.Children) if ((uint)c >= (uint)nodes.Length) throw new GltfException(name, $"node {n.Name} has a child {c} that does not exist");
                return new GltfFile
                {
                    Name = name, Meshes = meshes, Materials = materials, Images = images, Nodes = nodes,
                    Skins = skins, Animations = animations, SceneRoots = roots,
                };
            }
        }

        /// <summary>
        /// Reads an index and checks it against count. The cast to uint covers both ends in one
        /// comparison: -1 becomes 4294967295, which is past any count. The text in what names the
        /// kind of thing in the error.
        /// </summary>
        private int Index(JsonElement e, int count, string what)
        {
            var i = e.GetInt32();
            if ((uint)i >= (uint)count) throw new GltfException(name, $"{what} {i} does not exist");
            return i;
        }

        private IEnumerable<JsonElement> Array(string key) => Array(_root, key);

        /// <summary>
        /// A missing key or a value that is not an array gives an empty sequence, so optional
        /// sections need no test at the call. The method's name hides System.Array inside this
        /// class, which is why ReadAnimation spells that type out in full.
        /// </summary>
        private static IEnumerable<JsonElement> Array(JsonElement on, string key) =>
            on.ValueKind == JsonValueKind.Object && on.TryGetProperty(key, out var a) && a.ValueKind == JsonValueKind.Array
                ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

        /// <summary>
        /// The fallback stands in when the name is missing or not a string; an empty name is kept
        /// as it is.
        /// </summary>
        private static string NameOf(JsonElement e, string fallback) =>
            e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallback;

        /// <summary>
        /// The fallback covers a missing key or a non-array, not a wrong number of entries. Callers
        /// test the length or index straight in: a translation of two numbers fails at t[2] in
        /// ReadNode, and Parse turns that into a GltfException.
        /// </summary>
        private static float[] Floats(JsonElement e, string key, float[] fallback)
        {
            if (!e.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array) return fallback;
            return a.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        }

        private IReadOnlyList<GltfImage> ReadImages()
        {
            var list = new List<GltfImage>();
            foreach (var img in Array("images"))
            {
                // An image given by URI has no buffer view and is refused, so reading a model
                // never opens a second file.
                if (!img.TryGetProperty("bufferView", out var bv)) throw new GltfException(name, "an image is not embedded in the file");
                var (off, len, _) = View(bv.GetInt32());
                var mime = img.TryGetProperty("mimeType", out var m) ? m.GetString() ?? "" : "";
                // A slice of the file's array, still encoded as mimeType says. Holding on to one
                // image keeps the whole file's bytes in memory.
                list.Add(new GltfImage(NameOf(img, $"image{list.Count}"), mime, glb.AsMemory(off, len)));
            }
            return list;
        }

        private GltfMaterial ReadMaterial(JsonElement m, int index)
        {
            // These values stand when the file leaves the matching property out: white, no
            // texture, fully metallic and fully rough.
            var color = Vector4.One; int? image = null; var metallic = 1f; var roughness = 1f;
            if (m.TryGetProperty("pbrMetallicRoughness", out var pbr))
            {
                var c = Floats(pbr, "baseColorFactor", [1, 1, 1, 1]);
                if (c.Length == 4) color = new Vector4(c[0], c[1], c[2], c[3]);
                if (pbr.TryGetProperty("metallicFactor", out var mf)) metallic = mf.GetSingle();
                if (pbr.TryGetProperty("roughnessFactor", out var rf)) roughness = rf.GetSingle();
                if (pbr.TryGetProperty("baseColorTexture", out var t))
                {
                    // The image is reached in two steps. A material with texture index 2 looks up
                    // textures[2], and if that entry's source is 5, Image becomes 5. A texture
                    // without a source leaves Image null.
                    var textures = Array("textures").ToArray();
                    var ti = Index(t.GetProperty("index"), textures.Length, "texture");
                    if (textures[ti].TryGetProperty("source", out var src)) image = Index(src, Array("images").Count(), "image");
                }
            }
            var emissive = Floats(m, "emissiveFactor", [0, 0, 0]);
            // Only "BLEND" sets the flag; the other alpha modes and a missing one read as not
            // blended.
            var blend = m.TryGetProperty("alphaMode", out var am) && am.GetString() == "BLEND";
            return new GltfMaterial(NameOf(m, $"material{index}"), color, image, metallic, roughness,
                emissive.Length == 3 ? new Vector3(emissive[0], emissive[1], emissive[2]) : Vector3.Zero, blend);
        }

        private GltfMesh ReadMesh(JsonElement m, int index)
        {
            var prims = new List<GltfPrimitive>();
            foreach (var p in Array(m, "primitives"))
            {
                // A missing mode means triangles. Primitives of other modes are skipped, not
                // refused, so a mesh can end up with an empty primitive list.
                if (p.TryGetProperty("mode", out var mode) && mode.GetInt32() != 4) continue; // triangles only
                var at = p.GetProperty("attributes");
                // Positions are the one attribute a primitive must have; normals, texture
                // coordinates, joints, weights and colours become null when absent.
                var positions = Vec3(at, "POSITION") ?? throw new GltfException(name, $"mesh {NameOf(m, "?")} has a primitive without positions");
                var normals = Vec3(at, "NORMAL");
                var uvs = at.TryGetProperty("TEXCOORD_0", out var uv) ? ToVec2(Accessor(uv.GetInt32(), 2)) : null;
                var joints = at.TryGetProperty("JOINTS_0", out var j) ? Accessor(j.GetInt32(), 4) : null;
                var weights = at.TryGetProperty("WEIGHTS_0", out var w) ? Accessor(w.GetInt32(), 4) : null;
                int[] indices;
                if (p.TryGetProperty("indices", out var ix))
                {
                    // Accessor returns floats whatever the stored type, so indices are turned back
                    // into integers here. Each is checked against the vertex count, so that a
                    // stray one fails at load with the mesh's name and not later, when the
                    // triangles are used.
                    var f = Accessor(ix.GetInt32(), 1);
                    indices = new int[f.Length];
                    for (var i = 0; i < f.Length; i++)
                    {
                        indices[i] = (int)f[i];
                        if ((uint)indices[i] >= (uint)positions.Length) throw new GltfException(name, $"mesh {NameOf(m, "?")} indexes past its vertices");
                    }
                }
                else indices = Enumerable.Range(0, positions.Length).ToArray();
                // Applies to both cases above: seven indices, or seven vertices without an index
                // list, are refused because the last triangle would lack two corners.
                if (indices.Length % 3 != 0) throw new GltfException(name, $"mesh {NameOf(m, "?")} has a partial triangle");
                var material = p.TryGetProperty("material", out var mi) ? mi.GetInt32() : -1;
                prims.Add(new GltfPrimitive(positions, normals, uvs, joints, weights, indices, material) { Colors = Colors(at) });
            }
            return new GltfMesh(NameOf(m, $"mesh{index}"), prims);
        }

        /// <summary>COLOR_0 as four floats per vertex (an RGB attribute gets alpha 1), or null.</summary>
        private float[]? Colors(JsonElement attributes)
        {
            if (!attributes.TryGetProperty("COLOR_0", out var c)) return null;
            // The accessor's type has to be looked up before it is read, because Accessor refuses
            // a width that differs from the stored one. That is also why the index is checked here
            // first.
            var accessors = Array("accessors").ToArray();
            var index = c.GetInt32();
            if ((uint)index >= (uint)accessors.Length) throw new GltfException(name, $"accessor {index} does not exist");
            if (accessors[index].GetProperty("type").GetString() != "VEC3") return Accessor(index, 4);
            var rgb = Accessor(index, 3);
            // Three floats in become four out: two vertices give 6 floats and need 8. In the loop
            // i walks the source by 3 while o walks the target by 4.
            var rgba = new float[rgb.Length / 3 * 4];
            for (int i = 0, o = 0; i < rgb.Length; i += 3, o += 4) { rgba[o] = rgb[i]; rgba[o + 1] = rgb[i + 1]; rgba[o + 2] = rgb[i + 2]; rgba[o + 3] = 1f; }
            return rgba;
        }

        private GltfNode ReadNode(JsonElement n, int index)
        {
            var t = Floats(n, "translation", [0, 0, 0]);
            var r = Floats(n, "rotation", [0, 0, 0, 1]);
            var s = Floats(n, "scale", [1, 1, 1]);
            // Child indices are stored unchecked here; Read tests them once the number of nodes is
            // known.
            var children = Array(n, "children").Select(c => c.GetInt32()).ToArray();
            var matrix = Floats(n, "matrix", []);
            var node = new GltfNode(NameOf(n, $"node{index}"),
                new Vector3(t[0], t[1], t[2]), new Quaternion(r[0], r[1], r[2], r[3]), new Vector3(s[0], s[1], s[2]), children,
                n.TryGetProperty("mesh", out var me) ? me.GetInt32() : -1,
                n.TryGetProperty("skin", out var sk) ? sk.GetInt32() : -1);
            // A matrix of 16 numbers that can be split into scale, rotation and translation
            // replaces the three separate properties. Otherwise the values read above stand, which
            // are the identity where the file gives none. GltfNode thus needs to keep only the
            // split form.
            if (matrix.Length == 16 && Matrix4x4.Decompose(ColumnMajor(matrix, 0), out var ms, out var mr, out var mt))
                node = node with { Translation = mt, Rotation = mr, Scale = ms };
            return node;
        }

        private GltfSkin ReadSkin(JsonElement s, int index)
        {
            var joints = Array(s, "joints").Select(j => j.GetInt32()).ToArray();
            // One matrix per joint, in the same order as joints. Without bind matrices in the file
            // each joint gets the identity.
            var ibm = new Matrix4x4[joints.Length];
            if (s.TryGetProperty("inverseBindMatrices", out var ib))
            {
                var f = Accessor(ib.GetInt32(), 16);
                // Each joint takes 16 floats, so joint 2 starts at float 32. Matrices beyond the
                // number of joints are ignored.
                if (f.Length < joints.Length * 16) throw new GltfException(name, "a skin has fewer bind matrices than joints");
                for (var i = 0; i < joints.Length; i++) ibm[i] = ColumnMajor(f, i * 16);
            }
            else for (var i = 0; i < joints.Length; i++) ibm[i] = Matrix4x4.Identity;
            return new GltfSkin(NameOf(s, $"skin{index}"), joints, ibm);
        }

        private GltfAnimation ReadAnimation(JsonElement a, int index)
        {
            var samplers = Array(a, "samplers").ToArray();
            var channels = new List<GltfChannel>();
            // Grows to the latest last key among the channels kept, and stays 0 for a clip without
            // keys. It takes each channel's last time as its largest, so it relies on key times in
            // ascending order.
            var length = 0f;
            foreach (var c in Array(a, "channels"))
            {
                var target = c.GetProperty("target");
                // Channels without a target node, or with a path other than the three below, are
                // skipped before their sampler is opened, since their values need not be three or
                // four floats wide.
                if (!target.TryGetProperty("node", out var node)) continue;
                var path = target.GetProperty("path").GetString() switch
                {
                    "translation" => GltfPath.Translation, "rotation" => GltfPath.Rotation, "scale" => GltfPath.Scale,
                    _ => (GltfPath?)null,
                };
                if (path is null) continue;
                var sampler = samplers[Index(c.GetProperty("sampler"), samplers.Length, "sampler")];
                var times = Accessor(sampler.GetProperty("input").GetInt32(), 1);
                var width = path == GltfPath.Rotation ? 4 : 3;
                var values = Accessor(sampler.GetProperty("output").GetInt32(), width);
                // Interpolation other than STEP leaves Step false, including a sampler that does
                // not state one.
                var step = sampler.TryGetProperty("interpolation", out var ip) && ip.GetString() == "STEP";
                var cubic = sampler.TryGetProperty("interpolation", out var ip2) && ip2.GetString() == "CUBICSPLINE";
                if (cubic)
                {   // keep the spline's values, drop its tangents: our clips are sampled densely
                    // A cubic spline stores three groups per key: in-tangent, value, out-tangent.
                    // The value of key k starts at float (k * 3 + 1) * width. For rotation key 2
                    // that is 7 * 4 = 28, and floats 28 to 31 go to 8 to 11 of the plain array.
                    var plain = new float[times.Length * width];
                    for (var k = 0; k < times.Length && (k * 3 + 1) * width + width <= values.Length; k++)
                        System.Array.Copy(values, (k * 3 + 1) * width, plain, k * width, width);
                    values = plain;
                }
                // Five rotation keys need 20 floats. Surplus values are let through, so a reader
                // of the channel should count keys by Times.
                if (values.Length < times.Length * width) throw new GltfException(name, "an animation channel has fewer values than key times");
                if (times.Length > 0) length = MathF.Max(length, times[^1]);
                channels.Add(new GltfChannel(Index(node, int.MaxValue, "node"), path.Value, times, values, step));
            }
            return new GltfAnimation(NameOf(a, $"animation{index}"), channels, length);
        }

        /// <summary>
        /// glTF writes matrices column by column for column vectors, while System.Numerics
        /// multiplies row vectors. The two differences cancel, so the numbers are taken in file
        /// order, and the translation, the 13th to 15th, lands in M41 to M43. The offset o counts
        /// floats and picks one matrix out of a flat array.
        /// </summary>
        private static Matrix4x4 ColumnMajor(float[] f, int o) => new(
            f[o + 0], f[o + 1], f[o + 2], f[o + 3],
            f[o + 4], f[o + 5], f[o + 6], f[o + 7],
            f[o + 8], f[o + 9], f[o + 10], f[o + 11],
            f[o + 12], f[o + 13], f[o + 14], f[o + 15]);

        /// <summary>
        /// Returns null when the attribute is absent; ReadMesh makes that an error for positions
        /// and passes it on for normals.
        /// </summary>
        private Vector3[]? Vec3(JsonElement attributes, string key)
        {
            if (!attributes.TryGetProperty(key, out var a)) return null;
            var f = Accessor(a.GetInt32(), 3);
            var v = new Vector3[f.Length / 3];
            for (var i = 0; i < v.Length; i++) v[i] = new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2]);
            return v;
        }

        private static Vector2[] ToVec2(float[] f)
        {
            var v = new Vector2[f.Length / 2];
            for (var i = 0; i < v.Length; i++) v[i] = new Vector2(f[i * 2], f[i * 2 + 1]);
            return v;
        }

        /// <summary>
        /// Resolves a buffer view to a place in glb. The offset returned already includes the
        /// binary chunk's start, so callers must not add it again. A stride of 0 means the file
        /// states none, and Accessor then treats the elements as tightly packed.
        /// </summary>
        private (int Offset, int Length, int Stride) View(int index)
        {
            var views = Array("bufferViews").ToArray();
            if ((uint)index >= (uint)views.Length) throw new GltfException(name, $"buffer view {index} does not exist");
            var v = views[index];
            if (v.TryGetProperty("buffer", out var b) && b.GetInt32() != 0) throw new GltfException(name, "only the file's own binary buffer is read");
            var off = v.TryGetProperty("byteOffset", out var o) ? o.GetInt32() : 0;
            var len = v.GetProperty("byteLength").GetInt32();
            var stride = v.TryGetProperty("byteStride", out var s) ? s.GetInt32() : 0;
            // The sum is taken as long, because two large int values would wrap to a negative
            // number and pass the test.
            if (off < 0 || len < 0 || (long)off + len > _binLength) throw new GltfException(name, $"buffer view {index} runs past the binary chunk");
            return (_binOffset + off, len, stride);
        }

        /// <summary>An accessor's elements as floats (normalised integers scaled to 0..1), <paramref name="width"/> per element.</summary>
        private float[] Accessor(int index, int width)
        {
            var accessors = Array("accessors").ToArray();
            if ((uint)index >= (uint)accessors.Length) throw new GltfException(name, $"accessor {index} does not exist");
            var a = accessors[index];
            var count = a.GetProperty("count").GetInt32();
            var type = a.GetProperty("type").GetString();
            var components = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, "MAT4" => 16, _ => 0 };
            // The width must match exactly, since callers cut the flat result into groups of that
            // size: a VEC3 read as four floats would shift each vertex after the first.
            if (components != width) throw new GltfException(name, $"accessor {index} is {type}, expected {width} components");
            var kind = a.GetProperty("componentType").GetInt32();
            var size = kind switch { 5120 or 5121 => 1, 5122 or 5123 => 2, 5125 or 5126 => 4, _ => 0 };
            if (size == 0) throw new GltfException(name, $"accessor {index} has an unknown component type {kind}");
            var normalized = a.TryGetProperty("normalized", out var nz) && nz.GetBoolean();
            // The limit is 2^26 = 67,108,864 floats, or 256 MiB, tested in long arithmetic before
            // anything is allocated. A negative count passes this test but fails as an array size,
            // and Parse reports the resulting OverflowException.
            var result = new float[(long)count * width <= 1 << 26 ? count * width : throw new GltfException(name, $"accessor {index} is too large")];
            if (!a.TryGetProperty("bufferView", out var bv)) return result; // all zeros, as glTF says
            var (off, len, stride) = View(bv.GetInt32());
            off += a.TryGetProperty("byteOffset", out var ao) ? ao.GetInt32() : 0;
            var elem = size * width;
            if (stride == 0) stride = elem;
            // The last element needs its own bytes but not a full stride after it. Three 12-byte
            // elements at stride 32 take 2 * 32 + 12 = 76 bytes, not 96, so interleaved data may
            // end right at the end of the chunk.
            if (count > 0 && (long)off + (long)stride * (count - 1) + elem > (long)_binOffset + _binLength) throw new GltfException(name, $"accessor {index} runs past its buffer");
            var span = glb.AsSpan();
            for (var i = 0; i < count; i++)
            for (var c = 0; c < width; c++)
            {
                // For element 2, component 1 of floats at stride 32, this is off + 64 + 4.
                var p = off + i * stride + c * size;
                // Normalised unsigned values land in 0..1 and signed ones in -1..1. The signed
                // range has one extra step below zero, -32768 / 32767 or -128 / 127, which Max
                // holds at -1. The last arm is 5120, signed bytes, as other kinds were refused
                // when size was chosen.
                result[i * width + c] = kind switch
                {
                    5126 => BitConverter.ToSingle(span.Slice(p, 4)),
                    5125 => BitConverter.ToUInt32(span.Slice(p, 4)),
                    5123 => normalized ? BitConverter.ToUInt16(span.Slice(p, 2)) / 65535f : BitConverter.ToUInt16(span.Slice(p, 2)),
                    5122 => normalized ? MathF.Max(BitConverter.ToInt16(span.Slice(p, 2)) / 32767f, -1) : BitConverter.ToInt16(span.Slice(p, 2)),
                    5121 => normalized ? span[p] / 255f : span[p],
                    _ => normalized ? MathF.Max((sbyte)span[p] / 127f, -1) : (sbyte)span[p],
                };
            }
            return result;
        }
    }
}

/// <summary>
/// The message reads "file: problem", so a log line names the model without further context.
/// </summary>
public sealed class GltfException(string file, string problem) : Exception($"{file}: {problem}");

/// <summary>
/// Bytes is a view into the array that was parsed, and the picture in it is not decoded here.
/// </summary>
public sealed record GltfImage(string Name, string MimeType, ReadOnlyMemory<byte> Bytes);

/// <param name="BaseColor">Linear RGBA factor, multiplied with the texture when there is one.</param>
/// <param name="Image">Index into <see cref="GltfFile.Images"/> of the base colour texture.</param>
public sealed record GltfMaterial(string Name, Vector4 BaseColor, int? Image, float Metallic, float Roughness, Vector3 Emissive, bool Blend);

/// <summary>
/// Primitives holds triangle lists and may be empty.
/// </summary>
public sealed record GltfMesh(string Name, IReadOnlyList<GltfPrimitive> Primitives);

/// <param name="Joints">Four joint indices per vertex (indices into the skin's joint list), or null.</param>
/// <param name="Weights">Four weights per vertex, or null.</param>
/// <param name="Material">Index into <see cref="GltfFile.Materials"/>, or -1.</param>
/// <remarks><c>Colors</c> is COLOR_0: four floats (r, g, b, a) per vertex, or null.</remarks>
public sealed record GltfPrimitive(Vector3[] Positions, Vector3[]? Normals, Vector2[]? TexCoords, float[]? Joints, float[]? Weights, int[] Indices, int Material) { public float[]? Colors { get; init; } }

/// <param name="Joints">Node indices of the joints, in the order the vertices' joint indices use.</param>
/// <param name="InverseBind">Per joint: model space to the joint's bind space.</param>
public sealed record GltfSkin(string Name, int[] Joints, Matrix4x4[] InverseBind);

/// <summary>
/// Decides how many floats a key takes in GltfChannel.Values, so a new member also needs its width
/// set in ReadAnimation.
/// </summary>
public enum GltfPath { Translation, Rotation, Scale }

/// <param name="Values">Three (translation, scale) or four (rotation, x y z w) floats per key.</param>
public sealed record GltfChannel(int Node, GltfPath Path, float[] Times, float[] Values, bool Step);

/// <param name="Length">Seconds from 0 to the last key of any channel.</param>
public sealed record GltfAnimation(string Name, IReadOnlyList<GltfChannel> Channels, float Length);
