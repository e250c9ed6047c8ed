using System.Numerics;
using Engine;
using Game;
using TestSupport;

namespace ReplayAuthoring;

/// <summary>
/// Walks through the campaign houses 2..9 to the places of the pictures in docs/look/houses: the first view
/// after the opening, the house's new thing (the stair, Grandma napping, the dog, the creaking boards, a squeaky
/// door with its hint, the night's lamps on and off, the inner locked door, a roaming parent) and a few furnished
/// rooms. The ways are HouseReplays' plans cut short of the place; the boy goes crouched and stands up to look.
/// Played in a window with `--screenshot`, the last frame is the picture. Not part of the replay suite.
/// </summary>
public sealed class HouseLookReplays(string outDir, TextWriter output)
{
    private static readonly string[] Rooms = ["Kitchen", "Living", "Washroom", "Study", "Nursery", "Laundry", "Garage", "Store", "Parents"];

    public void RecordAll()
    {
        int count;
        using (var h = GameHost.Start(0)) count = Campaign.Of(h.Runtime)!.Count;
        for (var n = 2; n <= count; n++)
        {
            if (Environment.GetEnvironmentVariable("HOUSE_REPLAYS_ONLY") is { } only && only != n.ToString()) continue;
            Record(n, "start", null, 0, null);
            Thing(n);
            var taken = 0;
            foreach (var room in Rooms)
            {
                if (taken == 3) break;
                if (Inside(n, room) is not { } stand) continue;
                var centre = stand.centre;
                try
                {
                    Record(n, "room-" + room.ToLowerInvariant(), stand.at, 0f, p => p.Face(Beyond(p, centre)));
                    taken++;
                }
                catch (Exception e) when (e is AuthoringFailed or InvalidOperationException) { output.WriteLine($"house {n} {room}: {e.Message}"); }
            }
        }
    }

    // a step inside the room's doorway, and the room's middle; none for a room without its own door or behind a locked one
    private static (Vector3 at, Vector3 centre)? Inside(int n, string room)
    {
        using var probe = HouseHost.Start(n, (ulong)n);
        probe.Frames(1);
        var scene = probe.Runtime.Scenes.Active!;
        var box = scene.Find("/Env/Visibility/Rooms/" + room, includeInactive: true);
        var door = scene.Find("/Env/Doors/Door" + room, includeInactive: true);
        if (box is null || door?.GetComponent<DoorHandler>() is not { State: not DoorState.Locked }) return null;
        var mid = door.Position + door.Right * 0.5f;
        var across = Vector3.Normalize(new Vector3(-door.Right.Z, 0, door.Right.X));
        var c = box.Position;
        var side = Vector3.Distance(mid + across, c) < Vector3.Distance(mid - across, c) ? 1f : -1f;
        return (mid + across * side * 1.3f, c);
    }

    // a point past the place, at eye height, seen from where the boy stands
    private Vector3 Beyond(Autopilot p, Vector3 centre)
    {
        var boy = _host!.Runtime.Find("/Player")!.Position;
        var d = new Vector3(centre.X - boy.X, 0, centre.Z - boy.Z);
        if (d.Length() > 0.01f) d = Vector3.Normalize(d);
        return new Vector3(centre.X + d.X * 2.5f, boy.Y + 1.0f, centre.Z + d.Z * 2.5f);
    }

    private StepByStepHost? _host;

    private void Thing(int n)
    {
        using var probe = HouseHost.Start(n, (ulong)n);
        probe.Frames(2);
        var rt = probe.Runtime;
        var all = rt.Scenes.Active!.AllObjects().ToList();
        Vector3? At(string path) => rt.Find(path)?.Position;
        if (rt.Find("/Env/House/Step1") is { } step1)
        {
            var top = all.Where(o => o.Parent?.Name == "House" && o.Name.StartsWith("Step", StringComparison.Ordinal)).MaxBy(o => o.Position.X)!;
            var foot = step1.Position;
            Record(n, "stairs", foot with { X = foot.X - 2.5f, Y = 0 }, 0.4f, p => p.Face(new Vector3(top.Position.X, top.Position.Y * 1.4f, top.Position.Z)));
        }
        if (At("/Characters/Grandma") is { } g)
            Record(n, "grandma", g, 3.2f, p => p.Face(g + new Vector3(0, 0.9f, 0)));
        if (At("/Characters/Dog") is { } dog)
            Record(n, "dog", dog, 2.6f, p => p.Face(dog + new Vector3(0, 0.3f, 0)));
        var creak = all.FirstOrDefault(o => o.GetComponent<CreakingFloor>() is not null);
        if (creak is not null) { var c = creak.Position; Record(n, "creaking-boards", c, 3.4f, p => p.Face(c with { Y = 0.25f })); }
        var squeak = all.Select(o => o.GetComponent<DoorHandler>()).FirstOrDefault(d => d is { Squeaky: true });
        if (squeak is not null) DoorView(n, "squeaky-door", squeak.Owner);
        // the inner door tried once, so that its hint names the key's room
        if (rt.Find("/Env/Doors/DoorInner") is { } inner) DoorView(n, "inner-door", inner, tryIt: true);
        var sw = all.FirstOrDefault(o => o.GetComponent<LampSwitch>() is not null);
        if (sw is not null)
        {
            var s = sw.Position;
            Record(n, "lamp-on", s, 1.5f, p => { p.Face(s); p.Frames(10); p.Face(Beyond(p, s) with { Y = s.Y - 0.2f }); });
            Record(n, "lamp-off", s, 1.5f, p => { p.Face(s); p.Frames(2); p.Tap(Key.E); p.Frames(150); p.Face(Beyond(p, s) with { Y = s.Y - 0.2f }); });
        }
        var roamers = all.Select(o => o.GetComponent<PedestrianSystem.ChasingMember>()).Where(m => m is not null && m.route.Length > 1 && m.sightRange > 0).ToList();
        if (roamers.Count > 0 && At("/Env/Visibility/Rooms/Living") is { } living)
        {
            // from the living room's doorway, the parent who walks through it, once he is in view
            var member = roamers.FirstOrDefault(m => m!.Owner.Name == "Dad") ?? roamers[0]!;
            var name = member.Owner.Name;
            Record(n, "roaming-" + name.ToLowerInvariant(), living with { Y = living.Y - 1.3f }, 2.4f, p =>
            {
                var m = _host!.Runtime.Find("/Characters/" + name)!;
                var boy = _host.Runtime.Find("/Player")!;
                for (var i = 0; i < 1800 && Vector3.Distance(m.Position, boy.Position) > 4.5f; i++) p.Frames(1);
                p.Face(m.Position + new Vector3(0, 0.9f, 0), 30);
            });
        }
    }

    private void DoorView(int n, string what, SceneObject door, bool tryIt = false)
    {
        var mid = door.Position + door.Right * 0.5f;
        var across = Vector3.Normalize(new Vector3(-door.Right.Z, 0, door.Right.X));
        // whichever side of the doorway the boy can reach first
        var a = mid + across * 1.4f; var b = mid - across * 1.4f;
        // on the side from which the way does not go through the door itself
        var stand = Through(n, a, door.Name) ? b : a;
        Record(n, what, stand, 0f, p =>
        {
            p.Face(new Vector3(mid.X, mid.Y + 1.05f, mid.Z));
            if (tryIt) { p.Tap(Key.E); p.Frames(20); }
        });
    }

    private static bool Through(int n, Vector3 at, string door)
    {
        try { return HouseReplays.Plan(n, (ulong)n, at, 0f).Any(s => s.What == "opening " + door); }
        catch (AuthoringFailed) { return true; }
    }

    private void Record(int number, string what, Vector3? goal, float stopShort, Action<Autopilot>? look)
    {
        var plan = goal is { } g ? HouseReplays.Plan(number, (ulong)number, g, stopShort) : [];
        using var host = HouseHost.Start(number, (ulong)number);
        _host = host;
        var p = new Autopilot(host);
        host.Runtime.Input.Device = p;
        var rec = new ReplayRecorder(host.Runtime, host.Runtime.Scenes.List.IndexOf("House").ToString());
        rec.Script.Options["house"] = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Frames(30);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        if (goal is not null)
        {
            p.Tap(Key.C);
            HouseReplays.Execute(host, p, number, plan);
            p.Tap(Key.C);
            p.Frames(15);
            look?.Invoke(p);
            if (host.Runtime.FindComponent<ControlsHint>() is { Visible: true }) p.Tap(Key.F1);
        }
        p.Frames(goal is null ? 40 : 25);
        AuthoringFailed.Unless(host.Runtime.Find("/Panels/FailPanel") is null && host.Runtime.Find("/Panels/CompletePanel") is null,
                               $"house {number} {what}: a panel covers the view");
        var name = $"house-{number}-{what}.replay";
        rec.Save(Path.Combine(outDir, name));
        rec.Detach();
        output.WriteLine($"{name}: {host.Runtime.FrameCount} frames");
        _host = null;
    }
}
