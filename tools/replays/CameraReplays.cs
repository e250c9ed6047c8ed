using System.Numerics;
using Engine;
using Game;
using TestSupport;

namespace ReplayAuthoring;

/// <summary>
/// The camera's replays: a walk in third person with an orbit and zoom, a door opened from behind the boy
/// and the tap back to first person (camera.replay), and the same cut where the view is still behind him
/// (camera-third.replay).
/// </summary>
public sealed class CameraReplays(string outDir, TextWriter output)
{
    private const string Full = "camera.replay", Cut = "camera-third.replay";

    public void RecordAll()
    {
        var host = GameHost.Start(2, 4);
        var p = new Autopilot(host);
        host.Runtime.Input.Device = p;
        var rec = new ReplayRecorder(host.Runtime, "2");
        var cam = () => host.Runtime.FindComponent<CameraControl>()!;

        p.Frames(90);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Tap(Key.V);
        AuthoringFailed.Unless(cam().thirdPersonActive, "not in third person");
        p.Frames(60);
        // out of the boy's room and along the hallway's back wall (the camera sits on the wall's side)
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (5.2f, 8.5f), (1.2f, 8.5f));
        // through the open living-room door into the living room, clear of Dad's corner
        p.Walk((0f, 7.6f), (0f, 5.8f), (1.6f, 4.4f));
        p.Frames(30);
        // orbit with the button held, zooming in and out on the way
        p.Hold(Key.V, true);
        p.Frames(20);
        for (var i = 0; i < 150; i++)
        {
            var wheel = i == 40 ? 3f : i == 100 ? -1f : 0f;
            p.Nudge(new Vector2(i < 75 ? 14f : -6f, i % 50 < 25 ? 3f : -3f), wheel);
            p.Frames(1);
        }
        p.Hold(Key.V, false);
        p.Frames(30);
        AuthoringFailed.Unless(cam().thirdPersonActive, "not in third person");
        var cutAt = host.Runtime.FrameCount;
        // back to the hallway and the washroom door, opened in third person
        p.Walk((0f, 5.8f), (0f, 7.6f), (-0.5f, 8.0f));
        p.Use(new Vector3(-0.5f, 1.1f, 9f));
        AuthoringFailed.Unless(host.Runtime.Find("/Env/Doors/DoorWashroom")!.GetComponent<DoorHandler>()!.isOpen, "the door did not open");
        AuthoringFailed.Unless(cam().thirdPersonActive, "not in third person");
        p.Frames(30);
        // a tap: back to first person
        p.Tap(Key.V);
        p.Frames(90);
        AuthoringFailed.Unless(!cam().thirdPersonActive, "still in third person");
        rec.Save(Path.Combine(outDir, Full));
        rec.Detach();
        output.WriteLine($"{Full}: {host.Runtime.FrameCount} frames, cut at {cutAt}");
        host.Dispose();

        var lines = File.ReadAllLines(Path.Combine(outDir, Full));
        var cut = new List<string>();
        foreach (var line in lines)
        {
            var first = line.Split(' ', 2)[0];
            if (long.TryParse(first, out var frame)) { if (frame <= cutAt && !line.Contains(" end")) cut.Add(line); }
            else cut.Add(line);
        }
        cut.Add($"{cutAt} end");
        File.WriteAllLines(Path.Combine(outDir, Cut), cut);
    }
}
