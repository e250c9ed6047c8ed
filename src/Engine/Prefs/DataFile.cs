// Engine files: opening and reading a file of the data directory that may have become anything (a named
// pipe, a device, a link to one, gigabytes of garbage). The open never waits for the other end of a pipe
// (on Unix it asks for a non-blocking open, so a pipe without a writer reads as empty and one without a
// reader refuses the write), and reads stop after a given number of bytes.
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

public static class DataFile
{
    /// <summary>Opens <paramref name="path"/> for reading without waiting on a pipe.</summary>
    public static FileStream OpenRead(string path) => Open(path, append: false);

    /// <summary>Opens (or creates) <paramref name="path"/> to append to it, without waiting on a pipe; positioned at its end.</summary>
    public static FileStream OpenAppend(string path) => Open(path, append: true);

    /// <summary>Reads at most <paramref name="limit"/> bytes of <paramref name="path"/> (a device or a huge file cannot exhaust memory).</summary>
    public static byte[] Read(string path, int limit)
    {
        using var fs = OpenRead(path);
        var buffer = new byte[Math.Min(limit, 16 * 1024)];
        var total = 0;
        while (total < limit)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit));
            var n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static FileStream Open(string path, bool append)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var handle = OpenNonBlocking(path, append);
            if (handle is not null)
            {
                // bufferSize 0: every write goes to the system at once, so a refused one leaves nothing for the close to retry
                var fs = new FileStream(handle, append ? FileAccess.Write : FileAccess.Read, bufferSize: 0);
                if (append && fs.CanSeek) fs.Seek(0, SeekOrigin.End);
                return fs;
            }
        }
        return append
            ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0)
            : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    // null when the C library cannot be called (the caller then opens the ordinary way)
    private static SafeFileHandle? OpenNonBlocking(string path, bool append)
    {
        // a missing file is made the ordinary way (a name that did not exist is no pipe), so that open needs no mode
        if (append && !File.Exists(path) && new FileInfo(path).LinkTarget is null) new FileStream(path, FileMode.CreateNew, FileAccess.Write).Dispose();
        var linux = OperatingSystem.IsLinux();
        int nonBlock = linux ? 0x800 : 0x4, closeOnExec = linux ? 0x80000 : 0x1000000;
        int writeOnly = 0x1, appendFlag = linux ? 0x400 : 0x8;
        var flags = nonBlock | closeOnExec | (append ? writeOnly | appendFlag : 0);
        int fd;
        try { fd = Native.open(path, flags); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = $"cannot open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}";
            if (errno == 2) throw new FileNotFoundException(message, path) { HResult = errno };
            if (errno == 13 || errno == 1) throw new UnauthorizedAccessException(message);
            throw new IOException(message, errno);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
