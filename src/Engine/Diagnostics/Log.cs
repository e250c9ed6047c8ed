// Engine diagnostics: the debug log. Debug lines obey a global switch; warnings, errors and faults always go out.
// Writes to the console and, when a file is set, to that file. Listeners see every line (tests read them).
namespace Engine;

public enum LogLevel { Debug, Warning, Error }

public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;

    /// <summary>Global switch for debug lines.</summary>
    public static bool Enabled { get; set; } = true;
    /// <summary>Also echo lines to the console (off in tests that want quiet output).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line written, debug lines only while <see cref="Enabled"/>.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            s_file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    public static void CloseFile() { lock (s_lock) { s_file?.Dispose(); s_file = null; } }

    /// <summary>A diagnostic line of the game (carries no behaviour).</summary>
    public static void Debug(string message)
    {
        if (!Enabled || GameRuntime.Current is { DebugLogEnabled: false }) return;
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
                if (level == LogLevel.Debug) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            s_file?.WriteLine(line);
        }
        LineWritten?.Invoke(level, message);
    }
}
