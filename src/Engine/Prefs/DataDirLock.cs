// Engine preferences: one copy of the game per data directory. The lock is an operating-system file lock
// on a file in the directory, held for the whole run; the system releases it when the process ends in any
// way (exit, crash, kill), so a stale lock never blocks the next start.
namespace Engine;

public sealed class DataDirLock : IDisposable
{
    public const string FileName = ".lock";
    private FileStream? _stream;

    private DataDirLock(FileStream stream) { _stream = stream; }

    /// <summary>Takes the lock of <paramref name="dataDir"/>; null with <paramref name="problem"/> when another copy holds it or the folder cannot be used.</summary>
    public static DataDirLock? TryAcquire(string dataDir, out string? problem, out bool heldByOther)
    {
        problem = null; heldByOther = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var fs = new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirLock(fs);
        }
        catch (IOException e) when (e.HResult is 11 or 32 or unchecked((int)0x80070020)) // EWOULDBLOCK, sharing violation
        {
            heldByOther = true;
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
