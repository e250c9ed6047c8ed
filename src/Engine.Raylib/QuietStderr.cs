// Window host (raylib): silences native libraries that write to stderr on their own (audio back ends).
namespace Engine.Raylib;

/// <summary>Sends the process's stderr to /dev/null for a moment (native libraries that print on their own).</summary>
internal readonly struct QuietStderr : IDisposable
{
    private readonly int _saved;

    private QuietStderr(int saved) { _saved = saved; }

    public static QuietStderr Begin()
    {
        if (!OperatingSystem.IsLinux()) return new(-1);
        try
        {
            Console.Error.Flush();
            var saved = Native.dup(2);
            if (saved < 0) return new(-1);
            var nul = Native.open("/dev/null", 1 /* O_WRONLY */);
            if (nul < 0) { Native.close(saved); return new(-1); }
            Native.dup2(nul, 2);
            Native.close(nul);
            return new(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new(-1); }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        Native.dup2(_saved, 2);
        Native.close(_saved);
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc")] public static extern int dup(int fd);
        [System.Runtime.InteropServices.DllImport("libc")] public static extern int dup2(int fd, int fd2);
        [System.Runtime.InteropServices.DllImport("libc")] public static extern int close(int fd);
        [System.Runtime.InteropServices.DllImport("libc")] public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
