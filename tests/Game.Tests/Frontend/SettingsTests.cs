/*
 * Checks that the menu's sound, music and quality choices reach the store, the audio sources and
 * the graphics level, and are still there at the next start. The tests share one pattern: a first
 * host writes preferences into a temporary directory and is disposed, then a second host or a
 * command line run opens the same directory and is examined. Sound is kept under "click" and music
 * under "music", where 1 means off, so the tests turn their booleans round when storing them.
 * Button presses go through one helper that also steps a frame.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The menu's sound, music and quality switches hold in every scene and across runs on one data directory.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Fails at once when the path names no pressable button, then runs a frame so that the click
    /// has taken effect before the next press or lookup.
    /// </summary>
    private static void Press(StepByStepHost host, string path)
    {
        Assert.True(host.Press(path), $"{path} is no button");
        host.Frame();
    }

    [Theory]
    [InlineData("Sound", "SoundOff", "click")]
    [InlineData("Music", "MusicOff", "music")]
    public void SwitchedOffInTheMenuStaysOffThroughALevelAndTheNextStart(string button, string offFace, string key)
    {
        var data = TempDir.Create();
        // The block disposes this host before the second one opens the same directory, so the
        // later checks depend on what was saved and not on shared memory.
        using (var host = GameHost.Start(1, dataDir: data))
        {
            host.Frame();
            Press(host, "/Canvas/MainMenuPanel/Settings");
            Press(host, "/Canvas/SettingPanel/" + button);
            Press(host, "/Canvas/SettingPanel/Back");
            Press(host, "/Canvas/MainMenuPanel/Play");
            host.Seconds(9);
            Assert.Equal("House", host.Runtime.Scenes.ActiveName);
            host.Seconds(1);
            // Leaves the level through its manager; the menu is expected to be active again within
            // three frames.
            GamePlayManager.Instance!.GameHome();
            host.Frames(3);
            Assert.Equal("Menu", host.Runtime.Scenes.ActiveName);
            Press(host, "/Canvas/MainMenuPanel/Settings");
            Assert.NotNull(host.Runtime.Find("/Canvas/SettingPanel/" + button + "/" + offFace));
            Assert.Equal(1, host.Runtime.Prefs.GetInt(key));
        }

        // the next start: the store is read before the first scene, the menu shows the switch off and nothing is heard of it
        using (var host = GameHost.Start(1, dataDir: data))
        {
            host.Frames(5);
            Press(host, "/Canvas/MainMenuPanel/Settings");
            Assert.NotNull(host.Runtime.Find("/Canvas/SettingPanel/" + button + "/" + offFace));
            Assert.Equal(1, host.Runtime.Prefs.GetInt(key));
            var music = host.Runtime.Find("/Audio/Music")!.GetComponent<AudioSource>()!;
            // Only the switch under test may silence its source: the Music row expects silence
            // here and the Sound row expects music.
            Assert.Equal(button != "Music", music.Audible);
            // The interface source is started by hand, so that silence on the next frame can be
            // put down to the switch and not to an idle source.
            host.Runtime.Find("/Audio/Ui")!.GetComponent<AudioSource>()!.Play();
            host.Frame();
            Assert.Equal(button != "Sound", host.Runtime.Find("/Audio/Ui")!.GetComponent<AudioSource>()!.Audible);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void EverySourceOfEverySceneFollowsItsSwitch(bool soundOn, bool musicOn)
    {
        var data = TempDir.Create();
        // This host exists only to write the preferences, and is disposed before any scene starts
        // on them.
        using (var first = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), DataDir = data }))
        {
            first.Runtime.Prefs.SetInt("click", soundOn ? 0 : 1);
            first.Runtime.Prefs.SetInt("music", musicOn ? 0 : 1);
            first.Runtime.Prefs.SetInt("ConsentAd", 1);
        }
        var heard = 0;
        foreach (var scene in new[] { 0, 1, 2 })
        {
            using var host = GameHost.Start(scene, dataDir: data);
            host.Seconds(0.5);
            // Objects without an audio source yield null, which OfType drops.
            var sources = host.Runtime.Scenes.Active!.AllObjects().Select(o => o.GetComponent<AudioSource>()).OfType<AudioSource>().ToList();
            Assert.NotEmpty(sources);
            foreach (var s in sources)
            {
                if (s.Clip is null) continue;
                // Idle sources are started so that each one with a clip has a reason to be heard;
                // the frame that follows brings Audible up to date.
                if (!s.IsPlaying) s.Play();
            }
            host.Frame();
            foreach (var s in sources)
            {
                // Sources without a clip or on an inactive object are left out, since they would
                // be silent whatever the switch says.
                if (s.Clip is null || !s.Owner.ActiveInHierarchy) continue;
                Assert.True((s.IsMusic ? musicOn : soundOn) == s.Audible, $"{s.Owner.Path} in scene {scene}: audible {s.Audible}");
                if (s.Audible) heard++;
            }
        }
        // Counted over all three scenes: something must be heard if either switch is on. Without
        // this the loop could pass with every source skipped.
        Assert.Equal(soundOn || musicOn, heard > 0);
    }

    /// <summary>
    /// With nothing stored the level is 2, the same as a stored 2; level 1 shows the Good face and
    /// 2 the Best one.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void StoredQualityIsAppliedAtStart(int? stored, int expected)
    {
        var data = TempDir.Create();
        using (var first = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), DataDir = data }))
            if (stored is { } q) first.Runtime.Prefs.SetInt("quality", q);
        using var host = GameHost.Start(1, dataDir: data);
        Assert.Equal(expected, Graphics.QualityLevel);
        host.Frame();
        Press(host, "/Canvas/MainMenuPanel/Settings");
        Assert.NotNull(host.Runtime.Find("/Canvas/SettingPanel/Quality/" + (expected == 1 ? "Good" : "Best")));
    }

    [Theory]
    [InlineData(new string[0], 1)]
    [InlineData(new[] { "--quality", "2" }, 2)]
    [InlineData(new[] { "--quality", "0" }, 0)]
    public void CommandLineQualityWinsOverTheStoredOne(string[] extra, int expected)
    {
        var data = TempDir.Create();
        using (var first = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), DataDir = data })) first.Runtime.Prefs.SetInt("quality", 1);
        var dump = Path.Combine(data, "state.json");
        // The extra arguments go last; with none given, the stored 1 decides the level.
        var args = new[] { "--headless", "--scene", "1", "--frames", "2", "--data-dir", data, "--dump-state", dump }.Concat(extra).ToArray();
        Assert.Equal(0, Desktop.CommandLine.Run(args, new StringWriter()));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(expected, doc.RootElement.GetProperty("quality").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("prefs").GetProperty("quality").GetInt32()); // the stored choice stays
    }
}
