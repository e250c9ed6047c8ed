/*
 * Plays out NPC gunfights in a simulated world, stepped at 60 frames a second, and checks when a
 * guard shoots, how well it aims and how an engagement ends. Most tests build their scene with
 * Guard, run frames until the NPC's routine is "attack", change something such as the player's
 * position or the shooting range, and then watch ShotsFired, RoutineName and the target. The NPC
 * runs by itself during those frames, so a test that needs full control stops its routines first.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Ai;

public class AttackTests
{
    /// <summary>
    /// Starts a world with the player at the given place and a guard of faction 2 at the origin,
    /// facing along +Z. Extra scenery from more is built before the guard. The set callback runs
    /// after the faction is assigned and so can override it. The caller must dispose the returned
    /// world.
    /// </summary>
    private static (NpcWorld w, AI ai) Guard(Vector3 playerAt, Action<NpcWorld, Scene>? more = null, Action<AI>? set = null)
    {
        var w = new NpcWorld();
        AI ai = null!;
        w.Start(playerAt, (world, s) =>
        {
            more?.Invoke(world, s);
            ai = NpcWorld.Npc(s, "Guard", Vector3.Zero, 0f, a => { a.factionNum = 2; set?.Invoke(a); });
        });
        return (w, ai);
    }

    /// <summary>
    /// The share of 200 shots, aimed every time at where the player's body is, that hit him: a still player
    /// close by is hit nearly always, one far off less often, and one sprinting across the line of fire at
    /// 15 m seldom (the yard's gun settings).
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 0.6f, 1f)]
    [InlineData(15f, 0f, 0.05f, 0.5f)]
    [InlineData(15f, 4.2f, 0f, 0.1f)]
    public void AimWorsensWithRangeAndWithTheTargetsMovement(float distance, float speed, float fewest, float most)
    {
        var (w, ai) = Guard(new Vector3(0, 0, distance));
        using var _ = w;
        w.Frames(2);
        // From here the test fires each shot itself; a guard still running its own attack would
        // add shots and break the count of 200.
        ai.StopAllRoutines();
        var gun = ai.NPCAttackComponent!;
        (gun.inaccuracy, gun.accurateRange, gun.rangeSpread, gun.movingSpread, gun.reloadTime) = (3.5f, 5f, 0.15f, 1f, 0f);
        var mover = w.Player.GetComponent<CharacterMover>()!;
        w.Movement.Enabled = false; // the run is steered here, not by the (idle) input
        ai.target = w.Player;
        var hits = 0;
        const int shots = 200;
        // Each shot follows 16 frames of movement, about 0.27 s, and the direction flips every 4
        // shots. At 4.2 m/s that is a run of roughly 4.5 m each way, so the player stays near the
        // intended range.
        for (var shot = 0; shot < shots; shot++)
        {
            for (var f = 0; f < 16; f++)
            {
                // back and forth across the line of fire
                var across = (shot / 4) % 2 == 0 ? 1f : -1f;
                if (speed > 0f) mover.SimpleMove(new Vector3(across * speed, 0f, 0f));
                w.Frames(1);
            }
            // The aim point is refreshed before every shot, so misses come from the gun's spread
            // and not from stale aim.
            ai.lastVisibleTargetPosition = w.Player.Position + new Vector3(0, 0.8f, 0);
            gun.Fire();
            // The ray may strike a child object of the player, so anything below him counts as a
            // hit.
            if (gun.LastShotHit is { } struck && struck.IsDescendantOf(w.Player)) hits++;
        }
        // Confirms that no call to Fire was refused, which would distort the share of hits; the
        // reload time was set to 0 for this.
        Assert.Equal(shots, gun.ShotsFired);
        Assert.InRange(hits / (float)shots, fewest, most);
    }

    [Fact]
    public void AttackLoopOnlyWaitsDuringTheFirstSecondOfTheLevel()
    {
        var (w, ai) = Guard(new Vector3(0, 0, 8), set: a => a.huntPlayer = true);
        using var _ = w;
        w.Seconds(0.9);
        Assert.Equal(0, ai.NPCAttackComponent!.ShotsFired);
        Assert.True(w.RunUntil(() => ai.NPCAttackComponent.ShotsFired > 0, 4));
    }

    [Fact]
    public void TargetBeyondShootRangeIsChasedNotShot()
    {
        var (w, ai) = Guard(new Vector3(0, 0, 20));
        using var _ = w;
        // The "attack" routine covers the chase too, so it starts at 20 m although the guard is
        // too far away to shoot.
        Assert.True(w.RunUntil(() => ai.RoutineName == "attack", 3));
        // keep the player 20 m ahead while the guard closes in
        for (var f = 0; f < 120; f++) { w.Player.Position = ai.Owner.Position + new Vector3(0, 0, 20); w.Frames(1); }
        Assert.Equal(0, ai.NPCAttackComponent!.ShotsFired);
        Assert.Equal(ai.runSpeed, ai.speedAmt);
        Assert.True(ai.agent!.HasPath);
    }

    [Fact]
    public void ShotsComeNoMoreOftenThanOncePerSecond()
    {
        var (w, ai) = Guard(new Vector3(0, 0, 8));
        using var _ = w;
        var times = new List<float>();
        var last = 0;
        for (var f = 0; f < 60 * 20; f++)
        {
            w.Frames(1);
            var n = ai.NPCAttackComponent!.ShotsFired;
            if (n != last) { times.Add(w.Now); last = n; }
        }
        Assert.True(times.Count >= 8, $"only {times.Count} shots");
        // wind-up 0.35 s, recovery at least 0.35 s, then the pass wait: 0.3 s (one frame only while the
        // NPC's very first animation request is pending, early in its life)
        for (var i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.7f - 1e-3f, $"shots {times[i - 1]} and {times[i]}");
        // From the third shot on, the full cycle applies: 0.35 + 0.35 + 0.3 = 1.0 s. The first gap
        // is held just to the 0.7 s checked above. The small tolerance absorbs float rounding in
        // the clock.
        for (var i = 2; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 1.0f - 1e-3f, $"shots {times[i - 1]} and {times[i]}");
        // Twenty seconds at one shot a second, plus one for a shot at the very start.
        Assert.True(times.Count <= 20 / 1.0 + 1);
        Assert.True(w.FpsPlayer.hitPoints < w.FpsPlayer.maximumHitPoints);
    }

    [Fact]
    public void ATargetOffTheFiringConeIsTurnedToBeforeItIsShot()
    {
        // 10 m away, 30 degrees off the facing: the guard turns, then fires
        var (w, ai) = Guard(new Vector3(5, 0, 8.66f));
        using var _ = w;
        Assert.True(w.RunUntil(() => ai.NPCAttackComponent!.ShotsFired > 0, 5));
        // The angle is read after the shot has gone, so one degree of slack is allowed on the
        // firing cone.
        Assert.True(ai.FiringAngle() < ai.shootAngle + 1f);
    }

    [Fact]
    public void ALostTargetIsSearchedForSixSecondsThenGivenUp()
    {
        // a closed pen the guard can neither see into nor enter
        var (w, ai) = Guard(new Vector3(0, 0, 8), (world, s) =>
        {
            // The four walls stand 4 m apart around (-12, 0, 4), and their 4.3 m length closes the
            // corners.
            NpcWorld.Wall(s, "PenW", new Vector3(-14, 0, 4), new Vector3(0.3f, 3, 4.3f));
            NpcWorld.Wall(s, "PenE", new Vector3(-10, 0, 4), new Vector3(0.3f, 3, 4.3f));
            NpcWorld.Wall(s, "PenS", new Vector3(-12, 0, 2), new Vector3(4.3f, 3, 0.3f));
            NpcWorld.Wall(s, "PenN", new Vector3(-12, 0, 6), new Vector3(4.3f, 3, 0.3f));
        });
        using var _ = w;
        Assert.True(w.RunUntil(() => ai.RoutineName == "attack" && ai.targetVisible, 4), $"{ai.RoutineName} {ai.target?.Name} {ai.targetVisible} {ai.sightBlocked} {ai.playerIsBehind}");
        // the player ducks into the pen and stays there, out of sight
        w.Player.Position = new Vector3(-12, 0, 4);
        // The timeout is pushed to six seconds ahead while the target is seen, so taking 6 off
        // gives the last sighting. It is read before another frame runs, and the wait above made
        // sure that the target was visible.
        var lostAt = ai.timeout - 6f;
        Assert.True(w.RunUntil(() => ai.RoutineName != "attack", 12));
        Assert.InRange(w.Now - lostAt, 5.9f, 7.5f);
        // Giving up must clear the target and the alert state together, and hand control back to
        // the "watch" routine.
        Assert.Null(ai.target);
        Assert.False(ai.heardPlayer);
        Assert.False(ai.alertTaunt);
        Assert.Equal("watch", ai.RoutineName);
    }

    [Fact]
    public void AnEngagementStartsWithOneAlertAndTauntsFollowAtLeastTheDelayApart()
    {
        var alert = Engine.Audio.SoundBank.Get("warning");
        var taunt = Engine.Audio.SoundBank.Get("chase");
        // A taunt chance of 1 takes the luck out, leaving the delay to decide when a taunt comes.
        var (w, ai) = Guard(new Vector3(0, 0, 8), set: a => { a.alertSnds = new[] { alert }; a.tauntSnds = new[] { taunt }; a.tauntChance = 1f; });
        using var _ = w;
        var lines = new List<(float, Engine.Audio.AudioClip)>();
        Engine.Audio.AudioClip? prev = null;
        var lastTime = ai.lastTauntTime;
        for (var f = 0; f < 60 * 10; f++)
        {
            w.Frames(1);
            // A new lastTauntTime marks a new line, which also catches the same clip being spoken
            // twice in a row.
            if (ai.lastTauntTime != lastTime) { lines.Add((ai.lastTauntTime, ai.LastLine!)); lastTime = ai.lastTauntTime; }
            prev = ai.LastLine;
        }
        Assert.Same(alert, lines[0].Item2);
        Assert.Equal(1, lines.Count(l => l.Item2 == alert));
        Assert.True(lines.Count >= 3);
        // Starts at 2 because the gap from the alert to the first taunt is not held to the delay;
        // the gaps between taunts are.
        for (var i = 2; i < lines.Count; i++) Assert.True(lines[i].Item1 - lines[i - 1].Item1 > ai.tauntDelay);
    }

    [Fact]
    public void ADisabledTargetNpcEndsTheEngagement()
    {
        var w = new NpcWorld();
        using var _ = w;
        AI a = null!, b = null!;
        // The player stands about 28 m off, so A takes B, 8 m away and of another faction, as its
        // target.
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            a = NpcWorld.Npc(s, "A", Vector3.Zero, 0f, x => x.factionNum = 1);
            b = NpcWorld.Npc(s, "B", new Vector3(0, 0, 8), 180f, x => { x.factionNum = 3; x.spawned = true; });
        });
        Assert.True(w.RunUntil(() => a.RoutineName == "attack", 4));
        b.Owner.SetActive(false);
        Assert.True(w.RunUntil(() => a.RoutineName != "attack", 1));
        Assert.False(a.heardTarget);
        Assert.False(a.damaged);
    }

    [Theory]
    [InlineData(false)] // exactly at the shooting range: it stops and turns, but holds its fire
    [InlineData(true)]  // closer: it fires
    public void ATargetAtTheShootingRangeIsFacedAndOnlyACloserOneShot(bool closer)
    {
        var (w, ai) = Guard(new Vector3(0, 0, 10));
        using var _ = w;
        Assert.True(w.RunUntil(() => ai.RoutineName == "attack", 3));
        var start = ai.Owner.Position;
        var shots = 0;
        for (var f = 0; f < 60 * 5; f++)
        {
            var d = Vector3.Distance(ai.Owner.Position, w.Player.Position);
            // Set again every frame from the measured distance, so the range equals it exactly
            // even if the guard shifts slightly. At equality it must hold its fire; one metre more
            // lets it shoot.
            ai.shootRange = closer ? d + 1f : d;
            if (f == 60) shots = ai.NPCAttackComponent!.ShotsFired; // a shot begun at the default range has gone by now
            w.Frames(1);
        }
        Assert.Equal(closer, ai.NPCAttackComponent!.ShotsFired > shots);
        Assert.True(Vector3.Distance(start, ai.Owner.Position) < 0.1f, "the guard walked off instead of standing to aim");
        Assert.True(ai.FiringAngle() < ai.shootAngle);
    }

    [Fact]
    public void ATargetThatGetsOutOfRangeEndsTheEngagementAtTheNextPass()
    {
        var (w, ai) = Guard(new Vector3(0, 0, 20));
        using var _ = w;
        Assert.True(w.RunUntil(() => ai.RoutineName == "attack", 3));
        w.Seconds(0.5); // it runs at the player, away from its post (still beyond the shooting range)
        w.FpsPlayer.Teleport(ai.Owner.Position + new Vector3(0, 0, ai.attackRangeAmt + 5f));
        // The attack loop looks again about every 0.3 s, so 0.35 s leaves room for a single pass.
        // Unlike a target lost from sight, one out of range is dropped without the six-second
        // search.
        Assert.True(w.RunUntil(() => ai.RoutineName != "attack", 0.35));
        Assert.Null(ai.target);
        Assert.Equal(ai.walkSpeed, ai.speedAmt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShotCutsOffTheVoiceOnlyWithCancelAttackTaunt(bool cancel)
    {
        // 240,000 samples at 8000 Hz last 30 s, far longer than the 4 s allowed for the shot, so
        // the voice can be gone only if the shot cut it off.
        var line = new Engine.Audio.AudioClip("long line", new float[8000 * 30], 8000);
        var (w, ai) = Guard(new Vector3(0, 0, 8), set: a => a.cancelAttackTaunt = cancel);
        using var _w = w;
        Assert.True(w.RunUntil(() => ai.RoutineName == "attack", 3));
        ai.vocalFx!.PlayOneShot(line);
        var shots = ai.NPCAttackComponent!.ShotsFired;
        Assert.True(w.RunUntil(() => ai.NPCAttackComponent.ShotsFired > shots, 4));
        Assert.Equal(cancel ? 0 : 1, ai.vocalFx.VoiceCount);
    }
}
