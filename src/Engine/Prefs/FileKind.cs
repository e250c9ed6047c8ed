// Engine files: what a path names before it is opened. Opening a named pipe waits for its other end and
// reading a device never ends, so every file the game reads or writes on a player's word (a replay, a
// recording, a dump, a log, a scene) is first asked whether it is a regular file. The question follows
// links and never opens the path, so it cannot wait.
using System.Runtime.InteropServices;

namespace Engine;

public static class FileKind
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be used as a regular file ("it is a named pipe", "it is a folder"),
    /// or null when it is one or does not exist yet (a missing name is made the ordinary way).
    /// <paramref name="deviceAllowed"/> lets a device through, for a file that is only written: opening
    /// one never waits, and writing to /dev/null or a terminal is what a player asking for it means.
    /// </summary>
    public static string? NotRegular(string path, bool deviceAllowed = false)
    {
        var mode = Mode(path, out var errno);
        if (mode is null)
        {
            if (errno == 40 || (OperatingSystem.IsMacOS() && errno == 62)) return "its links go round in a loop";
            if (errno == 20) return "a part of its folder is not a folder";
            if (errno is 2 or 0 && new FileInfo(path).LinkTarget is not null) return null; // a link to a name not made yet
            return Directory.Exists(path) ? "it is a folder" : null;
        }
        return (mode.Value & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "it is a folder",
            0x1000 => "it is a named pipe",
            0x2000 or 0x6000 => deviceAllowed ? null : "it is a device",
            0xC000 => "it is a socket",
            _ => "it is not a regular file",
        };
    }

    // The type bits of the path's mode (following links); null with the error number when it cannot be asked,
    // or when the C library is not there to ask (0).
    private static int? Mode(string path, out int errno)
    {
        errno = 0;
        if (path.Length == 0 || path.Contains('\0')) return null;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // statx has one layout on every Linux architecture; the mode is the 16 bits at byte 28
                Span<byte> buffer = stackalloc byte[256];
                if (Native.statx(-100 /* AT_FDCWD */, path, 0, 1 /* STATX_TYPE */, ref MemoryMarshal.GetReference(buffer)) != 0)
                {
                    errno = Marshal.GetLastPInvokeError();
                    return null;
                }
                return BitConverter.ToUInt16(buffer[28..30]);
            }
            if (OperatingSystem.IsMacOS())
            {
                // the 64-bit-inode stat: the mode is the 16 bits at byte 4
                Span<byte> buffer = stackalloc byte[256];
                var rc = RuntimeInformation.ProcessArchitecture == Architecture.Arm64
                    ? Native.stat(path, ref MemoryMarshal.GetReference(buffer))
                    : Native.stat64(path, ref MemoryMarshal.GetReference(buffer));
                if (rc != 0)
                {
                    errno = Marshal.GetLastPInvokeError();
                    return null;
                }
                return BitConverter.ToUInt16(buffer[4..6]);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
        [DllImport("libc", SetLastError = true)]
        public static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte buffer);
        [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
        public static extern int stat64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte buffer);
    }
}
