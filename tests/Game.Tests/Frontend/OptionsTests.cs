/*
 * Runs the game's options against throwaway data directories and checks the stored number, the
 * engine state it produces and its survival into a later start. Each option is one integer in the
 * runtime's Prefs under its key, and a missing key stands for the default. The first three tests
 * build a host in process and read its runtime directly. The last goes through the desktop command
 * line, replaying a recorded visit to the options and then starting twice more on copies of the
 * preferences it left. Preferences therefore have to be in place before a host starts or a copy is
 * taken.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Tests.Support;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The options pages: what each option keeps, what it switches, and that a later start has it all.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Sensitivity moves by 10 from a default of 100, so two steps up from nothing stored give 120,
    /// and a stored 777 is dropped for 100 before its one step gives 110. Ranges clamp, while the
    /// touch controls choice goes from 2 back to 0.
    /// </summary>
    [Theory]
    // stored value, steps (+1 / -1 each), value expected
    [InlineData(GameOptions.MouseSensitivityKey, null, new[] { 1, 1 }, 120)]
    [InlineData(GameOptions.MouseSensitivityKey, 490, new[] { 1, 1, 1 }, 500)]     // a range stops at its end
    [InlineData(GameOptions.MouseSensitivityKey, 20, new[] { -1, -1, -1 }, 10)]
    [InlineData(GameOptions.MouseSensitivityKey, 777, new[] { 1 }, 110)]          // not one of the values: from the default
    [InlineData(GameOptions.FieldOfViewKey, null, new[] { 1, 1, 1, 1, 1, 1, 1 }, 100)]
    [InlineData(GameOptions.FieldOfViewKey, 60, new[] { -1 }, 60)]
    [InlineData(GameOptions.FrameCapKey, null, new[] { 1 }, 30)]                  // a choice wraps round
    [InlineData(GameOptions.FrameCapKey, 30, new[] { -1 }, 0)]
    [InlineData(GameOptions.TouchControlsKey, 2, new[] { 1 }, 0)]
    public void StepsStayWithinTheValuesAndABadStoredValueReadsAsTheDefault(string key, int? stored, int[] steps, int expected)
    {
        using var host = GameHost.Empty(dataDir: TempDir.Create());
        var rt = host.Runtime;
        // A null row leaves the key absent, so the first step has to start from the option's
        // default.
        if (stored is { } s) rt.Prefs.SetInt(key, s);
        var option = GameOptions.Find(key);
        // Step only works out the next value and Write stores it, so each pass starts from what
        // the last one wrote: 490 goes to 500 and then stays there.
        foreach (var d in steps) option.Write(rt, option.Step(rt, d));
        Assert.Equal(expected, rt.Prefs.GetInt(key));
    }

    [Fact]
    public void StoredOptionsAreInForceFromTheStartAndAResetReturnsToTheDefault()
    {
        var data = TempDir.Create();
        using var host = GameHost.Start(1, dataDir: data, configure: rt =>
        {
            // These values go straight into the store during start-up instead of through an
            // option's Write, so the checks below show that the start itself applies them.
            rt.Prefs.SetInt(GameOptions.MouseSensitivityKey, 250);
            rt.Prefs.SetInt(GameOptions.InvertYKey, 1);
            rt.Prefs.SetInt(GameOptions.PadSensitivityKey, 50);
            rt.Prefs.SetInt(GameOptions.FieldOfViewKey, 95);
            rt.Prefs.SetInt("options.volume.master", 80);
            rt.Prefs.SetInt("options.volume.music", 30);
            rt.Prefs.SetInt("options.volume.voices", 0);
            rt.Prefs.SetInt("options.graphics.shadows", 0);
            rt.Prefs.SetInt("options.graphics.drawDistance", 1);
            rt.Prefs.SetInt("options.crouchMode", 1);
            rt.Prefs.SetInt("options.sprintMode", 1);
            rt.Prefs.SetInt("options.captions", 0);
            rt.Prefs.SetInt("options.reduceBob", 1);
            rt.Prefs.SetInt(GameOptions.DisplayModeKey, 1);
            // Width and height share one stored integer; the display request checked below gets
            // both back as 1600 and 900.
            rt.Prefs.SetInt(GameOptions.ResolutionKey, GameOptions.ResolutionCode(1600, 900));
            rt.Prefs.SetInt(GameOptions.FrameCapKey, 144);
        });
        var r = host.Runtime;
        // Sensitivities are stored as percentages: 250 becomes a factor of 2.5, and the pad's 50
        // becomes 0.5.
        Assert.Equal(2.5f, r.Input.MouseSensitivity);
        Assert.True(r.Input.InvertLookY);
        Assert.Equal(0.5f, r.Input.PadLookSensitivity);
        var options = PlayerOptions.Of(r);
        Assert.Equal(95f, options.FieldOfView);
        Assert.False(options.Captions);
        Assert.True(options.BobScale < 1f);
        var mixer = r.Subsystem<MixerState>();
        // A kind's gain is the master volume times its own, here 0.8 * 0.3 = 0.24, compared to
        // four decimals because the product is a float. Effects have no stored volume, so the
        // master's 0.8 is all that shows.
        Assert.Equal(0.8f * 0.3f, mixer.GainFor(SoundKind.Music), 4);
        Assert.Equal(0f, mixer.GainFor(SoundKind.Voice));
        Assert.Equal(0.8f, mixer.GainFor(SoundKind.Effect), 4);
        var graphics = r.Subsystem<GraphicsState>();
        Assert.Equal(0, graphics.ShadowMapSize);
        Assert.Equal(0.65f, graphics.DrawDistanceFactor);
        Assert.True(graphics.EdgeSmoothing); // anti-aliasing still follows BEST
        // The two rig switches are static and are read after a frame has run. A stored 1 means
        // hold for crouching but toggle for sprinting.
        host.Frame();
        Assert.True(RigOptions.CrouchHold);
        Assert.True(RigOptions.SprintToggle);
        // no window: the display is only kept, for a window to apply
        Assert.Equal(new DisplayRequest(WindowMode.Borderless, 1600, 900, true, 144), r.Subsystem<ScreenState>().Display);

        GameOptions.Reset(r, GameOptions.Find(GameOptions.MouseSensitivityKey));
        Assert.Equal(1f, r.Input.MouseSensitivity);
        // A reset removes the key and does not store the default's number, so the option counts as
        // unset again.
        Assert.False(r.Prefs.HasKey(GameOptions.MouseSensitivityKey));
    }

    [Fact]
    public void MutedSoundStaysMutedWhateverTheVolumes()
    {
        // A 1 under the sound key means off. It silences effects and voices even with voices at
        // 100, while music has its own switch and keeps full gain.
        using var host = GameHost.Start(1, configure: rt => { rt.Prefs.SetInt(GameSettings.SoundKey, 1); rt.Prefs.SetInt("options.volume.voices", 100); });
        var mixer = host.Runtime.Subsystem<MixerState>();
        Assert.Equal(0f, mixer.GainFor(SoundKind.Effect));
        Assert.Equal(0f, mixer.GainFor(SoundKind.Voice));
        Assert.Equal(1f, mixer.GainFor(SoundKind.Music));
    }

    [Fact]
    public void TheOptionsReplayIsKeptForTheNextStartAndTheNewKeyWalksTheBoy()
    {
        var data = TempDir.Create();
        var err = new StringWriter();
        var dump = Path.Combine(data, "menu.json");
        Assert.Equal(0, Desktop.CommandLine.Run(new[] { "--headless", "--replay", Path.Combine(RepoPaths.Replays, "options.replay"), "--data-dir", data, "--dump-state", dump }, err));

        // two later starts on copies of that data directory, one holding I and one holding W
        var walked = new Dictionary<string, (JsonObject Prefs, float[] Camera)>();
        // Both runs start from the same preferences, scene and seed, so the key held is the only
        // thing that can part their end positions.
        foreach (var key in new[] { "I", "W" })
        {
            var dir = TempDir.Create();
            // Each run gets its own copy, so whatever the first one writes cannot reach the
            // second.
            foreach (var f in Directory.GetFiles(data, "prefs.json*")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            var replay = Path.Combine(dir, "walk.replay");
            // The cutscene is skipped at 91, before the key goes down at 111, and the key is held
            // until 200, with a little time left before the end.
            File.WriteAllText(replay, $"replay 1\nscene 2\nseed 2\n91 click /StartCutscene/CutsceneUI/Skip\n111 key-down {key}\n200 key-up {key}\n210 end\n");
            var state = Path.Combine(dir, "state.json");
            Assert.True(Desktop.CommandLine.Run(new[] { "--headless", "--replay", replay, "--data-dir", dir, "--dump-state", state }, err) == 0, err.ToString());
            var json = JsonNode.Parse(File.ReadAllText(state))!.AsObject();
            walked[key] = (json["prefs"]!.AsObject(), json["camera"]!["position"]!.AsArray().Select(v => (float)v!).ToArray());
        }
        var prefs = walked["I"].Prefs;
        Assert.Equal(150, (int)prefs[GameOptions.MouseSensitivityKey]!);
        Assert.Equal(1, (int)prefs[GameOptions.InvertYKey]!);
        Assert.Equal(80, (int)prefs[GameOptions.FieldOfViewKey]!);
        Assert.Equal("I", (string)prefs[ActionTable.PrefKey(FpsActions.MoveForward)]!);
        // Straight-line distance over the paired coordinates; (3, 0, 4) and (0, 0, 0) are 5 apart.
        static float Distance(float[] a, float[] b) => MathF.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());
        Assert.True(Distance(walked["I"].Camera, walked["W"].Camera) > 1f, "I should walk the boy forward and W no longer");
    }
}
