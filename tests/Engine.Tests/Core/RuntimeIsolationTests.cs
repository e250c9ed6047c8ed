/*
 * Runs two engine runtimes at once on separate threads and checks that neither sees the other's
 * objects, settings, preferences or random numbers. RunOne builds a host, writes through the
 * static facades, meets the other thread at a barrier, steps its frames and returns a Seen
 * snapshot, which the test compares after both threads have ended. A second test calls a list of
 * facades with no runtime present and expects the same kind of failure from them.
 */
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>A run's state belongs to its runtime: two runtimes side by side share nothing, and the static
/// facades resolve to the runtime of the caller's own thread of control or fail one clear way.</summary>
public sealed class RuntimeIsolationTests
{
    /// <summary>
    /// Filled on the run's own thread while its host is alive, because the facades resolve by
    /// caller and the asserting thread could not ask them later.
    /// </summary>
    private sealed record Seen(SceneObject Box, Camera Camera, MeshRenderer Renderer, Camera? Main, IReadOnlyList<MeshRenderer> Renderers,
        SceneObject? Found, int OwnPref, bool OtherPref, float[] Draws, float Time,
        AudioListener Ears, AudioListener? Heard, (int Quality, int Width, bool Muted, bool ReplayDriven) Settings, ITextMeasurer Measurer, ITextMeasurer Measuring);

    /// <summary>
    /// The barrier is waited on twice, so a call returns only when a second thread makes the same
    /// call with the same barrier.
    /// </summary>
    private static Seen RunOne(string name, ulong seed, int frames, Barrier together, ITextMeasurer measurer)
    {
        var a = name == "A";
        using var host = new StepByStepHost(new RuntimeOptions { Seed = seed });
        Camera? cam = null; MeshRenderer? r = null; SceneObject? box = null; AudioListener? ears = null;
        host.Run(s =>
        {
            var c = s.CreateObject(name + "Camera");
            c.Tag = "MainCamera";
            cam = c.AddComponent<Camera>();
            ears = c.AddComponent<AudioListener>();
            box = s.CreateObject(name + "Box");
            r = box.AddComponent<MeshRenderer>();
        });
        Prefs.SetInt(name, 7);
        // the settings a run changes through the facades: quality, window size, mixer, replay drive, text measurer
        Graphics.QualityLevel = a ? 0 : 1;
        // Runs A and B write different values, so a store shared between them would show the last
        // write in both snapshots.
        Screen.Width = a ? 800 : 1000;
        AudioMixer.Muted = a;
        UiPointer.ReplayDriven = !a;
        UiText.Measurer = measurer;
        together.SignalAndWait(); // both runtimes exist and have written before either reads
        host.Frames(frames);
        // Taken after 10 frames in one run and 30 in the other, so the draws match only as long as
        // the frames themselves use up none.
        var draws = new[] { Rng.Value, Rng.Value, Rng.Value };
        // Keeps both hosts alive until both have stepped and drawn; after this, one may be
        // disposed while the other is still taking its snapshot.
        together.SignalAndWait();
        return new Seen(box!, cam!, r!, Camera.Main, RenderSet.Renderers.ToArray(), host.Runtime.Find(name == "A" ? "BBox" : "ABox"),
            Prefs.GetInt(name), Prefs.HasKey(name == "A" ? "B" : "A"), draws, GameTime.Now,
            ears!, AudioListener.Current, (Graphics.QualityLevel, Screen.Width, AudioMixer.Muted, UiPointer.ReplayDriven), measurer, UiText.Measurer);
    }

    [Fact]
    public void TwoRuntimesOnTwoThreadsShareNoObjectsCamerasRenderersPrefsOrRandomNumbers()
    {
        using var together = new Barrier(2);
        Seen? a = null, b = null;
        // Equal seeds make the draws comparable, unequal frame counts make the clocks differ, and
        // separate measurer instances let Assert.Same tell the runs apart.
        var ta = new Thread(() => a = RunOne("A", 5, 10, together, new ApproximateTextMeasurer()));
        var tb = new Thread(() => b = RunOne("B", 5, 30, together, new ApproximateTextMeasurer()));
        ta.Start(); tb.Start();
        ta.Join(); tb.Join();
        Assert.NotNull(a); Assert.NotNull(b);
        foreach (var (mine, other) in new[] { (a, b), (b, a) })
        {
            Assert.Same(mine.Camera, mine.Main);
            Assert.Equal(new[] { mine.Renderer }, mine.Renderers);
            Assert.DoesNotContain(other.Renderer, mine.Renderers);
            Assert.Null(mine.Found);
            Assert.Equal(7, mine.OwnPref);
            Assert.False(mine.OtherPref);
            Assert.Same(mine.Ears, mine.Heard);
            Assert.Same(mine.Measurer, mine.Measuring);
        }
        Assert.Equal((0, 800, true, false), a.Settings);
        Assert.Equal((1, 1000, false, true), b.Settings);
        // same seed, own source: the same draws whatever the other runtime did meanwhile
        Assert.Equal(a.Draws, b.Draws);
        Assert.NotEqual(a.Time, b.Time);
    }

    /// <summary>
    /// Reads and writes are both listed, since a setter has to find its runtime too. The discards
    /// are there only to make the getters run; the string names the row.
    /// </summary>
    public static TheoryData<string, Action> Facades() => new()
    {
        { "GameTime.Delta", () => _ = GameTime.Delta },
        { "Input.ActionHeld", () => _ = Input.ActionHeld(TestActions.Use) },
        { "Input.CursorLocked", () => Input.CursorLocked = true },
        { "Prefs.SetInt", () => Prefs.SetInt("k", 1) },
        { "Prefs.GetInt", () => _ = Prefs.GetInt("k") },
        { "Rng.Value", () => _ = Rng.Value },
        { "Scenes.ActiveName", () => _ = Scenes.ActiveName },
        { "Physics.Raycast", () => _ = Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1) },
        { "App.Identifier", () => _ = App.Identifier },
        { "Camera.Main", () => _ = Camera.Main },
        { "RenderSet.Renderers", () => _ = RenderSet.Renderers },
        { "Graphics.QualityLevel", () => Graphics.QualityLevel = 1 },
        { "Screen.Width", () => _ = Screen.Width },
        { "AudioMixer.Muted", () => AudioMixer.Muted = true },
        { "AudioListener.Current", () => _ = AudioListener.Current },
        { "UiText.Measurer", () => _ = UiText.Measurer },
        { "UiPointer.ReplayDriven", () => UiPointer.ReplayDriven = true },
        { "SceneObject.Find", () => _ = SceneObject.Find("/Player") },
        { "SceneObject.FindComponents", () => _ = SceneObject.FindComponents<Camera>() },
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void WithoutARuntimeEveryFacadeFailsTheSameClearWay(string facade, Action use)
    {
        OffRuntime.AssertFailsLikeEveryFacade(facade, use);
    }
}
