/*
 * Checks small parts of the platform package: timed pedestrian spawning, hits on tagged bodies,
 * the analytics history and the NPC sounds. The two components at the top are what those systems
 * call into: one counts spawn requests, the other loses health. Tests that need a scene build it
 * inside the host's Run, advance time with Seconds where timing matters, and then read public
 * state.
 */
using System.Numerics;
using Engine;
using Platform.Analytics;
using Platform.Pedestrians;
using Platform.Weapons;
using Xunit;

namespace Platform.Tests;

public sealed class CountingSpawnPoint : Component, IPedestrianSpawnPoint
{
    public PedestrianManager? Manager;
    public int Asked;
    /// <summary>
    /// Raising the count stands for a pedestrian appearing, and is what lets the manager reach its
    /// limit. Without a Manager the request is only counted.
    /// </summary>
    public void Instatiate_Pedestrian() { Asked++; if (Manager is not null) Manager.PedestrianCount++; }
}

public sealed class Target : Component, IProjectileTarget
{
    public int Health = 200;
    public void RegisterProjectileHit(int damage) => Health -= damage;
}

public class PedestrianManagerTests
{
    [Fact]
    public void AutomaticModeAsksItsSpawnPointsUntilTheLimit()
    {
        using var host = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()), Seed = 4 });
        PedestrianManager m = null!; CountingSpawnPoint p = null!;
        host.Run(s =>
        {
            m = s.CreateObject("Manager").AddComponent<PedestrianManager>();
            m.autoSpawn = true; m.autoSpawnInterval = 0.5f; m.maxPedestrians = 5;
            p = s.CreateObject("Point").AddComponent<CountingSpawnPoint>();
            p.Manager = m;
            m.AddSpawnPoint(p);
        });
        host.Seconds(2);
        // At the longest gap of 0.75 s two requests fit into two seconds, which gives the lower
        // bound.
        Assert.InRange(p.Asked, 2, 6); // one every 0.25 to 0.75 s
        // Five requests take at most 3.75 s, so twenty seconds would go well past the limit if it
        // were not kept.
        host.Seconds(20);
        Assert.Equal(5, m.PedestrianCount);
        Assert.True(m.IsFull);
        m.autoSpawn = false;
        // Leaves room for three more, so a count that stays at 2 shows that the switch, and not
        // the limit, stopped the spawning.
        m.PedestrianCount = 2;
        host.Seconds(5);
        Assert.Equal(2, m.PedestrianCount);
    }

    [Fact]
    public void RandomTemplateComesFromTheListOrIsNull()
    {
        using var host = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()) });
        PedestrianManager m = null!;
        host.Run(s => m = s.CreateObject("Manager").AddComponent<PedestrianManager>());
        Assert.Null(m.GetRandomPedestrian());
        var a = new SceneObject("A"); var b = new SceneObject("B");
        m.pedestrianTemplates = new[] { a, b };
        var seen = new HashSet<SceneObject>();
        // If both templates are equally likely, fifty draws miss one of them with a chance of 2 in
        // 2^50, so no seed is needed.
        for (var i = 0; i < 50; i++) seen.Add(m.GetRandomPedestrian()!);
        Assert.Equal(2, seen.Count);
    }
}

public class ProjectileHitTests
{
    [Theory]
    [InlineData("Pedestrian", true)]
    [InlineData("pedestrian", false)]
    [InlineData("Player", false)]
    public void OnlyObjectsTaggedPedestrianLoseHealth(string tag, bool hurt)
    {
        using var host = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()) });
        Target t = null!; SceneObject body = null!;
        host.Run(s =>
        {
            var walker = s.CreateObject("Walker");
            t = walker.AddComponent<Target>();
            // The tag is on the child and the target on its parent, so Register has to look up the
            // hierarchy to find what to hurt.
            body = s.CreateObject("Body", walker);
            body.Tag = tag;
        });
        Assert.Equal(hurt, ProjectileHits.Register(body));
        // One hit costs 25: 200 becomes 175.
        Assert.Equal(hurt ? 175 : 200, t.Health);
        body.Destroy();
        // A destroyed body no longer counts as a hit, even though it still carries its tag.
        Assert.False(ProjectileHits.Register(body));
    }
}

public class AnalyticsSdkTests
{
    [Fact]
    public void HistoryKeepsTheNewestEventsAndListenersHearEachOne()
    {
        using var host = new Engine.StepByStepHost(new Engine.RuntimeOptions { Systems = PlatformSystems.AddTo(Engine.SystemSet.Engine()) });
        var heard = new List<string>();
        void On(string e) => heard.Add(e);
        AnalyticsSdk.EventLogged += On;
        try { for (var i = 0; i < 70; i++) AnalyticsSdk.LogEvent("e" + i); }
        finally { AnalyticsSdk.EventLogged -= On; }
        Assert.Equal(70, heard.Count);
        Assert.Equal(64, AnalyticsSdk.History.Count);
        // Of 70 events the newest 64 stay, so e0 to e5 are dropped and the history starts at e6,
        // oldest first.
        Assert.Equal("e6", AnalyticsSdk.History.First());
        Assert.Throws<ArgumentException>(() => AnalyticsSdk.LogEvent(""));
    }
}

public class NpcSoundTests
{
    [Fact]
    public void EverySoundIsInTheBankOnceRegisteredAndTheSameWhenAskedForAgain()
    {
        Platform.Npc.NpcSounds.Register();
        Platform.Npc.NpcSounds.Register(); // once per process
        foreach (var name in Platform.Npc.NpcSounds.Names)
        {
            // made on a worker: asking at once waits for it instead of failing
            Assert.True(Engine.Audio.SoundBank.TryGet(name, out var clip), name);
            Assert.Equal(name, clip.Name);
            // Rules out a clip that is registered but empty or silent: it must last over 0.05 s
            // and have a sample other than zero.
            Assert.True(clip.Length > 0.05f && clip.Samples.Any(s => s != 0), name);
            Assert.Same(clip, Engine.Audio.SoundBank.Get(name));
        }
    }
}
