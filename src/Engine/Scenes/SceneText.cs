// Engine scenes: reading scene files, templates and the scene list before they are interpreted. Reads are
// bounded (a device or a runaway file is an error, not an exhausted memory), and every text and key of the
// document is checked once to be valid Unicode, so that the loader can read them without surprises. Both
// report through SceneFileException with the file, the object path and the field.
using System.Text.Json;

namespace Engine;

public static class SceneText
{
    /// <summary>Largest scene, template or list file read (a large level is a few hundred KB).</summary>
    public const int MaxFileBytes = 16 << 20;
    /// <summary>Most objects one load may build, templates included (a large level builds a few thousand).</summary>
    public const int MaxObjects = 200_000;
    /// <summary>Deepest nesting of templates inside templates.</summary>
    public const int MaxTemplateDepth = 32;

    internal static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 128 };

    /// <summary>Reads a file of at most <see cref="MaxFileBytes"/>.</summary>
    public static byte[] Read(string path, string objectPath = "", string field = "")
    {
        try
        {
            if (FileKind.NotRegular(path) is { } kind) throw new IOException(kind);
            using var fs = DataFile.OpenRead(path);
            var bytes = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
            {
                bytes.Write(buffer, 0, n);
                if (bytes.Length > MaxFileBytes) throw new SceneFileException(path, objectPath, field, $"the file is larger than the limit of {MaxFileBytes} bytes");
            }
            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SceneFileException(path, objectPath, field, "cannot read the file: " + e.Message);
        }
    }

    /// <summary>Parses a JSON document and checks all of its texts and keys; bad JSON is a SceneFileException.</summary>
    public static JsonDocument Parse(string path, ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, JsonOptions); }
        catch (JsonException e) { throw new SceneFileException(path, "", "", $"not valid JSON (line {e.LineNumber + 1}): {Log.Printable(e.Message)}"); }
        try { CheckTexts(doc.RootElement, path, "", ""); }
        catch { doc.Dispose(); throw; }
        return doc;
    }

    public static JsonDocument Parse(string path, string text) => Parse(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The text of a key, for error messages (an empty key is shown as "").</summary>
    public static string KeyName(string key) => key.Length == 0 ? "\"\"" : Log.Printable(key);

    // The object path follows the "name" of each object on the way down, the field the last key.
    private static void CheckTexts(JsonElement e, string file, string objectPath, string field)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (!TryText(e, out _)) throw new SceneFileException(file, objectPath, KeyName(field), "a text that is not valid Unicode (a lone surrogate)");
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var x in e.EnumerateArray()) CheckTexts(x, file, objectPath, $"{field}[{i++}]");
                break;
            case JsonValueKind.Object:
                // keys first: a key with a broken escape makes even a lookup by name fail
                var props = new List<(string? key, JsonElement value)>();
                foreach (var p in e.EnumerateObject())
                {
                    string? key;
                    try { key = p.Name; } catch (InvalidOperationException) { key = null; }
                    props.Add((key, p.Value));
                }
                var isObject = field.Length == 0 || field.StartsWith("objects[", StringComparison.Ordinal) || field.StartsWith("children[", StringComparison.Ordinal);
                if (isObject)
                    foreach (var (k, v) in props)
                        if (k == "name" && v.ValueKind == JsonValueKind.String && TryText(v, out var name)) { objectPath += "/" + Log.Printable(name); break; }
                foreach (var (k, v) in props)
                {
                    if (k is null) throw new SceneFileException(file, objectPath, "(key)", "a key that is not valid Unicode (a lone surrogate)");
                    CheckTexts(v, file, objectPath, k);
                }
                break;
        }
    }

    private static bool TryText(JsonElement e, out string text)
    {
        try { text = e.GetString() ?? ""; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }
}
