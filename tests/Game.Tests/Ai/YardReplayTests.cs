using System.Numerics;
using System.Text.Json;
using Engine;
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

    /// <summary>
    /// yard-squad.replay step by step: the followers run up, stand off, and Buddy steps back when the player
    /// backs into him. No friend ever stands in the player's body, and once the player has stood still for a
    /// second every follower is at least <see cref="AI.FollowGap"/> away.
    /// </summary>
    [Fact]
    public void FollowersNeverStandInThePlayerAndKeepTheirDistance()
    {
        var script = ReplayScript.Load(Path.Combine(RepoPaths.Replays, "yard-squad.replay"));
        using var host = GameHost.Start(5, script.Seed);
        var player = new ReplayPlayer(host.Runtime, script);
        var problems = new List<string>();
        var still = 0;
        var last = Vector3.Zero;
        var checkedStill = 0;
        while (!player.Finished)
        {
            host.Frame();
            player.CheckAfterFrame();
            var me = host.Runtime.Find("/Player");
            if (me is null) continue;
            still = Vector3.Distance(me.Position, last) < 1e-4f ? still + 1 : 0;
            last = me.Position;
            var body = me.GetComponent<CharacterMover>()!.CurrentRadius;
            foreach (var name in new[] { "Buddy", "Rookie" })
            {
                var friend = host.Runtime.Find("/Npcs/" + name)?.GetComponent<AI>();
                if (friend is null || !YardGame.FriendAlive(friend.Owner)) continue;
                var d = new Vector2(friend.Owner.Position.X - me.Position.X, friend.Owner.Position.Z - me.Position.Z).Length();
                if (d < body + friend.agent!.Radius) problems.Add($"frame {host.Runtime.FrameCount}: {name} {d:0.00} m from the player, in his body");
                if (friend.followPlayer && still > 60)
                {
                    checkedStill++;
                    if (d < AI.FollowGap - 0.02f) problems.Add($"frame {host.Runtime.FrameCount}: {name} follows {d:0.00} m from the player standing still");
                }
            }
        }
        Assert.Empty(player.Failures);
        Assert.True(checkedStill > 100, $"only {checkedStill} steps with a follower near a still player");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
    }
}
