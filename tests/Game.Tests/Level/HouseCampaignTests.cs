/*
 * Runs the Python house checker on the shipped scenes and on deliberately blocked copies, then
 * starts the numbered houses in a game host and looks at their state after the cutscene. Houses
 * reads the folder, so a new house file enters the checker, campaign list and loading tests
 * without an edit here. The blocked copies are made by editing parsed JSON through Find, Position
 * and Wall and saving to a temporary folder, which leaves the shipped content untouched. The
 * checker tests need python3 on the path.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>
/// The campaign's houses as shipped: each passes the house checker (tools/level/check.py), the checker finds a
/// house made unwinnable, and each house loads and plays with the paths the level's rules and panels need.
/// </summary>
public class HouseCampaignTests
{
    private static string Content => Path.Combine(RepoPaths.Root, "src", "Game", "content");

    /// <summary>
    /// The family house, house.json, lies outside this folder and is added by the callers that need
    /// it. The sort is by text, so a house-10 would come before house-2; no caller relies on
    /// numeric order.
    /// </summary>
    public static IEnumerable<object[]> Houses() =>
        Directory.GetFiles(Path.Combine(Content, "scenes", "houses"), "house-*.json").OrderBy(f => f)
            .Select(f => new object[] { "scenes/houses/" + Path.GetFileName(f) });

    private static (int code, string output) Check(params string[] scenes)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepoPaths.Root, "tools", "level", "check.py"));
        foreach (var s in scenes) psi.ArgumentList.Add(s);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. If the wait came first, a checker that
        // filled one pipe would block on writing and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void EveryShippedHousePassesTheChecker()
    {
        var scenes = Houses().Select(h => Path.Combine(Content, (string)h[0])).Prepend(Path.Combine(Content, "scenes", "house.json")).ToArray();
        // Guards against a wrong folder or pattern, which would leave the checker little to do and
        // let the test pass.
        Assert.True(scenes.Length >= 9, "the family house and at least eight campaign houses");
        var (code, output) = Check(scenes);
        Assert.True(code == 0, output);
        // One ok line per scene shows that each was judged, which the exit code alone would not.
        Assert.Equal(scenes.Length, output.Split('\n').Count(l => l.EndsWith(": ok")));
    }

    [Fact]
    public void TheCampaignListsEveryHouseInOrderWithTheFamilyHouseFirst()
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "campaign.json")))!["houses"]!.AsArray();
        Assert.Equal("scenes/house.json", (string)list[0]!["scene"]!);
        Assert.Equal(180, (int)list[0]!["parSeconds"]!);
        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(i + 1, (int)list[i]!["number"]!);
            Assert.True(File.Exists(Path.Combine(Content, (string)list[i]!["scene"]!)), $"house {i + 1}'s scene");
            Assert.True((int)list[i]!["parSeconds"]! > 0);
            Assert.False(string.IsNullOrWhiteSpace((string?)list[i]!["teaches"]));
        }
        // The extra one is the family house. A house file left out of the campaign list makes the
        // counts differ.
        Assert.Equal(Houses().Count() + 1, list.Count);
    }

    // a house made unwinnable, and the fault the checker must name
    public static IEnumerable<object[]> Breakages() => new[]
    {
        new object[] { "scenes/houses/house-2.json", "key", "cannot be reached" },
        new object[] { "scenes/houses/house-3.json", "key", "cannot be reached" },
        new object[] { "scenes/house.json", "key", "cannot be reached" },
        new object[] { "scenes/houses/house-2.json", "front", "DoorMain does not lead out" },
        new object[] { "scenes/houses/house-3.json", "front", "DoorMain does not lead out" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void TheCheckerFindsAHouseMadeUnwinnable(string house, string breakage, string fault)
    {
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, house)))!;
        // This is the live array inside the scene, so walls added to it are written out with the
        // scene below.
        var walls = Find(scene, "Env", "House")!["children"]!.AsArray();
        if (breakage == "key")
        {
            // four walls round the cabinet holding the first candidate key
            var keyPath = (string)Find(scene, "GameManager")!["components"]![0]!["fields"]!["ChildRoomKeys"]![0]!;
            // The first three names of the key's path lead to the cabinet: /A/B/C/D gives A, B, C.
            // The lookup also relies on the GameManager's first component being the one that holds
            // ChildRoomKeys.
            var cabinet = Find(scene, keyPath.Split('/', StringSplitOptions.RemoveEmptyEntries)[..3])!;
            var (x, y, z) = Position(cabinet);
            // Each wall stands 1.1 m from the centre and is 2.4 m long, reaching 1.2 m either way,
            // so neighbours overlap at the corners and leave no gap.
            foreach (var (dx, dz, sx, sz) in new[] { (0f, 1.1f, 2.4f, 0.1f), (0f, -1.1f, 2.4f, 0.1f), (1.1f, 0f, 0.1f, 2.4f), (-1.1f, 0f, 0.1f, 2.4f) })
                walls.Add(Wall(x + dx, y + 1.4f, z + dz, sx, sz));
        }
        else
        {
            // a wall across the front door's opening
            var (x, y, z) = Position(Find(scene, "Env", "Doors", "DoorMain")!);
            // Centred 0.5 m along x from the door's position and 1.4 m wide, it covers from 0.2 m
            // before that point to 1.2 m past it.
            walls.Add(Wall(x + 0.5f, y + 1.4f, z, 1.4f, 0.3f));
        }
        var broken = Path.Combine(TempDir.Create(), "broken.json");
        File.WriteAllText(broken, scene.ToJsonString());
        var (code, output) = Check(broken);
        // An uncaught Python exception also exits with 1, so the fault text checked next is what
        // tells a verdict from a crash.
        Assert.True(code == 1, output);
        Assert.Contains(fault, output);
        Assert.DoesNotContain(": ok", output);
    }

    /// <summary>
    /// The position is the box's centre. At 2.8 m high, a centre 1.4 m above the floor puts its
    /// foot on the floor. New nodes are built on each call because a JSON node can have only one
    /// parent.
    /// </summary>
    private static JsonObject Wall(float x, float y, float z, float sx, float sz) => new()
    {
        ["name"] = "Blocker",
        ["position"] = new JsonArray(x, y, z),
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "Shape",
            ["fields"] = new JsonObject { ["Kind"] = "Box", ["Size"] = new JsonArray(sx, 2.8f, sz), ["Solid"] = true },
        }),
    };

    /// <summary>
    /// Gives the position as written on the object itself, with no parent's offset added.
    /// </summary>
    private static (float, float, float) Position(JsonNode o)
    {
        var p = o["position"]!.AsArray();
        return ((float)p[0]!, (float)p[1]!, (float)p[2]!);
    }

    /// <summary>
    /// Walks down by name from the top-level objects, taking the first match at each level. A
    /// missing name, or a missing children list before the path ends, gives null.
    /// </summary>
    private static JsonNode? Find(JsonNode scene, params string[] path)
    {
        JsonArray? level = scene["objects"]!.AsArray();
        JsonNode? found = null;
        foreach (var name in path)
        {
            found = level?.FirstOrDefault(o => (string?)o!["name"] == name);
            if (found is null) return null;
            level = found["children"]?.AsArray();
        }
        return found;
    }

    private static readonly string[] s_paths =
    {
        "/GameManager", "/Env/House", "/Env/Doors/DoorMain", "/Env/Zones/ExitZone", "/Env/Visibility/Rooms", "/Player/Pivot/MainCamera",
        "/HUD/ClockPanel/Clock", "/HUD/OpenThing", "/HUD/KeyPick", "/HUD/LockPanel/LockText", "/HUD/CrouchSit", "/HUD/ShowerBtn",
        "/Panels/CompletePanel/Box/EscapeTime", "/Panels/CompletePanel/Box/LevelReward", "/Panels/FailPanel/Box/Cause", "/Panels/PausePanel",
        "/Fade/DeathFade", "/Characters/Mom", "/Characters/Dad", "/Characters/Friends", "/Street",
    };

    /// <summary>
    /// House 1 is the family house, so eight files give 2 to 9. This needs the files to be numbered
    /// from 2 without gaps.
    /// </summary>
    public static IEnumerable<object[]> Numbers() => Enumerable.Range(2, Houses().Count()).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryHouseLoadsAndPlaysWithTheLevelsPaths(int house)
    {
        using var host = TestSupport.HouseHost.Start(house, seed: 5);
        host.Frames(30);
        Assert.True(host.Press("/StartCutscene/CutsceneUI/Skip"), "the start cutscene's skip button");
        host.Seconds(4);
        var rt = host.Runtime;
        Assert.EndsWith($"house-{house}.json", rt.Scenes.Active!.SourceFile);
        foreach (var path in s_paths) Assert.True(rt.Scenes.Active!.Find(path, includeInactive: true) is not null, $"{house}: {path}");
        var gm = GamePlayManager.Of(rt)!;
        Assert.Equal(3, gm.ChildRoomKeys.Length);
        Assert.InRange(gm.KeySpot, 0, 2);
        Assert.True(gm.ChildRoomKeys[gm.KeySpot]!.ActiveSelf);
        Assert.True(rt.Find("/Player")!.ActiveSelf, $"{house}: the boy has the controls");
        Assert.False(gm.Completed);
        // Find without includeInactive passes over hidden objects, and the path check above has
        // already found this panel's Cause line, so null here means hidden, not missing.
        Assert.Null(rt.Find("/Panels/FailPanel"));
        // the boy stands on the floor where the house put him
        Assert.InRange(rt.Find("/Player")!.Position.Y, -0.05f, 3.2f);
    }
}
