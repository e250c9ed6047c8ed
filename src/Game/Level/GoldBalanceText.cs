// Shows the gold balance on the completion panel when it appears (completion pays first, then shows the
// panel); the double-reward operations write the new balance into the same text afterwards.
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

public class GoldBalanceText : Component
{
    protected override void OnBecameActive()
    {
        var text = GetComponent<UiText>();
        if (text is not null) text.Text = Prefs.GetInt(GamePlayManager.GoldKey, 0).ToString(CultureInfo.InvariantCulture);
    }
}
