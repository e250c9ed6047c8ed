using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;
using Xunit;
using Color = Engine.Color;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib.Tests;

/// <summary>Baked light follows the scene: lamps reach what they see, walls and roofs shade, even faces stay cheap.</summary>
public sealed class LightBakerTests
{
    private sealed class Room : IDisposable
    {
        public readonly StepByStepHost Host = new();
        public MeshRenderer Floor = null!, Wall = null!, Roof = null!;
        public readonly LightBaker Baker = new();

        /// <param name="lampRange">range of the one lamp at (0, 2, 0)</param>
        /// <param name="roof">a roof over the floor's west half (x below 0)</param>
        public Room(float lampRange, bool roof, float sun = 0f)
        {
            Host.Run(s =>
            {
                var still = s.CreateObject("Still");
                still.AddComponent<StaticGeometry>();
                var amb = s.CreateObject("Ambient").AddComponent<Light>();
                amb.Kind = LightKind.Ambient; amb.Intensity = 0.2f;
                if (sun > 0)
                {
                    var sunLight = s.CreateObject("Sun").AddComponent<Light>();
                    sunLight.Owner.EulerAngles = new Vector3(90, 0, 0); // straight down
                    sunLight.Intensity = sun;
                }
                if (lampRange > 0)
                {
                    var lamp = s.CreateObject("Lamp").AddComponent<Light>();
                    lamp.Kind = LightKind.Point; lamp.Range = lampRange; lamp.Intensity = 1f;
                    lamp.Owner.Position = new Vector3(0, 2, 0);
                }
                Floor = Solid(s, still, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 4));
                // a wall east of the lamp, from the floor to above the lamp
                Wall = Solid(s, still, new Vector3(1.5f, 1.5f, 0), new Vector3(0.2f, 3, 4));
                if (roof) Roof = Solid(s, still, new Vector3(-3, 3.5f, 0), new Vector3(6, 0.2f, 6));
            });
            Host.Frame();
            Baker.Physics = Host.Runtime.FindSystem<PhysicsWorld>();
            Baker.ReadLights();
        }

        private static MeshRenderer Solid(Scene s, SceneObject parent, Vector3 at, Vector3 size)
        {
            var o = s.CreateObject("Box");
            o.SetParent(parent);
            o.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(size);
            r.Material = new Material(new Color(0.8f, 0.8f, 0.8f));
            o.AddComponent<BoxCollider>().Size = size;
            return r;
        }

        /// <summary>Brightest red value baked on the floor's top face at points matching <paramref name="where"/>.</summary>
        public static float Brightest(LightBaker.Baked b, Func<Vector3, bool> where)
        {
            var best = 0f;
            for (var i = 0; i < b.Positions.Length; i++)
                if (b.Normals[i].Y > 0.9f && where(b.Positions[i])) best = MathF.Max(best, (b.Colors[i] & 0xff) / 255f);
            return best;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AWallBetweenALampAndTheFloorKeepsTheFarSideDark()
    {
        using var room = new Room(lampRange: 6, roof: false);
        var b = room.Baker.Bake(room.Floor);
        var near = Room.Brightest(b, p => p.X > 0.3f && p.X < 1.3f);
        var behind = Room.Brightest(b, p => p.X > 1.8f && p.X < 2.8f);
        Assert.True(near > behind + 0.15f, $"lit side {near}, behind the wall {behind}");
    }

    [Fact]
    public void TheSunReachesOnlyWhatNoRoofCovers()
    {
        using var room = new Room(lampRange: 0, roof: true, sun: 1f);
        var b = room.Baker.Bake(room.Floor);
        var covered = Room.Brightest(b, p => p.X < -1f);
        var open = Room.Brightest(b, p => p.X > 2f);
        Assert.True(open > covered + 0.3f, $"in the open {open}, under the roof {covered}");
        // the sunlit share is kept for the shadow map of what moves; under the roof there is none
        var share = b.Colors.Where((c, i) => b.Positions[i].X < -1f && b.Normals[i].Y > 0.9f).Max(c => c >> 24);
        Assert.True(share <= 2, $"sun share under the roof {share}");
        Assert.True(b.Sunlit);
    }

    [Fact]
    public void EvenlyLitFacesStayCoarseAndLampsGetTheCellsTheyNeed()
    {
        // no lamp: every face of a slab hanging in the dark is even, so each stays two triangles
        using (var dark = new Room(lampRange: 0, roof: true))
            Assert.Equal(12, dark.Baker.Bake(dark.Roof).Indices.Length / 3);
        using var lit = new Room(lampRange: 6, roof: false);
        var b = lit.Baker.Bake(lit.Floor);
        Assert.True(b.Indices.Length / 3 > 12, "a lamp's fall-off needs cells");
        Assert.True(b.Indices.Length / 3 < 2 * 24 * 8 + 10 * 2, $"but not the whole probe grid: {b.Indices.Length / 3} triangles");
    }

    [Fact]
    public void CutCellsKeepTheTextureCoordinatesOfTheFaceTheyCameFrom()
    {
        // a lamp near the floor cuts it into many cells; each new corner must carry the coordinates its place on the
        // face had (metres across the face), or the texture would slide or smear over the cut floor
        using var room = new Room(lampRange: 5f, roof: false);
        var b = room.Baker.Bake(room.Floor);
        Assert.True(b.Positions.Length > 24, "the lamp cuts the floor into cells");
        Assert.Equal(b.Positions.Length, b.UVs.Length);
        var floorCentre = new Vector3(0, -0.05f, 0);
        for (var i = 0; i < b.Positions.Length; i++)
        {
            var local = b.Positions[i] - floorCentre;
            var n = b.Normals[i];
            var expected = MathF.Abs(n.Y) > 0.9f ? new Vector2(local.X, local.Z) : MathF.Abs(n.X) > 0.9f ? new Vector2(local.Z, -local.Y) : new Vector2(local.X, -local.Y);
            Assert.True(Vector2.Distance(expected, b.UVs[i]) < 1e-3f, $"vertex {i} at {b.Positions[i]}: {b.UVs[i]}, expected {expected}");
        }
    }
}
