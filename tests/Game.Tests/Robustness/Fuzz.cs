using System.Text;
using Engine;

namespace Game.Tests.Robustness;

/// <summary>What a fuzz run found: cases refused by the loader's own error, accepted, other exceptions, hangs.</summary>
public sealed class FuzzReport(string name)
{
    public string Name { get; } = name;
    public int Cases;
    public int OwnErrors;
    public int Accepted;
    public int Hangs;
    public List<string> Others { get; } = new();
    public override string ToString() => $"{Name}: {Cases} cases, {OwnErrors} refused with the loader's own error, {Accepted} accepted, {Others.Count} other exceptions, {Hangs} hangs";
}

/// <summary>
/// Seeded mutation runs over the shipped content and the game's other inputs. Each case must end in the input's
/// own error (SceneFileException, FormatException of a replay, OptionException, a preferences file set aside)
/// or be accepted; anything else is recorded. A case that runs past <see cref="CaseLimit"/> counts as a hang.
/// Everything stays in memory except the command-line runs, which write only under the given folder.
/// </summary>
public static class Fuzz
{
    public static TimeSpan CaseLimit { get; set; } = TimeSpan.FromSeconds(20);

    private enum Outcome { Accepted, OwnError }

    // Cases run on a worker thread, watched from the calling one; a hung case ends the run.
    private static FuzzReport Run(string name, int cases, Func<int, Outcome> oneCase)
    {
        var report = new FuzzReport(name);
        var current = -1;
        var started = 0L;
        var done = false;
        var quietBefore = Log.ToConsole;
        Log.ToConsole = false; // faults of components made from odd content are logged, and expected
        var worker = new Thread(() =>
        {
            for (var i = 0; i < cases; i++)
            {
                Volatile.Write(ref started, Environment.TickCount64);
                Volatile.Write(ref current, i);
                try
                {
                    if (oneCase(i) == Outcome.Accepted) report.Accepted++; else report.OwnErrors++;
                }
                catch (Exception e)
                {
                    lock (report.Others) report.Others.Add($"case {i}: {e.GetType().Name}: {Log.Printable(e.Message)} at {Log.Printable(e.StackTrace?.Split('\n').FirstOrDefault()?.Trim())}");
                }
                report.Cases++;
            }
            Volatile.Write(ref done, true);
        }, 64 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + name };
        worker.Start();
        try
        {
            while (!Volatile.Read(ref done))
            {
                if (worker.Join(100)) break;
                if (Environment.TickCount64 - Volatile.Read(ref started) > CaseLimit.TotalMilliseconds && Volatile.Read(ref current) >= 0)
                {
                    report.Hangs++;
                    report.Others.Add($"case {Volatile.Read(ref current)}: still running after {CaseLimit.TotalSeconds} s");
                    break;
                }
            }
        }
        finally { Log.ToConsole = quietBefore; }
        return report;
    }

    // ------------------------------------------------------------------ scenes, templates, scene list

    /// <summary>Mutated scene files (7 in 10 cases), templates placed by a small scene (2 in 10) and scene lists (1 in 10).</summary>
    public static FuzzReport Scenes(int cases, ulong seed)
    {
        GameSetup.RegisterAssemblies();
        var content = GameSetup.DefaultContentDir;
        var scenes = Directory.GetFiles(Path.Combine(content, "scenes"), "*.json").Order(StringComparer.Ordinal).Select(f => (path: f, text: File.ReadAllText(f))).ToArray();
        var templates = Directory.GetFiles(Path.Combine(content, "templates"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => (name: Path.GetFileNameWithoutExtension(f), text: File.ReadAllText(f))).ToArray();
        var listPath = Path.Combine(content, "scenes.json");
        var list = File.ReadAllText(listPath);
        var m = new Mutator(seed);
        return Run("scene files, templates and the scene list", cases, i =>
        {
            var kind = i % 10;
            try
            {
                if (kind < 7)
                {
                    var (path, text) = m.Pick(scenes);
                    SceneFile.ParseText(path, m.MutateJson(text)).Populate(new Scene("fuzz"), content);
                }
                else if (kind < 9)
                {
                    var (name, text) = m.Pick(templates);
                    var mutated = Encoding.UTF8.GetBytes(m.MutateJson(text));
                    var host = $$"""{ "objects": [ { "name": "Holder", "children": [ { "template": "{{name}}", "name": "Probe" } ] } ] }""";
                    SceneFile.ParseText(Path.Combine(content, "scenes", "template-check.json"), host)
                        .Populate(new Scene("fuzz"), content, n => n == name ? mutated : null);
                }
                else SceneList.Parse(listPath, Encoding.UTF8.GetBytes(m.MutateJson(list)));
                return Outcome.Accepted;
            }
            catch (SceneFileException e) when (e.File.Length > 0) { return Outcome.OwnError; }
        });
    }

    // ------------------------------------------------------------------ replays

    private static readonly string[] ReplayTokens =
    [
        "NaN", "Infinity", "-Infinity", "1e39", "-1e39", "99999", "2147483647", "-2147483648", "9223372036854775807", "-1", "0", "5",
        "W", "Space", "Escape", "Left", "Middle", "Count", "None", "w", "W,A", "", "key-down", "key-up", "mouse-down", "look", "axis",
        "wheel", "step", "seed", "scene", "end", "expect-pref", "expect-text", "click", "pointer-down", "/Canvas/Nowhere", "replay", "1",
        "#", "1.5", "\u0000", "\u001b[2J", "prefs", "pref", "int", "float", "string", "Gold", "%ED%A0%80", "%00", "-",
    ];

    /// <summary>Mutated committed replays: parsed, and the ones that parse are played for their first frames on an empty scene.</summary>
    public static FuzzReport Replays(int cases, ulong seed, string replayDir)
    {
        var sources = Directory.GetFiles(replayDir, "*.replay").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var m = new Mutator(seed);
        return Run("replays", cases, i =>
        {
            ReplayScript script;
            try { script = ReplayScript.Parse(m.MutateLines(m.Pick(sources), ReplayTokens), "fuzz.replay"); }
            catch (FormatException) { return Outcome.OwnError; }
            using var host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), Seed = script.Seed, FixedStep = script.Step });
            host.Run(_ => { });
            var player = new ReplayPlayer(host.Runtime, script);
            try
            {
                var frames = Math.Min(script.EndFrame, 30);
                for (var f = 0; f < frames; f++) { host.Frame(); player.CheckAfterFrame(); }
            }
            finally { player.Detach(); }
            return Outcome.Accepted;
        });
    }

    // ------------------------------------------------------------------ preferences file

    /// <summary>A disk in memory for the preferences store.</summary>
    private sealed class MemoryDisk : PrefsFileSystem
    {
        public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
        public override void CreateDirectory(string dir) { }
        public override bool Exists(string path) => Files.ContainsKey(path);
        public override bool IsDirectory(string path) => false;
        public override byte[] Read(string path, int limit) => Files[path].Length > limit ? Files[path][..limit] : Files[path];
        public override void WriteDurable(string path, byte[] bytes) => Files[path] = bytes;
        public override void Replace(string from, string to) { Files[to] = Files[from]; Files.Remove(from); }
        public override void MoveAside(string from, string to) { Files[to] = Files[from]; Files.Remove(from); }
        public override void Delete(string path) => Files.Remove(path);
        public override void FlushDirectory(string dir) { }
    }

    private const string SamplePrefs = """{ "Gold": { "int": 250 }, "volume": { "float": 0.5 }, "name": { "string": "Tovrin" }, "ConsentAd": { "int": 1 } }""";

    /// <summary>Mutated preference files: the store always starts (with the values or set aside), holds only finite numbers and saves again.</summary>
    public static FuzzReport Preferences(int cases, ulong seed)
    {
        var m = new Mutator(seed);
        return Run("preferences file", cases, i =>
        {
            var disk = new MemoryDisk();
            var dir = "/fuzz-prefs";
            var file = Path.Combine(dir, PreferencesStore.FileName);
            disk.Files[file] = i % 7 == 0 ? RandomBytes(m) : Encoding.UTF8.GetBytes(m.MutateJson(SamplePrefs));
            var store = new PreferencesStore(dir, disk);
            foreach (var (k, v) in store.All)
                if (v is float f && !float.IsFinite(f)) throw new InvalidDataException($"'{k}' loaded as {f}");
            store.SetInt("Gold", 777);
            if (!store.Save() || new PreferencesStore(dir, disk).GetInt("Gold") != 777) throw new InvalidDataException("the store did not save again");
            return store.BackupPath is null ? Outcome.Accepted : Outcome.OwnError;
        });
    }

    private static byte[] RandomBytes(Mutator m)
    {
        var b = new byte[m.Next(300)];
        for (var k = 0; k < b.Length; k++) b[k] = (byte)m.Next(256);
        return b;
    }

    private const string SampleEvent = """{"time":"2026-12-23T17:04:05.123Z","sdk":"analytics","name":"ad_impression","params":{"ad_platform":"AppLovin","value":0.5,"map":{"a":"b"}}}""";

    /// <summary>Mutated lines of the analytics log: each one is read as an event or skipped, never anything else.</summary>
    public static FuzzReport EventLines(int cases, ulong seed)
    {
        var m = new Mutator(seed);
        return Run("analytics log line", cases, i =>
        {
            var line = i % 7 == 0 ? Encoding.UTF8.GetString(RandomBytes(m)) : m.MutateJson(SampleEvent);
            var rec = Platform.Analytics.ServiceEventLog.ParseLine(line);
            if (rec is null) return Outcome.OwnError;
            if (rec.Sdk is null || rec.Name is null || rec.Params is null) throw new InvalidDataException("an event was read with a missing part");
            return Outcome.Accepted;
        });
    }

    // ------------------------------------------------------------------ command line

    private static readonly string[] OptionNames =
    [
        "--headless", "--scene", "--seed", "--seconds", "--frames", "--fixed-step", "--data-dir", "--replay", "--record", "--dump-state",
        "--bench", "--log", "--screenshot", "--windowed", "--fullscreen", "--width", "--height", "--quality", "--dev", "--bogus", "-h",
    ];
    private static readonly HashSet<string> PathOptions = ["--data-dir", "--replay", "--record", "--dump-state", "--bench", "--log", "--screenshot"];
    private static readonly string[] Values =
    [
        "", " ", "0", "1", "2", "-1", "3", "1e400", "NaN", "Infinity", "0.0001", "99999999999999999999", "16384", "100000", "Menu",
        "House", "NoScene", "x\ny", "a\r\u001b[31mb", "\u0000", "--", "-", "1.5",
    ];

    /// <summary>
    /// Mutated argument lists: parsing ends in an OptionException or succeeds; every <paramref name="runEvery"/>-th case also runs
    /// the game headless for two frames with every path option pointing inside <paramref name="root"/>, and must exit 0, 1 or 2
    /// with at most one escaped line of error.
    /// </summary>
    public static FuzzReport CommandLine(int cases, ulong seed, string root, int runEvery)
    {
        var m = new Mutator(seed);
        var replay = Path.Combine(root, "fuzz.replay");
        File.WriteAllText(replay, "replay 1\nscene 1\n2 end\n");
        return Run("command line", cases, i =>
        {
            var args = new List<string>();
            var count = 1 + m.Next(6);
            for (var k = 0; k < count; k++)
            {
                var opt = m.Pick(OptionNames);
                args.Add(opt);
                if (m.Chance(85))
                    args.Add(PathOptions.Contains(opt) && m.Chance(70) ? InsideRoot(m, root, replay, opt) : m.Pick(Values));
            }
            Desktop.Options o;
            try { o = Desktop.Options.Parse(args.ToArray()); }
            catch (Desktop.OptionException) { return Outcome.OwnError; }
            if (runEvery <= 0 || i % runEvery != 0) return Outcome.Accepted;

            // the game is only ever run headless, for two frames, with every file it may touch under the root
            foreach (var p in new[] { o.DataDir, o.Replay, o.Record, o.DumpState, o.Bench, o.LogFile })
                if (p is not null && !Path.GetFullPath(p).StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return Outcome.Accepted;
            var run = new List<string>(args) { "--headless", "--frames", "2" };
            if (o.DataDir is null) { run.Add("--data-dir"); run.Add(Path.Combine(root, "data" + i)); }
            run.RemoveAll(a => a == "--screenshot"); // a window-only option
            var err = new StringWriter();
            int code;
            try { code = Desktop.CommandLine.Run(run.ToArray(), err); }
            finally { Engine.Log.CloseFile(); }
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (code is not (0 or 1 or 2)) throw new InvalidDataException($"exit code {code} for {string.Join(' ', run.Select(Log.Printable))}");
            if (code == 2 && (lines.Length != 1 || lines[0].Any(c => c < ' ' && c != '\r'))) throw new InvalidDataException($"error output '{Log.Printable(err.ToString())}'");
            return code == 2 ? Outcome.OwnError : Outcome.Accepted;
        });
    }

    private static string InsideRoot(Mutator m, string root, string replay, string option)
    {
        if (option == "--replay" && m.Chance(50)) return replay;
        var name = m.Pick(new[] { "a", "data", "x y", "new\nline", "esc\u001b", "sub/dir/file.json", "..", "." });
        var path = Path.Combine(root, "p" + m.Next(1000), name);
        return path;
    }
}
