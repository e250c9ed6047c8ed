using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests.Robustness;

/// <summary>
/// Seeded mutations of text inputs (JSON content, replays, argument lists): structure-aware changes that keep
/// the document valid JSON but put wrong, absurd or hostile values in it, and raw text damage.
/// </summary>
public sealed class Mutator(ulong seed)
{
    private readonly RandomSource _r = new(seed);

    /// <summary>Values that broke loaders before, or sit on the edges of what they accept.</summary>
    public static readonly string[] JsonTokens =
    [
        "null", "true", "false", "0", "-1", "1.5", "1e39", "-1e39", "1e308", "1e9", "500000000", "2147483647", "2147483648",
        "-2147483649", "99999999999999999999", "\"\"", "\" \"", "\"\\ud800\"", "\"x\\udc00\"", "\"\\u0000\"", "\"a\\u0000b\"",
        "\"../x\"", "\"/\"", "\"/Nowhere/At/All\"", "\".\"", "\"..\"", "\"#\"", "\":\"", "\"a:b.c\"", "\"\\n\\r\\t\\u001b\"",
        "{}", "[]", "[[]]", "[1,2,3]", "[1,2,3,4,5]", "{\"\":1}", "{\"name\":\"X\"}", "[\"a\"]", "\"#ff00zz\"", "\"NaN\"",
    ];

    /// <summary>Keys the scene format knows, so that added keys reach deep code paths.</summary>
    public static readonly string[] JsonKeys =
    [
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set",
        "type", "fields", "enabled", "objects", "file", "", "\u0000", "int", "float", "string",
    ];

    public int Next(int max) => _r.Range(0, max);
    public bool Chance(int percent) => _r.Range(0, 100) < percent;
    public T Pick<T>(IReadOnlyList<T> list) => list[_r.Range(0, list.Count)];

    /// <summary>One to three changes to a JSON document: mostly structural, sometimes raw text damage.</summary>
    public string MutateJson(string text)
    {
        var n = 1 + Next(3);
        for (var i = 0; i < n; i++)
            text = Chance(70) ? MutateStructure(text) : MutateText(text, JsonTokens);
        return text;
    }

    private string MutateStructure(string text)
    {
        try { return MutateStructureCore(text); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Text.Json.JsonException) { return MutateText(text, JsonTokens); }
    }

    private string MutateStructureCore(string text)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip }); }
        catch (Exception) { return MutateText(text, JsonTokens); }
        if (root is null) return MutateText(text, JsonTokens);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = Pick(nodes);
        switch (Next(6))
        {
            case 0: // a value of another kind in its place (written as text: some tokens are not valid for JsonNode)
            case 1:
                return ReplaceInText(root, target, Pick(JsonTokens));
            case 2: // another part of the document in its place (an object where a number goes, a subtree twice)
                return ReplaceInText(root, target, Pick(nodes).ToJsonString());
            case 3: // a key added, often a known one with a hostile value
                if (target is JsonObject addTo)
                    return ReplaceInText(root, addTo, InsertKey(addTo.ToJsonString(), $"\"{Escape(Pick(JsonKeys))}\": {Pick(JsonTokens)}"));
                return ReplaceInText(root, target, Pick(JsonTokens));
            case 4: // a key written twice
                if (target is JsonObject dup && dup.Count > 0)
                {
                    var (k, v) = dup.ElementAt(Next(dup.Count));
                    return ReplaceInText(root, dup, InsertKey(dup.ToJsonString(), $"\"{Escape(k)}\": {v?.ToJsonString() ?? "null"}"));
                }
                return ReplaceInText(root, target, Pick(JsonTokens));
            default: // an entry taken out
                if (target.Parent is JsonObject po) { po.Remove(po.First(p => ReferenceEquals(p.Value, target)).Key); return root.ToJsonString(); }
                if (target.Parent is JsonArray pa) { pa.Remove(target); return root.ToJsonString(); }
                return MutateText(text, JsonTokens);
        }
    }

    private static string InsertKey(string objectJson, string member)
        => objectJson == "{}" ? "{" + member + "}" : "{" + member + "," + objectJson[1..];

    // Marks the node, writes the document and swaps the marker for raw text (which may be invalid on purpose).
    private string ReplaceInText(JsonNode root, JsonNode target, string raw)
    {
        var marker = $"\"@@fuzz{_r.NextUInt()}@@\"";
        if (ReferenceEquals(root, target)) return raw;
        var placeholder = JsonValue.Create(marker.Trim('"'));
        switch (target.Parent)
        {
            case JsonObject o: o[o.First(p => ReferenceEquals(p.Value, target)).Key] = placeholder; break;
            case JsonArray a: a[a.IndexOf(target)] = placeholder; break;
            default: return raw;
        }
        return root.ToJsonString().Replace(marker, raw, StringComparison.Ordinal);
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) if (v is not null) Collect(v, into);
    }

    private static string Escape(string key)
    {
        var sb = new StringBuilder();
        foreach (var c in key) sb.Append(c < ' ' || c == '"' || c == '\\' ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }

    /// <summary>Raw damage: a span replaced by a token, cut out, copied elsewhere, a character changed, the end cut off.</summary>
    public string MutateText(string text, IReadOnlyList<string> tokens)
    {
        if (text.Length == 0) return Pick(tokens);
        var at = Next(text.Length);
        var len = Math.Min(text.Length - at, Next(12));
        switch (Next(5))
        {
            case 0: return text[..at] + Pick(tokens) + text[(at + len)..];
            case 1: return text[..at] + text[(at + len)..];
            case 2: var from = Next(text.Length); var l = Math.Min(text.Length - from, 1 + Next(40)); return text[..at] + text.Substring(from, l) + text[at..];
            case 3: return text[..at] + (char)Pick(new[] { 0, 0x1b, '\n', '\r', '"', '\\', '{', '}', '[', ']', ',', 0xD800, 0xFFFF, 'x' }) + text[Math.Min(text.Length, at + 1)..];
            default: return text[..at];
        }
    }

    /// <summary>Line-level changes to a replay: arguments swapped for edge values, lines copied, cut or broken.</summary>
    public string MutateLines(string text, IReadOnlyList<string> tokens)
    {
        var lines = text.Split('\n').ToList();
        var n = 1 + Next(3);
        for (var i = 0; i < n && lines.Count > 0; i++)
        {
            var li = Next(lines.Count);
            var parts = lines[li].Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            switch (Next(5))
            {
                case 0:
                case 1:
                    if (parts.Count > 0) parts[Next(parts.Count)] = Pick(tokens);
                    lines[li] = string.Join(' ', parts);
                    break;
                case 2: lines.Insert(Next(lines.Count + 1), lines[li]); break;
                case 3: lines.RemoveAt(li); break;
                default: lines[li] = MutateText(lines[li], tokens); break;
            }
        }
        return string.Join('\n', lines);
    }
}
