/*
 * Starts the built game with a replay and compares the state dumps it writes. Two tests launch
 * separate processes through RunGame and read the dumps back from a temporary directory; the third
 * calls Desktop.CommandLine.Run inside the test process, once to record and once to play back. The
 * exit code is checked before a dump is read, because a failed run may not have written one. Runs
 * within one test need different dump paths, or a file would be compared with itself.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Hosting;

/// <summary>
/// Replays as a player hands them in: run in separate processes of the built game, on their own
/// temporary data directory, starting from the preferences they recorded.
/// </summary>
public class ReplayRunTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, "HouseEscape.dll");

    /// <summary>
    /// Returns the exit code with all of standard error, so a failing test can show the game's own
    /// message. A null env leaves the child with the test's environment; otherwise the given pairs
    /// are laid over it. A run longer than 180 seconds is killed with its child processes and gives
    /// -1, which fails the callers' check for 0.
    /// </summary>
    private static (int Code, string Err) RunGame(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs: a redirected pipe that nobody reads fills
        // up, and the game would then block on writing and never exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, err.Result);
    }

    private static JsonObject Dump(string path) => (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;

    [Fact]
    public async Task TheHouseReplayEndsTheSameInFiveProcesses()
    {
        // the house with the household and the busy street: walkers bump into each other and into the boy
        var dir = TempDir.Create();
        var replay = Path.Combine(RepoPaths.Replays, "escape.replay");
        // The runs overlap in time, so each gets its own data directory and dump file, numbered by
        // i.
        var runs = Enumerable.Range(0, 5).Select(i => Task.Run(() =>
        {
            var dump = Path.Combine(dir, $"dump{i}.json");
            var (code, err) = RunGame(new[] { "--headless", "--replay", replay, "--data-dir", Path.Combine(dir, $"data{i}"), "--dump-state", dump });
            Assert.True(code == 0, $"run {i} exited {code}: {err}");
            return File.ReadAllText(dump);
        })).ToArray();
        var texts = await Task.WhenAll(runs);
        var first = Dump(Path.Combine(dir, "dump0.json"));
        // Equal texts alone could come from five empty dumps; a hash and more than 100 objects
        // show that a populated scene was loaded.
        Assert.False(string.IsNullOrEmpty((string?)first["stateHash"]));
        Assert.True((int)first["objectCount"]! > 100);
        for (var i = 1; i < 5; i++) Assert.Equal(texts[0], texts[i]);
    }

    [Fact]
    public void AReplayWithoutDataDirLeavesThePlayersDataAlone()
    {
        var root = TempDir.Create();
        var home = Path.Combine(root, "home");
        var xdg = Path.Combine(root, "xdg");
        var tmp = Path.Combine(root, "tmp");
        Directory.CreateDirectory(home); Directory.CreateDirectory(tmp);
        // the player has consented before: a replay that read this would skip the consent card
        var own = Path.Combine(xdg, "house-escape");
        Directory.CreateDirectory(own);
        var prefsFile = Path.Combine(own, PreferencesStore.FileName);
        File.WriteAllText(prefsFile, "{ \"ConsentAd\": { \"int\": 1 }, \"Gold\": { \"int\": 750 } }");
        var before = File.ReadAllBytes(prefsFile);
        // Home, data and temporary directories all point under root, so what the game leaves in
        // its default places can be checked afterwards.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["TMPDIR"] = tmp };
        var replay = Path.Combine(RepoPaths.Replays, "first-run.replay");
        var dumps = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var dump = Path.Combine(root, $"dump{i}.json");
            var (code, err) = RunGame(new[] { "--headless", "--replay", replay, "--dump-state", dump }, env);
            Assert.True(code == 0, $"run {i} exited {code}: {err}");
            dumps.Add(File.ReadAllText(dump));
        }
        Assert.Equal(dumps[0], dumps[1]);
        Assert.Equal(before, File.ReadAllBytes(prefsFile));
        // Besides leaving the file's bytes alone, the runs may not add anything beside it.
        Assert.Equal(new[] { PreferencesStore.FileName }, Directory.GetFileSystemEntries(own).Select(Path.GetFileName));
        Assert.False(Directory.Exists(Path.Combine(home, ".local")), "the fallback data dir under HOME was created");
        Assert.Empty(Directory.GetDirectories(tmp, "house-escape-replay-*")); // the temporary data dir is gone
        Assert.Null(Dump(Path.Combine(root, "dump1.json"))["prefs"]!["Gold"]); // the player's gold was never read
    }

    [Fact]
    public void ARecordingStartsItsPlaybackFromThePreferencesItWasMadeWith()
    {
        var dir = TempDir.Create();
        var data = Path.Combine(dir, "player");
        Directory.CreateDirectory(data);
        // a player who has consented and owns some gold, with a key bound elsewhere
        File.WriteAllText(Path.Combine(data, PreferencesStore.FileName),
            "{ \"ConsentAd\": { \"int\": 1 }, \"Gold\": { \"int\": 1250 }, \"odd key #1\": { \"string\": \"a # b\" }, \"empty\": { \"string\": \"\" }, \"volume\": { \"float\": 0.25 } }");
        var rec = Path.Combine(dir, "bug.replay");
        var recDump = Path.Combine(dir, "rec.json");
        var err = new StringWriter();
        Assert.Equal(0, Desktop.CommandLine.Run(new[] { "--headless", "--scene", "0", "--seconds", "8", "--data-dir", data, "--record", rec, "--dump-state", recDump }, err));
        var script = ReplayScript.Load(rec);
        Assert.NotNull(script.StartPrefs);
        // Each value must come back with its type and exact text: an int, a string holding a #, an
        // empty string, and 0.25, which a float stores exactly and so needs no tolerance.
        Assert.Equal(1250, script.StartPrefs!["Gold"]);
        Assert.Equal("a # b", script.StartPrefs["odd key #1"]);
        Assert.Equal("", script.StartPrefs["empty"]);
        Assert.Equal(0.25f, script.StartPrefs["volume"]);

        // played back on a fresh machine (no data dir of its own): same scene, objects, preferences and hash
        var playDump = Path.Combine(dir, "play.json");
        // No --data-dir is passed, so the gold and the consent can reach this run only through the
        // recording.
        Assert.Equal(0, Desktop.CommandLine.Run(new[] { "--headless", "--replay", rec, "--dump-state", playDump }, err));
        var a = Dump(recDump);
        var b = Dump(playDump);
        foreach (var key in new[] { "scene", "frames", "prefs", "active", "objectCount", "stateHash" })
            Assert.True(JsonNode.DeepEquals(a[key], b[key]), $"{key} differs: {a[key]?.ToJsonString()} / {b[key]?.ToJsonString()}\n{err}");
        Assert.Equal(1250, (int)b["prefs"]!["Gold"]!);
    }
}
