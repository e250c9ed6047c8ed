using Xunit;

namespace Engine.Tests.UI;

public sealed class InputBindingTests
{
    [Fact]
    public void RebindingIsKeptInThePreferencesAndBadEntriesKeepTheDefault()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bind-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new PreferencesStore(dir);
            var table = new ActionTable();
            table.Rebind(prefs, GameAction.Use, Key.G, Key.Enter);
            prefs.SetString(ActionTable.PrefKey(GameAction.Jump), "Space,NotAKey");
            prefs.WaitForWrites();

            var again = new ActionTable();
            again.Load(new PreferencesStore(dir));
            Assert.Equal(new[] { Key.G, Key.Enter }, again.KeysOf(GameAction.Use));
            Assert.Equal(new[] { Key.Space }, again.KeysOf(GameAction.Jump));

            again.ResetToDefaults(prefs);
            Assert.Equal(new[] { Key.E, Key.F }, again.KeysOf(GameAction.Use));
            Assert.False(prefs.HasKey(ActionTable.PrefKey(GameAction.Use)));
            prefs.WaitForWrites();
        }
        finally { Directory.Delete(dir, true); }
    }
}
