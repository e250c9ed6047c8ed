using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class PreferencesTests
{
    private static string NewDir() { var d = Path.Combine(Path.GetTempPath(), "prefs-tests", Guid.NewGuid().ToString("N")); Directory.CreateDirectory(d); return d; }

    [Fact]
    public void ValuesSurviveARestartAndDefaultsApplyWhenAbsent()
    {
        var dir = NewDir();
        var a = new PreferencesStore(dir);
        Assert.Equal(0, a.GetInt("Gold"));
        Assert.Equal(-1, a.GetInt("music", -1));
        a.SetInt("Gold", 250);
        a.SetFloat("volume", 0.5f);
        a.SetString("name", "Tovrin");
        var b = new PreferencesStore(dir);
        Assert.Equal(250, b.GetInt("Gold"));
        Assert.Equal(0.5f, b.GetFloat("volume"));
        Assert.Equal("Tovrin", b.GetString("name"));
        b.DeleteKey("Gold");
        Assert.False(new PreferencesStore(dir).HasKey("Gold"));
    }

    [Fact]
    public void AKillDuringAWriteLeavesTheLastCompleteFile()
    {
        var dir = NewDir();
        var a = new PreferencesStore(dir);
        a.SetInt("Gold", 500);
        // a write that died before its rename leaves a partial temporary file behind
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName + ".tmp"), "{ \"Gold\": { \"int\": 99");
        var b = new PreferencesStore(dir);
        Assert.Equal(500, b.GetInt("Gold"));
        Assert.False(File.Exists(Path.Combine(dir, PreferencesStore.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"Gold\": 5 }")]
    [InlineData("{ \"Gold\": { \"money\": 5 } }")]
    [InlineData("")]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsWithDefaults(string content)
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), content);
        var warnings = new List<string>();
        void OnLine(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.LineWritten += OnLine;
        PreferencesStore s;
        try { s = new PreferencesStore(dir); } finally { Log.LineWritten -= OnLine; }
        Assert.Empty(s.All);
        Assert.NotNull(s.BackupPath);
        Assert.Equal(content, File.ReadAllText(s.BackupPath!));
        Assert.Single(warnings);
        s.SetInt("Gold", 1);
        Assert.Equal(1, new PreferencesStore(dir).GetInt("Gold"));
    }
}
