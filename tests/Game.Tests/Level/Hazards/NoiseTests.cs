using System.Numerics;
using Engine;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Level.Hazards;

/// <summary>The house's noise and who hears it: members with hearing, and the boy's own running steps.</summary>
public class NoiseTests
{
    public static TheoryData<float, float, string, float, bool> Earshot => new()
    {
        // hearing (m), loudness, difficulty, distance to the member (m) -> chased
        { 5f, 1f, "normal", 4.9f, true },
        { 5f, 1f, "normal", 5.1f, false },
        { 5f, 0.5f, "normal", 2.4f, true },
        { 5f, 0.5f, "normal", 2.6f, false },
        { 5f, 1.5f, "normal", 7.4f, true },
        { 5f, 1f, "hard", 6.4f, true },   // hearing 1.3 times as far
        { 5f, 1f, "easy", 3.6f, false },  // 0.7 times as far
        { 5f, 1f, "easy", 3.4f, true },
        { 0f, 3f, "hard", 0.2f, false },  // a deaf member (the default) hears nothing, however near
    };

    [Theory]
    [MemberData(nameof(Earshot))]
    public void AMemberHearsTheBoysNoiseWithinHearingTimesLoudnessTimesTheScale(float hearing, float loudness, string difficulty, float distance, bool chased)
    {
        DifficultyScale.TryParse(difficulty, out var d);
        ChasingMember mom = null!;
        using var h = new HazardScene((s, hz) => mom = HazardScene.Member(s, "Mom", new Vector3(distance, 0, 0), hearing, hz.Boy), DifficultyScale.For(d));
        h.Noise.Make(Vector3.Zero, loudness, "test", h.Boy);
        Assert.Equal(chased, mom.ischaseTrue);
    }

    [Fact]
    public void ANoiseTheBoyDidNotMakeStartsNoChase()
    {
        ChasingMember mom = null!;
        using var h = new HazardScene((s, hz) => mom = HazardScene.Member(s, "Mom", new Vector3(1, 0, 0), 10f, hz.Boy));
        h.Noise.Make(Vector3.Zero, 1f, "a clock");
        Assert.False(mom.ischaseTrue);
        Assert.Equal("a clock", h.Noise.Last!.Value.What);
    }

    [Theory]
    // the boy's pace (m/s) -> his steps are heard
    [InlineData(2.4f, false)] // walking
    [InlineData(1.2f, false)] // crouching along
    [InlineData(4.2f, true)]  // sprinting
    public void RunningStepsAreASmallNoiseAtTheBoy(float speed, bool heard)
    {
        ChasingMember near = null!, far = null!;
        using var h = new HazardScene((s, hz) =>
        {
            near = HazardScene.Member(s, "Near", new Vector3(3, 0, 2), 5f, hz.Boy); // the steps carry 2.5 m
            far = HazardScene.Member(s, "Far", new Vector3(3, 0, 5), 5f, hz.Boy);
        });
        h.Move(Vector3.UnitX, speed, 1.5);
        Assert.Equal(heard, near.ischaseTrue);
        Assert.False(far.ischaseTrue);
        if (heard)
        {
            Assert.Equal(HouseNoise.RunningSteps, h.Noise.Last!.Value.What);
            Assert.Equal(0.5f, h.Noise.Last!.Value.Loudness);
            Assert.InRange(h.Noise.Made, 4, 6); // a step every 1.3 m over 6.3 m
        }
        else Assert.Equal(0, h.Noise.Made);
    }

    [Fact]
    public void AJumpOfPlaceIsNoRun()
    {
        ChasingMember mom = null!;
        using var h = new HazardScene((s, hz) => mom = HazardScene.Member(s, "Mom", new Vector3(6, 0, 0), 20f, hz.Boy));
        h.Boy.Position = new Vector3(5, 0, 0); // the cutscene's hand-over puts him in place
        h.Host.Frames(3);
        Assert.Equal(0, h.Noise.Made);
        Assert.False(mom.ischaseTrue);
    }
}
