/*
 * Generates random input for the yard as replay text, plays it in scene 5 and checks the camera
 * after each step. Seeds supplies the theory's rows, Steps the length, and Walk turns a seed and a
 * length into a script that ReplayScript parses and ReplayPlayer drives, so the walks use the same
 * path as recorded replays. The same seed and length give the same text, which lets a failing walk
 * be run again by its number.
 */
using System.Globalization;
using System.Text;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Camera;

/// <summary>
/// Random walks through the training yard, of the kind tools/fuzz/yard_monkey.py plays by the hundred: running, strafing, crouching, leaning into walls, jumping, shooting, switching and
/// orbiting the view among the squad. After every step the camera must stand clear of walls, fences, crates
/// and the NPCs' bodies.
/// </summary>
public class YardWalkCameraTests
{
    /// <summary>
    /// The walks' seeds: 1-6 in the suite; the long run sets HOUSE_ESCAPE_YARD_WALKS (e.g. "1-300") and
    /// HOUSE_ESCAPE_YARD_WALK_STEPS (e.g. 6000).
    /// </summary>
    public static TheoryData<int> Seeds()
    {
        var range = Environment.GetEnvironmentVariable("HOUSE_ESCAPE_YARD_WALKS");
        var (lo, hi) = (1, 6);
        if (!string.IsNullOrEmpty(range))
        {
            // A single number such as "7" gives just that seed, as hi falls back to lo. Text that
            // is no number throws, while an unset or empty variable keeps 1 to 6.
            var parts = range.Split('-');
            lo = int.Parse(parts[0], CultureInfo.InvariantCulture);
            hi = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : lo;
        }
        var data = new TheoryData<int>();
        for (var s = lo; s <= hi; s++) data.Add(s);
        return data;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign, a blank, a separator, zero or a number too
    /// large for an int falls back to 4000.
    /// </summary>
    private static int Steps =>
        int.TryParse(Environment.GetEnvironmentVariable("HOUSE_ESCAPE_YARD_WALK_STEPS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 4000;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryStepKeepsTheCameraOutOfWallsAndBodies(int seed)
    {
        var steps = Steps;
        var script = ReplayScript.Parse(Walk(seed, steps), $"walk-{seed}.replay");
        using var host = GameHost.Start(5, script.Seed);
        var player = new ReplayPlayer(host.Runtime, script);
        var world = host.Runtime.Subsystem<PhysicsWorld>();
        var problems = new List<string>();
        var checkedSteps = 0;
        while (!player.Finished)
        {
            host.Frame();
            player.CheckAfterFrame();
            var cam = host.Runtime.FindComponent<CameraControl>();
            if (cam is null || !cam.IsActiveAndEnabled) continue;
            checkedSteps++;
            var r = CameraReport.Of(cam, world);
            if (r.InsideStatic) problems.Add($"frame {host.Runtime.FrameCount}: {r.View}-person camera inside a collider at {r.Camera}, {r.Distance:0.000} m from {r.Pivot}");
        }
        // Guards against a walk in which the camera was mostly absent or disabled: of 4000 steps,
        // more than 3000 must have been checked.
        Assert.True(checkedSteps > steps * 3 / 4, $"the camera ran only {checkedSteps} of {steps} steps");
        Assert.True(problems.Count == 0, $"{problems.Count} steps:\n" + string.Join("\n", problems.Take(10)));
    }

    /// <summary>The replay text of one random walk.</summary>
    public static string Walk(int seed, int steps)
    {
        // One generator feeds all choices in turn, so adding, dropping or moving a draw changes
        // the rest of the walk for that seed.
        var rnd = new Random(seed);
        var events = new List<(int Frame, string Text)>();
        var held = new HashSet<string>();
        // Writes an event only when the key's state changes. If W is wanted in three segments
        // running, the first gives "key-down W" and the next two give nothing; the segment that no
        // longer wants it gives "key-up W".
        void Set(int frame, string key, bool down)
        {
            if (down == held.Contains(key)) return;
            if (down) held.Add(key); else held.Remove(key);
            events.Add((frame, $"key-{(down ? "down" : "up")} {key}"));
        }
        var frame = 31; // the yard's first second passes untouched
        while (frame < steps)
        {
            var length = rnd.Next(10, 151);
            // One draw decides the direction, so W and S are never wanted together: below 0.55
            // forward, from there to 0.65 back, otherwise neither.
            var r = rnd.NextDouble();
            var forward = r < 0.55;
            var back = !forward && r < 0.65;
            var side = rnd.NextDouble() < 0.3 ? (rnd.Next(2) == 0 ? "A" : "D") : null;
            Set(frame, "W", forward);
            Set(frame, "S", back);
            Set(frame, "A", side == "A");
            Set(frame, "D", side == "D");
            Set(frame, "LeftShift", rnd.NextDouble() < 0.35);
            // Q and R share one draw for the same reason, with a 12% chance each.
            var lean = rnd.NextDouble();
            Set(frame, "Q", lean < 0.12);
            Set(frame, "R", lean is >= 0.12 and < 0.24);
            Set(frame, "Left", rnd.NextDouble() < 0.25);
            var taps = new List<string>();
            if (rnd.NextDouble() < 0.15) taps.Add("C");
            if (rnd.NextDouble() < 0.12) taps.Add("Space");
            if (rnd.NextDouble() < 0.12) taps.Add("V");
            if (rnd.NextDouble() < 0.08) taps.Add("E");
            for (var i = 0; i < taps.Count; i++)
            {
                // Taps last two frames and start three apart, so they don't overlap: the first
                // goes down at frame + 1 and up at + 3, the second down at + 4 and up at + 6. They
                // bypass Set, as none of these keys is held across segments.
                events.Add((frame + 1 + 3 * i, "key-down " + taps[i]));
                events.Add((frame + 3 + 3 * i, "key-up " + taps[i]));
            }
            if (rnd.NextDouble() < 0.08)
            {
                // hold V and orbit, with a wheel notch, for part of the segment
                events.Add((frame, "key-down V"));
                events.Add((frame + 20, "wheel " + new[] { -2, -1, 1, 2 }[rnd.Next(4)]));
                // The release comes after 60 frames or on the segment's last frame, whichever is
                // sooner: a length of 40 gives 39, a length of 150 gives 60.
                events.Add((frame + Math.Min(length - 1, 60), "key-up V"));
            }
            var turn = rnd.NextDouble() < 0.7 ? rnd.NextDouble() * 50 - 25 : 0;
            var pitch = rnd.NextDouble() < 0.4 ? rnd.NextDouble() * 12 - 6 : 0;
            // The invariant culture keeps the decimal point whatever the machine's locale, as in
            // the rest of the script's numbers.
            for (var f = frame; f < frame + length; f += 2)
                events.Add((f, string.Create(CultureInfo.InvariantCulture, $"look {turn:0.00} {pitch:0.00}")));
            frame += length;
        }
        var sb = new StringBuilder($"replay 1\nscene Yard\nseed {seed}\nstep 0.016666668\n");
        // Taps, view holds and looks are added out of frame order, so the events are sorted here.
        // OrderBy is stable, so events on one frame keep the order they were added in. The last
        // segment can run past the end, and its surplus is dropped.
        foreach (var (f, text) in events.Where(e => e.Frame < steps).OrderBy(e => e.Frame)) sb.Append(f).Append(' ').Append(text).Append('\n');
        sb.Append(steps).Append(" end\n");
        return sb.ToString();
    }
}
