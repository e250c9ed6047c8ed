// Runs the game from the command line: sets up the runtime, the scene, replays and recordings, the
// host (window or headless), and writes the dump, benchmark and screenshot files at exit.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Desktop;

public static class CommandLine
{
    public static int Run(string[] args) => Run(args, Console.Error);

    public static int Run(string[] args, TextWriter err) => Run(args, err, null);

    /// <summary>
    /// Runs the command line; <paramref name="onStarted"/> (tests) runs once the host has attached its
    /// devices, before the first step and before a recorder wraps the input device.
    /// </summary>
    public static int Run(string[] args, TextWriter err, Action<GameRuntime>? onStarted)
    {
        // every error is one line: control characters of the input are shown escaped
        err = new OneLineWriter(err);
        if (Options.IsCompletionRequest(args))
        {
            try { return Options.Complete(args, Console.Out); } catch (IOException) { return 0; }
        }
        Options o;
        try { o = Options.Parse(args); }
        catch (OptionException e) { err.WriteLine("error: " + e.Message); return 2; }
        if (o.Version)
        {
            try { Console.WriteLine(Game.GameVersion.Current); } catch (IOException) { }
            return 0;
        }
        if (o.Help)
        {
            try { Console.WriteLine(Options.Usage); } catch (IOException) { } // stdout on a full disk
            return 0;
        }
        // the warm-up (see LoadFirstScene) starts as soon as a run is asked for: it needs nothing of the run
        var warmup = Task.Run(() => CodeWarmup.Run(WarmedAssemblies()));

        // A named pipe or a folder in place of an output would block the run at its end or lose what
        // it wrote: refused before anything runs.
        foreach (var (option, path) in new[] { ("--record", o.Record), ("--dump-state", o.DumpState), ("--bench", o.Bench), ("--log", o.LogFile), ("--screenshot", o.Screenshot) })
        {
            if (path is not null && FileKind.NotRegular(path, deviceAllowed: true) is { } kind) { err.WriteLine($"error: cannot write {option} {path}: {kind}"); return 2; }
        }

        ReplayScript? script = null;
        if (o.Replay is not null)
        {
            try { script = ReplayScript.Load(o.Replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { err.WriteLine($"error: cannot read replay {o.Replay}: {e.Message}"); return 2; }
            catch (FormatException e) { err.WriteLine("error: " + e.Message); return 2; }
            if (RecordedOptions(script, o) is { } bad) { err.WriteLine("error: " + bad); return 2; }
        }
        if (o.LogFile is not null)
        {
            try { Log.OpenFile(o.LogFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { err.WriteLine($"error: cannot write log {o.LogFile}: {e.Message}"); return 2; }
        }
        if (!o.Headless && Engine.Raylib.DisplayProbe.Check() is { } display)
        {
            if (display.Problem is not null) { Log.CloseFile(); err.WriteLine(display.Problem); return 2; }
            // a window larger than the screen is made to fit it (software GL would allocate the whole area)
            o.Width = Math.Min(o.Width, display.Width);
            o.Height = Math.Min(o.Height, display.Height);
        }

        var headless = o.Headless;
        // game logic always advances in fixed steps; a replay's own step wins, so it plays back step-exact
        var step = script?.Step ?? o.FixedStep ?? 1f / 60f;
        // a replay without --data-dir runs on a fresh temporary directory, removed at exit, so it neither
        // reads nor changes the player's own preferences
        string? tempDataDir = null;
        if (script is not null && o.DataDir is null)
        {
            tempDataDir = Path.Combine(Path.GetTempPath(), $"house-escape-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        }
        try { return RunWith(o, script, step, tempDataDir, err, onStarted, warmup); }
        finally
        {
            if (tempDataDir is not null)
            {
                try { if (Directory.Exists(tempDataDir)) Directory.Delete(tempDataDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { err.WriteLine($"warning: could not remove {tempDataDir}: {e.Message}"); }
            }
        }
    }

    // The game's code is compiled on workers from the start of the run while the runtime is set up and the
    // first scene loads (see CodeWarmup), and the characters' models are read side by side meanwhile (the
    // scene's figures take them from there): the run's one warm-up, the same for a window, a headless run and
    // a benchmark. The compiling is waited for before the first step (FinishWarmup), unless the scene opens
    // with the player held (see WarmupGate); a window first uploads the scene's meshes, textures and shaders,
    // which runs none of the game's code, while it goes on.
    private static Task LoadFirstScene(GameRuntime rt, int index, Task warmup)
    {
        _ = Engine.Animation.CharacterAsset.Preload(rt.Options.ContentDir);
        try { rt.Scenes.LoadNow(index); }
        catch { warmup.Wait(); throw; }
        return warmup;
    }

    internal static void FinishWarmup(Task warmup)
    {
        warmup.Wait();
        // what the loading and the compiling left behind goes now, not in a collection in the middle of play
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    // What the game's steps never run stays out of the warm-up: the command-line parser (done before the
    // warm-up starts) and the desktop-notification bus client (a reminder at most once a day, awaited off the
    // steps). Their first calls compile as they come.
    private static readonly string[] s_notWarmed = ["System.CommandLine", "Tmds.DBus.Protocol"];

    private static IEnumerable<System.Reflection.Assembly> WarmedAssemblies() =>
        CodeWarmup.ShippedAssemblies().Where(a => !s_notWarmed.Contains(a.GetName().Name, StringComparer.Ordinal));

    private static int RunWith(Options o, ReplayScript? script, float step, string? tempDataDir, TextWriter err, Action<GameRuntime>? onStarted, Task warmup)
    {
        var headless = o.Headless;
        var runOptions = new RuntimeOptions
        {
            Seed = script?.Seed ?? o.Seed ?? (headless ? 1UL : (ulong)Environment.TickCount64),
            DataDir = tempDataDir ?? o.DataDir ?? Options.DefaultDataDir(),
            FixedStep = step,
            Headless = headless,
            Development = o.Dev,
            Systems = Game.GameSetup.Systems(),
            Capacities = Game.GameSetup.Capacities,
        };
        // one copy of the game per data directory; the system releases the lock when this process ends
        var dirLock = DataDirLock.TryAcquire(runOptions.DataDir, out var lockProblem, out var lockRefused);
        if (lockRefused) { Log.CloseFile(); err.WriteLine($"error: {lockProblem}: {runOptions.DataDir}"); return 2; }
        GameRuntime rt;
        try { rt = new GameRuntime(runOptions); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { dirLock?.Dispose(); Log.CloseFile(); err.WriteLine($"error: cannot use data directory {runOptions.DataDir}: {e.Message}"); return 2; }

        try
        {
            // a recording keeps the preferences the run started from; playing it back starts from them
            var startPrefs = new SortedDictionary<string, object>(rt.Prefs.All.ToDictionary(kv => kv.Key, kv => kv.Value), StringComparer.Ordinal);
            if (script?.StartPrefs is { } recorded)
            {
                rt.Prefs.DeleteAll();
                foreach (var (k, v) in recorded)
                {
                    switch (v)
                    {
                        case int i: rt.Prefs.SetInt(k, i); break;
                        case float f: rt.Prefs.SetFloat(k, f); break;
                        case string t: rt.Prefs.SetString(k, t); break;
                    }
                }
            }
            rt.App.UrlOpener = headless ? new RecordingUrlOpener() : new DesktopUrlOpener();
            // A replay sees the network its recording saw (none when it does not say) and never contacts one,
            // so it plays the same in a window and headless; a recorded run holds what it saw at its start.
            if (script is not null) rt.App.ReachabilityOverride = script.Options.GetValueOrDefault("network") == "online";
            else if (headless) rt.App.ReachabilityOverride = false;
            else if (o.Record is not null) rt.App.ReachabilityOverride = rt.App.IsNetworkReachable;
            rt.App.RequestsOffline = headless || script is not null;
            Game.ServicesSetup.Configure(rt, o.Ads, o.Geography);
            try { Game.GameSetup.Configure(rt); ScenePacks.Configure(rt); }
            catch (SceneFileException e) { err.WriteLine("error: " + e.Message); return 2; }
            // the set-up applied the stored settings; the command line's quality wins over the stored one
            if (o.Quality is { } quality) Engine.Rendering.Graphics.QualityLevel = quality;

            var sceneArg = script?.Scene ?? o.Scene;
            var index = int.TryParse(sceneArg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : rt.Scenes.List.IndexOf(sceneArg);
            if (index < 0 || index >= rt.Scenes.List.Count) { err.WriteLine($"error: no scene '{sceneArg}' (the build list has {string.Join(", ", rt.Scenes.List.Entries.Select((e, i) => $"{i} {e.Name}"))})"); return 2; }
            if (ChooseHouse(rt, o, script, index) is { } houseProblem) { err.WriteLine("error: " + houseProblem); return 2; }

            IGameHost host;
            if (headless) host = new WindowlessHost();
            else
            {
                var w = WindowHost.Create();
                if (w is null) { err.WriteLine("error: this build has no window host; use --headless"); return 2; }
                host = w;
            }

            ReplayPlayer? player = null;
            ReplayRecorder? recorder = null;
            var settings = new HostSettings
            {
                Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen,
                Seconds = o.Seconds, Frames = o.Frames, ScreenshotPath = o.Screenshot,
                Stats = o.Bench is null ? null : new FrameStats { FromSeconds = o.BenchFrom },
                MaxFps = o.MaxFps, DisplayGiven = o.DisplayGiven,
            };
            Game.GameSetup.ConfigureHost(settings);
            // from here on a stop signal ends the run the ordinary way, its files written (to the end of this block)
            using var signals = new StopSignals(settings);
            if (script is not null && o.Seconds is null && o.Frames is null) settings.Frames = script.EndFrame;

            // The first scene starts before the host runs its first frame so that its objects exist on frame 1:
            // headless at once, in a window while the window opens.
            Task? loaded = null;
            WarmupGate? gate = null;
            if (headless)
            {
                try { gate = WarmupGate.Open(rt, LoadFirstScene(rt, index, warmup)); }
                catch (SceneFileException e) { err.WriteLine("error: " + e.Message); return 2; }
            }
            else
            {
                settings.Prepare = () => loaded = LoadFirstScene(rt, index, warmup);
                // the window host calls Started after its uploads, just before the first step
                settings.Started = _ => { if (loaded is not null) gate = WarmupGate.Open(rt, loaded); };
            }
            if (script is not null)
            {
                // The replay replaces the devices the host attaches on start (the real pointer is ignored).
                var before = settings.Started;
                settings.Started = r => { before?.Invoke(r); player = new ReplayPlayer(r, script); };
                settings.AfterFrame = _ => { player?.CheckAfterFrame(); return true; };
            }
            if (settings.Stats is { } stats)
            {
                var inner = settings.AfterFrame;
                IBenchBaseline? baseline = null;
                settings.AfterFrame = r =>
                {
                    if (!(baseline as Component).Alive()) baseline = r.FindComponent<IBenchBaseline>();
                    baseline?.MeasureBaseline(stats);
                    return inner?.Invoke(r) ?? true;
                };
            }
            if (o.Record is not null)
            {
                // host devices are attached by the window host on start; the recorder wraps whatever is there then
                var before = settings.Started;
                settings.Started = r => { before?.Invoke(r); onStarted?.Invoke(r); recorder = new ReplayRecorder(r, sceneArg) { StartPrefs = startPrefs }; RecordOptions(recorder.Script, r); };
            }

            if (o.Record is null && onStarted is not null)
            {
                var before = settings.Started;
                settings.Started = r => { before?.Invoke(r); onStarted(r); };
            }
            {
                // a warm-up left running behind the scene's opening is finished between two steps
                var inner = settings.AfterFrame;
                settings.AfterFrame = r =>
                {
                    if (gate is not null && gate.AfterStep()) gate = null;
                    return inner?.Invoke(r) ?? true;
                };
            }
            int code;
            try { code = host.Run(rt, settings); }
            catch (SceneFileException e) { err.WriteLine("error: " + e.Message); return 2; }
            if (signals.Received is { } signal) code = 128 + signal;
            player?.Detach();
            if (settings.ScreenshotProblem is { } shotProblem) { err.WriteLine($"error: cannot write {o.Screenshot}: {shotProblem}"); code = 2; }
            if (recorder is not null)
            {
                try { recorder.Save(o.Record!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { err.WriteLine($"error: cannot write {o.Record}: {e.Message}"); code = 2; }
                recorder.Detach();
            }
            if (o.DumpState is not null) WriteJson(o.DumpState, StateDump.Build(rt, player), err, ref code);
            if (o.Bench is not null && settings.Stats is not null)
            {
                var b = settings.Stats.ToJson();
                b["scene"] = rt.Scenes.ActiveName;
                WriteJson(o.Bench, b, err, ref code);
            }
            if (player is not null && player.Failures.Count > 0)
            {
                foreach (var f in player.Failures) err.WriteLine("replay: " + f);
                if (code == 0) code = 1;
            }
            return code;
        }
        finally
        {
            rt.Dispose();
            dirLock?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Takes a replay's recorded settings: its ad network's mode and consent region, unless the command line
    /// names its own, and whether its network was reachable. Returns what is wrong with them, or null.
    /// </summary>
    private static string? RecordedOptions(ReplayScript script, Options o)
    {
        foreach (var (name, value) in script.Options)
        {
            var ok = name switch
            {
                "ads" => Platform.Ads.AdsModes.TryParse(value, out _),
                "geography" => Platform.Ads.ConsentGeographies.TryParse(value, out _),
                "network" => value is "online" or "offline",
                "house" or "difficulty" => true, // checked against the campaign once it is read
                _ => (bool?)null,
            };
            if (ok is null) return $"{script.Source}: unknown option '{name}' (the options are ads, geography, network, house and difficulty)";
            if (ok == false) return $"{script.Source}: option {name} cannot be '{value}'";
        }
        o.Ads ??= script.Options.GetValueOrDefault("ads");
        o.Geography ??= script.Options.GetValueOrDefault("geography");
        return null;
    }

    /// <summary>
    /// Chooses the run's campaign house and difficulty: the replay's own (house 1 and normal when it names
    /// none), else the command line's. Returns what is wrong with them, or null.
    /// </summary>
    private static string? ChooseHouse(GameRuntime rt, Options o, ReplayScript? script, int sceneIndex)
    {
        if (Game.Campaign.Of(rt) is not { } campaign) return null;
        var house = o.House ?? 1;
        var difficulty = o.Difficulty;
        if (script is not null)
        {
            house = 1;
            difficulty = Game.Difficulty.Normal;
            if (script.Options.TryGetValue("house", out var h)
                && !(int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out house) && campaign.House(house) is not null))
                return $"{script.Source}: option house cannot be '{h}' (the campaign has houses 1 to {campaign.Count})";
            if (script.Options.TryGetValue("difficulty", out var d))
            {
                if (!Game.DifficultyScale.TryParse(d, out var parsed)) return $"{script.Source}: option difficulty cannot be '{d}'";
                difficulty = parsed;
            }
        }
        else if (o.House is not null)
        {
            if (campaign.House(house) is null) return $"--house: no house {house} (the campaign has houses 1 to {campaign.Count})";
            if (rt.Scenes.List.Entries[sceneIndex].Name != Game.Campaign.SceneName) return $"--house needs the {Game.Campaign.SceneName} scene (--scene {Game.Campaign.SceneName})";
        }
        campaign.Select(rt, house);
        campaign.DifficultyOverride = difficulty;
        return null;
    }

    /// <summary>What a recording keeps of the run's settings, so that its playback sees the same.</summary>
    private static void RecordOptions(ReplayScript script, GameRuntime rt)
    {
        // the house and the difficulty are written when they are not the family house on normal, which a
        // replay that names neither plays
        if (Game.Campaign.Of(rt) is { } campaign)
        {
            if (campaign.Current != 1) script.Options["house"] = campaign.Current.ToString(CultureInfo.InvariantCulture);
            var difficulty = campaign.DifficultyIn(rt);
            if (difficulty != Game.Difficulty.Normal) script.Options["difficulty"] = Game.DifficultyScale.Word(difficulty);
        }
        var network = Platform.Ads.AdNetwork.Of(rt);
        script.Options["ads"] = Platform.Ads.AdsModes.Name(network.Mode);
        script.Options["geography"] = Platform.Ads.ConsentGeographies.Name(network.Geography);
        script.Options["network"] = rt.App.IsNetworkReachable ? "online" : "offline";
    }

    private static void WriteJson(string path, JsonNode node, TextWriter err, ref int code)
    {
        try
        {
            if (FileKind.NotRegular(path, deviceAllowed: true) is { } kind) throw new IOException(kind);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine($"error: cannot write {path}: {e.Message}");
            code = 2;
        }
    }
}
