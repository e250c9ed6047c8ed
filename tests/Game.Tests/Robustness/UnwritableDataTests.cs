using System.Text.Json;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Robustness;

/// <summary>Play goes on when the preferences cannot be written: the level completes, the menu starts, the player is told.</summary>
public class UnwritableDataTests
{
    // A folder where the temporary file goes makes every write fail, for root as well as for a user.
    private static string UnwritableDataDir()
    {
        var data = TempDir.Create();
        Directory.CreateDirectory(Path.Combine(data, Engine.PreferencesStore.FileName + ".tmp"));
        return data;
    }

    private static (int code, JsonElement dump) Run(string data, params string[] args)
    {
        var dump = Path.Combine(TempDir.Create(), "state.json");
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(args.Concat(new[] { "--headless", "--data-dir", data, "--dump-state", dump }).ToArray(), err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return (code, doc.RootElement.Clone());
    }

    private static bool Active(JsonElement dump, string path) => dump.GetProperty("active").EnumerateArray().Any(e => e.GetString() == path);

    [Fact]
    public void EscapingWithAnUnwritableDataDirectoryStillCompletesKeepsTheGoldAndShowsTheNotice()
    {
        var data = UnwritableDataDir();
        var (code, dump) = Run(data, "--replay", Path.Combine(RepoPaths.Replays, "escape.replay"));
        Assert.Equal(0, code); // the replay's own expectations (completion panel) held
        Assert.Equal(250, dump.GetProperty("prefs").GetProperty("Gold").GetInt32());
        Assert.True(Active(dump, "/SaveProblemNotice/Panel"));
        Assert.False(File.Exists(Path.Combine(data, Engine.PreferencesStore.FileName)));

        // once the folder is writable again, the next run saves normally and the notice stays away
        Directory.Delete(Path.Combine(data, Engine.PreferencesStore.FileName + ".tmp"));
        var (code2, dump2) = Run(data, "--scene", "1", "--frames", "30");
        Assert.Equal(0, code2);
        Assert.False(Active(dump2, "/SaveProblemNotice/Panel"));
        Assert.True(File.Exists(Path.Combine(data, Engine.PreferencesStore.FileName)));
    }

    [Fact]
    public void TheMenuStartsWhenNothingCanBeSaved()
    {
        var data = UnwritableDataDir();
        var (code, dump) = Run(data, "--scene", "1", "--frames", "30");
        Assert.Equal(0, code);
        Assert.True(Active(dump, "/Canvas/MainMenuPanel"));
        foreach (var key in new[] { "SelectCar", "CharacterSelect", "FromGamePlay" })
            Assert.True(dump.GetProperty("prefs").TryGetProperty(key, out _), key);
        Assert.True(Active(dump, "/SaveProblemNotice/Panel"));
    }

    private static bool Overlap(Engine.UI.UiRectangle a, Engine.UI.UiRectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1, true)]  // the menu's links hold the bottom edge
    [InlineData(2, false)] // the house keeps the bottom centre free
    public void TheNoticeCoversNoButtonOfTheScene(int scene, bool atTop)
    {
        using var host = GameHost.Start(scene, dataDir: UnwritableDataDir());
        host.Frame();
        host.Runtime.Prefs.SetInt("Probe", 1); // a write that fails, whenever the scene makes its first
        for (var i = 0; i < 30; i++) host.Frame();
        var notice = host.Runtime.PersistentScene.AllObjects().Single(o => o.Path == "/SaveProblemNotice/Panel");
        Assert.True(notice.ActiveInHierarchy);
        var rect = notice.GetComponent<Engine.UI.UiRect>()!.Rect;
        Assert.Equal(atTop, rect.Y < 100);
        var buttons = host.Runtime.Scenes.Active!.AllObjects().Where(o => o.ActiveInHierarchy && o.GetComponent<Engine.UI.UiButton>() is not null).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            Assert.False(Overlap(rect, b.GetComponent<Engine.UI.UiRect>()!.Rect), $"the notice covers {b.Path}");
    }

    [Theory]
    [InlineData("{\"ConsentAd\":{\"int\":null}}", false)]
    [InlineData("{\"Gold\":{\"int\":5},\"Gold\":{\"int\":6}}", false)]
    [InlineData("{\"volume\":{\"float\":1e39}}", false)]
    [InlineData("\uFEFF{\"Gold\":{\"int\":40}}", true)]
    public void TheGameStartsWhateverThePreferencesFileHolds(string content, bool keeps)
    {
        var data = TempDir.Create();
        File.WriteAllText(Path.Combine(data, Engine.PreferencesStore.FileName), content, new System.Text.UTF8Encoding(false));
        var (code, dump) = Run(data, "--scene", "1", "--frames", "30");
        Assert.Equal(0, code);
        var backups = Directory.GetFileSystemEntries(data, Engine.PreferencesStore.FileName + ".corrupt-*");
        Assert.Equal(keeps ? 0 : 1, backups.Length);
        if (keeps) Assert.Equal(40, dump.GetProperty("prefs").GetProperty("Gold").GetInt32());
        // a second start finds the file that the first one wrote: nothing more set aside
        Assert.Equal(0, Run(data, "--scene", "1", "--frames", "5").code);
        Assert.Equal(backups.Length, Directory.GetFileSystemEntries(data, Engine.PreferencesStore.FileName + ".corrupt-*").Length);
    }
}
