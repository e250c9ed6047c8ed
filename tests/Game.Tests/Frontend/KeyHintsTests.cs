/*
 * Checks how on-screen hints follow key bindings, first as plain text and then in running scenes.
 * The first test hands KeyHints.Relabel a written text, the table in force and the default table,
 * and compares the result. The second starts a house with a binding already stored, then rebinds a
 * key while the menu is up and calls Refresh to bring its texts up to date.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>Texts that name a control name the one in force: the scene's words while the defaults hold, the new control after a rebinding.</summary>
public sealed class KeyHintsTests
{
    [Theory]
    // action rebound ("" none), its new key, the text as the scene writes it, the text shown
    [InlineData("", "", "Open / Close   [E]", "Open / Close   [E]")]
    [InlineData("", "", "CONTROLS\nWASD  move     Mouse  look     Shift  run\nE  open / pick up", "CONTROLS\nWASD  move     Mouse  look     Shift  run\nE  open / pick up")]
    [InlineData(FpsActions.Use, "G", "Open / Close   [E]", "Open / Close   [G]")]
    [InlineData(FpsActions.Use, "G", "E  open / pick up / shower\nB (hold)  brush teeth", "G  open / pick up / shower\nB (hold)  brush teeth")]
    [InlineData(FpsActions.Use, "G", "Look at a door and press E (or the hand button)", "Look at a door and press G (or the hand button)")]
    [InlineData(FpsActions.Use, "G", "Hold E to open quietly", "Hold G to open quietly")]
    [InlineData(FpsActions.Jump, "J", "Shift: sprint     C: crouch     Space: jump", "Shift: sprint     C: crouch     J: jump")]
    [InlineData(FpsActions.Crouch, "LeftControl", "Crouch   [C]", "Crouch   [Left Ctrl]")]
    [InlineData(GameControls.Brush, "N", "Hold B to brush your teeth", "Hold N to brush your teeth")]
    [InlineData(FpsActions.MoveForward, "I", "WASD  move", "IASD  move")]
    [InlineData(FpsActions.MoveForward, "I", "Mouse: look around     W A S D: walk", "Mouse: look around     I A S D: walk")]
    [InlineData(FpsActions.MoveForward, "Up", "WASD move   Mouse look", "Up/A/S/D move   Mouse look")]
    [InlineData(FpsActions.ViewToggle, "T", "V: see yourself from behind (tap V to come back,\nhold V and move", "T: see yourself from behind (tap T to come back,\nhold T and move")]
    public void AReboundActionIsNamedByItsNewControlAndTheRestStayAsWritten(string action, string key, string written, string shown)
    {
        var table = GameControls.DefaultTable();
        // An empty action leaves the table at its defaults, and the text must then come back
        // unchanged.
        if (action.Length > 0) table.Rebind(action, Enum.Parse<Key>(key));
        Assert.Equal(shown, KeyHints.Relabel(written, table, GameControls.DefaultTable()));
    }

    [Fact]
    public void TheHouseControlsCardNamesAKeyBoundBeforeTheStartAndAChangeInTheMenuReachesItsTexts()
    {
        // The binding is stored in the configure step, before the house scene starts, so the card
        // has to pick it up without a call to Refresh.
        using var house = GameHost.Start(2, dataDir: TempDir.Create(), configure: rt => rt.Prefs.SetString(ActionTable.PrefKey(FpsActions.Use), "G,Pad.West"));
        var card = house.Runtime.Scenes.Active!.AllObjects().Select(o => o.GetComponent<UiText>()).First(t => t is not null && t.Text.StartsWith("CONTROLS", StringComparison.Ordinal))!;
        Assert.Contains("G  open", card.Text);
        Assert.DoesNotContain("E  open", card.Text);

        // the how-to page of the menu follows a rebinding made while the menu is up
        using var menu = GameHost.Start(1, dataDir: TempDir.Create());
        var rt = menu.Runtime;
        // The text is found by its default wording, so this search has to come before the
        // rebinding changes it.
        var howTo = rt.Scenes.Active!.AllObjects().Select(o => o.GetComponent<UiText>()).First(t => t is not null && t.Text.Contains("press E", StringComparison.Ordinal))!;
        // Assign alone is not what the test relies on for the text: Refresh follows it, and
        // follows the reset below as well.
        rt.Input.Actions.Assign(rt.Prefs, FpsActions.Use, InputBinding.Of(Key.K));
        rt.Subsystem<KeyHints>().Refresh();
        Assert.Contains("press K", howTo.Text);
        rt.Input.Actions.ResetToDefaults(rt.Prefs);
        rt.Subsystem<KeyHints>().Refresh();
        Assert.Contains("press E", howTo.Text);
    }
}
