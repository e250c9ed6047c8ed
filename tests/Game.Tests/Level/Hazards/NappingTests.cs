using System.Numerics;
using Engine;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Level.Hazards;

/// <summary>The grandmother's nap: asleep she guards nothing, a noise in her hearing wakes her, up she guards her zone.</summary>
public class NappingTests
{
    private static (HazardScene, ChasingMember, Napping) Grandma(DifficultyScale? scale = null)
    {
        ChasingMember member = null!;
        Napping nap = null!;
        var h = new HazardScene((s, hz) =>
        {
            HazardScene.Zone(s, "GrandmaActivity", new Vector3(10, 0, 0), new Vector3(4, 2, 4));
            member = HazardScene.Member(s, "Grandma", new Vector3(10, 0, 1), 0f, hz.Boy);
            member.guardedZone = "GrandmaActivity";
            member.caughtLine = "Grandma caught you";
            nap = (Napping)member.Owner.AddComponent(new Napping { hearing = 5f, wakeSeconds = 2f, snoreEvery = 4f });
        }, scale);
        return (h, member, nap);
    }

    [Fact]
    public void AsleepSheGuardsNothingAndSnoresWhenTheBoyIsNear()
    {
        var (h, member, nap) = Grandma();
        using var _ = h;
        Assert.Equal(NapState.Asleep, nap.State);
        Assert.Null(ChasingMember.Guarding("GrandmaActivity"));
        Assert.True(member.Dozing);

        h.Boy.Position = new Vector3(4, 0, 0);
        h.Host.Seconds(2.5); // the first snore, the boy 6 m off
        Assert.Equal(Napping.SnoreCaption, h.Caption);
        h.Boy.Position = new Vector3(-20, 0, 0);
        h.Host.Seconds(4); // too far for the next one
        Assert.Equal("", h.Caption);
        Assert.Equal(NapState.Asleep, nap.State);
    }

    [Theory]
    // where the noise is made (x), the boy stands (x), the difficulty -> she wakes, she chases; up after seconds
    [InlineData(14.5f, 10f, "normal", true, true, 2.0)]  // in her hearing, the boy in her zone
    [InlineData(15.5f, 10f, "normal", false, false, 0)] // just out of her hearing
    [InlineData(14.5f, 0f, "normal", true, false, 2.0)]  // woken, but the boy is not in her zone
    [InlineData(14.5f, 10f, "easy", false, false, 0)]   // easy: she hears 0.7 times as far
    [InlineData(13f, 10f, "easy", true, true, 2.8)]      // and takes 1.4 times as long to get up
    [InlineData(16f, 10f, "hard", true, true, 1.4)]
    public void ANoiseInHerHearingWakesHerAndUpSheGuardsHerZone(float noiseX, float boyX, string difficulty, bool wakes, bool chases, double upAfter)
    {
        DifficultyScale.TryParse(difficulty, out var d);
        var (h, member, nap) = Grandma(DifficultyScale.For(d));
        using var _ = h;
        h.Boy.Position = new Vector3(boyX, 0, 0);
        h.Host.Frame();
        h.Noise.Make(new Vector3(noiseX, 0, 1), 1f, "creak", h.Boy);
        if (!wakes)
        {
            h.Host.Seconds(4);
            Assert.Equal(NapState.Asleep, nap.State);
            Assert.False(member.ischaseTrue);
            return;
        }
        Assert.Equal(NapState.Waking, nap.State);
        Assert.Equal("creak", nap.WokenBy);
        h.Host.Seconds(Napping.StirSeconds - 0.05);
        Assert.Equal("", h.Caption); // the noise's own caption is read first
        h.Host.Seconds(0.1);
        Assert.Equal(Napping.WakeCaption, h.Caption);
        Assert.False(member.ischaseTrue); // a noise while she gets up is no chase yet
        h.Noise.Make(new Vector3(noiseX, 0, 1), 1f, "creak", h.Boy);
        h.Host.Seconds(upAfter - 0.1 - Napping.StirSeconds - 0.05);
        Assert.Equal(NapState.Waking, nap.State);
        Assert.Null(ChasingMember.Guarding("GrandmaActivity"));
        h.Host.Seconds(0.2);
        Assert.Equal(NapState.Awake, nap.State);
        Assert.Same(member, ChasingMember.Guarding("GrandmaActivity"));
        Assert.Equal(chases, member.ischaseTrue);
    }

    [Fact]
    public void AwakeSheCatchesTheBoyWithHerOwnLine()
    {
        var (h, member, nap) = Grandma();
        using var _ = h;
        h.Boy.Position = new Vector3(10, 0, -1);
        h.Boy.AddComponent<Platform.FirstPerson.FpsPlayer>();
        nap.WakeUp();
        h.Host.Seconds(2.1);
        Assert.True(member.ischaseTrue);
        h.Host.Seconds(5);
        Assert.True(h.Level.Gm.Failed);
        Assert.Equal("Grandma caught you", h.Level.Gm.FailCause);
    }
}
