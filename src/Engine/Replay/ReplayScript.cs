// Engine replays: the text format (docs/replay-format.md), parsed into frame-indexed events.
using System.Globalization;

namespace Engine;

/// <summary>
/// Holds a recorded run as text and as data: header settings, starting preferences and a list of
/// input, lifecycle and check events, each tied to a frame. Load reads a bounded file and hands its
/// text to Parse, which goes line by line, stores header lines in properties and turns frame lines
/// into events. Write does the reverse, so a command, its argument layout and its escaping must
/// agree in both methods. Malformed text ends in a FormatException that names the source, and the
/// line where there is one.
/// </summary>
public enum ReplayOp
{
    KeyDown, KeyUp, MouseDown, MouseUp, Look, Wheel, ActionDown, ActionUp, Axis,
    Click, PointerDown, PointerUp, AppPaused, AppResumed,
    ExpectActive, ExpectInactive, ExpectPref, ExpectScene, ExpectText, End,
}

/// <summary>
/// Which fields carry data depends on Op: look and axis use X and Y, wheel uses X alone, and Text
/// holds the expected value of expect-pref and expect-text. Arg is empty for look, wheel, end and
/// the app events. Line is the 1-based source line, or 0 for an event not made by Parse.
/// </summary>
public sealed record ReplayEvent(long Frame, ReplayOp Op, string Arg, float X = 0, float Y = 0, string Text = "", int Line = 0);

public sealed class ReplayScript
{
    /// <summary>
    /// Kept as text because the scene line accepts an index or a name.
    /// </summary>
    public string Scene { get; set; } = "0";
    public ulong Seed { get; set; } = 1;
    public float Step { get; set; } = 1f / 60f;
    /// <summary>
    /// The preferences the recorded run started from (null: the recording does not say, and playback
    /// keeps the data directory's). Values are int, float or string.
    /// </summary>
    public SortedDictionary<string, object>? StartPrefs { get; set; }
    /// <summary>
    /// The settings the recorded run was made with that change what happens in it (`option NAME VALUE`
    /// lines: the game's command line reads them, e.g. its network and its ad network).
    /// </summary>
    public SortedDictionary<string, string> Options { get; } = new(StringComparer.Ordinal);
    public List<ReplayEvent> Events { get; } = new();
    public string Source { get; set; } = "(replay)";

    /// <summary>Last frame the replay covers (its end line, or its last event).</summary>
    public long EndFrame
    {
        get
        {
            long end = 0;
            // The first End event decides, whatever else is listed; without one the highest frame
            // counts. Events at 5 and 20 give 20, and an empty list gives 0.
            foreach (var e in Events) { if (e.Op == ReplayOp.End) return e.Frame; end = Math.Max(end, e.Frame); }
            return end;
        }
    }

    /// <summary>Largest replay file read (hours of recorded play fit many times over).</summary>
    public const int MaxFileBytes = 64 << 20;
    /// <summary>Last frame a replay may name (about 46 hours at 60 frames a second).</summary>
    public const long MaxFrame = 10_000_000;

    /// <summary>Reads and parses a replay file; reading stops at <see cref="MaxFileBytes"/>, so a device or a huge file is an error, not a hang.</summary>
    public static ReplayScript Load(string path)
    {
        if (FileKind.NotRegular(path) is { } kind) throw new IOException(kind);
        using var fs = DataFile.OpenRead(path);
        var buffer = new byte[64 * 1024];
        var bytes = new MemoryStream();
        int n;
        // Read may return fewer bytes than asked for, so only 0 means the end of the file.
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            bytes.Write(buffer, 0, n);
            // Checked after each chunk, so memory holds at most one 64 KiB chunk beyond the limit.
            // A file of exactly MaxFileBytes passes.
            if (bytes.Length > MaxFileBytes) throw new FormatException($"{path}: larger than {MaxFileBytes} bytes; not a replay");
        }
        // GetBuffer avoids a copy but returns the whole backing array, which can be longer than
        // the data, hence the explicit length.
        return Parse(System.Text.Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length), path);
    }

    /// <summary>
    /// Names match by exact case. Two Key members of equal value would yield the same name twice,
    /// and ToDictionary would then throw while the class initialises.
    /// </summary>
    private static readonly Dictionary<string, Key> s_keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToDictionary(k => k.ToString(), StringComparer.Ordinal);
    private static readonly Dictionary<string, MouseButton> s_buttons = Enum.GetValues<MouseButton>().Where(b => b != MouseButton.Count).ToDictionary(b => b.ToString(), StringComparer.Ordinal);

    public static ReplayScript Parse(string text, string source = "(replay)")
    {
        var s = new ReplayScript { Source = source };
        var lineNo = 0;
        var sawHeader = false;
        var lastFrame = 0L;
        var headerLines = new HashSet<string>(StringComparer.Ordinal);
        // an editor's byte-order mark is no part of the text
        if (text.StartsWith('\uFEFF')) text = text[1..];
        foreach (var raw in text.Split('\n'))
        {
            // Blank and comment lines count too, so reported numbers match those in an editor.
            lineNo++;
            var hash = raw.IndexOf('#');
            // A '#' ends the line wherever it stands, even inside an argument. Trim also removes
            // the '\r' of Windows line ends.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Builds the exception without throwing it; callers write 'throw Bad(...)' so the
            // compiler knows the path ends there.
            FormatException Bad(string why) => new($"{source}:{lineNo}: {why}: '{(line.Length > 120 ? line[..120] + "..." : line)}'");
            // a header line said twice would leave the run to whichever came last
            if (parts[0] is "replay" or "scene" or "seed" or "step" or "prefs" && !headerLines.Add(parts[0])) throw Bad($"'{parts[0]}' is given twice");
            switch (parts[0])
            {
                case "replay":
                    if (parts.Length != 2 || parts[1] != "1") throw Bad("only replay format 1 is known");
                    sawHeader = true; continue;
                case "scene": if (parts.Length != 2) throw Bad("scene takes one index or name"); s.Scene = parts[1]; continue;
                case "seed": if (parts.Length != 2 || !ulong.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw Bad("seed takes a whole number"); s.Seed = seed; continue;
                case "step":
                    // Written as a negated range so that NaN, for which both comparisons are
                    // false, is rejected too. Exactly 1 is accepted.
                    if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var st) || !(st > 0 && st <= 1)) throw Bad("step takes seconds between 0 and 1");
                    s.Step = st; continue;
                case "option":
                    if (parts.Length != 3) throw Bad("option takes a name and a value");
                    s.Options[parts[1]] = parts[2]; continue;
                case "prefs":
                    if (parts.Length != 1) throw Bad("prefs takes nothing (the pref lines follow)");
                    // Creates an empty set even if no pref line follows, which differs from null.
                    // '??=' keeps any pref lines already read.
                    s.StartPrefs ??= new(StringComparer.Ordinal); continue;
                case "pref":
                    if (parts.Length != 4) throw Bad("pref takes a key, a type (int, float, string) and a value");
                    // Unescaping comes after the split on whitespace, so 'my%20key' stays one part
                    // and becomes 'my key'.
                    var pkey = Uri.UnescapeDataString(parts[1]);
                    object pval;
                    switch (parts[2])
                    {
                        case "int": if (!int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pi)) throw Bad("not a whole number"); pval = pi; break;
                        case "float": if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var pf) || !float.IsFinite(pf)) throw Bad("not a finite number"); pval = pf; break;
                        // The dash is compared before unescaping, so '%2D' still yields a text
                        // that is a single dash.
                        case "string": pval = parts[3] == "-" ? "" : Uri.UnescapeDataString(parts[3]); break; // "-" is the empty text
                        default: throw Bad("a preference is int, float or string");
                    }
                    (s.StartPrefs ??= new(StringComparer.Ordinal))[pkey] = pval; continue;
            }
            // Header words have left the switch by 'continue', so settings may stand before
            // 'replay 1' but events may not.
            if (!sawHeader) throw Bad("a replay starts with 'replay 1'");
            if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame > MaxFrame) throw Bad($"expected a frame number from 1 to {MaxFrame}");
            // Equal frames are allowed: several events can share one frame.
            if (frame < lastFrame) throw Bad($"frame {frame} comes after frame {lastFrame}: the steps are listed in order");
            lastFrame = frame;
            if (parts.Length < 2) throw Bad("expected a command after the frame number");
            // The index counts the frame and the command as parts 0 and 1, so a bad F(2) is
            // reported as argument 1.
            float F(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Bad($"argument {i - 1} must be a finite number");
            string A(int i) => i < parts.Length ? parts[i] : throw Bad("missing argument");
            // n is the count of all parts: Exact(4) for look means two arguments.
            void Exact(int n) { if (parts.Length != n) throw Bad($"'{parts[1]}' takes {n - 2} argument(s)"); }
            ReplayEvent ev;
            switch (parts[1])
            {
                case "key-down": case "key-up":
                    Exact(3);
                    if (!s_keys.TryGetValue(parts[2], out var k)) throw Bad("unknown key (names of Engine.Key: W, Space, LeftShift, ...)");
                    ev = new(frame, parts[1] == "key-down" ? ReplayOp.KeyDown : ReplayOp.KeyUp, k.ToString()); break;
                case "mouse-down": case "mouse-up":
                    Exact(3);
                    if (!s_buttons.TryGetValue(parts[2], out var mb)) throw Bad("unknown mouse button (Left, Right or Middle)");
                    ev = new(frame, parts[1] == "mouse-down" ? ReplayOp.MouseDown : ReplayOp.MouseUp, mb.ToString()); break;
                case "look": Exact(4); ev = new(frame, ReplayOp.Look, "", F(2), F(3)); break;
                case "wheel": Exact(3); ev = new(frame, ReplayOp.Wheel, "", F(2)); break;
                case "action-down": Exact(3); ev = new(frame, ReplayOp.ActionDown, A(2)); break;
                case "action-up": Exact(3); ev = new(frame, ReplayOp.ActionUp, A(2)); break;
                case "axis": Exact(5); ev = new(frame, ReplayOp.Axis, A(2), F(3), F(4)); break;
                case "click": Exact(3); ev = new(frame, ReplayOp.Click, A(2)); break;
                case "pointer-down": Exact(3); ev = new(frame, ReplayOp.PointerDown, A(2)); break;
                case "pointer-up": Exact(3); ev = new(frame, ReplayOp.PointerUp, A(2)); break;
                case "app-paused": Exact(2); ev = new(frame, ReplayOp.AppPaused, ""); break;
                case "app-resumed": Exact(2); ev = new(frame, ReplayOp.AppResumed, ""); break;
                case "expect-active": Exact(3); ev = new(frame, ReplayOp.ExpectActive, A(2)); break;
                case "expect-inactive": Exact(3); ev = new(frame, ReplayOp.ExpectInactive, A(2)); break;
                case "expect-pref":
                    Exact(4);
                    // The number is only validated; the event keeps the text as typed, so '+5'
                    // stays '+5'.
                    if (!int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) throw Bad("expect-pref takes a key and a whole number");
                    ev = new(frame, ReplayOp.ExpectPref, A(2), Text: parts[3]); break;
                case "expect-scene": Exact(3); ev = new(frame, ReplayOp.ExpectScene, A(2)); break;
                case "expect-text":
                    if (parts.Length < 3) throw Bad("expect-text takes a path and a text");
                    // Takes the rest of the raw line, so inner spacing survives. The search starts
                    // past the 11 letters of the command, or a path 'text' would match inside it.
                    // In '30 expect-text text Go  now' the path is found at 15, idx is 19 and the
                    // text is 'Go  now'.
                    var idx = line.IndexOf(parts[2], line.IndexOf("expect-text", StringComparison.Ordinal) + 11, StringComparison.Ordinal) + parts[2].Length;
                    ev = new(frame, ReplayOp.ExpectText, parts[2], Text: line[idx..].Trim()); break;
                case "end": Exact(2); ev = new(frame, ReplayOp.End, ""); break;
                default: throw Bad("unknown command");
            }
            s.Events.Add(ev with { Line = lineNo });
        }
        if (!sawHeader) throw new FormatException($"{source}: empty replay (no 'replay 1' header)");
        s.Events.Sort((a, b) => a.Frame.CompareTo(b.Frame)); // stable for equal frames? List.Sort is not: keep order by line
        // Line numbers are unique, so no two events compare equal and the order within a frame is
        // that of the text.
        s.Events.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return s;
    }

    /// <summary>
    /// Events go out in list order, and Parse rejects a falling frame, so whoever fills Events must
    /// keep them ordered. Source and Line are not written.
    /// </summary>
    public string Write()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("replay 1");
        w.WriteLine($"scene {Scene}");
        w.WriteLine($"seed {Seed}");
        // 'R' writes digits that parse back to the same float, and the invariant culture keeps the
        // decimal point.
        w.WriteLine(FormattableString.Invariant($"step {Step:R}"));
        foreach (var (name, value) in Options) w.WriteLine($"option {name} {value}");
        if (StartPrefs is not null)
        {
            // keys and texts are percent-escaped so spaces and '#' survive
            w.WriteLine("prefs");
            foreach (var (k, v) in StartPrefs)
            {
                var key = Uri.EscapeDataString(k);
                switch (v)
                {
                    case int i: w.WriteLine(FormattableString.Invariant($"pref {key} int {i}")); break;
                    case float f: w.WriteLine(FormattableString.Invariant($"pref {key} float {f:R}")); break;
                    // EscapeDataString leaves '-' alone, so a lone dash is escaped by hand to keep
                    // it apart from the '-' that marks empty text.
                    case string t: w.WriteLine($"pref {key} string {(t.Length == 0 ? "-" : t == "-" ? "%2D" : Uri.EscapeDataString(t))}"); break;
                }
            }
        }
        foreach (var e in Events)
        {
            // The fallback arm writes 'end', so a new ReplayOp needs its own arm here as well as a
            // case in Parse.
            var op = e.Op switch
            {
                ReplayOp.KeyDown => "key-down", ReplayOp.KeyUp => "key-up", ReplayOp.MouseDown => "mouse-down", ReplayOp.MouseUp => "mouse-up",
                ReplayOp.Look => "look", ReplayOp.Wheel => "wheel", ReplayOp.ActionDown => "action-down", ReplayOp.ActionUp => "action-up",
                ReplayOp.Axis => "axis", ReplayOp.Click => "click", ReplayOp.PointerDown => "pointer-down", ReplayOp.PointerUp => "pointer-up",
                ReplayOp.AppPaused => "app-paused", ReplayOp.AppResumed => "app-resumed",
                ReplayOp.ExpectActive => "expect-active", ReplayOp.ExpectInactive => "expect-inactive", ReplayOp.ExpectPref => "expect-pref",
                ReplayOp.ExpectScene => "expect-scene", ReplayOp.ExpectText => "expect-text", _ => "end",
            };
            // Argument order must match the indexes Parse reads: axis puts its name first, then X
            // and Y. An op not listed writes Arg alone.
            var args = e.Op switch
            {
                ReplayOp.Look => FormattableString.Invariant($" {e.X:R} {e.Y:R}"),
                ReplayOp.Wheel => FormattableString.Invariant($" {e.X:R}"),
                ReplayOp.Axis => FormattableString.Invariant($" {e.Arg} {e.X:R} {e.Y:R}"),
                ReplayOp.ExpectPref or ReplayOp.ExpectText => $" {e.Arg} {e.Text}",
                ReplayOp.End or ReplayOp.AppPaused or ReplayOp.AppResumed => "",
                _ => " " + e.Arg,
            };
            w.WriteLine($"{e.Frame} {op}{args}");
        }
        return w.ToString();
    }
}
