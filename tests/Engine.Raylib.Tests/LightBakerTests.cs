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

    /// <summary>
    /// Out of doors, under a sun from the east: a white board standing in the open (a picket), the same board inside
    /// the box collider of the fence it belongs to, and the same board under a roof; and a wall whose end runs into
    /// the wall across it. Colliders are optional: a part of a piece has none of its own.
    /// </summary>
    private sealed class Yard : IDisposable
    {
        public readonly StepByStepHost Host = new();
        public readonly LightBaker Baker = new();
        public readonly Dictionary<string, MeshRenderer> Parts = new();

        public Yard()
        {
            Host.Run(s =>
            {
                var still = s.CreateObject("Still");
                still.AddComponent<StaticGeometry>();
                var amb = s.CreateObject("Ambient").AddComponent<Light>();
                amb.Kind = LightKind.Ambient; amb.Intensity = 0.25f;
                var sun = s.CreateObject("Sun").AddComponent<Light>();
                sun.Owner.EulerAngles = new Vector3(45, -90, 0); // down and toward -x: the boards' -x faces are in shade
                sun.Intensity = 0.6f;
                Box(s, still, "Ground", new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40), collider: true);
                var board = new Vector3(0.02f, 1f, 0.1f);
                Parts["open"] = Box(s, still, "Open", new Vector3(-6, 0.6f, 0), board, collider: false);
                // the fence's walking box (no look of its own) with the board inside it
                var fence = s.CreateObject("Fence");
                fence.SetParent(still);
                fence.Position = new Vector3(0, 0.6f, 0);
                fence.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1.2f, 4f);
                Parts["in its fence"] = Box(s, fence, "Picket", new Vector3(0, 0.6f, 0), board, collider: false);
                Parts["under a roof"] = Box(s, still, "Covered", new Vector3(6, 0.6f, 0), board, collider: false);
                Box(s, still, "Roof", new Vector3(6, 2.6f, 0), new Vector3(6, 0.2f, 6), collider: true);
                Box(s, still, "Walls", new Vector3(6, 1.25f, -3), new Vector3(6, 2.5f, 0.2f), collider: true);
                // a wall along z whose north end runs into a wall along x, as the walls of a room meet
                Parts["wall"] = Box(s, still, "WallZ", new Vector3(-12, 1.25f, 0), new Vector3(0.2f, 2.5f, 4f), collider: true);
                Box(s, still, "WallX", new Vector3(-12, 1.25f, 2f), new Vector3(2.2f, 2.5f, 0.2f), collider: true);
            });
            Host.Frame();
            Baker.Physics = Host.Runtime.FindSystem<PhysicsWorld>();
            Baker.ReadLights();
        }

        private static MeshRenderer Box(Scene s, SceneObject parent, string name, Vector3 at, Vector3 size, bool collider)
        {
            var o = s.CreateObject(name);
            o.SetParent(parent);
            o.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(size);
            r.Material = new Material(new Color(0.9f, 0.9f, 0.9f));
            if (collider) o.AddComponent<BoxCollider>().Size = size;
            return r;
        }

        /// <summary>Mean red value of the baked vertices whose normal points along <paramref name="normal"/> and that match <paramref name="where"/>.</summary>
        public float Mean(string part, Vector3 normal, Func<Vector3, bool>? where = null)
        {
            var b = Baker.Bake(Parts[part]);
            float sum = 0; var n = 0;
            for (var i = 0; i < b.Positions.Length; i++)
                if (Vector3.Dot(b.Normals[i], normal) > 0.9f && (where?.Invoke(b.Positions[i]) ?? true)) { sum += (b.Colors[i] & 0xff) / 255f; n++; }
            Assert.True(n > 0, $"no vertex of {part} faces {normal}");
            return sum / n;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void OutdoorFacesInShadeTakeTheSkyAndTheBoxAPartStandsInDoesNotShadeIt()
    {
        using var yard = new Yard();
        float open = yard.Mean("open", -Vector3.UnitX), fenced = yard.Mean("in its fence", -Vector3.UnitX), covered = yard.Mean("under a roof", -Vector3.UnitX);
        // the shaded face of a white board out in the open reads light (the sky above, the sunlit ground below) ...
        Assert.True(open > 0.45f, $"a white board's shaded face in the open: {open}");
        // ... and as light inside the collider of the fence it belongs to: that box is where the boy cannot walk, not a wall
        Assert.True(MathF.Abs(fenced - open) < 0.03f, $"in its fence {fenced}, in the open {open}");
        // under a roof, only the ambient light: the sky is what the roof keeps off
        Assert.True(covered < open - 0.2f, $"under a roof {covered}, in the open {open}");
        Assert.True(covered > 0.1f, $"under a roof the ambient light still reaches: {covered}");
    }

    [Fact]
    public void AWallsEndInsideTheWallItMeetsStaysShaded()
    {
        // the end of a wall inside the one across it is covered by that wall: its corner keeps the shade of a corner
        using var yard = new Yard();
        float free = yard.Mean("wall", Vector3.UnitX, p => p.Z < -1.95f);
        float end = yard.Mean("wall", Vector3.UnitX, p => p.Z > 1.95f);
        Assert.True(end < free - 0.1f, $"the wall's end inside the other wall {end}, its free end {free}");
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
