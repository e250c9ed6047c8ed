using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The loading screen stands in for the main menu's panel while it shows, and gives it back as it was.</summary>
public sealed class CoversWhileShownTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowingHidesTheCoveredAndHidingRestoresWhatWasThere(bool coveredWasShown)
    {
        using var host = GameHost.Empty();
        SceneObject menu = null!, gone = null!, loading = null!;
        host.Run(s =>
        {
            menu = s.CreateObject("MainMenuPanel");
            menu.SetActive(coveredWasShown);
            gone = s.CreateObject("Removed");
            loading = s.CreateObject("LoadingPanel");
            loading.SetActive(false);
            loading.AddComponent(new CoversWhileShown { covers = new SceneObject?[] { menu, null, gone } });
        });
        host.Frame();
        gone.Destroy();
        host.Frame();

        loading.SetActive(true);
        host.Frame();
        Assert.False(menu.ActiveSelf);

        loading.SetActive(false);
        host.Frame();
        Assert.Equal(coveredWasShown, menu.ActiveSelf); // a panel that was hidden before stays hidden
    }
}
