// Engine scenes: the build list, scenes by index and name. A scene comes from a scene file or a builder in code.
namespace Engine;

public sealed class SceneList
{
    private readonly List<SceneEntry> _entries = new();
    public IReadOnlyList<SceneEntry> Entries => _entries;
    public int Count => _entries.Count;

    public int Add(string name, string file) { _entries.Add(new SceneEntry(name, file, null)); return _entries.Count - 1; }
    public int Add(string name, Action<Scene> builder) { _entries.Add(new SceneEntry(name, null, builder)); return _entries.Count - 1; }

    /// <summary>
    /// Points entry <paramref name="index"/> at another scene file (absolute, or relative to the content folder),
    /// keeping its name and index: every later load of that entry, by index, by name or in the background,
    /// reads the new file. A game with several levels behind one scene name chooses the level this way.
    /// </summary>
    public void SetFile(int index, string file)
    {
        if ((uint)index >= (uint)_entries.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with index {index} in the build list");
        var e = _entries[index];
        if (e.File is null) throw new InvalidOperationException($"scene '{e.Name}' is built in code and has no file to change");
        _entries[index] = new SceneEntry(e.Name, file, null);
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _entries.Count; i++) if (_entries[i].Name == name) return i;
        return -1;
    }

    /// <summary>Reads a list file: a JSON array of { "name": ..., "file": ... } in index order; anything else is a SceneFileException.</summary>
    public static SceneList FromFile(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) throw new SceneFileException(path, "", "", "the scene list is missing");
        return Parse(path, SceneText.Read(path));
    }

    /// <summary>Reads a list file's content (scene files are relative to the folder of <paramref name="path"/>).</summary>
    public static SceneList Parse(string path, byte[] bytes)
    {
        var list = new SceneList();
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        using var doc = SceneText.Parse(path, bytes);
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Array)
            throw new SceneFileException(path, "", "", "the scene list must be a JSON array");
        var i = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != System.Text.Json.JsonValueKind.Object || !e.TryGetProperty("name", out var n) || !e.TryGetProperty("file", out var f)
                || n.ValueKind != System.Text.Json.JsonValueKind.String || f.ValueKind != System.Text.Json.JsonValueKind.String)
                throw new SceneFileException(path, $"[{i}]", "", "each entry needs a \"name\" and a \"file\" text");
            var name = n.GetString()!;
            var file = f.GetString()!;
            if (name.Length == 0) throw new SceneFileException(path, $"[{i}]", "name", "a scene needs a name");
            // a name is given on the command line and printed in lists: a line break or an escape has no place in it
            if (name.Any(char.IsControl)) throw new SceneFileException(path, $"[{i}]", "name", $"bad scene name '{Log.Printable(name)}'");
            if (file.Length == 0 || file.Any(char.IsControl)) throw new SceneFileException(path, $"[{i}]", "file", $"bad file name '{Log.Printable(file)}'");
            list.Add(name, System.IO.Path.Combine(dir, file));
            i++;
        }
        if (list.Count == 0) throw new SceneFileException(path, "", "", "the scene list is empty");
        return list;
    }
}
