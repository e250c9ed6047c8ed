using Engine;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>A link button on a machine that cannot open web pages says so on screen instead of doing nothing.</summary>
public class LinkNoticeTests
{
    /// <summary>An opener that has no browser: it refuses at once, or takes the address and gives up on it afterwards.</summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool GivesUpLater;
        public bool Open(Uri address, Action failedLater)
        {
            if (!GivesUpLater) return false;
            Task.Run(failedLater);
            return true;
        }
    }

    [Theory]
    [InlineData("/Canvas/MainMenuPanel/Privacy", "https://tovrin-games.example/privacy", false)]
    [InlineData("/Canvas/MainMenuPanel/RateUs", "https://play.google.com/store/apps/details?id=", false)]
    [InlineData("/Canvas/MainMenuPanel/MoreGames", "https://play.google.com/store/apps/developer?id=Tovrin%20Games&hl=en&gl=US", true)]
    public async Task ALinkWithNoBrowserToOpenItNamesItsAddressOnScreen(string button, string address, bool givesUpLater)
    {
        using var host = GameHost.Start(1, configure: rt => rt.App.UrlOpener = new NoBrowser { GivesUpLater = givesUpLater });
        if (button.EndsWith("RateUs", StringComparison.Ordinal)) address += host.Runtime.App.Identifier;
        host.Frame();
        Assert.Null(host.Runtime.Find("/" + LinkNotice.ObjectName + "/Panel"));
        Assert.True(host.Press(button));
        for (var i = 0; i < 100 && host.Runtime.Find("/" + LinkNotice.ObjectName + "/Panel") is null; i++)
        {
            await Task.Delay(5);
            host.Frame();
        }
        var text = host.Runtime.Find("/" + LinkNotice.ObjectName + "/Panel/Text")!.GetComponent<UiText>()!;
        Assert.Equal("No web browser found: " + address, text.Text);
        // one line: the whole address is readable at the narrowest canvas
        var ui = host.Runtime.Subsystem<UiSystem>();
        ui.Layout(1280, 720);
        var box = text.Owner.GetComponent<UiRect>()!.Rect;
        Assert.True(UiText.Measurer.Width(text.Text, text.FontSize) <= box.Width, $"'{text.Text}' is wider than its {box.Width} px");
        host.Seconds(LinkNotice.ShowSeconds + 0.5);
        Assert.Null(host.Runtime.Find("/" + LinkNotice.ObjectName + "/Panel"));
    }

    [Fact]
    public void ALinkThatOpensShowsNoNotice()
    {
        using var host = GameHost.Start(1);
        host.Frame();
        Assert.True(host.Press("/Canvas/MainMenuPanel/Privacy"));
        host.Frames(3);
        Assert.Null(host.Runtime.Find("/" + LinkNotice.ObjectName + "/Panel"));
    }
}
