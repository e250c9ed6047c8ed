/*
 * Checks where ViewInterpolation places the camera for a picture drawn between two steps. Build
 * makes a scene whose camera moves and turns a fixed amount per step, Step wraps one frame in the
 * calls that let the view see both ends of it, and the tests then Apply a fraction and compare the
 * camera's view placement with its owner's. Clear ends the drawing placement, so each Apply is
 * paired with one.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Hosting;

/// <summary>The picture between two steps shows the camera between them; cuts and teleports are drawn as they are.</summary>
public sealed class ViewInterpolationTests
{
    private sealed class Mover : Component
    {
        public Vector3 PerStep = new(0.5f, 0, 0);
        public float TurnPerStep = 10f;
        protected internal override void OnFrameTick()
        {
            Owner.Position += PerStep;
            Owner.Rotation *= MathEx.Euler(0, TurnPerStep, 0);
        }
    }

    private static (StepByStepHost host, Camera cam, Mover mover) Build()
    {
        var host = new StepByStepHost();
        Camera cam = null!;
        Mover mover = null!;
        host.Run(s =>
        {
            var o = s.CreateObject("Camera");
            o.Tag = "MainCamera";
            cam = o.AddComponent<Camera>();
            mover = o.AddComponent<Mover>();
        });
        host.Frame();
        return (host, cam, mover);
    }

    /// <summary>
    /// The order matters: BeforeStep has to see the camera before the frame moves it, and AfterStep
    /// where it ended up.
    /// </summary>
    private static void Step(StepByStepHost host, ViewInterpolation view)
    {
        view.BeforeStep();
        host.Frame();
        view.AfterStep();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ThePictureFallsBetweenTheLastTwoSteps(float alpha)
    {
        var (host, cam, _) = Build();
        using var _h = host;
        var view = new ViewInterpolation(host.Runtime);
        var before = cam.Owner.Position;
        var rotBefore = cam.Owner.Rotation;
        Step(host, view);
        var after = cam.Owner.Position;
        view.Apply(alpha);
        // At alpha 0.25 a step of 0.5 along X should show the camera 0.125 past its old place; 0
        // gives the old place and 1 the new one.
        Assert.True(Vector3.Distance(Vector3.Lerp(before, after, alpha), cam.ViewPosition) < 1e-5f);
        // A quaternion and its negation are the same rotation, so the dot product is compared
        // without its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Slerp(rotBefore, cam.Owner.Rotation, alpha), cam.ViewRotation)) > 0.99999f);
        view.Clear();
        Assert.Equal(after, cam.ViewPosition); // game logic never sees the drawing's placement
        Assert.Equal(after, cam.Owner.Position);
    }

    [Fact]
    public void ATeleportIsDrawnWhereItLands()
    {
        var (host, cam, mover) = Build();
        using var _h = host;
        var view = new ViewInterpolation(host.Runtime);
        // Ten units in one step count as a jump, where 0.5 is blended. Blending at 0.5 would draw
        // the camera 5 units short of where it landed.
        mover.PerStep = new Vector3(10, 0, 0);
        Step(host, view);
        view.Apply(0.5f);
        Assert.Equal(cam.Owner.Position, cam.ViewPosition);
        view.Clear();

        // moved between steps (a scene placed it): drawn where it is
        mover.PerStep = new Vector3(0.5f, 0, 0);
        Step(host, view);
        // The step itself is small enough to blend, but this move comes after AfterStep and
        // belongs to no step, so the camera must be drawn exactly where it now is.
        cam.Owner.Position += new Vector3(0, 1, 0);
        view.Apply(0.5f);
        Assert.Equal(cam.Owner.Position, cam.ViewPosition);
        view.Clear();
    }
}
