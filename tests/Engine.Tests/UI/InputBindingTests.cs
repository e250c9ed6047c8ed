/*
 * Checks that controls can be rebound, saved, parsed and read. The first two tests run the same
 * loop: change a table built by TestActions, let the change go through a PreferencesStore, then
 * load a second, fresh table from that store and compare what it holds. The others parse control
 * names as text, or write key and mouse state straight into an InputSystem's Current and read back
 * the resulting vector.
 */
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.UI;

public sealed class InputBindingTests
{
    [Fact]
    public void RebindingIsKeptInThePreferencesAndBadEntriesKeepTheDefault()
    {
        var dir = TempDir.Create();
        try
        {
            var prefs = new PreferencesStore(dir);
            var table = TestActions.Table();
            table.Rebind(prefs, TestActions.Use, Key.G, Key.Enter);
            // Overwrites Jump's stored entry by hand with one real key name and one unknown name;
            // loading has to get past the unknown one and yield Space alone.
            prefs.SetString(ActionTable.PrefKey(TestActions.Jump), "Space,NotAKey");
            // Writes finish in the background, so the second store below could read the folder too
            // early without this wait.
            prefs.WaitForWrites();

            var again = TestActions.Table();
            again.Load(new PreferencesStore(dir));
            Assert.Equal(new[] { Key.G, Key.Enter }, again.KeysOf(TestActions.Use));
            Assert.Equal(new[] { Key.Space }, again.KeysOf(TestActions.Jump));

            again.ResetToDefaults(prefs);
            Assert.Equal(new[] { Key.E, Key.F }, again.KeysOf(TestActions.Use));
            Assert.False(prefs.HasKey(ActionTable.PrefKey(TestActions.Use)));
            // The reset has queued writes too; they must be done before the finally block removes
            // the folder.
            prefs.WaitForWrites();
        }
        finally { TempDir.Remove(dir); }
    }

    [Fact]
    public void AssigningATakenControlSwapsItWithTheOtherActionAndKeepsBoth()
    {
        var prefs = new PreferencesStore();
        var table = TestActions.Table();
        // jump onto C, which crouch had: crouch gets jump's Space and keeps its Left Ctrl and pad button
        Assert.Equal(TestActions.Crouch, table.Assign(prefs, TestActions.Jump, InputBinding.Of(Key.C)));
        Assert.Equal(new[] { Key.C }, table.KeysOf(TestActions.Jump));
        Assert.Equal(new[] { Key.LeftControl, Key.Space }, table.KeysOf(TestActions.Crouch));
        Assert.Contains(InputBinding.Of(GamepadButton.East), table.BindingsOf(TestActions.Crouch));
        // the gamepad slot is its own: a pad button leaves the keys alone
        Assert.Equal(TestActions.Use, table.Assign(prefs, TestActions.Jump, InputBinding.Of(GamepadButton.West)));
        // The swap works per device: Jump takes West from Use, and Use receives South, the pad
        // button Jump gave up.
        Assert.Contains(InputBinding.Of(GamepadButton.South), table.BindingsOf(TestActions.Use));
        Assert.Equal(new[] { Key.C }, table.KeysOf(TestActions.Jump));
        // a mouse button shares the keyboard's slot; an action whose slot was empty gives nothing back
        Assert.Equal(TestActions.Fire, table.Assign(prefs, TestActions.Forward, InputBinding.Of(MouseButton.Left)));
        Assert.DoesNotContain(table.BindingsOf(TestActions.Fire), b => b.Device == BindingDevice.Mouse);
        // Null means that no other action had to give up G.
        Assert.Null(table.Assign(prefs, TestActions.Fire, InputBinding.Of(Key.G)));

        var again = TestActions.Table();
        again.Load(prefs);
        // Both sides are sorted by their text, so the test compares which bindings survive saving
        // and not the order they are listed in.
        foreach (var action in new[] { TestActions.Jump, TestActions.Crouch, TestActions.Use, TestActions.Forward, TestActions.Fire })
            Assert.Equal(table.BindingsOf(action).OrderBy(b => b.ToString()), again.BindingsOf(action).OrderBy(b => b.ToString()));
    }

    [Theory]
    [InlineData("E", true)]
    [InlineData("Mouse.Right", true)]
    [InlineData("Pad.DpadUp", true)]
    [InlineData("5", false)]          // a number is no control, even where the enum would take it
    [InlineData("Pad.3", false)]
    [InlineData("Mouse.Count", false)]
    [InlineData("Count", false)]
    [InlineData("None", false)]
    [InlineData("Pad.", false)]
    [InlineData("e", false)]
    public void WrittenControlsReadBackAndNothingElseDoes(string text, bool ok)
    {
        // Names must match exactly, case included: "E" parses while "e" does not. A parsed control
        // must also print as the same text, since that text is what gets stored.
        Assert.Equal(ok, InputBinding.TryParse(text, out var b));
        if (ok) Assert.Equal(text, b.ToString());
    }

    [Fact]
    public void AReboundMoveKeyDrivesTheMoveVector()
    {
        var input = TestActions.Install(new InputSystem());
        input.Actions.Assign(new PreferencesStore(), TestActions.Forward, InputBinding.Of(Key.I));
        input.Current.Keys[(int)Key.I] = true;
        Assert.Equal(new Vector2(0, 1), input.ActionVector(TestActions.Move));
        // W drove Forward until the reassignment, so holding it now must give no movement at all.
        input.Current.Keys[(int)Key.I] = false;
        input.Current.Keys[(int)Key.W] = true;
        Assert.Equal(Vector2.Zero, input.ActionVector(TestActions.Move));
    }

    /// <summary>
    /// The rows work out at 0.12 degrees per pixel: 10 pixels x 0.12 x 2.5 gives 3 degrees. Moving
    /// the mouse down is positive and turns the view down, hence the minus sign unless inverted. In
    /// the last row 9 is cut to 5, so 1 x 0.12 x 5 gives 0.6.
    /// </summary>
    [Theory]
    // sensitivity, invert, mouse dy (pixels down), expected view turn up in degrees
    [InlineData(1f, false, 10f, -1.2f)]
    [InlineData(2.5f, false, 10f, -3f)]
    [InlineData(1f, true, 10f, 1.2f)]
    [InlineData(9f, false, 1f, -0.6f)] // held to 5x
    public void LookFollowsTheSensitivityAndInvert(float sensitivity, bool invert, float dy, float up)
    {
        var input = new InputSystem { MouseSensitivity = sensitivity, InvertLookY = invert };
        input.Current.MouseDelta = new Vector2(0, dy);
        Assert.Equal(up, input.LookDelta(1f / 60f).Y, 4);
    }
}
