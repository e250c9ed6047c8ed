/*
 * Plays recorded walks through the House scene without a window and checks where the camera, its
 * state dump and the sight dot end up. Two tests step a host by hand: each loop runs one frame,
 * lets the replay player check it, and goes on until the script is finished, after which
 * components are read from the live runtime. The other two go through the command line and read
 * the "camera" object of the dumped JSON. Each test has its own host or temp directory, so they
 * share only the replay names.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Level;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Camera;

/// <summary>
/// The third-person walk through the house (tests/replays/camera.replay): V after the cutscene, out of the
/// boy's room, along the hallway wall, into the living room, an orbit with zoom, back to the washroom
/// door, which opens in third person, and a tap back to first person. camera-third.replay is the same walk
/// cut off while the view is third person.
/// </summary>
public class CameraRouteTests
{
    private const string Full = "camera.replay", Cut = "camera-third.replay";

    [Fact]
    public void EveryStepOfTheWalkKeepsTheCameraOutOfWallsAndOffTheBoy()
    {
        var script = ReplayScript.Load(Path.Combine(RepoPaths.Replays, Full));
        // The host gets the seed stored in the script, so the run draws the same random numbers as
        // the walk it replays.
        using var host = GameHost.Start(2, script.Seed);
        var player = new ReplayPlayer(host.Runtime, script);
        var world = host.Runtime.Subsystem<PhysicsWorld>();
        var thirdSteps = 0;
        // Problems are collected instead of asserted on the spot, so one failing run shows up to
        // twenty bad frames with their numbers.
        var problems = new List<string>();
        while (!player.Finished)
        {
            host.Frame();
            player.CheckAfterFrame();
            var cam = host.Runtime.FindComponent<CameraControl>();
            // Frames without an enabled camera control are skipped and count neither as good nor
            // as bad; the step count asserted after the loop keeps a run of skipped frames from
            // passing.
            if (cam is null || !cam.IsActiveAndEnabled) continue;
            var r = CameraReport.Of(cam, world);
            if (r.InsideStatic) problems.Add($"frame {host.Runtime.FrameCount}: camera inside a collider at {r.Camera}");
            if (r.View == "third")
            {
                thirdSteps++;
                // The minimum distance is checked twice, from the orbit centre and from the eyes,
                // because a camera can be far enough from one point and too near the other. The
                // 1e-3 leaves room for float rounding at exactly the minimum.
                if (r.Distance < CameraControl.MinimumDistance - 1e-3f) problems.Add($"frame {host.Runtime.FrameCount}: camera {r.Distance:0.000} m from the orbit centre");
                var eyes = Vector3.Distance(r.Camera, cam.EyePosition);
                if (eyes < CameraControl.MinimumDistance - 1e-3f) problems.Add($"frame {host.Runtime.FrameCount}: camera {eyes:0.000} m from the eyes");
            }
        }
        Assert.Empty(player.Failures);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        // Without this floor the distance checks would pass on a walk that never left first
        // person.
        Assert.True(thirdSteps > 600, $"only {thirdSteps} steps in third person");
        Assert.True(host.Runtime.Find("/Env/Doors/DoorWashroom")!.GetComponent<DoorHandler>()!.isOpen, "the washroom door did not open");
        Assert.False(host.Runtime.FindComponent<CameraControl>()!.thirdPersonActive);
    }

    [Theory]
    [InlineData(Cut, "third")]
    [InlineData(Full, "first")]
    public void TheStateDumpNamesTheView(string replay, string view)
    {
        var data = TempDir.Create();
        var dump = Path.Combine(data, "state.json");
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--replay", Path.Combine(RepoPaths.Replays, replay), "--data-dir", data, "--dump-state", dump }, err);
        Assert.True(code == 0, err.ToString());
        var cam = JsonNode.Parse(File.ReadAllText(dump))!["camera"]!;
        Assert.Equal(view, (string?)cam["view"]);
        Assert.False((bool)cam["insideStatic"]!);
        var at = cam["position"]!.AsArray().Select(v => (float)v!).ToArray();
        var pivot = cam["pivot"]!.AsArray().Select(v => (float)v!).ToArray();
        // The distance is worked out again from the dumped position and pivot, so the three dumped
        // fields must agree with each other to two decimals.
        var d = Vector3.Distance(new(at[0], at[1], at[2]), new(pivot[0], pivot[1], pivot[2]));
        Assert.Equal(d, (float)cam["distance"]!, 2);
        if (view == "third") Assert.True(d >= CameraControl.MinimumDistance);
    }

    [Theory]
    [InlineData(Cut, true)]
    [InlineData(Full, false)]
    public void TheCentreDotMarksWhereTheSightRayPoints(string replay, bool third)
    {
        var script = ReplayScript.Load(Path.Combine(RepoPaths.Replays, replay));
        using var host = GameHost.Start(2, script.Seed);
        var player = new ReplayPlayer(host.Runtime, script);
        while (!player.Finished) { host.Frame(); player.CheckAfterFrame(); }
        var cam = host.Runtime.FindComponent<CameraControl>()!;
        Assert.Equal(third, cam.thirdPersonActive);
        var dot = host.Runtime.FindComponent<SightDot>()!;
        var checker = dot.checker!;
        var view = cam.GetComponent<Engine.Rendering.Camera>()!;
        // Width and height are floats, so that halving them for the screen centre is no integer
        // division.
        float w = Engine.Rendering.Screen.Width, h = Engine.Rendering.Screen.Height;
        var scale = dot.GetComponentInParent<Engine.UI.Canvas>()!.ScaleFor(w, h);
        var offset = dot.Offset();
        // in third person the eyes are not where the camera is: the dot leaves the middle of the screen
        Assert.Equal(third, offset.Length() > 1f);
        // the dot marks a point of the sight ray: the use ray's hit when it has one within reach, else farther on
        var aim = dot.AimPoint();
        var (eyes, look) = checker.SightRay();
        look = Vector3.Normalize(look);
        // Splits the way from the eyes to the dot's point into a part along the look direction and
        // a remainder across it. With eyes at the origin looking down +z, a point (0.1, 0, 3)
        // gives along = 3 and a remainder of 0.1, which fails.
        var along = Vector3.Dot(aim - eyes, look);
        Assert.True((aim - eyes - along * look).Length() < 1e-3f, $"the dot's point {aim} is off the sight ray");
        // A reach shorter than raycastDist means the ray stopped at something, and the dot must
        // then sit at that distance. At full reach the dot may lie there or farther out, so only a
        // lower bound is checked.
        var reach = Vector3.Distance(eyes, checker.SightPoint);
        if (reach < checker.raycastDist - 1e-3f) Assert.Equal(reach, along, 2);
        else Assert.True(along >= reach - 1e-3f);
        // The offset is in canvas units; times the canvas scale it becomes pixels, added to the
        // middle of the screen. The camera ray through that pixel must pass close to the aim
        // point.
        var (origin, dir) = view.ScreenPointToRay(new Vector2(w * 0.5f, h * 0.5f) + offset * scale, w, h);
        var toPoint = aim - origin;
        var miss = (toPoint - Vector3.Dot(toPoint, Vector3.Normalize(dir)) * Vector3.Normalize(dir)).Length();
        // The allowance grows with distance, as a small error in angle does: at 5 m it is 0.002 *
        // 5 + 0.01 = 0.02 m.
        Assert.True(miss < 0.002f * toPoint.Length() + 0.01f, $"the dot's line of sight passes {miss:0.000} m from where the sight ray goes");
    }

    [Fact]
    public void DuringTheStartCutsceneTheDumpReportsTheWaitingFirstPersonCamera()
    {
        var data = TempDir.Create();
        var dump = Path.Combine(data, "state.json");
        var err = new StringWriter();
        // Thirty frames end the run while the cutscene still holds the camera, so the dump has to
        // describe a view that is not yet active: first person, at distance zero.
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--scene", "2", "--frames", "30", "--data-dir", data, "--dump-state", dump }, err);
        Assert.True(code == 0, err.ToString());
        var cam = JsonNode.Parse(File.ReadAllText(dump))!["camera"]!;
        Assert.Equal("first", (string?)cam["view"]);
        Assert.Equal(0.0, (double)cam["distance"]!, 3);
    }
}
