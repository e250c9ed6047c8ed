// Engine preferences store: integers, floats and texts by text key, kept in one JSON file under the data
// directory. Every change is written at once and atomically (temporary file, flush to disk, rename), so a
// kill at any moment leaves either the old or the new file. An unreadable file is moved aside as a backup,
// reported once, and the store starts empty.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>A store kept in memory only (tests, or a run without a data directory).</summary>
    public PreferencesStore() { }

    /// <summary>A store kept in <paramref name="dataDir"/>/prefs.json.</summary>
    public PreferencesStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        _path = System.IO.Path.Combine(dataDir, FileName);
        Load();
    }

    public string? FilePath => _path;
    /// <summary>Path of the backup made of an unreadable file, if one was made.</summary>
    public string? BackupPath { get; private set; }

    public IReadOnlyDictionary<string, object> All => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }
    public void DeleteAll() { _values.Clear(); Save(); }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Writes the file now (every change already does).</summary>
    public void Save()
    {
        if (_path is null) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values)
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, _path, overwrite: true);
    }

    private void Load()
    {
        if (_path is null) return;
        // A temporary file left by a kill during a write is incomplete or a duplicate: the main file wins.
        try { if (File.Exists(_path + ".tmp")) File.Delete(_path + ".tmp"); } catch (IOException) { }
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(_path)) as JsonObject ?? throw new FormatException("not a JSON object");
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1) throw new FormatException($"bad entry '{k}'");
                var (kind, val) = o.First();
                _values[k] = kind switch
                {
                    "int" => val!.GetValue<int>(),
                    "float" => val!.GetValue<float>(),
                    "string" => val!.GetValue<string>(),
                    _ => throw new FormatException($"bad kind '{kind}' of '{k}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _values.Clear();
            BackupPath = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(_path, BackupPath, overwrite: true); } catch (IOException) { BackupPath = null; }
            Log.Warning($"preferences file {_path} could not be read ({e.Message}); kept as {BackupPath ?? "(no backup)"}, starting with defaults");
        }
    }
}
