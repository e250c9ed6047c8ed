using System.Numerics;
using Engine;
using Game;
using TestSupport;

namespace ReplayAuthoring;

/// <summary>
/// Replays that walk the boy to the places of the look pictures in docs/look and stop there, the view on what
/// the place is about: the boy's room (bed, desk and book corner), the washroom with the cabinet open and the
/// key in it, the parents' bedroom, the front door from inside and from the garden, the street over the fence.
/// Played in a window with `--screenshot`, the last frame is the picture. They carry no expectations and are
/// not part of the replay suite.
/// </summary>
public sealed class LookReplays(string outDir, TextWriter output)
{
    private static readonly Vector3 WashroomDoor = new(-0.5f, 1.1f, 9f);
    private static readonly Vector3 WashDrawer = new(-2.37f, 0.67f, 11.2f);
    private static readonly Vector3 WashKey = new(-2.2f, 0.7f, 11.15f);

    public void RecordAll()
    {
        var washSeed = LevelReplays.SeedFor(0);
        Record("boys-room", 3, p =>
        {
            p.Walk((3.3f, 9.7f));
            p.Face(new Vector3(6.6f, 0.7f, 12.4f));
        });
        Record("washroom", washSeed, p =>
        {
            p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
            p.Use(WashroomDoor);
            p.Walk((-0.5f, 9.6f), (-1.4f, 10.8f), (-1.5f, 11.2f));
            p.Use(WashDrawer);
            p.Walk((-0.9f, 10.7f));
            p.Face(new Vector3(-2.0f, 0.55f, 11.6f));
        });
        Record("parents-bedroom", 3, p =>
        {
            p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-6.5f, 7.7f), (-6.5f, 8.1f));
            p.Use(new Vector3(-6.5f, 1.1f, 9f));
            p.Walk((-6.2f, 9.8f), (-4.4f, 10.0f));
            p.Face(new Vector3(-8.2f, 0.7f, 12.0f));
        });
        Record("front-door-inside", 3, p =>
        {
            p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (0f, 7.7f), (0f, 5.8f), (1.0f, 4.6f));
            p.Face(new Vector3(0f, 1.2f, 0f));
        });
        Record("front-door-garden", washSeed, p =>
        {
            Out(p);
            p.Walk((3.45f, -1.45f));
            p.Face(new Vector3(0f, 1.3f, 0f));
        });
        Record("garden-path", washSeed, p =>
        {
            Out(p);
            p.Face(new Vector3(0f, 0f, -4.5f));
        });
        Record("third-person-kitchen", 3, p =>
        {
            // through the kitchen door and along its east side, clear of Mom's part by the stove
            p.Walk((5.8f, 10.2f), (6f, 8.6f), (7f, 7.7f), (7f, 7.1f));
            p.Use(new Vector3(7f, 1.1f, 6.5f));
            p.Walk((7f, 5.8f), (8.6f, 4.9f));
            p.Tap(Key.V);
            p.Frames(30);
            // a few steps toward the stove, so the boy is seen from behind, walking, with Mom beyond him
            p.Walk((8.5f, 4.4f));
            p.Face(new Vector3(5.2f, 1.0f, 1.25f));
        });
        Record("street", washSeed, p =>
        {
            Out(p);
            // west along the house front, clear of the exit zone, and down the lane inside the west fence
            p.Walk((-10.45f, -1.0f), (-10.45f, -7.45f));
            p.Face(new Vector3(-6.5f, 0.2f, -11.5f));
        });
    }

    // out of the front door with the washroom's key, to just outside it
    private static void Out(Autopilot p)
    {
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        p.Use(WashroomDoor);
        p.Walk((-0.5f, 9.6f), (-1.4f, 10.8f), (-1.5f, 11.2f));
        p.Use(WashDrawer);
        p.Use(WashKey);
        p.Walk((-0.5f, 10.4f), (-0.5f, 8.0f), (0.1f, 7.6f), (0.2f, 5.6f), (0.2f, 1.1f));
        p.Use(new Vector3(0f, 1.1f, 0f));
        p.Walk((0.4f, 0.6f), (0.3f, -1.0f));
    }

    private void Record(string place, ulong seed, Action<Autopilot> route)
    {
        var host = GameHost.Start(2, seed);
        var p = new Autopilot(host);
        host.Runtime.Input.Device = p;
        var rec = new ReplayRecorder(host.Runtime, "2");
        p.Frames(30);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        route(p);
        // the controls card and the on-screen buttons go, as they do once a player has walked a while
        if (host.Runtime.FindComponent<ControlsHint>() is { Visible: true }) p.Tap(Key.F1);
        p.Frames(40);
        AuthoringFailed.Unless(host.Runtime.Find("/Panels/FailPanel") is null && host.Runtime.Find("/Panels/CompletePanel") is null,
                               place + ": a panel covers the view");
        var name = "look-" + place + ".replay";
        rec.Save(Path.Combine(outDir, name));
        rec.Detach();
        output.WriteLine($"{name}: {host.Runtime.FrameCount} frames");
        host.Dispose();
    }
}
