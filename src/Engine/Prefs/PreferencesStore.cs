// Engine preferences store: integers, floats and texts by text key, kept in one JSON file under the data
// directory. A change is made in memory at once and written by a worker off the game thread (a write with
// its flushes takes milliseconds, up to tens on a busy disk): changes that come while a write is under way
// are gathered into the next one, so the file is never more than one write behind. Each write is atomic
// (temporary file, flush to disk, rename, flush of the directory), so a kill at any moment leaves either
// the old or the new file. A scene change and the end of the run wait for the write under way.
//
// Nothing the disk does reaches the game: a write that fails keeps every value in memory, is tried again
// at the next change and at exit, and is reported once (one log line with the reason and
// <see cref="Problem"/>, which the game shows as a notice), on the game's own thread at its next frame. A
// file that cannot be read, whatever it holds (bad JSON, nulls, duplicate keys, numbers out of range,
// binary, a folder, a device), is moved aside under a name that never replaces an earlier backup, reported
// once, and the store starts empty. Reads are bounded by <see cref="MaxFileBytes"/>.
using System.Text;
using System.Text.Json;

namespace Engine;

public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    /// <summary>Largest file read (a real one holds a few hundred bytes); anything longer is treated as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly PrefsFileSystem _fs;
    // _values, the change count and the outcome of the last write are shared with the writer under _gate;
    // only the owner's thread changes the values. _writing lets one write run at a time.
    private readonly object _gate = new(), _writing = new();
    private long _version, _savedVersion, _triedVersion;
    private long _sizeBound = 2; // an upper bound of the written file's size (see EntryBound)
    private int _writerQueued;
    private volatile bool _busy; // a write is under way
    private volatile int _outcome; // a WriteOutcome: of the last write, until the owner's thread reports it
    private string? _failReason;
    private Exception? _failError;
    private readonly WaitCallback _writeInBackground;
    // The damaged file could not be moved aside: writing would destroy it, so nothing is written this run.
    private bool _blocked;

    /// <summary>A store kept in memory only (tests, or a run without a data directory).</summary>
    public PreferencesStore() : this(null, PrefsFileSystem.Disk) { }

    /// <summary>A store kept in <paramref name="dataDir"/>/prefs.json.</summary>
    public PreferencesStore(string dataDir) : this(dataDir, PrefsFileSystem.Disk) { }

    /// <summary>A store kept in <paramref name="dataDir"/>/prefs.json through <paramref name="fileSystem"/> (tests inject failures).</summary>
    public PreferencesStore(string? dataDir, PrefsFileSystem fileSystem)
    {
        _fs = fileSystem;
        _writeInBackground = _ => WriteFromWorker();
        if (dataDir is null) return;
        _path = System.IO.Path.Combine(dataDir, FileName);
        try { _fs.CreateDirectory(dataDir); }
        catch (Exception e) when (IsFileError(e)) { Report(PrefsFileSystem.Reason(e), e); }
        Load();
    }

    private enum WriteOutcome { None, Saved, Failed }

    public string? FilePath => _path;
    /// <summary>Path of the backup made of an unreadable file, if one was made.</summary>
    public string? BackupPath { get; private set; }
    /// <summary>Why the values cannot be saved just now ("the disk is full"); null while everything is on disk.</summary>
    public string? Problem { get; private set; }
    /// <summary>Set when the file found at start could not be read and the store started with defaults.</summary>
    public string? LoadProblem { get; private set; }
    /// <summary>Changes not yet on disk.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _savedVersion != _version; } }
    /// <summary>Raised once per failure (not at every retry), with the reason.</summary>
    public event Action<string>? ProblemReported;

    public IReadOnlyDictionary<string, object> All => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float; NaN and infinities are refused (logged, the old value stays), as no file could hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"preference '{Log.Printable(key)}': {value} is not a finite number; not stored");
            return;
        }
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var old)) return;
            _values.Remove(key);
            _sizeBound -= EntryBound(key, old);
            _version++;
        }
        Changed();
    }

    public void DeleteAll()
    {
        lock (_gate) { if (_values.Count == 0) return; _values.Clear(); _sizeBound = 2; _version++; }
        Changed();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var had = _values.TryGetValue(key, out var old);
            if (had && old!.Equals(value)) return;
            var bound = _sizeBound - (had ? EntryBound(key, old!) : 0) + EntryBound(key, value);
            _values[key] = value;
            // A file larger than the read limit would be discarded at the next start, gold and consent with it:
            // a value that would make it so is refused, so that every file written can be read back.
            if (bound > MaxFileBytes && Serialize().Length > MaxFileBytes)
            {
                if (had) _values[key] = old!;
                else _values.Remove(key);
                Log.Warning($"preference '{Log.Printable(key.Length > 80 ? key[..80] + "..." : key)}': the value would make the preferences file larger than {MaxFileBytes} bytes; not stored");
                return;
            }
            _sizeBound = bound;
            _version++;
        }
        Changed();
    }

    // A bound on an entry's written size from the lengths alone (a character takes at most six bytes escaped,
    // an entry's frame and number fit in 64), kept as a sum so that the exact size is only worked out near
    // the limit.
    private static long EntryBound(string key, object value) => 6L * key.Length + (value is string t ? 6L * t.Length : 0) + 64;

    private void RecountSizeBound()
    {
        long bound = 2;
        foreach (var (k, v) in _values) bound += EntryBound(k, v);
        _sizeBound = bound;
    }

    // One worker at a time is queued: a change made while it waits or writes is picked up by it or by the
    // next one, which waits for the write under way.
    private void Changed()
    {
        if (_path is null) { lock (_gate) _savedVersion = _version; return; }
        if (Interlocked.Exchange(ref _writerQueued, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_writeInBackground, null);
    }

    private void WriteFromWorker()
    {
        Volatile.Write(ref _writerQueued, 0);
        try { Write(retryFailed: false); }
        catch (Exception e) { Log.Fault("preferences writer", e); }
    }

    /// <summary>Writes the file now and waits for it; true when the values are on disk. Never throws.</summary>
    public bool Save()
    {
        var saved = Write(retryFailed: true);
        ReportOutcome();
        return saved;
    }

    /// <summary>Waits until every change made so far has been written, or its write has failed (a scene change waits here).</summary>
    public void WaitForWrites()
    {
        // the usual case, between two steps of a run without a window: nothing changed since the last write
        if (!_busy && Volatile.Read(ref _writerQueued) == 0 && _outcome == (int)WriteOutcome.None && Volatile.Read(ref _triedVersion) == Volatile.Read(ref _version)) return;
        Write(retryFailed: false);
        ReportOutcome();
    }

    /// <summary>Writes what is not on disk yet, a failed write included (at exit).</summary>
    public void Flush() { if (HasUnsavedChanges) Save(); else ReportOutcome(); }

    /// <summary>Reports on the calling thread what the writer met since the last call (the runtime calls this every frame).</summary>
    public void ReportOutcome()
    {
        if (_outcome == (int)WriteOutcome.None) return; // the usual case: nothing new, no lock
        WriteOutcome outcome;
        string? reason;
        Exception? error;
        lock (_gate)
        {
            outcome = (WriteOutcome)_outcome; reason = _failReason; error = _failError;
            _outcome = (int)WriteOutcome.None; _failReason = null; _failError = null;
        }
        if (outcome == WriteOutcome.Failed) Report(reason ?? "the data folder cannot be written", error);
        else if (outcome == WriteOutcome.Saved && Problem is not null && !_blocked)
        {
            Problem = null;
            Log.Warning($"preferences saved again to {Log.Printable(_path ?? "")}");
        }
    }

    // Writes the values as they are when it starts; true when everything changed so far is on disk. A change
    // whose write failed is tried again only with retryFailed (a save asked for, the exit) or by the next
    // change. On any thread: what it meets is kept for ReportOutcome.
    private bool Write(bool retryFailed)
    {
        if (_path is null) return true;
        lock (_writing)
        {
            _busy = true;
            try { return WriteLocked(retryFailed); }
            finally { _busy = false; }
        }
    }

    private bool WriteLocked(bool retryFailed)
    {
        if (_path is not { } path) return true;
        {
            byte[] bytes;
            long version;
            lock (_gate)
            {
                if (_savedVersion == _version) return true;
                if (!retryFailed && _triedVersion == _version) return false;
                version = _version;
                Volatile.Write(ref _triedVersion, version);
                if (_blocked) { Fail(Problem ?? "the damaged preferences file is in the way", null); return false; }
                bytes = Serialize();
            }
            var tmp = path + ".tmp";
            try
            {
                _fs.WriteDurable(tmp, bytes);
                _fs.Replace(tmp, path);
            }
            catch (Exception e) when (IsFileError(e))
            {
                try { if (_fs.Exists(tmp) && !_fs.IsDirectory(tmp)) _fs.Delete(tmp); } catch (Exception d) when (IsFileError(d)) { }
                lock (_gate) Fail(PrefsFileSystem.Reason(e), e);
                return false;
            }
            // the rename is only durable once the directory entry is on disk; a failure here loses nothing now
            try { _fs.FlushDirectory(System.IO.Path.GetDirectoryName(path)!); } catch (Exception e) when (IsFileError(e)) { }
            lock (_gate)
            {
                _savedVersion = version;
                _outcome = (int)WriteOutcome.Saved; _failReason = null; _failError = null;
                return version == _version;
            }
        }
    }

    // under _gate
    private void Fail(string reason, Exception? e)
    {
        _outcome = (int)WriteOutcome.Failed;
        _failReason = reason;
        _failError = e;
    }

    private void Report(string reason, Exception? e)
    {
        if (Problem is not null) return; // once per failure, not at every retry
        Problem = reason;
        Log.Warning(e is null
            ? $"preferences cannot be saved: {reason}"
            : $"preferences cannot be saved to {Log.Printable(_path ?? "")}: {reason} ({Log.Printable(e.Message)}); kept in memory, tried again at the next change");
        ProblemReported?.Invoke(reason);
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;

    // Written straight through a JSON writer: the general serializer's first use built its type tables on the
    // game thread (13 ms and 60 KB on the step where the controls card first counted itself).
    private byte[] Serialize() => Serialize(_values);

    private static byte[] Serialize(IEnumerable<KeyValuePair<string, object>> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                w.WritePropertyName(k);
                switch (v)
                {
                    case int i: w.WriteStartObject(); w.WriteNumber("int", i); w.WriteEndObject(); break;
                    case float f: w.WriteStartObject(); w.WriteNumber("float", f); w.WriteEndObject(); break;
                    case string t: w.WriteStartObject(); w.WriteString("string", t); w.WriteEndObject(); break;
                    default: w.WriteNullValue(); break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // ---------------------------------------------------------------- loading

    private void Load()
    {
        if (_path is null) return;
        // A temporary file left by a kill during a write is incomplete or a duplicate: the main file wins.
        // (Only one copy of the game uses a data directory at a time, so it is not another copy's write.)
        try { if (_fs.Exists(_path + ".tmp") && !_fs.IsDirectory(_path + ".tmp")) _fs.Delete(_path + ".tmp"); } catch (Exception e) when (IsFileError(e)) { }
        bool exists;
        try { exists = _fs.Exists(_path); } catch (Exception e) when (IsFileError(e)) { exists = false; }
        if (!exists) return;

        string? bad;
        if (_fs.IsDirectory(_path)) bad = "it is a folder";
        else
        {
            try
            {
                var bytes = _fs.Read(_path, MaxFileBytes + 1);
                bad = bytes.Length > MaxFileBytes ? $"it is larger than {MaxFileBytes} bytes" : Parse(bytes, _values);
            }
            catch (Exception e) when (IsFileError(e)) { bad = e.Message; }
        }
        if (bad is null) { RecountSizeBound(); return; }
        _values.Clear();
        LoadProblem = bad;
        SetAside(bad);
    }

    /// <summary>Reads a preferences document into <paramref name="into"/>; returns what is wrong with it, or null.</summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, IDictionary<string, object> into)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..]; // a byte-order mark is valid UTF-8
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var k = p.Name;
                if (read.ContainsKey(k)) return $"key '{Log.Printable(k)}' appears twice";
                var o = p.Value;
                if (o.ValueKind != JsonValueKind.Object) return $"bad entry '{Log.Printable(k)}'";
                JsonProperty only = default;
                var n = 0;
                foreach (var q in o.EnumerateObject()) { only = q; n++; }
                if (n != 1) return $"bad entry '{Log.Printable(k)}'";
                var val = only.Value;
                object? v = only.Name switch
                {
                    "int" => val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out var i) ? i : null,
                    "float" => val.ValueKind == JsonValueKind.Number && val.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null,
                    "string" => val.ValueKind == JsonValueKind.String ? val.GetString() : null,
                    _ => null,
                };
                if (v is null) return $"bad value of '{Log.Printable(k)}'";
                read[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return "not valid JSON: " + e.Message;
        }
        foreach (var (k, v) in read) into[k] = v;
        return null;
    }

    private void SetAside(string why)
    {
        var path = _path!;
        // Millisecond names plus a counter: two backups made in the same second never replace each other.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        Exception? last = null;
        for (var n = 0; n < 100 && BackupPath is null; n++)
        {
            var name = path + ".corrupt-" + stamp + (n == 0 ? "" : "-" + n);
            try
            {
                if (_fs.Exists(name)) continue;
                _fs.MoveAside(path, name);
                BackupPath = name;
            }
            catch (Exception e) when (IsFileError(e)) { last = e; if (!_fs.Exists(path)) break; }
        }
        if (BackupPath is not null)
        {
            Log.Warning($"preferences file {Log.Printable(path)} could not be read ({Log.Printable(why)}); kept as {Log.Printable(BackupPath)}, starting with defaults");
            return;
        }
        _blocked = true;
        Problem = "the damaged settings file cannot be moved aside";
        Log.Warning($"preferences file {Log.Printable(path)} could not be read ({Log.Printable(why)}) nor moved aside ({Log.Printable(last?.Message ?? "no free name")}); starting with defaults and saving nothing this run");
        ProblemReported?.Invoke(Problem);
    }
}
