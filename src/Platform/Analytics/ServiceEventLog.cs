// Analytics on the player's machine: every event of the analytics, second-analytics and attribution
// stand-ins, and the ad network stand-in's record of each impression (card, format, personalised or not),
// is appended to <data dir>/analytics/events.jsonl, one JSON object a line:
//   {"time":"2026-12-23T17:04:05.123Z","sdk":"analytics","name":"Tovrin_Complete","params":{}}
// Each append is flushed at once. A line torn by a crash is skipped when the log is read, and the next
// append starts on a fresh line. The files are bounded: the live file is rotated when it grows past
// MaxFileBytes or holds events older than MaxFileAge, at most KeptFiles rotated files are kept, and
// rotated files older than MaxAge are deleted. A run without a data directory keeps events in memory only.
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Analytics;

public sealed class ServiceEventLog : EngineSystem
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const int RecentLength = 256;
    /// <summary>Most bytes read of one file (the live file is rotated at a few MiB); whatever lies beyond is not read.</summary>
    public const int MaxReadBytes = 16 << 20;

    private readonly List<AnalyticsRecord> _recent = new();
    private FileStream? _file;
    private DateTime _fileStarted;
    // A write failed: the next event tries again (the disk may have room by then), and the warning is given once.
    private bool _failing;

    public long MaxFileBytes { get; set; } = 1 << 20;
    public TimeSpan MaxFileAge { get; set; } = TimeSpan.FromDays(7);
    public TimeSpan MaxAge { get; set; } = TimeSpan.FromDays(30);
    public int KeptFiles { get; set; } = 4;
    /// <summary>The clock that stamps events (tests replace it).</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public static ServiceEventLog Of(GameRuntime runtime) => runtime.Subsystem<ServiceEventLog>();

    /// <summary>The folder of the log, or null when the run keeps no files.</summary>
    public string? Folder => Runtime?.Options.DataDir is { } d ? Path.Combine(d, FolderName) : null;
    public string? FilePath => Folder is { } f ? Path.Combine(f, FileName) : null;

    /// <summary>The latest events of this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Recent => _recent;

    /// <summary>Raised for every event appended (tests and collectors listen).</summary>
    public event Action<AnalyticsRecord>? Appended;

    public void ClearRecent() => _recent.Clear();

    /// <summary>Appends one event. Writing problems are logged once and never reach the caller.</summary>
    public void Append(string sdk, string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null)
    {
        var rec = new AnalyticsRecord(UtcNow().ToUniversalTime(), sdk, name, parameters ?? Array.Empty<KeyValuePair<string, object?>>());
        if (_recent.Count == RecentLength) _recent.RemoveAt(0);
        _recent.Add(rec);
        Write(rec);
        Appended?.Invoke(rec);
    }

    private void Write(AnalyticsRecord rec)
    {
        if (FilePath is not { } path) return;
        try
        {
            var line = Encoding.UTF8.GetBytes(ToJson(rec) + "\n");
            if (_file is not null && (_file.Length + line.Length > MaxFileBytes || rec.Time - _fileStarted > MaxFileAge))
            {
                _file.Dispose();
                _file = null;
                Rotate(path);
            }
            _file ??= Open(path, rec.Time);
            _file.Write(line);
            _file.Flush(flushToDisk: false);
            if (_failing)
            {
                _failing = false;
                Log.Warning($"analytics log: writing to {Log.Printable(path)} again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DropFile();
            if (_failing) return;
            _failing = true;
            Log.Warning($"analytics log: cannot write {Log.Printable(path)}: {Log.Printable(e.Message)}; events are kept in memory, the next one tries again");
        }
    }

    private void DropFile()
    {
        var f = _file;
        _file = null;
        if (f is null) return;
        try { f.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private FileStream Open(string path, DateTime now)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        PruneOld(path, now);
        if (File.Exists(path))
        {
            var first = ReadFile(path).FirstOrDefault();
            if (first is not null && now - first.Time > MaxFileAge) Rotate(path);
        }
        // unbuffered: each line goes to the system at once, and a write the disk refuses leaves nothing
        // behind in the stream for the close to try again
        var f = DataFile.OpenAppend(path);
        try
        {
            _fileStarted = now;
            if (f.Length > 0)
            {
                _fileStarted = ReadFile(path).FirstOrDefault()?.Time ?? now;
                // a torn last line (the game stopped mid-write) must not swallow the next event
                using var r = DataFile.OpenRead(path);
                r.Seek(-1, SeekOrigin.End);
                if (r.ReadByte() != '\n') f.WriteByte((byte)'\n');
            }
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    private void Rotate(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        string Numbered(int i) => Path.Combine(dir, $"events.{i}.jsonl");
        if (File.Exists(Numbered(KeptFiles))) File.Delete(Numbered(KeptFiles));
        for (var i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
        if (File.Exists(path)) File.Move(path, Numbered(1), overwrite: true);
    }

    private void PruneOld(string path, DateTime now)
    {
        var dir = Path.GetDirectoryName(path)!;
        foreach (var f in Directory.GetFiles(dir, "events.*.jsonl"))
            if (now - File.GetLastWriteTimeUtc(f) > MaxAge) File.Delete(f);
    }

    public override void Dispose()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
    }

    // ---------------------------------------------------------------- the line format

    public static string ToJson(AnalyticsRecord rec)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", rec.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("sdk", rec.Sdk);
            w.WriteString("name", rec.Name);
            w.WritePropertyName("params");
            WriteParams(w, rec.Params);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteParams(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, object?>> ps)
    {
        w.WriteStartObject();
        foreach (var (k, v) in ps)
        {
            w.WritePropertyName(k);
            switch (v)
            {
                case null: w.WriteNullValue(); break;
                case string s: w.WriteStringValue(s); break;
                case bool b: w.WriteBooleanValue(b); break;
                case int i: w.WriteNumberValue(i); break;
                case long l: w.WriteNumberValue(l); break;
                case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                case IEnumerable<KeyValuePair<string, string>> map:
                    w.WriteStartObject();
                    foreach (var (mk, mv) in map) w.WriteString(mk, mv);
                    w.WriteEndObject();
                    break;
                default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Reads the events of one file, oldest first; lines that do not parse (a torn last line) are skipped.</summary>
    public static IEnumerable<AnalyticsRecord> ReadFile(string path)
    {
        string[] lines;
        try { lines = Encoding.UTF8.GetString(DataFile.Read(path, MaxReadBytes)).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { yield break; }
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var rec = ParseLine(line);
            if (rec is not null) yield return rec;
        }
    }

    /// <summary>Every event kept in a data directory, oldest file first.</summary>
    public static List<AnalyticsRecord> ReadAll(string dataDir)
    {
        var dir = Path.Combine(dataDir, FolderName);
        var all = new List<AnalyticsRecord>();
        if (!Directory.Exists(dir)) return all;
        var rotated = Directory.GetFiles(dir, "events.*.jsonl")
            .Select(f => (f, n: int.TryParse(Path.GetFileName(f).Split('.')[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0))
            .OrderByDescending(x => x.n).Select(x => x.f);
        foreach (var f in rotated) all.AddRange(ReadFile(f));
        var live = Path.Combine(dir, FileName);
        if (File.Exists(live)) all.AddRange(ReadFile(live));
        return all;
    }

    // Whatever a damaged line holds (a null, an array, a number where a text goes, deep nesting), it is
    // skipped: one bad line must never stop the lines after it from being read, nor the log from opening.
    /// <summary>One line of the log as a record, or null when the line is damaged in any way.</summary>
    public static AnalyticsRecord? ParseLine(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            if (Text(r, "time") is not { } timeText || Text(r, "sdk") is not { } sdk || Text(r, "name") is not { } name) return null;
            if (!DateTime.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)) return null;
            var ps = new List<KeyValuePair<string, object?>>();
            if (r.TryGetProperty("params", out var p) && p.ValueKind == JsonValueKind.Object)
                foreach (var prop in p.EnumerateObject())
                    ps.Add(new(prop.Name, prop.Value.ValueKind switch
                    {
                        JsonValueKind.String => prop.Value.GetString(),
                        JsonValueKind.Number => prop.Value.GetDouble(),
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        JsonValueKind.Null => null,
                        _ => prop.Value.GetRawText(),
                    }));
            return new AnalyticsRecord(time, sdk, name, ps);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException) { return null; }
    }

    private static string? Text(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

