// Engine preferences: one copy of the game per data directory. The lock is an operating-system file lock
// on a file in the directory, held for the whole run; the system releases it when the process ends in any
// way (exit, crash, kill), so a stale lock never blocks the next start.
namespace Engine;

public sealed class DataDirLock : IDisposable
{
    public const string FileName = ".lock";
    private FileStream? _stream;

    private DataDirLock(FileStream stream) { _stream = stream; }

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/>; null with <paramref name="problem"/> when it cannot.
    /// <paramref name="refused"/> says the game must not start: another copy holds the lock, or something
    /// that is no file (a folder, a link loop) sits in its place, so no copy could ever hold it and two
    /// would share the folder unseen. A folder that cannot be written is no refusal: the game runs without saving.
    /// </summary>
    public static DataDirLock? TryAcquire(string dataDir, out string? problem, out bool refused)
    {
        problem = null; refused = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            if (FileKind.NotRegular(Path.Combine(dataDir, FileName)) is { } kind)
            {
                refused = true;
                problem = $"the lock file {FileName} cannot be taken ({kind})";
                return null;
            }
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var fs = new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirLock(fs);
        }
        catch (IOException e) when (e.HResult is 11 or 32 or unchecked((int)0x80070020)) // EWOULDBLOCK, sharing violation
        {
            refused = true;
            problem = "another copy of the game is using this data directory";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data directory cannot hold the lock file; the game still runs (saving will report it).
            problem = e.Message;
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
