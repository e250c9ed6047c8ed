// Engine diagnostics: the debug log. Debug lines obey the running runtime's switch (GameRuntime.DebugLogEnabled);
// warnings, errors and faults always go out. Writes to the console and, when a file is set, to that file.
// Listeners hear the lines written in their own flow of control (tests side by side hear only their own).
namespace Engine;

public enum LogLevel { Debug, Warning, Error }

public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;

    private static readonly AsyncLocal<bool> s_quiet = new();

    /// <summary>Also echo lines to the console (on by default; a test that wants quiet output turns it off for its own flow of control).</summary>
    public static bool ToConsole { get => !s_quiet.Value; set => s_quiet.Value = !value; }

    private static readonly AsyncLocal<Action<LogLevel, string>?> s_listeners = new();

    /// <summary>
    /// Every line written in the subscriber's flow of control: the thread that subscribed and the work it starts
    /// after subscribing (debug lines only while the runtime's switch lets them out).
    /// </summary>
    public static event Action<LogLevel, string>? LineWritten { add => s_listeners.Value += value; remove => s_listeners.Value -= value; }

    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            if (FileKind.NotRegular(path, deviceAllowed: true) is { } kind) throw new IOException(kind);
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            s_file = new StreamWriter(path, append: false) { AutoFlush = true };
            s_filePath = path;
        }
    }

    /// <summary>True while lines also go to a log file.</summary>
    public static bool FileOpen { get { lock (s_lock) return s_file is not null; } }

    /// <summary>The text with control characters shown escaped (\n, \r, \t, \u001b...), so that it stays on one line.</summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var plain = true;
        foreach (var c in text) if (NeedsEscape(c)) { plain = false; break; }
        if (plain) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
        }
        return sb.ToString();

        static bool NeedsEscape(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c is '\u2028' or '\u2029';
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            try { s_file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            s_file = null;
        }
    }

    /// <summary>A diagnostic line of the game (carries no behaviour).</summary>
    public static void Debug(string message)
    {
        if (GameRuntime.Current is { DebugLogEnabled: false }) return;
        Write(LogLevel.Debug, message);
    }

    public static void Debug(object? message) => Debug(message?.ToString() ?? "Null");

    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception caught at a handler boundary: logged with where it happened; the frame loop goes on.</summary>
    public static void Fault(string where, Exception e) => Write(LogLevel.Error, $"fault in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static void Write(LogLevel level, string message)
    {
        var line = level switch { LogLevel.Warning => "WARNING: " + message, LogLevel.Error => "ERROR: " + message, _ => message };
        lock (s_lock)
        {
            if (ToConsole)
            {
                // the console may be a file on a full disk: a line it refuses is lost, the game goes on
                try
                {
                    if (level == LogLevel.Debug) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                catch (IOException) { }
            }
            if (s_file is not null)
            {
                try { s_file.WriteLine(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A log file that fails (full disk, removed device) is dropped with one warning; the game goes on.
                    var broken = s_file;
                    s_file = null;
                    try { broken.Dispose(); } catch (Exception) { }
                    try { Console.Error.WriteLine($"WARNING: log file {Printable(s_filePath)} cannot be written ({Printable(e.Message)}); file logging is off"); } catch (IOException) { }
                }
            }
        }
        s_listeners.Value?.Invoke(level, message);
    }
}
