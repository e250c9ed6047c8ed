/*
 * Checks, in the shipped house, that the key can be taken by looking at it when its drawer is open
 * and cannot be while the drawer is shut. Both tests build an AtTheDrawer, which restarts the game
 * until the key lies at the wanted spot, skips the cutscene and collects the player, view and ray
 * objects. StandAndLook then places the player and turns the view, and the tests read the prompt
 * and the ray's target. UseTarget acts on the target left by the last look, so it has to follow a
 * StandAndLook.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The level's key in its drawer, in the house as shipped: where the boy can take it from.</summary>
public class KeyReachTests
{
    private sealed class AtTheDrawer : IDisposable
    {
        public readonly StepByStepHost Host;
        public readonly SceneObject Key, Player;
        public readonly DoorHandler Drawer;
        public readonly RayCastChecker Ray;
        private readonly Platform.FirstPerson.FpsMouseLook _look;
        private readonly CameraControl _camera;

        public AtTheDrawer(int spot)
        {
            // The spot follows from the seed, so seeds are tried upwards from 1. Each host that
            // missed is disposed before the next one starts, and the search gives up when seed 64
            // has missed too.
            for (ulong seed = 1; ; seed++)
            {
                Host = GameHost.Start(2, seed);
                Host.Frame();
                if (GamePlayManager.Of(Host.Runtime)!.KeySpot == spot) break;
                Host.Dispose();
                Assert.True(seed < 64, $"no seed puts the key at spot {spot}");
            }
            var gm = GamePlayManager.Of(Host.Runtime)!;
            Key = gm.ChildRoomKeys[spot]!;
            Drawer = Key.Parent!.GetComponent<DoorHandler>()!;
            gm.SkipCutscene();
            Host.Frame();
            Player = Host.Runtime.Find("/Player")!;
            _look = Host.Runtime.Find("/Player/Pivot")!.GetComponent<Platform.FirstPerson.FpsMouseLook>()!;
            Ray = SceneObject.FindComponent<RayCastChecker>()!;
            _camera = Ray.GetComponent<CameraControl>()!;
        }

        /// <summary>Stands <paramref name="away"/> m in front of the drawer (and <paramref name="aside"/> to its side) and looks at a point.</summary>
        public void StandAndLook(float away, float aside, Vector3 point)
        {
            // Offsets run from the key along the drawer's own front and side, so the same numbers
            // work whichever way it faces.
            var at = Key.Position + Front * away + Side * aside;
            Player.Position = new Vector3(at.X, 0, at.Z);
            Host.Frames(2);
            // The aim is worked out afresh from the current eye position on three frames in a row,
            // so an eye shifted by the previous turn is corrected for.
            for (var i = 0; i < 3; i++)
            {
                var d = point - _camera.EyePosition;
                // Yaw counts from +Z towards +X: a point straight along +X gives Atan2(1, 0),
                // which is 90 degrees.
                _look.yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                _look.pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
                Host.Frame();
            }
        }

        public Vector3 Front { get { var f = Drawer.Owner.Forward; return Vector3.Normalize(new Vector3(f.X, 0, f.Z)); } }
        /// <summary>
        /// The front turned a quarter turn on the floor: a front of (0, 0, 1) gives a side of (1,
        /// 0, 0).
        /// </summary>
        public Vector3 Side => new(Front.Z, 0, -Front.X);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheKeyInAnOpenDrawerIsOfferedFromInFrontAndFromCloseAbove(int spot)
    {
        using var at = new AtTheDrawer(spot);
        at.Drawer.DoorOpen();
        // The key hangs under the drawer object, so the drawer gets a second to move before the
        // key's position is used for aiming.
        at.Host.Seconds(1);
        var gm = GamePlayManager.Of(at.Host.Runtime)!;
        // Misses are collected over all 60 looks (4 distances, 3 sides, 5 dot positions), so a
        // failure lists every bad combination and not just the first.
        var missed = new List<string>();
        foreach (var away in new[] { 0.35f, 0.5f, 0.8f, 1.5f })
            foreach (var aside in new[] { -0.3f, 0f, 0.3f })
                // the dot on the key or in the tray beside it, as a hand on a mouse puts it
                foreach (var (side, depth) in new[] { (0f, 0f), (-0.1f, 0f), (0.1f, 0f), (0f, -0.07f), (0f, 0.07f) })
                {
                    at.StandAndLook(away, aside, at.Key.Position + at.Side * side + at.Front * depth);
                    if (!(gm.KeyPick!.ActiveSelf && at.Ray.Target is KeyPickup)) missed.Add($"{away} m away, {aside} m aside, {side}/{depth} m off");
                }
        Assert.Empty(missed);
        at.StandAndLook(0.5f, 0f, at.Key.Position + at.Side * 0.1f);
        at.Ray.UseTarget();
        Assert.False(at.Key.ActiveSelf);
        Assert.True(at.Ray.isChildKey);
        Assert.True(gm.Key!.ActiveSelf);
    }

    [Fact]
    public void TheKeyInAShutDrawerIsNotOfferedThroughTheCabinetTop()
    {
        using var at = new AtTheDrawer(0);
        var gm = GamePlayManager.Of(at.Host.Runtime)!;
        foreach (var away in new[] { 0.35f, 0.6f })
        {
            at.StandAndLook(away, 0f, at.Key.Position);
            Assert.False(gm.KeyPick!.ActiveSelf);
            Assert.IsNotType<KeyPickup>(at.Ray.Target);
            // Using with no key on offer must leave the key where it is, whatever else the ray has
            // hit.
            at.Ray.UseTarget();
            Assert.True(at.Key.ActiveSelf);
        }
    }
}
