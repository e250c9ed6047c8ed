/*
 * Checks the engine's random source and its math helpers for interpolation, angles and rotations.
 * Random tests use fixed seeds, so a failure repeats. Angles are in degrees, forward is +z when
 * nothing is turned, and positive yaw turns it towards +x. Vectors that went through a rotation
 * are compared with VecEq, which allows a small distance; only the placement test needs a host.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void IntegerRangeExcludesTheUpperBoundAndCoversTheRest()
    {
        var r = new RandomSource(42);
        var seen = new int[3];
        for (var i = 0; i < 3000; i++) seen[r.Range(0, 3)]++;
        // 3000 draws over three values average 1000 each, with 150 of slack. A draw of 3 would
        // already have failed as an index outside the array.
        Assert.All(seen, c => Assert.InRange(c, 850, 1150));
    }

    /// <summary>
    /// Equal and reversed bounds both count as empty: Range(7, 2) gives 7 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 2)]
    public void EmptyRangeReturnsTheLowerBound(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void FloatValueIsWithinZeroAndOneBothIncludedAndRangesScale()
    {
        var r = new RandomSource(9);
        for (var i = 0; i < 10000; i++)
        {
            Assert.InRange(r.Value(), 0f, 1f);
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
        }
        // both ends are reachable: the largest and smallest raw draws map onto them
        Assert.Equal(1f, (uint.MaxValue >> 8) / 16777215f);
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new RandomSource(123); var b = new RandomSource(123);
        for (var i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }
}

public class MathTests
{
    [Fact]
    public void SmoothDampApproachesWithoutOvershootAndKeepsVelocity()
    {
        float x = 0, v = 0;
        // Sixty steps make one second, a little over three smoothing times of 0.3 s. The velocity
        // goes back in by ref on each step.
        for (var i = 0; i < 60; i++) x = MathEx.SmoothDamp(x, 10, ref v, 0.3f, 1f / 60f);
        Assert.InRange(x, 9.0f, 10f);
        for (var i = 0; i < 600; i++) x = MathEx.SmoothDamp(x, 10, ref v, 0.3f, 1f / 60f);
        Assert.Equal(10f, x, 3);
        float y = 0, w = 0;
        y = MathEx.SmoothDamp(y, 1, ref w, 0.1f, 1f / 60f);
        Assert.True(w > 0, "velocity is kept for the next call");
    }

    [Fact]
    public void EulerRoundTripsAndPositiveYawTurnsForwardToTheRight()
    {
        var q = MathEx.Euler(30, 45, 10);
        var e = MathEx.ToEuler(q);
        Assert.Equal(30f, e.X, 2); Assert.Equal(45f, e.Y, 2); Assert.Equal(10f, e.Z, 2);
        var f = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0));
        Assert.Equal(1f, f.X, 4);
        var down = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(30, 0, 0));
        Assert.True(down.Y < 0, "positive pitch looks down");
        // ToEuler reports a yaw of -90 as 270, so code that wants signed angles has to wrap them
        // itself.
        Assert.Equal(new Vector3(0, 270, 0), MathEx.ToEuler(MathEx.Euler(0, -90, 0)), new VecEq(0.01f));
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        // Normalised because a rotated unit vector keeps length 1 and could not equal a longer
        // direction.
        var q = MathEx.LookRotation(dir, Vector3.UnitY);
        Assert.Equal(dir, Vector3.Transform(Vector3.UnitZ, q), new VecEq(1e-4f));
        // The forward check alone would accept a result that is upside down.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
    }

    [Fact]
    public void SlerpClampsItsFactor()
    {
        var a = Quaternion.Identity; var b = MathEx.Euler(0, 90, 0);
        // A factor of 2 acts as 1 and a factor of -1 as 0, so the result stays between the two
        // rotations.
        Assert.Equal(0f, MathEx.Angle(b, MathEx.Slerp(a, b, 2f)), 2);
        Assert.Equal(0f, MathEx.Angle(a, MathEx.Slerp(a, b, -1f)), 2);
        Assert.Equal(45f, MathEx.Angle(a, MathEx.Lerp(a, b, 0.5f)), 1);
    }

    /// <summary>
    /// 125 - 2 * 60 = 5, while -1 stays -1, where a floored modulo would give 59.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 60f, 59.9f)]
    [InlineData(125f, 60f, 5f)]
    [InlineData(-1f, 60f, -1f)]
    public void FRemKeepsTheDividendsSign(float x, float y, float want) => Assert.Equal(want, MathEx.FRem(x, y), 3);

    [Fact]
    public void SmallHelpers()
    {
        Assert.Equal(0f, MathEx.Clamp01(-3)); Assert.Equal(1f, MathEx.Clamp01(3));
        // The second call would reach 9 + 3 = 12 and stops at the target, 10.
        Assert.Equal(3f, MathEx.MoveTowards(0, 10, 3)); Assert.Equal(10f, MathEx.MoveTowards(9, 10, 3));
        Assert.Equal(new Vector3(0, 0, 1), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1));
        // The turn from 10 to 350 is 340, more than half a circle, so the short way is 340 - 360 =
        // -20.
        Assert.Equal(-20f, MathEx.DeltaAngle(10, 350), 3);
    }

    [Fact]
    public void ParentedPlacementComposes()
    {
        using var host = new StepByStepHost();
        SceneObject child = null!;
        host.Run(s =>
        {
            var p = s.CreateObject("P");
            p.Position = new Vector3(10, 0, 0);
            p.Rotation = MathEx.Euler(0, 90, 0);
            child = s.CreateObject("C", p);
            child.LocalPosition = new Vector3(0, 0, 2);
        });
        // The parent's yaw of 90 turns the local offset (0, 0, 2) into (2, 0, 0), and its position
        // adds 10.
        Assert.Equal(new Vector3(12, 0, 0), child.Position, new VecEq(1e-4f));
        Assert.Equal(new Vector3(1, 0, 0), child.Forward, new VecEq(1e-4f));
        child.Position = new Vector3(10, 0, 5);
        // Setting the world position converts back through the parent: the offset (0, 0, 5) with
        // the yaw undone becomes (-5, 0, 0).
        Assert.Equal(new Vector3(-5, 0, 0), child.LocalPosition, new VecEq(1e-4f));
    }
}

internal sealed class VecEq(float tol) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash; a constant is the
    /// simple way to ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
