/*
 * Checks the timing, one-shots, pausing, distance fading and scene loading of AudioSource without
 * a sound card. Setup puts the listener and the speaker on separate objects, and the host steps
 * simulated time, so a clip ends by its length alone. The clips are fetched from SoundBank by
 * name; TestSounds registers them when the test module loads, and the assertions depend on the
 * lengths given there.
 */
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private static (StepByStepHost host, AudioSource src, AudioListener ears) Setup()
    {
        var host = new StepByStepHost();
        AudioSource? src = null; AudioListener? ears = null;
        host.Run(s =>
        {
            ears = s.CreateObject("Ears").AddComponent<AudioListener>();
            var o = s.CreateObject("Speaker");
            src = o.AddComponent<AudioSource>();
        });
        host.Frame();
        return (host, src!, ears!);
    }

    [Fact]
    public void WithoutASoundCardAClipPlaysForItsLengthDividedByPitch()
    {
        var (host, src, _) = Setup();
        using var _h = host;
        src.Clip = SoundBank.Get("door_open");                  // 0.7 s
        src.Play();
        Assert.True(src.IsPlaying);
        host.Seconds(0.6);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.55f, 0.65f);
        // The total is now 0.8 s, past the clip's 0.7 s.
        host.Seconds(0.2);
        Assert.False(src.IsPlaying);

        src.Pitch = 2f;
        src.Play();
        // At pitch 2 the clip lasts 0.7 / 2 = 0.35 s, so 0.4 s is enough to end it.
        host.Seconds(0.4);
        Assert.False(src.IsPlaying);

        src.Pitch = 1f; src.Loop = true;
        src.Play();
        // Two seconds is almost three passes of the clip, so only Loop can keep it playing.
        host.Seconds(2);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndLeaveTheClipAlone()
    {
        var (host, src, _) = Setup();
        using var _h = host;
        src.Clip = SoundBank.Get("alarm");
        src.Play();
        src.PlayOneShot(SoundBank.Get("click"));
        src.PlayOneShot(SoundBank.Get("pickup"), 0.5f);
        // One voice for the clip and one for each of the two one-shots.
        Assert.Equal(3, src.VoiceCount);
        Assert.Equal("alarm", src.Clip!.Name);
        // Chosen to lie between the lengths: click lasts 0.06 s and pickup 0.35 s, the alarm 2 s.
        host.Seconds(0.5);
        Assert.Equal(1, src.VoiceCount);                          // the short ones ended
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void PausingTheApplicationHoldsTheTimingAndDisablingTheSourceStopsIt()
    {
        var (host, src, _) = Setup();
        using var _h = host;
        src.Clip = SoundBank.Get("door_open");
        src.Play();
        // A source held this way still counts as playing, with its time standing still. The pause
        // is not lifted again here, so it is Enabled that stops the source below.
        AudioMixer.Paused = true;
        host.Seconds(2);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time, 3);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.Enabled = true;
        Assert.False(src.IsPlaying);                             // no play on awake
    }

    /// <summary>
    /// The expected gains fit (1 - blend) + blend * fade, where fade falls from 1 at distance 1 to
    /// 0 at distance 30. At 15.5 it is 1 - 14.5 / 29 = 0.5; with blend 0.5 at distance 40 it is 0.5
    /// + 0.5 * 0 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 1f)]       // 2D: distance does not matter
    [InlineData(1f, 0.5f, 1f)]      // inside the minimum distance: full volume
    [InlineData(1f, 15.5f, 0.5f)]   // half way from 1 to 30
    [InlineData(1f, 40f, 0f)]       // beyond the maximum distance: silent
    [InlineData(0.5f, 40f, 0.5f)]   // half 3D: half of the 2D volume remains
    public void ThreeDSourcesFadeLinearlyToTheMaximumDistance(float blend, float distance, float gain)
    {
        var (host, src, ears) = Setup();
        using var _h = host;
        src.Clip = SoundBank.Get("alarm"); src.Loop = true;
        src.SpatialBlend = blend;
        // The offset runs along +x, to the right of a listener that is not turned, which the pan
        // check relies on.
        src.Owner.Position = ears.Owner.Position + new Vector3(distance, 0, 0);
        src.Play();
        host.Frame();
        var mix = new float[64];
        host.Runtime.FindSystem<AudioSystem>()!.Mix(mix, 22050);
        // MainVoice is not public and is looked up by its name as a string, so renaming it still
        // compiles and fails only when this test runs.
        var voice = typeof(AudioSource).GetProperty("MainVoice", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(src) as AudioVoice;
        Assert.Equal(gain, voice!.Gain, 2);
        if (gain == 0) Assert.All(mix, v => Assert.Equal(0f, v));
        if (blend == 1f && distance > 1f && gain > 0) Assert.True(voice.Pan > 0.9f, "a source on the right pans right");
    }

    [Fact]
    public void SceneFilesNameClipsByTheirSoundName()
    {
        var file = SceneFile.ParseText("test.json", """{ "objects": [ { "name": "S", "components": [ { "type": "AudioSource", "fields": { "Clip": "door_close", "PlayOnAwake": true } } ] } ] }""");
        using var host = new StepByStepHost();
        var scene = host.Run(s => file.Populate(s, null));
        var src = host.Runtime.Find("S")!.GetComponent<AudioSource>()!;
        Assert.Equal("door_close", src.Clip!.Name);
        Assert.True(src.IsPlaying);
        // Parsing has to succeed, as only Populate is expected to throw. The message must name
        // both the sound and the field, so the faulty entry can be found in the file.
        var bad = SceneFile.ParseText("bad.json", """{ "objects": [ { "name": "S", "components": [ { "type": "AudioSource", "fields": { "Clip": "no_such_sound" } } ] } ] }""");
        var e = Assert.Throws<SceneFileException>(() => bad.Populate(new Scene("x"), null));
        Assert.Contains("no_such_sound", e.Message);
        Assert.Contains("AudioSource.Clip", e.Message);
    }
}
