// The main menu's "Training yard" button: it names the yard on the menu's loading screen, gives the
// screen the yard's heading and tip instead of the house's, and shows it, so the yard loads behind the
// same loading bar as the house.
using Engine;
using Engine.UI;

namespace Game;

public sealed class TrainingYardEntry : Component
{
    /// <summary>The menu's loading panel (it carries the loading screen).</summary>
    public SceneObject? loadingPanel;
    public string sceneName = "Yard";
    /// <summary>The loading screen's heading and tip, and what they say on the way to the yard.</summary>
    public UiText? heading, tip;
    public string headingText = "Into the training yard...";
    public string tipText = "Tip: E on a friend makes him follow you. Crouch behind walls and lean out to shoot.";

    public void Open()
    {
        if (!loadingPanel.Alive() || loadingPanel.ActiveSelf) return;
        var loader = loadingPanel.GetComponent<LoadingScreen>();
        if (loader is not null) loader.GameScene = sceneName;
        // set before the panel shows: the tip's typewriter types what its text holds when it appears
        if (heading.Alive()) heading.Text = headingText;
        if (tip.Alive()) tip.Text = tipText;
        loadingPanel.SetActive(true);
    }
}
