// Engine physics: a capsule moved by sweeps rather than simulated: the player and characters off navigation.
// The object's position is the bottom of the capsule (the feet); the capsule stands along world y.
// Move(delta) does no gravity; SimpleMove(velocity) adds gravity, jumping and landing and calls Move.
// Depends on Jitter2's capsule sweep and MPR/EPA penetration test.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed class CharacterMover : Collider
{
    public float Radius = 0.35f;
    public float Height = 1.8f;
    /// <summary>Tallest ledge or stair step climbed without jumping.</summary>
    public float StepOffset = 0.35f;
    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit = 45f;
    public float CrouchHeight = 1.1f;
    public float ProneHeight = 0.5f;
    /// <summary>Layers that block this mover.</summary>
    public int CollisionMask = Physics.AllLayers;

    /// <summary>Gap kept between the capsule and what it touches, so the next sweep starts outside.</summary>
    private const float Skin = 0.01f;
    private const int MaxSlides = 4;

    private Stance _stance;
    private float _verticalSpeed;
    private float _airPeakY;
    private bool _airborneTracked;

    public bool IsGrounded { get; private set; }
    /// <summary>True from a jump until the next landing.</summary>
    public bool IsJumping { get; private set; }
    /// <summary>Height fallen before the last landing (peak of the flight minus the landing height).</summary>
    public float FallDistance { get; private set; }
    /// <summary>Displacement of the last move divided by the frame's game time.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Vertical speed kept by <see cref="SimpleMove"/> (gravity and jumps).</summary>
    public float VerticalSpeed { get => _verticalSpeed; set => _verticalSpeed = value; }
    /// <summary>What the last move touched.</summary>
    public MoveResult LastResult { get; private set; }
    /// <summary>Normal of the ground under the mover after the last move (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>Capsule height of the current stance.</summary>
    public float CurrentHeight => HeightOf(_stance);
    /// <summary>Capsule radius, shrunk when a low stance is thinner than the radius allows.</summary>
    public float CurrentRadius => MathF.Min(Radius, CurrentHeight * 0.5f);

    /// <summary>Posture; setting Standing (or Crouching from Prone) fails quietly under a ceiling that is too low.</summary>
    public Stance Stance
    {
        get => _stance;
        set => TrySetStance(value);
    }

    private float HeightOf(Stance s) => s switch
    {
        Stance.Crouching => CrouchHeight,
        Stance.Prone => ProneHeight,
        _ => Height,
    };

    private float CosSlope => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89.9f) * MathEx.Deg2Rad);

    internal override Vector3 LocalCenter => default;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var r = MathF.Max(1e-3f, CurrentRadius);
        var h = MathF.Max(CurrentHeight, 2 * r);
        return new ColliderCapsuleShape(this, r, h - 2 * r);
    }

    /// <summary>Changes posture if the capsule of the new stance fits where the mover stands.</summary>
    public bool TrySetStance(Stance stance)
    {
        if (stance == _stance) return true;
        if (HeightOf(stance) > HeightOf(_stance) && World is not null)
        {
            var r = MathF.Min(Radius, HeightOf(stance) * 0.5f);
            var h = MathF.Max(HeightOf(stance), 2 * r);
            if (Blocked(Owner.Position, r - Skin * 0.5f, h - Skin)) return false;
        }
        _stance = stance;
        Refresh();
        return true;
    }

    // query scratch, one per thread (runtimes on different threads step side by side)
    [ThreadStatic] private static List<Collider>? s_overlaps;
    private static List<Collider> Overlaps => s_overlaps ??= new();
    private readonly CapsuleShape _probe = new(0.1f, 0.1f);

    private bool Blocked(Vector3 feet, float r, float h)
    {
        var w = World!;
        _probe.Radius = r;
        _probe.Length = MathF.Max(0, h - 2 * r);
        var c = feet + new Vector3(0, h * 0.5f + Skin, 0);
        var half = new JVector(r, h * 0.5f, r);
        var jc = c.ToJitter();
        w.CollectOverlaps(_probe, JQuaternion.Identity, jc, new JBoundingBox(jc - half, jc + half), CollisionMask, this, Overlaps);
        var blocked = Overlaps.Count > 0;
        Overlaps.Clear();
        return blocked;
    }

    /// <summary>Jumps with an upward speed when grounded; returns whether it jumped.</summary>
    public bool Jump(float speed)
    {
        if (!IsGrounded || speed <= 0) return false;
        _verticalSpeed = speed;
        IsJumping = true;
        IsGrounded = false;
        return true;
    }

    /// <summary>
    /// Walks at a horizontal <paramref name="velocity"/> for this frame's game time, with gravity: keeps a vertical
    /// speed, falls, lands (setting <see cref="FallDistance"/>) and ends jumps.
    /// </summary>
    public MoveResult SimpleMove(Vector3 velocity)
    {
        var dt = Runtime?.Clock.Delta ?? 0f;
        if (dt <= 0) return MoveResult.None;
        var g = World?.Gravity.Y ?? -9.81f;
        if (IsGrounded && !IsJumping && _verticalSpeed < 0) _verticalSpeed = 0;
        _verticalSpeed += g * dt;
        var delta = new Vector3(velocity.X * dt, _verticalSpeed * dt, velocity.Z * dt);
        var r = Move(delta);
        if ((r & MoveResult.Above) != 0 && _verticalSpeed > 0) _verticalSpeed = 0;
        if (IsGrounded && _verticalSpeed < 0) _verticalSpeed = 0;
        return r;
    }

    /// <summary>
    /// Moves by <paramref name="delta"/>: slides along walls, steps up ledges up to <see cref="StepOffset"/>, keeps to the
    /// ground when walking down steps, and never passes through a collider however far it moves in one call.
    /// </summary>
    public MoveResult Move(Vector3 delta)
    {
        if (World is null || Body is null || !float.IsFinite(delta.X + delta.Y + delta.Z)) return MoveResult.None;
        var start = Owner.Position;
        var from = start;
        Depenetrate(ref from);
        var wasGrounded = IsGrounded;
        var flags = MoveCore(from, start.Y, delta, wasGrounded, allowStep: true, out var pos, out var grounded, out var groundNormal);
        if (wasGrounded && (flags & (MoveResult.Sides | MoveResult.Above)) != 0)
        {
            // the raised capsule met something: an edge too tall to climb that it now hangs on, or a low
            // obstacle (a table top) that the unraised capsule passes under. Walk without the allowance then.
            var plainFlags = MoveCore(from, start.Y, delta, wasGrounded, allowStep: false, out var plainPos, out var plainGrounded, out var plainNormal);
            static float Progress(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();
            if (plainGrounded && (!grounded || Progress(from, plainPos) > Progress(from, pos) + 1e-4f))
            {
                flags = plainFlags; pos = plainPos; grounded = true; groundNormal = plainNormal;
            }
        }

        Owner.Position = pos;
        PlaceBody();
        var dt = Runtime?.Clock.Delta ?? 0f;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        UpdateAirState(grounded, pos.Y, start.Y);
        GroundNormal = grounded ? groundNormal : Vector3.UnitY;
        LastResult = flags;
        return flags;
    }

    private MoveResult MoveCore(Vector3 pos, float startY, Vector3 delta, bool wasGrounded, bool allowStep, out Vector3 end, out bool grounded, out Vector3 groundNormal)
    {
        var flags = MoveResult.None;
        var horiz = new Vector3(delta.X, 0, delta.Z);
        var dy = delta.Y;
        var moving = horiz.LengthSquared() > 1e-12f;
        // 1. up: the climb allowance (only from the ground), plus any upward part of the move
        var stepUp = moving && wasGrounded && allowStep ? StepOffset : 0f;
        var up = stepUp + MathF.Max(dy, 0);
        var climbed = 0f;
        if (up > 0)
        {
            if (Sweep(pos, Vector3.UnitY, up, out var h)) { climbed = MathF.Max(0, h.Distance - Skin); flags |= MoveResult.Above; }
            else climbed = up;
            pos.Y += climbed;
        }

        // 2. along: slide the horizontal part along whatever it meets
        if (moving) flags |= Slide(ref pos, horiz, horizontalOnly: true);

        // 3. down: undo the climb allowance, apply any downward part, and keep to the ground on the way down steps
        // the net vertical move is dy (less if a ceiling stopped the rise)
        var fall = MathF.Max(0, climbed - dy);
        var snap = wasGrounded && dy <= 0 && !IsJumping ? StepOffset : 0f;
        grounded = false;
        groundNormal = Vector3.UnitY;
        var probe = fall + snap;
        if (probe > 0)
        {
            if (Sweep(pos, -Vector3.UnitY, probe + Skin, out var g))
            {
                var d = MathF.Max(0, g.Distance - Skin);
                pos.Y -= d;
                flags |= MoveResult.Below;
                groundNormal = g.Normal;
                // an edge no higher than a step above where the move began counts as the surface beyond it
                if (g.Normal.Y < CosSlope - 1e-4f && g.Point.Y - startY <= StepOffset + Skin && SurfaceUnderEdge(pos, g.Point, out var surface))
                    groundNormal = surface;
                if (groundNormal.Y >= CosSlope - 1e-4f) grounded = true;
                else
                {
                    // too steep to stand on: slide down along it with what is left of the fall
                    var left = MathF.Max(0, fall - d);
                    if (left > 0) flags |= Slide(ref pos, new Vector3(0, -left, 0), horizontalOnly: false);
                }
            }
            else pos.Y -= fall;
        }
        else if (wasGrounded && dy == 0 && !moving)
        {
            grounded = Sweep(pos, -Vector3.UnitY, Skin * 2 + 1e-3f, out var g) && g.Normal.Y >= CosSlope - 1e-4f;
            if (grounded) { flags |= MoveResult.Below; groundNormal = g.Normal; }
        }

        end = pos;
        return flags;
    }

    private void UpdateAirState(bool grounded, float y, float startY)
    {
        if (!grounded)
        {
            if (!_airborneTracked) { _airborneTracked = true; _airPeakY = MathF.Max(y, startY); }
            else _airPeakY = MathF.Max(_airPeakY, y);
        }
        else if (_airborneTracked || !IsGrounded)
        {
            FallDistance = _airborneTracked ? MathF.Max(0, _airPeakY - y) : 0;
            _airborneTracked = false;
            IsJumping = false;
        }
        IsGrounded = grounded;
    }

    /// <summary>Puts the mover at a position at once (a teleport): no sweep, airborne state cleared.</summary>
    public void Warp(Vector3 feet)
    {
        Owner.Position = feet;
        _verticalSpeed = 0;
        _airborneTracked = false;
        IsJumping = false;
        PlaceBody();
    }

    private void PlaceBody()
    {
        if (Body is null) return;
        PhysicsWorld.SetPose(Body, BodyCenter(Owner.Position).ToJitter(), JQuaternion.Identity);
        SeenPlacementVersion = Owner.PlacementVersion;
    }

    private Vector3 BodyCenter(Vector3 feet) => feet + new Vector3(0, MathF.Max(CurrentHeight, 2 * CurrentRadius) * 0.5f, 0);

    /// <summary>The mover's body stands upright at its feet, whatever the object's rotation.</summary>
    internal void PlaceOwn() => PlaceBody();

    private MoveResult Slide(ref Vector3 pos, Vector3 motion, bool horizontalOnly)
    {
        var flags = MoveResult.None;
        var remaining = motion;
        var cos = CosSlope;
        Vector3 firstNormal = default;
        for (var i = 0; i < MaxSlides; i++)
        {
            var len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!Sweep(pos, dir, len + Skin, out var hit)) { pos += remaining; break; }
            var travel = MathF.Max(0, hit.Distance - Skin);
            var n = hit.Normal;
            // a surface only grazed (moving along or away from it) does not block
            if (travel == 0 && Vector3.Dot(n, dir) > -1e-3f) { pos += remaining; break; }
            pos += dir * travel;
            if (n.Y >= cos) flags |= MoveResult.Below;
            else if (n.Y < -0.7f) flags |= MoveResult.Above;
            else flags |= MoveResult.Sides;
            // a wall or a too-steep slope must not lift a walking character: push back only sideways
            if (horizontalOnly && n.Y < cos)
            {
                n.Y = 0;
                if (n.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(n);
            }
            var left = dir * (len - travel);
            var next = left - n * Vector3.Dot(left, n);
            if (i > 0 && Vector3.Dot(next, firstNormal) < 0)
            {
                // in a corner between two planes: move along their crease, or stop
                var crease = Vector3.Cross(firstNormal, n);
                if (crease.LengthSquared() < 1e-8f) break;
                crease = Vector3.Normalize(crease);
                next = crease * Vector3.Dot(left, crease);
            }
            if (i == 0) firstNormal = n;
            if (horizontalOnly && n.Y < cos) next.Y = 0;
            remaining = next;
        }
        return flags;
    }

    [ThreadStatic] private static CharacterMover? s_sweeping;
    [ThreadStatic] private static Collider?[]? s_grazedScratch;
    private static Collider?[] Grazed => s_grazedScratch ??= new Collider?[3];
    [ThreadStatic] private static int s_grazedCount;
    private static readonly DynamicTree.SweepCastFilterPre s_pre = SweepFilter;

    private static bool SweepFilter(IDynamicTreeProxy p)
    {
        if (p is not IColliderShape s) return false;
        var c = s.Collider;
        var me = s_sweeping!;
        if (c == me || c.IsTrigger || (c.LayerBit & me.CollisionMask) == 0) return false;
        for (var i = 0; i < s_grazedCount; i++) if (Grazed[i] == c) return false;
        return me.World is not { } w || !w.IsIgnored(me, c);
    }

    private bool Sweep(Vector3 feet, Vector3 dir, float distance, out RayHit hit)
    {
        hit = default;
        var r = CurrentRadius;
        var h = MathF.Max(CurrentHeight, 2 * r);
        var halfLen = (h - 2 * r) * 0.5f;
        var center = BodyCenter(feet).ToJitter();
        var jd = dir.ToJitter();
        s_sweeping = this;
        s_grazedCount = 0;
        try
        {
            // A shape the capsule already touches is reported at distance 0 whichever way it moves; one that
            // the move does not push into is left out and the sweep repeated.
            for (var attempt = 0; attempt <= Grazed.Length; attempt++)
            {
                if (!World!.World.DynamicTree.SweepCastCapsule(r, halfLen, JQuaternion.Identity, center, jd, distance,
                        s_pre, null, out var proxy, out _, out var pb, out var normal, out var lambda))
                    return false;
                var n = -normal.ToNumerics();
                var c = ((IColliderShape)proxy!).Collider;
                if (n.LengthSquared() < 1e-12f) n = -dir;
                else n = Vector3.Normalize(n);
                if (lambda <= Skin && Vector3.Dot(n, dir) > -1e-3f && s_grazedCount < Grazed.Length)
                {
                    Grazed[s_grazedCount++] = c;
                    continue;
                }
                if (Vector3.Dot(n, dir) > 0) n = -n;
                hit = new RayHit { Collider = c, Point = pb.ToNumerics(), Normal = n, Distance = lambda };
                return true;
            }
            return false;
        }
        finally
        {
            s_sweeping = null;
            for (var i = 0; i < s_grazedCount; i++) Grazed[i] = null;
            s_grazedCount = 0;
        }
    }

    private static readonly DynamicTree.RayCastFilterPre s_rayPre = p => SweepFilter(p);

    /// <summary>
    /// A capsule resting on the edge of a step gets a slanted contact normal; the surface it stands on is the
    /// one just beyond the edge, found by a short ray down there.
    /// </summary>
    private bool SurfaceUnderEdge(Vector3 feet, Vector3 contact, out Vector3 normal)
    {
        normal = default;
        var outward = new Vector3(contact.X - feet.X, 0, contact.Z - feet.Z);
        outward = outward.LengthSquared() > 1e-10f ? Vector3.Normalize(outward) * 0.02f : Vector3.Zero;
        var from = contact + outward + new Vector3(0, 0.05f, 0);
        s_sweeping = this;
        try
        {
            if (!World!.World.DynamicTree.RayCast(from.ToJitter(), (-Vector3.UnitY).ToJitter(), 0.1f, s_rayPre, null, out _, out var n, out _))
                return false;
            normal = n.ToNumerics();
            return true;
        }
        finally { s_sweeping = null; }
    }

    [ThreadStatic] private static List<IDynamicTreeProxy>? s_nearScratch;
    private static List<IDynamicTreeProxy> Near => s_nearScratch ??= new();

    private struct NearSink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => Near.Add(item);
    }

    /// <summary>Pushes the capsule out of anything it has ended up inside (a door swung into it, a stance change, a spawn).</summary>
    private void Depenetrate(ref Vector3 feet)
    {
        var shape = Shape;
        if (shape is null) return;
        for (var iter = 0; iter < 4; iter++)
        {
            var c = BodyCenter(feet).ToJitter();
            var r = CurrentRadius; var h = MathF.Max(CurrentHeight, 2 * r) * 0.5f;
            var ext = new JVector(r + Skin, h + Skin, r + Skin);
            Near.Clear();
            var sink = new NearSink();
            World!.World.DynamicTree.Query(ref sink, new JBoundingBox(c - ext, c + ext));
            var moved = false;
            s_sweeping = this;
            for (var k = 0; k < Near.Count; k++)
            {
                if (!SweepFilter(Near[k])) continue;
                var other = (RigidBodyShape)Near[k];
                if (other.RigidBody is not { } ob) continue;
                if (!NarrowPhase.Collision(shape, other, JQuaternion.Identity, ob.Orientation, c, ob.Position, out _, out _, out var n, out var pen)) continue;
                // the normal points from the capsule into the other shape: move the other way. A capsule
                // merely touching is lifted clear too, or every sweep from here would stop at once.
                var push = -n.ToNumerics() * (MathF.Max(pen, 0) + Skin * 0.5f);
                if (!float.IsFinite(push.X + push.Y + push.Z)) continue;
                feet += push;
                c = BodyCenter(feet).ToJitter();
                moved = true;
            }
            s_sweeping = null;
            Near.Clear();
            if (!moved) break;
        }
    }

    protected internal override void OnBecameActive()
    {
        base.OnBecameActive();
        PlaceBody();
    }
}
