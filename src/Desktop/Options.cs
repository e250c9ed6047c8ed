// The command line of the game (documented in the README).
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
    public bool Help;

    public const string Usage = """
        usage: HouseEscape [options]
          --headless              no window, no audio device, fixed step, as fast as it runs
          --scene INDEX|NAME      scene to start in (default 0)
          --seed N                random seed of the run
          --seconds S             quit after S seconds of game time
          --frames N              quit after N frames
          --fixed-step SECONDS    seconds of one game step (default 1/60; the window runs as many as real time calls for)
          --data-dir DIR          where preferences and other persistent files go
          --replay FILE           play back recorded input (its scene, seed, step and network win; its ad settings unless given)
          --record FILE           record input to FILE
          --dump-state FILE       at exit, write a JSON dump of the game state
          --bench FILE            at exit, write frame-cost statistics as JSON
          --bench-from SECONDS    the --bench figures start at this game time (instead of after a warm-up)
          --max-fps N             windowed: draw at most N frames a second (vsync off), for measuring
          --log FILE              also write the diagnostic log to FILE
          --screenshot FILE       windowed: save the last frame as PNG
          --windowed | --fullscreen
          --width W --height H    window size (default 1280 x 720)
          --quality 0|1|2         graphics quality for this run, over the menu's choice (GOOD 1, BEST 2)
          --dev                   development mode (diagnostic log stays on)
          --ads fill|none|flaky|off   how the simulated ad network behaves (default fill, or a replay's own)
          --geography gdpr|other|undetermined   consent region for the ad network (default: the desktop's region)
        """;

    /// <summary>Parses the arguments; a bad option throws <see cref="OptionException"/> with one clear line.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new OptionException($"{a} needs a value");
                var v = args[++i];
                if (v.Trim().Length == 0) throw new OptionException($"{a}: the value is empty");
                if (v.Contains('\0')) throw new OptionException($"{a}: the value holds a NUL character");
                return v;
            }
            double Num(string v, double min, double max)
            {
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d) || d < min || d > max)
                    throw new OptionException($"{a}: '{v}' is not a number from {min} to {max}");
                return d;
            }
            long Int(string v, long min, long max)
            {
                if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new OptionException($"{a}: '{v}' is not a whole number from {min} to {max}");
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--scene": o.Scene = Next(); o.SceneGiven = true; break;
                case "--seed":
                    var sv = Next();
                    if (!ulong.TryParse(sv, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw new OptionException($"--seed: '{sv}' is not a whole number");
                    o.Seed = seed; break;
                case "--seconds": o.Seconds = Num(Next(), 0, 1e7); break;
                case "--frames": o.Frames = Int(Next(), 1, long.MaxValue); break;
                case "--fixed-step": o.FixedStep = (float)Num(Next(), 1e-4, 1); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--replay": o.Replay = Next(); break;
                case "--record": o.Record = Next(); break;
                case "--dump-state": o.DumpState = Next(); break;
                case "--bench": o.Bench = Next(); break;
                case "--bench-from": o.BenchFrom = Num(Next(), 0, 1e7); break;
                case "--max-fps": o.MaxFps = (int)Int(Next(), 1, 10000); o.DisplayGiven = true; break;
                case "--log": o.LogFile = Next(); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--windowed": o.Windowed = true; o.DisplayGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; o.DisplayGiven = true; break;
                case "--width": o.Width = (int)Int(Next(), 160, 16384); o.DisplayGiven = true; break;
                case "--height": o.Height = (int)Int(Next(), 120, 16384); o.DisplayGiven = true; break;
                case "--quality": o.Quality = (int)Int(Next(), 0, 2); break;
                case "--dev": o.Dev = true; break;
                case "--ads":
                    o.Ads = Next();
                    if (!Platform.Ads.AdsModes.TryParse(o.Ads, out _)) throw new OptionException($"--ads: '{o.Ads}' is not one of fill, none, flaky, off");
                    break;
                case "--geography":
                    o.Geography = Next();
                    if (!Platform.Ads.ConsentGeographies.TryParse(o.Geography, out _)) throw new OptionException($"--geography: '{o.Geography}' is not one of gdpr, other, undetermined");
                    break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new OptionException($"unknown option '{a}' (see --help)");
            }
        }
        if (o.Windowed && o.Fullscreen) throw new OptionException("--windowed and --fullscreen exclude each other");
        if (o.Headless && o.Screenshot is not null) throw new OptionException("--screenshot needs a window (drop --headless)");
        if (o.Replay is not null && o.Record is not null) throw new OptionException("--replay and --record exclude each other");
        if (o.BenchFrom is not null && o.Bench is null) throw new OptionException("--bench-from needs --bench");
        if (o.Headless && o.MaxFps is not null) throw new OptionException("--max-fps needs a window (drop --headless)");
        return o;
    }

    /// <summary>The per-user data directory: $XDG_DATA_HOME/house-escape or ~/.local/share/house-escape (LocalApplicationData elsewhere).</summary>
    public static string DefaultDataDir()
    {
        const string app = "house-escape";
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, app);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", app);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app);
    }
}
