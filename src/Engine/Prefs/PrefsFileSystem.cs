// Engine preferences: the file operations the store uses, behind one seam so that tests can make the disk
// full, read-only or slow without touching the machine. The default works on the real disk.
using System.Runtime.InteropServices;

namespace Engine;

public class PrefsFileSystem
{
    public static readonly PrefsFileSystem Disk = new();

    public virtual void CreateDirectory(string dir) => Directory.CreateDirectory(dir);

    /// <summary>True for a file, a folder, a device or a link (even a broken one).</summary>
    public virtual bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public virtual bool IsDirectory(string path) => Directory.Exists(path);

    /// <summary>Reads at most <paramref name="limit"/> bytes (a device or a huge file cannot exhaust memory, a pipe never makes it wait).</summary>
    public virtual byte[] Read(string path, int limit) => DataFile.Read(path, limit);

    /// <summary>Writes a new file and flushes it to the disk.</summary>
    public virtual void WriteDurable(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Renames a file, link or folder to a name that must not exist yet.</summary>
    public virtual void MoveAside(string from, string to)
    {
        if (Exists(to)) throw new IOException($"'{to}' already exists");
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Flushes a folder's entries to the disk, so that a rename inside it survives a power cut.</summary>
    public virtual void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // elsewhere the rename is flushed by the system
        try
        {
            var fd = Native.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { Native.fsync(fd); }
            finally { Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no C library to ask: the file itself is flushed
    }

    /// <summary>What a player is told when a file operation fails ("the disk is full").</summary>
    public static string Reason(Exception e)
    {
        // On Unix the HResult of an IOException carries the errno of the failing call.
        return e switch
        {
            IOException { HResult: 28 or 122 } => "the disk is full",
            IOException { HResult: 30 } => "the data folder is read-only",
            IOException { HResult: 21 } => "the settings file is a folder",
            UnauthorizedAccessException => "the data folder cannot be written",
            IOException { HResult: 11 or 16 or 26 } => "the settings file is in use",
            _ => "the data folder cannot be written",
        };
    }

    /// <summary>Binds the C library's calls ahead of their first use (no call is made).</summary>
    internal static void BindNativeCalls()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try { Marshal.PrelinkAll(typeof(Native)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
