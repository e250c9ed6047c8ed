// Window host (raylib): plays the engine's mixed sound through raylib's audio stream. When there is no
// sound card (raylib cannot open a playback device) it stays silent; the engine keeps every sound's timing.
using Engine.Audio;
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed unsafe class RaylibAudioDevice : IDisposable
{
    private const int Rate = 44100, Frames = 2048;
    private readonly float[] _buffer = new float[Frames * 2];
    private AudioStream _stream;
    private bool _paused;

    public bool Ready { get; private set; }

    public void Open()
    {
        // Without a sound card the audio back ends (ALSA, PulseAudio) print dozens of lines of their own
        // straight to stderr, and raylib its own warnings: keep them off the console; the game says it once.
        var level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (QuietStderr.Begin()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(level);
        if (!Raylib.IsAudioDeviceReady()) { Log.Warning("no sound device: playing silently"); return; }
        Raylib.SetAudioStreamBufferSizeDefault(Frames);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        Ready = true;
    }

    /// <summary>Refills the stream from the engine's voices when raylib has used a buffer.</summary>
    public void Update(AudioSystem? system)
    {
        if (!Ready) return;
        if (AudioMixer.Paused != _paused)
        {
            _paused = AudioMixer.Paused;
            if (_paused) Raylib.PauseAudioStream(_stream); else Raylib.ResumeAudioStream(_stream);
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            if (system is null) Array.Clear(_buffer); else system.Mix(_buffer, Rate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, Frames);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}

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
