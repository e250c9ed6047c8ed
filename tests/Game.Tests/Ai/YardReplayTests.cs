/*
 * Takes the check lines out of the recorded yard replays and runs the headless command line
 * in-process for each, comparing the JSON state it dumps. Checks supplies file name and line; the
 * test splits the line on spaces, so its words must keep the order frame, path, routine, target,
 * fields.
 */
using System.Text.Json;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Ai;

/// <summary>
/// The yard replays stopped at the frames their "# npc" lines name: the state dump shows each named NPC
/// in the routine (and with the target, and the "field=value" words) the line gives.
/// </summary>
public class YardReplayTests
{
    public static IEnumerable<object[]> Checks()
    {
        if (!Directory.Exists(RepoPaths.Replays)) yield break;
        foreach (var f in Directory.GetFiles(RepoPaths.Replays, "yard-*.replay").OrderBy(f => f))
            foreach (var line in File.ReadLines(f))
                if (line.StartsWith("# npc ", StringComparison.Ordinal))
                    yield return new object[] { Path.GetFileName(f), line["# npc ".Length..] };
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void DumpShowsTheNpcInItsRoutine(string replay, string check)
    {
        var parts = check.Split(' ');
        // A line without a fourth word gets "-", the same mark a null target in the dump is turned
        // into below.
        var (frame, path, routine, target) = (parts[0], parts[1], parts[2], parts.Length > 3 ? parts[3] : "-");
        var fields = parts.Skip(4).Select(p => p.Split('=')).ToList(); // further "field=value" words, e.g. orderedMove=true
        var data = TempDir.Create();
        var dump = Path.Combine(data, "state.json");
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--replay", Path.Combine(RepoPaths.Replays, replay), "--frames", frame, "--data-dir", data, "--dump-state", dump }, err);
        Assert.True(code == 0, $"{replay} exited {code}:\n{err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // When no path matches, the result is a default element of kind Undefined, which the next
        // assert reports.
        var npc = doc.RootElement.GetProperty("npcs").EnumerateArray().FirstOrDefault(n => n.GetProperty("path").GetString() == path);
        Assert.True(npc.ValueKind == JsonValueKind.Object, $"{path} not in the dump after frame {frame}");
        Assert.Equal(routine, npc.GetProperty("routine").GetString());
        var t = npc.GetProperty("target");
        Assert.Equal(target, t.ValueKind == JsonValueKind.Null ? "-" : t.GetString());
        // A JSON true prints as "True" here, hence the comparison without regard to case.
        foreach (var f in fields) Assert.True(npc.GetProperty(f[0]).ToString().Equals(f[1], StringComparison.OrdinalIgnoreCase), $"{path} {f[0]} is {npc.GetProperty(f[0])}, not {f[1]}");
    }
}
