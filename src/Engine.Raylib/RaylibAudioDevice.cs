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
