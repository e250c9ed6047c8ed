// The command line of the game (documented in the README), on the platform's own parser: it splits the
// arguments, finds unknown options and missing values, writes --help from the descriptions below and
// answers the shells' completion requests ("[suggest:N]", used by the bash and zsh completion scripts).
// The values themselves are checked here, so that every error is one line that names the option.
using System.CommandLine;
using System.CommandLine.Completions;
using System.CommandLine.Help;
using System.Globalization;

namespace Desktop;

public sealed class Options
{
    public bool Headless;
    public string Scene = "0";
    public bool SceneGiven;
    public ulong? Seed;
    public double? Seconds;
    public long? Frames;
    public float? FixedStep;
    public string? DataDir;
    public string? Replay;
    public string? Record;
    public string? DumpState;
    public string? Bench;
    public double? BenchFrom;
    public int? MaxFps;
    public string? LogFile;
    public string? Screenshot;
    public bool Windowed;
    public bool Fullscreen;
    /// <summary>Window mode, size or frame rate given: they win over the stored display choice for this run.</summary>
    public bool DisplayGiven;
    public int Width = 1280;
    public int Height = 720;
    public int? Quality;
    public bool Dev;
    /// <summary>The ad network's mode; null when not given (fill, or a replay's own).</summary>
    public string? Ads;
    public string? Geography;
    /// <summary>The campaign house to start in (1-based); null: house 1.</summary>
    public int? House;
    /// <summary>The difficulty of this run, over the stored choice; null: the stored one.</summary>
    public Game.Difficulty? Difficulty;
    public bool Help;
    public bool Version;

    // An option that takes a value: its name, the value's name in the help, what it does, the values a shell
    // may offer, and how the value is checked and kept.
    private sealed record ValueOption(string Name, string ValueName, string Description, string[]? Choices, Action<Options, string> Apply);

    private sealed record FlagOption(string Name, string Description, Action<Options> Apply);

    private static readonly FlagOption[] Flags =
    [
        new("--headless", "no window, no audio device; the fixed steps run as fast as they can", o => o.Headless = true),
        new("--windowed", "in a window (the default)", o => { o.Windowed = true; o.DisplayGiven = true; }),
        new("--fullscreen", "fullscreen", o => { o.Fullscreen = true; o.DisplayGiven = true; }),
        new("--dev", "development mode: the diagnostic log keeps its debug lines", o => o.Dev = true),
        new("--version", "print the game's version and exit", o => o.Version = true),
    ];

    private static readonly ValueOption[] Values =
    [
        new("--scene", "INDEX|NAME", "scene to start in (default 0)", null, (o, v) => { o.Scene = v; o.SceneGiven = true; }),
        new("--seed", "N", "random seed of the run (headless default 1)", null, (o, v) =>
        {
            if (!ulong.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw new OptionException($"--seed: '{v}' is not a whole number");
            o.Seed = seed;
        }),
        new("--seconds", "S", "quit after S seconds of game time", null, (o, v) => o.Seconds = Num("--seconds", v, 0, 1e7)),
        new("--frames", "N", "quit after N steps", null, (o, v) => o.Frames = Int("--frames", v, 1, long.MaxValue)),
        new("--fixed-step", "SECONDS", "seconds of one game step (default 1/60; the window runs as many as real time calls for)", null, (o, v) => o.FixedStep = (float)Num("--fixed-step", v, 1e-4, 1)),
        new("--data-dir", "DIR", "where the preferences and every other persistent file go", null, (o, v) => o.DataDir = v),
        new("--replay", "FILE", "play back recorded input (its scene, seed, step and network win; its ad settings unless given)", null, (o, v) => o.Replay = v),
        new("--record", "FILE", "record input to FILE", null, (o, v) => o.Record = v),
        new("--dump-state", "FILE", "at exit, write a JSON dump of the game state", null, (o, v) => o.DumpState = v),
        new("--bench", "FILE", "at exit, write frame-cost statistics as JSON", null, (o, v) => o.Bench = v),
        new("--bench-from", "SECONDS", "the --bench figures start at this game time (instead of after a warm-up)", null, (o, v) => o.BenchFrom = Num("--bench-from", v, 0, 1e7)),
        new("--max-fps", "N", "windowed: draw at most N frames a second (vsync off), for measuring", null, (o, v) => { o.MaxFps = (int)Int("--max-fps", v, 1, 10000); o.DisplayGiven = true; }),
        new("--log", "FILE", "also write the diagnostic log to FILE", null, (o, v) => o.LogFile = v),
        new("--screenshot", "FILE", "windowed: save the last frame as PNG", null, (o, v) => o.Screenshot = v),
        new("--width", "W", "window width (default 1280)", null, (o, v) => { o.Width = (int)Int("--width", v, 160, 16384); o.DisplayGiven = true; }),
        new("--height", "H", "window height (default 720)", null, (o, v) => { o.Height = (int)Int("--height", v, 120, 16384); o.DisplayGiven = true; }),
        new("--quality", "0|1|2", "graphics quality for this run, over the menu's choice (GOOD 1, BEST 2)", ["0", "1", "2"], (o, v) => o.Quality = (int)Int("--quality", v, 0, 2)),
        new("--ads", "fill|none|flaky|off", "how the simulated ad network behaves (default fill, or a replay's own)", ["fill", "none", "flaky", "off"], (o, v) =>
        {
            if (!Platform.Ads.AdsModes.TryParse(v, out _)) throw new OptionException($"--ads: '{v}' is not one of fill, none, flaky, off");
            o.Ads = v;
        }),
        new("--house", "N", "campaign house to start in (1 the family house; implies --scene House)", null, (o, v) => o.House = (int)Int("--house", v, 1, 10000)),
        new("--difficulty", "easy|normal|hard", "difficulty of this run, over the menu's choice (default normal)", ["easy", "normal", "hard"], (o, v) =>
        {
            if (!Game.DifficultyScale.TryParse(v, out var d)) throw new OptionException($"--difficulty: '{v}' is not one of easy, normal, hard");
            o.Difficulty = d;
        }),
        new("--geography", "gdpr|other|undetermined", "consent region for the ad network (default: the desktop's region)", ["gdpr", "other", "undetermined"], (o, v) =>
        {
            if (!Platform.Ads.ConsentGeographies.TryParse(v, out _)) throw new OptionException($"--geography: '{v}' is not one of gdpr, other, undetermined");
            o.Geography = v;
        }),
    ];

    private static readonly ParserConfiguration Parsing = new()
    {
        // "@name" is a scene or a file name here, never a file of more arguments; "-abc" is no bundle of flags
        ResponseFileTokenReplacer = null,
        EnablePosixBundling = false,
    };

    /// <summary>The command as the parser sees it: every option with its description (the help) and its choices (completion).</summary>
    public static RootCommand Syntax()
    {
        var root = new RootCommand("House Escape: get past Mom and Dad and out of the house.");
        // the built-in version option prints the entry assembly's version; ours prints the game's
        for (var i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        foreach (var f in Flags) root.Options.Add(new Option<bool>(f.Name) { Description = f.Description, Arity = ArgumentArity.Zero });
        foreach (var v in Values)
        {
            // one value each time the option is given; given twice, the last one wins
            var option = new Option<string[]>(v.Name) { Description = v.Description, HelpName = v.ValueName, Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false };
            if (v.Choices is { } choices) option.CompletionSources.Add(choices);
            root.Options.Add(option);
        }
        return root;
    }

    /// <summary>The --help text, made by the parser from the descriptions.</summary>
    public static string Usage
    {
        get
        {
            var text = new StringWriter();
            Syntax().Parse(["--help"], Parsing).Invoke(new InvocationConfiguration { Output = text, Error = text });
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>True when the arguments are a shell's completion request ("[suggest:N]" first).</summary>
    public static bool IsCompletionRequest(string[] args) => args.Length > 0 && args[0].StartsWith("[suggest", StringComparison.Ordinal);

    /// <summary>Answers a completion request on <paramref name="output"/>: one candidate a line.</summary>
    public static int Complete(string[] args, TextWriter output) =>
        Syntax().Parse(args, Parsing).Invoke(new InvocationConfiguration { Output = output, Error = TextWriter.Null });

    /// <summary>Parses the arguments; a bad option throws <see cref="OptionException"/> with one clear line.</summary>
    public static Options Parse(string[] args)
    {
        // "--" would end the options for the parser; this command line has no plain arguments, so it is an
        // option without a name, as it always was
        foreach (var a in args)
            if (a == "--") throw new OptionException("unknown option '--' (see --help)");
        ParseResult result;
        try { result = Syntax().Parse(args, Parsing); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { throw new OptionException("the arguments cannot be read: " + e.Message); }
        var o = new Options();
        if (result.Action is HelpAction) { o.Help = true; return o; }
        if (result.UnmatchedTokens.Count > 0)
        {
            var t = result.UnmatchedTokens[0];
            throw new OptionException(t.StartsWith('-') ? $"unknown option '{t}' (see --help)" : $"'{t}' belongs to no option (see --help)");
        }
        // a missing value is named by its option; the parser's other complaints are passed on as they are
        foreach (var error in result.Errors)
        {
            if (error.SymbolResult is System.CommandLine.Parsing.OptionResult { Option: var option } r && r.Tokens.Count == 0 && option.Arity.MinimumNumberOfValues > 0)
                throw new OptionException($"{option.Name} needs a value");
            if (error.SymbolResult is System.CommandLine.Parsing.ArgumentResult { Parent: System.CommandLine.Parsing.OptionResult { Option: var of, Tokens.Count: 0 } })
                throw new OptionException($"{of.Name} needs a value");
            throw new OptionException(error.Message);
        }
        foreach (var f in Flags)
            if (result.GetValue<bool>(f.Name)) f.Apply(o);
        foreach (var v in Values)
        {
            if (result.GetResult(v.Name) is not System.CommandLine.Parsing.OptionResult { Implicit: false } given) continue;
            if (given.Tokens.Count < given.IdentifierTokenCount) throw new OptionException($"{v.Name} needs a value");
            var value = given.Tokens[^1].Value;
            if (value.StartsWith("--", StringComparison.Ordinal)) throw new OptionException($"{v.Name} needs a value");
            if (value.Trim().Length == 0) throw new OptionException($"{v.Name}: the value is empty");
            if (value.Contains('\0')) throw new OptionException($"{v.Name}: the value holds a NUL character");
            v.Apply(o, value);
        }
        if (o.Windowed && o.Fullscreen) throw new OptionException("--windowed and --fullscreen exclude each other");
        if (o.Headless && o.Screenshot is not null) throw new OptionException("--screenshot needs a window (drop --headless)");
        if (o.Replay is not null && o.Record is not null) throw new OptionException("--replay and --record exclude each other");
        if (o.BenchFrom is not null && o.Bench is null) throw new OptionException("--bench-from needs --bench");
        if (o.Replay is not null && o.House is not null) throw new OptionException("--house and --replay exclude each other (a replay plays its own house)");
        if (o.Replay is not null && o.Difficulty is not null) throw new OptionException("--difficulty and --replay exclude each other (a replay plays its own difficulty)");
        if (o.House is not null && !o.SceneGiven) o.Scene = Game.Campaign.SceneName;
        if (o.Headless && o.MaxFps is not null) throw new OptionException("--max-fps needs a window (drop --headless)");
        return o;
    }

    private static double Num(string option, string v, double min, double max)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d) || d < min || d > max)
            throw new OptionException($"{option}: '{v}' is not a number from {min} to {max}");
        return d;
    }

    private static long Int(string option, string v, long min, long max)
    {
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new OptionException($"{option}: '{v}' is not a whole number from {min} to {max}");
        return n;
    }

    /// <summary>The per-user data directory: $XDG_DATA_HOME/house-escape or ~/.local/share/house-escape on Linux, ~/Library/Application Support/house-escape on macOS, %APPDATA%\house-escape on Windows.</summary>
    public static string DefaultDataDir()
    {
        const string app = "house-escape";
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, app);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", app);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", app);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), app);
    }
}
