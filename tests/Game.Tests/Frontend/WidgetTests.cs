/*
 * Drives two small interface components through a stepped host: a panel that hides itself after
 * four seconds, and a switcher that shows one child page at a time. The panel test only advances
 * time. The switcher tests install a scripted input device on the runtime before building the
 * pages, change its held keys between frames, and compare each child's active flag with the
 * expected page.
 */
using Engine;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>Feeds keys to the runtime frame by frame, as the window's keyboard would.</summary>
internal sealed class ScriptedKeys : IInputDevice
{
    /// <summary>
    /// Keys stay down over as many frames as the test runs, until it clears them.
    /// </summary>
    public readonly HashSet<Key> Held = new();
    public void Poll(InputFrame frame)
    {
        frame.ClearMotion();
        // Key values double as indexes into the frame's array. Every entry is written, so a key
        // taken out of Held reads as released on the next poll.
        for (var i = 0; i < frame.Keys.Length; i++) frame.Keys[i] = Held.Contains((Key)i);
    }
}

public sealed class WidgetTests
{
    [Fact]
    public void SuccessPanelHidesFourSecondsAfterEachShowing()
    {
        using var host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems() });
        SceneObject panel = null!;
        host.Run(s => { panel = s.CreateObject("Saved"); panel.AddComponent<SuccessPanel>(); });
        // 3.9 and then 0.2 seconds put the checks at 3.9 and 4.1, either side of the four-second
        // limit.
        host.Seconds(3.9);
        Assert.True(panel.ActiveSelf);
        host.Seconds(0.2);
        Assert.False(panel.ActiveSelf);

        // Shown again part-way through a showing: the new showing gets the whole four seconds.
        panel.SetActive(true);
        host.Seconds(2);
        panel.SetActive(false);
        panel.SetActive(true);
        // By now 5.9 seconds have passed since the first of these two showings, so a countdown
        // left running from it would already have hidden the panel.
        host.Seconds(3.9);
        Assert.True(panel.ActiveSelf);
        host.Seconds(0.2);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Three pages starting at 0: Right three times gives 1, 2 and back to 0, while Left from 0
    /// goes round to 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, new[] { 1, 2, 0 })]
    [InlineData(new[] { Key.Left }, new[] { 2 })]
    [InlineData(new[] { Key.Left, Key.Left, Key.Right }, new[] { 2, 1, 2 })]
    public void SwitcherShowsExactlyOneChildAndWrapsBothWays(Key[] presses, int[] shownAfterEach)
    {
        var keys = new ScriptedKeys();
        using var host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems() });
        host.Runtime.Input.Device = keys;
        SceneObject pages = null!;
        host.Run(s =>
        {
            pages = s.CreateObject("Pages");
            for (var i = 0; i < 3; i++) s.CreateObject("Page" + i, pages);
            pages.AddComponent<UsecaseSwitcher>();
        });
        host.Frame();
        AssertShown(pages, 0);
        for (var p = 0; p < presses.Length; p++)
        {
            keys.Held.Add(presses[p]);
            host.Frame();
            keys.Held.Clear();
            // The frame with nothing held registers the release, so the same key can count as a
            // new press in the next round.
            host.Frame(); // a held key counts once
            AssertShown(pages, shownAfterEach[p]);
        }
    }

    [Fact]
    public void SwitcherStepsForwardAndBackWhenBothArrowsArePressedTogether()
    {
        var keys = new ScriptedKeys();
        using var host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems() });
        host.Runtime.Input.Device = keys;
        SceneObject pages = null!;
        host.Run(s =>
        {
            pages = s.CreateObject("Pages");
            for (var i = 0; i < 3; i++) s.CreateObject("Page" + i, pages);
            pages.AddComponent<UsecaseSwitcher>();
        });
        host.Frame();
        // Both keys go down in the same frame, so one step forward and one back must cancel out
        // and leave page 0 showing.
        keys.Held.Add(Key.Right); keys.Held.Add(Key.Left);
        host.Frame();
        AssertShown(pages, 0);
    }

    internal static void AssertShown(SceneObject parent, int index)
    {
        // Looks at each child, so a second visible page fails the check just as a missing one
        // does.
        for (var i = 0; i < parent.ChildCount; i++)
            Assert.True(parent.GetChild(i).ActiveSelf == (i == index), $"child {i} active={parent.GetChild(i).ActiveSelf}, expected only {index}");
    }
}
