// Window host (raylib): processor time of the whole process (every thread), for the benchmark figures. A
// software rasteriser draws on worker threads, and on a shared machine the wall-clock time of a frame
// swings with other load; the processor time spent on it is the steadier measure of its work.
using System.Runtime.InteropServices;

namespace Engine.Raylib;

internal static partial class ProcessCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal { public long Sec, Usec; }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User, System;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>User plus system time of the process in milliseconds, or -1 where it cannot be read.</summary>
    public static double Milliseconds()
    {
        if (s_unavailable) return -1;
        try
        {
            if (GetRUsage(0, out var u) != 0) return -1;
            return (u.User.Sec + u.System.Sec) * 1000.0 + (u.User.Usec + u.System.Usec) / 1000.0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return -1;
        }
    }
}
