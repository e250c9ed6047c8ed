// Front end: "Privacy choices" in the menu's settings. Opens the consent card again with the box as the
// player last answered it; OK stores the new answer the same way the first screen does.
using Engine;

namespace Game;

public sealed class PrivacyChoices : Component
{
    private SceneRef<MenuManager> _menu;
    /// <summary>The tick in the card's box: shown while personalised ads are allowed.</summary>
    public SceneObject? check;

    private bool _ticked;

    /// <summary>Whether the box is ticked now (personalised ads allowed if confirmed).</summary>
    public bool Ticked => _ticked;

    /// <summary>Shows the card with the stored answer (unticked when none is stored).</summary>
    public void Open()
    {
        _ticked = Prefs.GetInt(AdsConsentFirstController.PersonalizedKey, 0) == 1;
        ShowTick();
        Owner.SetActive(true);
    }

    public void ToggleTick()
    {
        _ticked = !_ticked;
        ShowTick();
    }

    /// <summary>OK: stores the answer and goes back to the settings.</summary>
    public void Confirm()
    {
        AdsConsentFirstController.StoreAnswer(_ticked);
        Close();
    }

    /// <summary>Back without changing the stored answer.</summary>
    public void Close()
    {
        Owner.SetActive(false);
        _menu.Of(Owner)?.SettingOn();
    }

    private void ShowTick()
    {
        if (check.Alive()) check.SetActive(_ticked);
    }
}
