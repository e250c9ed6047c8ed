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
            var table = new ActionTable();
            table.Rebind(prefs, GameAction.Use, Key.G, Key.Enter);
            prefs.SetString(ActionTable.PrefKey(GameAction.Jump), "Space,NotAKey");

            var again = new ActionTable();
            again.Load(new PreferencesStore(dir));
            Assert.Equal(new[] { Key.G, Key.Enter }, again.KeysOf(GameAction.Use));
            Assert.Equal(new[] { Key.Space }, again.KeysOf(GameAction.Jump));

            again.ResetToDefaults(prefs);
            Assert.Equal(new[] { Key.E, Key.F }, again.KeysOf(GameAction.Use));
            Assert.False(prefs.HasKey(ActionTable.PrefKey(GameAction.Use)));
        }
        finally { TempDir.Remove(dir); }
    }
}
