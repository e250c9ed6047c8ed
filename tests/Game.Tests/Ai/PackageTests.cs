/*
 * Checks what surrounds an NPC's brain in a running yard: damage, death, projectiles, spawning,
 * move triggers and the use action. Each test builds an NpcWorld, creates its objects inside the
 * Start callback and lets time run before it acts and reads the state the brain exposes. The
 * locals filled in that callback hold nothing until Start has returned. Time moves only when the
 * test steps the host with Seconds, Frames or RunUntil, so asserts that follow a call without such
 * a step see the immediate effect of that call.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Platform.Npc;
using Platform.Weapons;
using Xunit;

namespace Game.Tests.Ai;

/// <summary>The package side the brain relies on: damage, death, spawner, move triggers, use action, player shots.</summary>
public class PackageTests
{
    /// <summary>
    /// The flag goes by the points held before a hit, not by what the hit leaves. With 25 a hit the
    /// NPC holds 100, 75 and 50 as the hits arrive; 50 is left after the second one, yet the flag
    /// stays down until the third finds it already under 65.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { false, false, true })] // 100 -> 75 -> 50: the third hit lands below 65 %
    [InlineData(true, new[] { false, false, false })]  // ignoring friendly fire
    public void AFriendTurnsOnThePlayerOnlyOnceHurtBelowTwoThirds(bool ignore, bool[] turnedAfterHit)
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(0, 0, 4), (world, s) => ai = NpcWorld.Npc(s, "Friend", Vector3.Zero, 0f, a => a.ignoreFriendlyFire = ignore));
        // The brain needs frames to set itself up before it is hurt; CharacterDamageComponent is
        // read after them.
        w.Seconds(1);
        var dmg = ai.CharacterDamageComponent!;
        for (var i = 0; i < turnedAfterHit.Length; i++)
        {
            dmg.ApplyDamage(25f, w.Player);
            Assert.Equal(turnedAfterHit[i], ai.playerAttacked);
            // No frame runs inside the loop, so the clock stands still and the exact float
            // comparison holds.
            Assert.Equal(w.Now, ai.attackedTime);
        }
        if (!ignore) { Assert.Same(w.Player, ai.target); Assert.True(ai.damaged); }
    }

    /// <summary>
    /// Being hurt by another NPC sets the target to the attacker, along with the attacker's brain
    /// and eye height. The registry gives faction 0 no target at all, so what A ends up aiming at
    /// comes from the damage.
    /// </summary>
    [Fact]
    public void AnNpcHurtByAnotherFactionTurnsOnItButNotByAnExplosion()
    {
        using var w = new NpcWorld();
        AI a = null!, b = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            a = NpcWorld.Npc(s, "A", Vector3.Zero, 0f, x => x.factionNum = 0);
            b = NpcWorld.Npc(s, "B", new Vector3(5, 0, 0), 0f, x => x.factionNum = 3);
        });
        w.Seconds(1);
        var d = a.CharacterDamageComponent!;
        // Counting from 100 points, the first hit arrives at 100 and is too early to provoke A.
        // The explosion arrives at 60, already under 65, so it is the explosion flag that keeps A
        // calm. The last hit arrives at 50 without that flag and turns A on B.
        d.ApplyDamage(40f, b.Owner);
        d.ApplyDamage(10f, b.Owner, isExplosion: true);
        Assert.False(a.damaged);
        d.ApplyDamage(10f, b.Owner);
        Assert.True(a.damaged);
        Assert.Same(b, a.TargetAIComponent);
        Assert.Equal(b.eyeHeight, a.targetEyeHeight);
    }

    /// <summary>
    /// Dying takes effect within the ApplyDamage call: routine name, registry entry, enabled state
    /// and running routines are checked before another frame passes. The body itself outlives this
    /// until removeBodyDelay is over.
    /// </summary>
    [Fact]
    public void DeathStopsTheBrainLeavesTheRegistryAndRemovesTheBodyLater()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero));
        w.Seconds(1);
        Assert.Single(w.Registry.Npcs);
        ai.CharacterDamageComponent!.ApplyDamage(1000f, w.Player);
        Assert.Equal("dead", ai.RoutineName);
        Assert.Empty(w.Registry.Npcs);
        Assert.False(ai.IsActiveAndEnabled);
        Assert.Equal(0, ai.RunningRoutineCount);
        // The extra half second puts the check clearly past the delay, so frame rounding cannot
        // decide it.
        w.Seconds(ai.CharacterDamageComponent.removeBodyDelay + 0.5);
        Assert.False(ai.Owner.Alive());
    }

    [Fact]
    public void ThePlayersProjectileHurtsAnNpcAndNamesThePlayerAsAttacker()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(0, 0, -6), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, 0f, a => a.factionNum = 1));
        w.Seconds(1);
        // Register returns true when the hit landed on something that takes damage. Three hits
        // bring 100 down to 25, that is 25 each, and the third arrives at 50 points, low enough to
        // mark the player as the attacker.
        for (var i = 0; i < 3; i++) Assert.True(ProjectileHits.Register(ai.Owner, w.Player));
        Assert.Equal(25f, ai.CharacterDamageComponent!.hitPoints);
        Assert.True(ai.playerAttacked);
    }

    /// <summary>
    /// A firstAt of -1 means that no spawn is expected. It matches the start value of spawnedAt, so
    /// the loop then runs its full frame count and leaves spawnedAt untouched.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]       // no wait: the first hunter comes after the delay
    [InlineData(10f, -1f)]     // the player stays at the start: nobody comes
    [InlineData(10f, 9f)]      // he leaves at 8 s: the delay counts from then
    public void TheFirstSpawnCanWaitForThePlayerToLeaveTheStart(float leaves, float firstAt)
    {
        using var w = new NpcWorld();
        NpcSpawner spawner = null!;
        w.Start(new Vector3(15, 0, 15), (world, s) =>
        {
            var templates = s.CreateObject("Templates");
            // The template is switched off before its components are added, so it serves as a
            // pattern to copy and does not act as an NPC in the yard.
            var t = NpcWorld.Npc(s, "Hunter", Vector3.Zero, 0f, null, active: false, parent: templates);
            var o = s.CreateObject("Spawner");
            o.Position = new Vector3(-10, 0, -10);
            spawner = o.AddComponent(new NpcSpawner { npcTemplate = t.Owner, maxActive = 1, firstSpawnDelay = 1f, playerLeavesStart = leaves }) as NpcSpawner ?? throw new Exception();
        });
        var start = w.Now;
        var spawnedAt = -1f;
        for (var i = 0; i < 20 * 60 && spawnedAt < 0f; i++)
        {
            // a stroll round the start, then (when the case has him leave) a walk 12 m off at 8 s
            var t = w.Now - start;
            // The stroll keeps within 3 m of the start, well inside the 10 m limit. From 8 s on he
            // stands at z = 3, which is 15 - 3 = 12 m away and past the limit; one second of delay
            // then gives 9 s.
            var at = new Vector3(15 + MathF.Sin(t) * 3f, 0, 15);
            if (firstAt > 0f && leaves > 0f && t >= 8f) at = new Vector3(15, 0, 3);
            // The position is set again before each frame, so the path follows the clock and not
            // the movement component.
            w.Player.GetComponent<CharacterMover>()!.Warp(at);
            w.Frames(1);
            if (spawner.SpawnedCount > 0) spawnedAt = w.Now - start;
        }
        // The window is a little wider than a frame on both sides, as the spawn can only be
        // noticed after the frame in which it happens.
        if (firstAt < 0f) Assert.Equal(-1f, spawnedAt);
        else Assert.InRange(spawnedAt, firstAt - 0.1f, firstAt + 0.2f);
    }

    /// <summary>
    /// With spawnRadius 0 the drawn point is the spawner's own position. The post's near face lies
    /// at z = -10.45 + 0.2 = -10.25, only 0.25 m away, while the NPC's radius is 0.35 m, so the
    /// hunter has to be moved to stand on the mesh.
    /// </summary>
    [Fact]
    public void ASpawnDrawnAgainstAPostIsSetDownOnTheWalkableGround()
    {
        using var w = new NpcWorld();
        NpcSpawner spawner = null!;
        w.Start(new Vector3(15, 0, 15), (world, s) =>
        {
            var templates = s.CreateObject("Templates");
            var t = NpcWorld.Npc(s, "Hunter", Vector3.Zero, 0f, null, active: false, parent: templates);
            NpcWorld.Wall(s, "Post", new Vector3(-10, 0, -10.45f), new Vector3(0.4f, 3, 0.4f));
            var o = s.CreateObject("Spawner");
            o.Position = new Vector3(-10, 0, -10); // a hand's breadth from the post: closer than an NPC's body allows
            spawner = o.AddComponent(new NpcSpawner { npcTemplate = t.Owner, maxActive = 1, firstSpawnDelay = 0.5f, spawnRadius = 0f }) as NpcSpawner ?? throw new Exception();
        });
        Assert.True(w.RunUntil(() => spawner.AliveCount == 1, 2));
        // The spawner counts the hunter as alive before the hunter has entered the registry, so
        // reading Npcs[0] needs this frame.
        w.Frames(1);
        var hunter = (AI)w.Registry.Npcs[0];
        Assert.True(hunter.agent!.IsOnMesh);
        // The correction must stay small: a hunter set down far from its spawner would be on the
        // mesh too, but in the wrong place.
        Assert.True(Vector3.Distance(hunter.Owner.Position, new Vector3(-10, 0, -10)) < 1f);
        Assert.DoesNotContain(w.Lines, l => l.Contains("can't find Navmesh"));
        Assert.Equal("attack", hunter.RoutineName);
    }

    /// <summary>
    /// Follows one hunter from spawn to replacement. It starts about 35 m from the player, so
    /// reaching shootRange shows that it hunts him across the yard and does not just react to
    /// someone close by.
    /// </summary>
    [Fact]
    public void SpawnerMakesHuntersThatFindThePlayerAndReplacesTheDead()
    {
        using var w = new NpcWorld();
        NpcSpawner spawner = null!;
        w.Start(new Vector3(15, 0, 15), (world, s) =>
        {
            var templates = s.CreateObject("Templates");
            var t = NpcWorld.Npc(s, "Hunter", Vector3.Zero, 0f, null, active: false, parent: templates);
            var o = s.CreateObject("Spawner");
            o.Position = new Vector3(-10, 0, -10);
            spawner = o.AddComponent(new NpcSpawner { npcTemplate = t.Owner, maxActive = 1, firstSpawnDelay = 0.5f, spawnInterval = 2f }) as NpcSpawner ?? throw new Exception();
        });
        Assert.True(w.RunUntil(() => spawner.AliveCount == 1, 2));
        w.Frames(1); // it registers at its first frame
        var hunter = (AI)w.Registry.Npcs[0];
        Assert.True(hunter.spawned);
        Assert.True(hunter.huntPlayer);
        Assert.Same(spawner, hunter.NPCSpawnerComponent);
        Assert.Equal("attack", hunter.RoutineName);
        Assert.True(w.RunUntil(() => Vector3.Distance(hunter.Owner.Position, w.Player.Position) < hunter.shootRange, 10));
        Assert.True(w.RunUntil(() => hunter.NPCAttackComponent!.ShotsFired > 0, 5));
        hunter.CharacterDamageComponent!.Die();
        // AliveCount drops as soon as Die is called, while SpawnedCount keeps the total and so
        // reads 2 after the replacement. The 3 s limit leaves room for the 2 s spawnInterval.
        Assert.Equal(0, spawner.AliveCount);
        Assert.True(w.RunUntil(() => spawner.AliveCount == 1, 3));
        Assert.Equal(2, spawner.SpawnedCount);
    }

    /// <summary>
    /// A trigger sends the NPC to its goal, switches on nextTrigger at once and switches its own
    /// object off when the NPC has arrived. The chain thus needs the second trigger to start
    /// inactive.
    /// </summary>
    [Fact]
    public void ChainedMoveTriggersSendTheNpcOnAndItTurnsToThePlayerOnArrival()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        NpcMoveTrigger first = null!, second = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            ai = NpcWorld.Npc(s, "Guide", Vector3.Zero, 0f, a => a.factionNum = 1);
            var g1 = s.CreateObject("Goal1"); g1.Position = new Vector3(0, 0, 8);
            var g2 = s.CreateObject("Goal2"); g2.Position = new Vector3(8, 0, 8);
            var t2 = s.CreateObject("Trigger2"); t2.Position = new Vector3(20, 0, 10);
            t2.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 3, 4), Center = new Vector3(0, 1.5f, 0) });
            second = (NpcMoveTrigger)t2.AddComponent(new NpcMoveTrigger { npcToMove = ai.Owner, goal = g2, clips = new[] { SoundBank.Get("vo_lead") } });
            t2.SetActive(false);
            // The player starts at this same spot, inside the 4 m box, so the first trigger fires
            // without him having to walk.
            var t1 = s.CreateObject("Trigger1"); t1.Position = new Vector3(20, 0, 20);
            t1.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 3, 4), Center = new Vector3(0, 1.5f, 0) });
            first = (NpcMoveTrigger)t1.AddComponent(new NpcMoveTrigger { npcToMove = ai.Owner, goal = g1, nextTrigger = t2 });
        });
        w.Seconds(1);
        Assert.True(first.Moved);
        Assert.True(ai.followed && ai.orderedMove);
        Assert.True(second.Owner.ActiveSelf);
        Assert.True(w.RunUntil(() => !first.Owner.ActiveSelf, 8));
        Assert.False(ai.followed);
        // the second waits for the player to step in
        w.Seconds(1);
        Assert.False(second.Moved);
        // The second box covers z from 8 to 12, so the player at z = 20 was outside it. Moving him
        // in is what sets it off.
        w.Player.Position = new Vector3(20, 0, 10);
        Assert.True(w.RunUntil(() => second.Moved, 2));
        // Assert.Same holds because the sound bank hands out the same clip object for the same
        // name.
        Assert.Same(SoundBank.Get("vo_lead"), ai.LastLine);
        Assert.True(w.RunUntil(() => !second.Owner.ActiveSelf, 8));
        Assert.True(Vector3.Distance(ai.Owner.Position, new Vector3(8, 0, 8)) < ai.pickNextDestDist);
    }

    /// <summary>
    /// One Use call has two outcomes, depending on what the eye points at: a friend in reach gets a
    /// follow command, and a spot on the ground becomes a move order for those who follow. The move
    /// order ends the following.
    /// </summary>
    [Fact]
    public void UseActionCommandsAFriendInReachAndSendsFollowersToAPointedSpot()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        NpcUseAction use = null!;
        w.Start(new Vector3(0, 0, -3), (world, s) =>
        {
            ai = NpcWorld.Npc(s, "Friend", Vector3.Zero, 180f, a => a.followOnUse = true);
            var eye = s.CreateObject("Eye");
            eye.Position = new Vector3(0, 1.4f, -3);
            use = eye.AddComponent<NpcUseAction>();
        });
        w.Seconds(1);
        use.Use();
        Assert.Equal("command", use.LastResult);
        Assert.True(ai.followPlayer);
        use.Owner.Position = new Vector3(0, 1.4f, -3);
        // From 1.4 m up, this direction meets the ground after 1.4 times its length, at about
        // (0.84, 0, -4.4), away from the friend at the origin.
        use.Owner.Rotation = MathEx.LookRotation(new Vector3(0.6f, -1f, -1f));
        w.Seconds(0.6);
        use.Use();
        Assert.Equal("move", use.LastResult);
        Assert.True(ai.orderedMove);
        Assert.False(ai.followPlayer);
    }

    /// <summary>
    /// At x = 0.6 the friend's side is 0.6 - 0.35 = 0.25 m from the ray, so a thin ray would miss
    /// him and the sweep's width is needed. At x = 1.2 the gap is 0.85 m, too wide for the sweep.
    /// </summary>
    [Theory]
    // the friend's spot (the eye looks from (0, 1.4, -3) straight along +z), a wall between -> the prompt shown, or none
    [InlineData(0.3f, 0f, false, NpcUseAction.FollowPrompt)] // beside the thin ray, inside the swept sphere
    [InlineData(0.6f, 0f, false, NpcUseAction.FollowPrompt)]
    [InlineData(1.2f, 0f, false, null)]                       // well to the side
    [InlineData(0f, 2.5f, false, null)]                       // beyond reach (5.5 m)
    [InlineData(0.3f, 0f, true, null)]                        // behind a wall
    public void AFriendNearTheViewIsOfferedAndCommandedWithItsPrompt(float x, float z, bool wall, string? prompt)
    {
        using var w = new NpcWorld();
        AI ai = null!;
        NpcUseAction use = null!;
        w.Start(new Vector3(0, 0, -6), (world, s) =>
        {
            ai = NpcWorld.Npc(s, "Friend", new Vector3(x, 0, z), 180f, a => a.followOnUse = true);
            // Wall adds half the height to the given y, so this one spans 1 to 3 m and crosses the
            // eye's line at 1.4 m.
            if (wall) NpcWorld.Wall(s, "Wall", new Vector3(0, 1, -1.2f), new Vector3(4, 2, 0.2f));
            var eye = s.CreateObject("Eye");
            eye.Position = new Vector3(0, 1.4f, -3);
            use = eye.AddComponent<NpcUseAction>();
        });
        w.Seconds(1);
        Assert.Equal(prompt, use.Prompt);
        Assert.Same(prompt is null ? null : ai, use.FriendInSight);
        // Use must agree with the prompt: where none is shown, it leaves the friend's order at
        // Stay.
        use.Use();
        Assert.Equal(prompt is not null, ai.followPlayer);
        Assert.Equal(prompt is not null ? FriendOrder.Follow : FriendOrder.Stay, ai.Order); // the prompt reads this state
        if (prompt is not null) Assert.Equal(NpcUseAction.StayPrompt, use.Prompt); // the next use tells it to stay
    }
}
