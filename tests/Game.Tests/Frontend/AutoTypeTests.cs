/*
 * Checks AutoType, which shows a UiText's message one character at a time. Build prepares the text
 * and the component on an inactive object and then activates it, which is what starts the typing;
 * the tests step the host frame by frame and compare the visible text.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

public sealed class AutoTypeTests
{
    // 10 ms frames divide the 20 ms pause evenly, so each character costs exactly one frame plus the pause.
    private static StepByStepHost Host() { GameSetup.RegisterAssemblies(); return new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), FixedStep = 0.01f }); }

    /// <summary>
    /// The object stays inactive until the message and the component are in place, because
    /// activation reads the text and shows its first character at once.
    /// </summary>
    private static (SceneObject o, UiText text, SceneObject ok) Build(StepByStepHost host, string message)
    {
        SceneObject o = null!, ok = null!; UiText text = null!;
        host.Run(s =>
        {
            ok = s.CreateObject("Ok");
            o = s.CreateObject("Story");
            o.SetActive(false);
            text = o.AddComponent<UiText>();
            text.Text = message;
            o.AddComponent(new AutoType { okBt = ok });
        });
        o.SetActive(true);
        return (o, text, ok);
    }

    [Fact]
    public void TenCharactersTakeTenFramesPlusTwoTenthsOfASecond()
    {
        using var host = Host();
        var (_, text, ok) = Build(host, "0123456789");
        Assert.Equal("0", text.Text);
        Assert.False(ok.ActiveSelf);
        var frames = 0;
        while (text.Text.Length < 10 && frames < 100) { host.Frame(); frames++; }
        // nine more characters, each after a frame and a 20 ms pause (two 10 ms frames)
        Assert.Equal(27, frames);
        Assert.Equal("0123456789", text.Text);
        host.Seconds(1);
        Assert.Equal("0123456789", text.Text);
        Assert.False(ok.ActiveSelf);
    }

    [Fact]
    public void ReactivatedHalfWayTypesOnlyWhatWasShown()
    {
        using var host = Host();
        var (o, text, _) = Build(host, "0123456789");
        // 12 frames at 3 per character add four to the first: "01234".
        host.Frames(12);
        Assert.Equal("01234", text.Text);
        o.SetActive(false);
        host.Frames(30);
        Assert.Equal("01234", text.Text);
        // Typing starts over from the text on show, so the characters not yet typed are lost for
        // good.
        o.SetActive(true);
        Assert.Equal("0", text.Text);
        host.Seconds(1);
        Assert.Equal("01234", text.Text);
    }

    [Fact]
    public void EmptyTextEndsAtOnce()
    {
        using var host = Host();
        var (o, text, _) = Build(host, "");
        Assert.Equal("", text.Text);
        // With nothing to type, no routine may be left running.
        Assert.Equal(0, o.GetComponent<AutoType>()!.RunningRoutineCount);
    }
}
