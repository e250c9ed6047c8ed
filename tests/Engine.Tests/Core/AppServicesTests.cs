/*
 * Checks the services a game reaches through the static App facade: links, web requests, posted
 * work and quitting. Each test creates a StepByStepHost, whose runtime the facade resolves to, and
 * the link and web tests put their own service into it. Those that wait for a result call
 * host.Frame themselves, because results are delivered while a frame runs.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.tovrin.houseescape", true)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not a url; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreHandedToTheOpener(string address, bool opened)
    {
        using var host = new StepByStepHost();
        var opener = new RecordingUrlOpener();
        host.Runtime.App.UrlOpener = opener;
        Assert.Equal(opened, App.OpenUrl(address));
        // The count is checked beside the return value, so a refused address that still reached
        // the opener would fail.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    // The player must hear of a link that leads nowhere: no opener on the machine, or one that gives up at
    // once (xdg-open without a browser exits with an error); an opener that succeeds reports nothing.
    [Theory]
    [InlineData("no-such-opener-anywhere", false, true)]
    [InlineData("false", true, true)]
    [InlineData("true", true, false)]
    public async Task ALinkTheMachineCannotOpenIsReportedOnTheMainLoop(string program, bool handedOn, bool reported)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // the stand-in openers are Unix programs
        using var host = new StepByStepHost();
        host.Runtime.App.UrlOpener = new DesktopUrlOpener(program);
        var notOpened = new List<(string address, int thread)>();
        host.Runtime.App.LinkNotOpened += a => notOpened.Add((a, Environment.CurrentManagedThreadId));
        // True means the program was started, not that it worked: "false" starts and then exits
        // with an error, while a missing program cannot start at all.
        Assert.Equal(handedOn, App.OpenUrl("https://example.com/privacy"));
        // An expected report gets up to 500 waits of 10 ms, about five seconds; where none is
        // expected, 30 waits give a wrong one time to appear.
        for (var i = 0; i < (reported ? 500 : 30) && notOpened.Count == 0; i++)
        {
            await Task.Delay(10);
            host.Frame();
        }
        Assert.Equal(reported ? new[] { "https://example.com/privacy" } : Array.Empty<string>(), notOpened.Select(n => n.address).ToArray());
        // No await lies between the last Frame and this check, so the current thread is the one
        // that ran that frame.
        Assert.All(notOpened, n => Assert.Equal(Environment.CurrentManagedThreadId, n.thread));
    }

    [Fact]
    public async Task WebResultsAndPostedWorkArriveOnTheMainLoop()
    {
        using var host = new StepByStepHost();
        host.Runtime.App.Web = new AnsweringWebClient(url => new WebResult { Success = true, StatusCode = 200, Text = "pong " + url });
        WebResult? got = null;
        App.WebGet("https://example.com/ping", r => got = r);
        Assert.Null(got); // not within the call
        var fromWorker = 0;
        await Task.Run(() => host.Runtime.Post(() => fromWorker = Environment.CurrentManagedThreadId));
        host.Frame();
        Assert.Equal("pong https://example.com/ping", got!.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, fromWorker);
    }

    [Fact]
    public void QuitStopsTheWindowlessHost()
    {
        using var host = new StepByStepHost();
        // The callback returns true on every frame, so the run can end at 10 rather than 1000 only
        // through Quit.
        var settings = new HostSettings { Frames = 1000, AfterFrame = rt => { if (rt.FrameCount == 10) rt.App.Quit(); return true; } };
        new WindowlessHost().Run(host.Runtime, settings);
        Assert.Equal(10, host.Runtime.FrameCount);
    }
}
