/*
 * Checks the command line's service options from both ends: a value outside the accepted list ends
 * Run with exit code 2 and one error line, and an accepted value passes through Options.Parse and
 * ServicesSetup.Configure to the simulated ad network.
 */
using Xunit;

namespace Game.Tests.Services;

public class ServiceOptionTests
{
    [Theory]
    [InlineData("--ads", "sometimes", "--ads: 'sometimes' is not one of fill, none, flaky, off")]
    [InlineData("--geography", "mars", "--geography: 'mars' is not one of gdpr, other, undetermined")]
    public void ABadServiceOptionIsOneLineAndExitCode2(string option, string value, string line)
    {
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(new[] { "--headless", option, value, "--frames", "1" }, err);
        Assert.Equal(2, code);
        Assert.Equal("error: " + line, err.ToString().Trim());
    }

    [Theory]
    [InlineData("fill", Platform.Ads.AdsMode.Fill)]
    [InlineData("none", Platform.Ads.AdsMode.None)]
    [InlineData("flaky", Platform.Ads.AdsMode.Flaky)]
    [InlineData("off", Platform.Ads.AdsMode.Off)]
    public void TheAdsOptionPicksTheNetworksMode(string value, Platform.Ads.AdsMode mode)
    {
        var o = Desktop.Options.Parse(new[] { "--ads", value, "--geography", "gdpr" });
        using var host = new Engine.StepByStepHost(GameSetup.Options());
        // The parsed values reach the network only through this call. Configure and AdNetwork.Of
        // take the same runtime, so the asserts read the network that was just set up.
        ServicesSetup.Configure(host.Runtime, o.Ads, o.Geography);
        Assert.Equal(mode, Platform.Ads.AdNetwork.Of(host.Runtime).Mode);
        Assert.Equal(Platform.Ads.ConsentGeography.Gdpr, Platform.Ads.AdNetwork.Of(host.Runtime).Geography);
    }
}
