using System.Numerics;
using Engine;
using Engine.Animation;
using Game;
using TestSupport;

namespace ReplayAuthoring;

/// <summary>
/// The campaign houses' escapes (house-N-escape.replay for houses 2..9): the boy crouches the whole way (quiet:
/// creaking boards and the dog stay silent), walks the game's own walkable grid round the members' zones to the
/// drawer holding this attempt's key, opens it and takes the key (and the inner door's key where there is one),
/// opens the shut doors on his way, unlocks the front door and walks out into the garden.
/// </summary>
public sealed class HouseReplays(string outDir, TextWriter output)
{
    private const string House = "House";
    private const float AgentRadius = 0.3f, AgentHeight = 1.5f;

    public void RecordAll()
    {
        int count;
        using (var h = GameHost.Start(0)) count = Campaign.Of(h.Runtime)!.Count;
        for (var n = 2; n <= count; n++)
        {
            // one house only, while working on it
            if (Environment.GetEnvironmentVariable("HOUSE_REPLAYS_ONLY") is { } only && only != n.ToString()) continue;
            // each house its own run seed, so the houses' replays between them take keys from every kind of
            // spot; a seed whose way cannot be walked is said, and the next is tried
            foreach (var seed in new[] { (ulong)n, (ulong)n + 10, (ulong)n + 20, 1UL })
            {
                try { Record(n, seed); break; }
                catch (Exception e) when (e is AuthoringFailed or InvalidOperationException) { output.WriteLine($"house {n}, seed {seed}: {e.Message}"); }
            }
        }
    }

    private static void Expect(ReplayRecorder rec, GameRuntime rt, ReplayOp op, string arg, string text = "")
        => rec.Script.Events.Add(new ReplayEvent(rt.FrameCount, op, arg, Text: text));

    private void Record(int number, ulong seed)
    {
        var plan = Plan(number, seed);
        if (Environment.GetEnvironmentVariable("HOUSE_REPLAYS_PLAN") is not null)
            foreach (var s in plan) output.WriteLine(s is Go g ? $"  walk {string.Join(" ", g.Points.Select(q => $"({q.x:0.00},{q.z:0.00})"))} to {g.What}" : $"  {s.What}");
        using var host = HouseHost.Start(number, seed);
        var p = new Autopilot(host);
        host.Runtime.Input.Device = p;
        var rec = new ReplayRecorder(host.Runtime, host.Runtime.Scenes.List.IndexOf(House).ToString());
        // the house the replay plays in (on normal, which a replay naming no difficulty plays)
        rec.Script.Options["house"] = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Frames(30);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Tap(Key.C);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/CrouchStand");
        var gm = GamePlayManager.Of(host.Runtime)!;
        foreach (var step in plan)
        {
            AuthoringFailed.Unless(!gm.Failed, $"house {number}: caught on the way ({FailCause(host)}) before {step.What}");
            switch (step)
            {
                case Go go:
                    foreach (var piece in Pieces(host.Runtime.Find("/Player")!.Position, go))
                    {
                        // out of the front door he goes on at once: the garden is beyond their sight
                        if (go.What != "the garden") WaitForTheWay(host, piece);
                        p.Walk(piece.Points);
                        var chaser = host.Runtime.Scenes.Active!.AllObjects().Select(o => o.GetComponent<PedestrianSystem.ChasingMember>()).FirstOrDefault(m => m is { ischaseTrue: true });
                        AuthoringFailed.Unless(chaser is null, $"house {number}: {chaser?.Owner.Name} at {chaser?.Owner.Position} set off after the boy at {host.Runtime.Find("/Player")?.Position} on the way to {go.What}");
                    }
                    break;
                case Crouch c: p.Tap(Key.C); p.Frames(10); break;
                case UseAt use:
                    // standing still to use a thing: only once the roaming members near him have just turned away
                    WaitForBacks(host, use.What);
                    if (use.Slowly)
                    {
                        // a squeaky door: held open slowly, without a sound
                        p.Face(use.At); p.Frames(2);
                        p.Hold(Key.E, true); p.Frames(80); p.Hold(Key.E, false); p.Frames(30);
                    }
                    else { p.Face(use.At); p.Frames(2); p.Tap(Key.E); p.Frames(use.Wait); }
                    if (use.What.StartsWith("taking", StringComparison.Ordinal))
                        AuthoringFailed.Unless(host.Runtime.Find("/HUD/KeyIcon") is not null, $"house {number}: {use.What} at {use.At} took nothing (the boy at {host.Runtime.Find("/Player")!.Position})");
                    if (use.What.StartsWith("unlocking", StringComparison.Ordinal) || use.What.StartsWith("opening Door", StringComparison.Ordinal))
                    {
                        var door = host.Runtime.Find("/Env/Doors/" + use.What.Split(' ').Last())?.GetComponent<DoorHandler>();
                        if (door is not null) AuthoringFailed.Unless(door.State == DoorState.Open, $"house {number}: {use.What} left it {door.State} (the boy at {host.Runtime.Find("/Player")!.Position})");
                    }
                    break;
            }
        }
        p.Hold(Key.W, true);
        for (var i = 0; i < 240 && !gm.Completed; i++) p.Frames(1);
        p.Hold(Key.W, false);
        p.Frames(10);
        AuthoringFailed.Unless(gm.Completed, $"house {number}: the escape did not complete ({FailCause(host)}; the boy at {host.Runtime.Find("/Player")?.Position})");
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/CompletePanel");
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/FailPanel");
        var name = $"house-{number}-escape.replay";
        rec.Save(Path.Combine(outDir, name));
        rec.Detach();
        output.WriteLine($"{name}: {host.Runtime.FrameCount} frames");
    }

    // Members who walk a route see ahead of them: the boy waits where he is until none of them is near the
    // stretch he is about to walk (at most a minute).
    private static void WaitForTheWay(StepByStepHost host, Go go)
    {
        var rt = host.Runtime;
        var roamers = rt.Scenes.Active!.AllObjects().Select(o => o.GetComponent<PedestrianSystem.ChasingMember>())
            .Where(m => m is not null && m.route.Length > 0 && m.sightRange > 0).Select(m => m!).ToList();
        if (roamers.Count == 0) return;
        var boy = rt.Find("/Player")!;
        bool Near()
        {
            var pts = new List<Vector2> { new(boy.Position.X, boy.Position.Z) };
            pts.AddRange(go.Points.Select(q => new Vector2(q.x, q.z)));
            foreach (var m in roamers)
            {
                var at = new Vector2(m.Owner.Position.X, m.Owner.Position.Z);
                if (MathF.Abs(m.Owner.Position.Y - boy.Position.Y) > 1.5f) continue;
                // in reach of the eyes and not turned away from him (a wide margin: at the ends of the route they turn round)
                var facing = new Vector2(m.Owner.Forward.X, m.Owner.Forward.Z);
                foreach (var q in pts)
                {
                    var to = q - at;
                    if (to.Length() > m.sightRange + 1.5f) continue;
                    if (to.Length() < 1.5f) return true;
                    var cos = Vector2.Dot(Vector2.Normalize(to), Vector2.Normalize(facing));
                    if (cos > MathF.Cos(MathF.Min(m.sightAngle / 2 + 60f, 120f) * MathEx.Deg2Rad)) return true;
                }
            }
            return false;
        }
        for (var i = 0; i < 3600 && Near(); i++) host.Frame();
        if (Near()) throw new AuthoringFailed($"waited a minute for the way to {go.What} to clear");
    }

    // Each roaming member within sight of the boy has just set off away from him: he is walking away from the
    // end of his route nearest to the boy, so the boy has the time of a whole leg before he turns.
    private static void WaitForBacks(StepByStepHost host, string what)
    {
        var rt = host.Runtime;
        var boy = rt.Find("/Player")!;
        var roamers = rt.Scenes.Active!.AllObjects().Select(o => o.GetComponent<PedestrianSystem.ChasingMember>())
            .Where(m => m is not null && m.route.Length > 1 && m.sightRange > 0).Select(m => m!).ToList();
        bool Ready(PedestrianSystem.ChasingMember m)
        {
            var at = m.Owner.Position;
            var to = boy.Position - at; to.Y = 0;
            if (MathF.Abs(boy.Position.Y - at.Y) > 1.5f || to.Length() > m.sightRange + 2f) return true;
            var away = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(new Vector3(m.Owner.Forward.X, 0, m.Owner.Forward.Z))) < -0.3f;
            var nearest = m.route.Where(r => r is not null).MinBy(r => Vector3.Distance(r!.Position, boy.Position))!.Position;
            return away && Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(nearest.X, 0, nearest.Z)) < 1.0f;
        }
        for (var i = 0; i < 3600 && !roamers.All(Ready); i++) host.Frame();
        if (!roamers.All(Ready)) throw new AuthoringFailed($"waited a minute for the members' backs before {what}");
    }

    // the walk in stretches of at most 2.5 m, so the boy can stop between them
    private static IEnumerable<Go> Pieces(Vector3 from, Go go)
    {
        var at = new Vector2(from.X, from.Z);
        foreach (var (x, z) in go.Points)
        {
            var to = new Vector2(x, z);
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at, to) / 2.5f));
            for (var i = 1; i <= n; i++)
            {
                var q = Vector2.Lerp(at, to, i / (float)n);
                yield return new Go(new[] { (q.X, q.Y) }, go.What);
            }
            at = to;
        }
    }

    private static string FailCause(StepByStepHost h) => GamePlayManager.Of(h.Runtime)?.FailCause ?? "";

    private abstract record Step(string What);
    private sealed record Go((float x, float z)[] Points, string What) : Step(What);
    private sealed record UseAt(Vector3 At, int Wait, string What, bool Slowly = false) : Step(What);
    private sealed record Crouch(string What) : Step(What);

    /// <summary>
    /// The way through the house for this seed's key spot, planned on a host of its own: the members' zones are
    /// walled off there before the walkable grid is built, so the way goes round them.
    /// </summary>
    private static List<Step> Plan(int number, ulong seed)
    {
        using var host = HouseHost.Start(number, seed);
        host.Frames(2);
        var rt = host.Runtime;
        var scene = rt.Scenes.Active!;
        var gm = GamePlayManager.Of(rt)!;
        foreach (var zone in scene.AllObjects().Where(o => o.Tag is { } t && t.EndsWith("Activity", StringComparison.Ordinal)).ToList())
        {
            var size = zone.GetComponent<BoxCollider>()!.Size;
            var wall = scene.CreateObject("PlanBlocker");
            wall.Position = zone.Position;
            wall.AddComponent(new BoxCollider { Size = size });
        }
        // and every door leaf where it stands once open: the grid goes through doorways whatever their doors do,
        // but the boy walks into an open leaf
        foreach (var leaf in scene.AllObjects().Where(o => o.Parent?.Name == "Doors" && o.GetComponent<DoorHandler>() is not null).ToList())
        {
            var swing = leaf.GetComponent<AnimationController>()?.Amount ?? 95f;
            var wall = scene.CreateObject("PlanLeaf");
            wall.Position = leaf.Position;
            wall.Rotation = leaf.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing * MathEx.Deg2Rad);
            wall.AddComponent(new BoxCollider { Center = new Vector3(0.48f, 1f, 0), Size = new Vector3(0.96f, 2f, 0.08f) });
        }
        host.Frames(1);
        var grid = Navigation.Build(scene, AgentRadius, AgentHeight);
        var shut = scene.AllObjects().Select(o => o.GetComponent<DoorHandler>()).Where(d => d is not null && d.DrawerKey is null && d.Owner.Parent?.Name == "Doors")
            .Select(d => d!).ToList();
        var opened = new HashSet<DoorHandler>(shut.Where(d => d.State == DoorState.Open));
        var steps = new List<Step>();
        var at = rt.Find("/Player")?.Position ?? scene.Find("/Player", includeInactive: true)!.Position;

        // the stair, where there is one: its foot and its head, and the line up the flight
        var steps1 = scene.Find("/Env/House/Step1");
        var stepsN = scene.AllObjects().Where(o => o.Parent?.Name == "House" && o.Name.StartsWith("Step", StringComparison.Ordinal)).OrderBy(o => o.Position.X).LastOrDefault();
        void WalkTo(Vector3 goal, string what)
        {
            if (steps1 is not null && stepsN is not null && MathF.Abs(goal.Y - at.Y) > 1.5f)
            {
                // another storey: the grid's straight stretches do not climb, so the way goes by the stair
                var foot = new Vector3(steps1.Position.X - 0.75f, 0, steps1.Position.Z);
                var head = new Vector3(stepsN.Position.X + 0.75f, stepsN.Position.Y * 2, stepsN.Position.Z);
                var (from, to) = goal.Y > at.Y ? (foot, head) : (head, foot);
                WalkTo(from, what);
                steps.Add(new Go(new[] { (to.X, to.Z) }, what + " by the stair"));
                at = to;
            }
            var corners = new List<Vector3>();
            var status = grid.FindPath(at, goal, corners);
            AuthoringFailed.Unless(status == NavPathStatus.Complete, $"no way from {at} to {goal} ({what}; the nearest reached {(corners.Count > 0 ? corners[^1] : at)})");
            var pts = new List<(float, float)>();
            for (var i = 1; i < corners.Count; i++)
            {
                var a = corners[i - 1]; var b = corners[i];
                // a shut door across this stretch: stop short of its swing, open it, go on
                foreach (var d in shut)
                {
                    if (opened.Contains(d) || d.Owner.Name == "DoorMain") continue;
                    var hinge = d.Owner.Position;
                    var mid = hinge + d.Owner.Right * 0.5f;
                    if (MathF.Abs(mid.Y - a.Y) > 1.2f || !Crosses(a, b, hinge, hinge + d.Owner.Right * 1.0f)) continue;
                    var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
                    var across = Vector3.Normalize(new Vector3(-d.Owner.Right.Z, 0, d.Owner.Right.X));
                    var side = Vector3.Dot(dir, across) > 0 ? -1f : 1f;
                    var stand = mid + across * side * 1.35f;
                    // corners in the doorway itself come after the door is open
                    while (pts.Count > 0 && new Vector2(pts[^1].Item1 - mid.X, pts[^1].Item2 - mid.Z).Length() < 1.2f) pts.RemoveAt(pts.Count - 1);
                    pts.Add((stand.X, stand.Z));
                    steps.Add(new Go(pts.ToArray(), what));
                    pts.Clear();
                    steps.Add(new UseAt(new Vector3(mid.X, mid.Y + 1.0f, mid.Z), 60, "opening " + d.Owner.Name, d.Squeaky));
                    opened.Add(d);
                    pts.Add((mid.X - across.X * side * 0.6f, mid.Z - across.Z * side * 0.6f));
                }
                pts.Add((b.X, b.Z));
            }
            if (pts.Count > 0) steps.Add(new Go(pts.ToArray(), what));
            at = goal;
        }

        void TakeKey(SceneObject key, string what)
        {
            var drawer = key.Parent!;
            var cabinet = drawer.Parent!;
            var front = cabinet.Forward;
            var stand = drawer.Position + new Vector3(front.X, 0, front.Z) * 0.85f;
            grid.SamplePosition(stand, 1f, out var onGrid);
            WalkTo(onGrid, what);
            // upright for the drawer: a crouched boy's eyes see the key in it only over the drawer's front
            steps.Add(new Crouch("standing up by the drawer"));
            steps.Add(new UseAt(drawer.Position, 20, "opening the drawer of " + what));
            // the key lies in the drawer, slid out with it
            steps.Add(new UseAt(key.Position + new Vector3(front.X, 0, front.Z) * 0.36f + new Vector3(0, 0.02f, 0), 12, "taking " + what));
            steps.Add(new Crouch("crouching again"));
        }

        TakeKey(gm.ChildRoomKeys[gm.KeySpot]!, "the front door's key");
        var innerKey = gm.InnerKeys.FirstOrDefault(k => k is not null && k.ActiveSelf);
        if (innerKey is not null)
        {
            TakeKey(innerKey, "the inner door's key");
            var inner = rt.Find("/Env/Doors/DoorInner")!;
            var mid = inner.Position + inner.Right * 0.5f;
            var across = Vector3.Normalize(new Vector3(-inner.Right.Z, 0, inner.Right.X));
            var stand = mid + across * (Vector3.Dot(at - mid, across) > 0 ? 1.35f : -1.35f);
            WalkTo(stand, "the inner door");
            steps.Add(new UseAt(new Vector3(mid.X, mid.Y + 1.0f, mid.Z), 60, "unlocking DoorInner"));
            opened.Add(inner.GetComponent<DoorHandler>()!);
        }
        var main = rt.Find("/Env/Doors/DoorMain")!;
        var door = main.Position + main.Right * 0.5f;
        WalkTo(door + new Vector3(0, 0, 1.35f), "the front door");
        steps.Add(new UseAt(new Vector3(door.X, 1.0f, door.Z), 60, "unlocking DoorMain"));
        steps.Add(new Go(new[] { (door.X, door.Z + 0.4f), (door.X, -1.2f), (door.X * 0.5f, -3.6f) }, "the garden"));
        return steps;
    }

    // whether the stretch a-b crosses the segment c-d on the floor
    private static bool Crosses(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        static float Cross(Vector3 o, Vector3 p, Vector3 q) => (p.X - o.X) * (q.Z - o.Z) - (p.Z - o.Z) * (q.X - o.X);
        return Cross(a, b, c) * Cross(a, b, d) < 0 && Cross(c, d, a) * Cross(c, d, b) < 0;
    }
}
