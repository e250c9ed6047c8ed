// The main menu's "Training yard" button: it names the yard on the menu's loading screen and shows it,
// so the yard loads behind the same loading bar as the house.
using Engine;

namespace Game;

public sealed class TrainingYardEntry : Component
{
    /// <summary>The menu's loading panel (it carries the loading screen).</summary>
    public SceneObject? loadingPanel;
    public string sceneName = "Yard";

    public void Open()
    {
        if (!loadingPanel.Alive() || loadingPanel.ActiveSelf) return;
        var loader = loadingPanel.GetComponent<KD_SceneLoading>();
        if (loader is not null) loader.GameScene = sceneName;
        loadingPanel.SetActive(true);
    }
}
