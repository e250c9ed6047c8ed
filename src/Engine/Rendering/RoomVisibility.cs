// Engine rendering: which rooms the camera sees, and through which part of the view. The walk starts in the
// room holding the eye (every room within 30 cm of it, so the view never pops at a doorway) with
// the whole view, and goes on through each portal the view reaches, narrowed to the portal's outline on
// screen; a shut door leaves only its slits. A box is seen when it touches a seen room and its outline
// meets that room's part of the view. Outlines are kept in view-space slopes (x/z, y/z), a box reaching
// behind the eye cut at the near plane. Nothing here allocates once its arrays have grown to the level.
namespace Engine.Rendering;

public sealed class RoomVisibility
{
    /// <summary>
    /// How far round the eye rooms count as the eye's own (metres): more than the near plane ever cuts into a
    /// wall or a shut door it comes up to, and than a character's eye comes to either.
    /// </summary>
    public const float EyeMargin = 0.3f;
    private const int MaxDepth = 8;

    private struct Rect
    {
        public float X0, Y0, X1, Y1;
        public readonly bool Empty => X0 > X1 || Y0 > Y1;
        public static readonly Rect None = new() { X0 = 1, Y0 = 1, X1 = -1, Y1 = -1 };
        public readonly Rect Cut(Rect o) => new() { X0 = MathF.Max(X0, o.X0), Y0 = MathF.Max(Y0, o.Y0), X1 = MathF.Min(X1, o.X1), Y1 = MathF.Min(Y1, o.Y1) };
        public readonly Rect Join(Rect o) => Empty ? o : o.Empty ? this
            : new() { X0 = MathF.Min(X0, o.X0), Y0 = MathF.Min(Y0, o.Y0), X1 = MathF.Max(X1, o.X1), Y1 = MathF.Max(Y1, o.Y1) };
        public readonly bool Meets(Rect o) => !Empty && !o.Empty && X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
    }

    private IReadOnlyList<Room> _rooms = Array.Empty<Room>();
    private IReadOnlyList<Portal> _portals = Array.Empty<Portal>();
    // each room's parts of the view: a few outlines kept apart (the two slits of a shut door are not the doorway)
    private const int PartsPerRoom = 4;
    private Rect[] _seen = new Rect[8 * PartsPerRoom];
    private int[] _parts = new int[8];
    private bool[] _slit = new bool[8 * PartsPerRoom]; // the part is seen only through the slits of a shut door
    private int[] _sideA = new int[8], _sideB = new int[8];
    private Matrix4x4 _view;
    private Rect _whole;
    private float _near;

    /// <summary>False when the scene has no rooms (or too many): everything counts as seen.</summary>
    public bool Active { get; private set; }
    /// <summary>Rooms seen in the last update, the outdoors included.</summary>
    public int RoomsSeen { get; private set; }

    /// <summary>Works out what is seen from an eye at <paramref name="eye"/> turned by <paramref name="rotation"/> (looking along +z).</summary>
    public void Update(IReadOnlyList<Room> rooms, IReadOnlyList<Portal> portals, Vector3 eye, Quaternion rotation, float fovY, float aspect, float near)
    {
        _rooms = rooms; _portals = portals;
        var n = rooms.Count;
        Active = n > 0 && n < 63;
        RoomsSeen = 0;
        if (!Active) return;
        if (_parts.Length < n + 1) { _parts = new int[(n + 1) * 2]; _seen = new Rect[(n + 1) * 2 * PartsPerRoom]; _slit = new bool[_seen.Length]; }
        if (_sideA.Length < portals.Count) { _sideA = new int[portals.Count * 2]; _sideB = new int[portals.Count * 2]; }
        Array.Clear(_parts, 0, n + 1);
        for (var p = 0; p < portals.Count; p++)
        {
            var portal = portals[p];
            var c = portal.Owner.Position;
            var axis = portal.Axis;
            var step = Component(portal.Size, axis) * 0.5f + 0.05f;
            _sideA[p] = RoomAt(c - Unit(axis) * step);
            _sideB[p] = RoomAt(c + Unit(axis) * step);
        }
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye), out _view);
        _near = MathF.Max(near, 1e-3f);
        var tanY = MathF.Tan(fovY * MathEx.Deg2Rad * 0.5f) * 1.02f;
        var tanX = tanY * aspect;
        _whole = new Rect { X0 = -tanX, Y0 = -tanY, X1 = tanX, Y1 = tanY };

        // the eye's rooms: every room (or the outdoors) within the margin round it, each seen whole (found
        // first, then walked: one reached through another first must still be seen whole)
        ulong start = 0;
        for (var k = 0; k < 9; k++)
        {
            var o = k == 8 ? Vector3.Zero : new Vector3((k & 1) == 0 ? -EyeMargin : EyeMargin, (k & 2) == 0 ? -EyeMargin : EyeMargin, (k & 4) == 0 ? -EyeMargin : EyeMargin);
            start |= 1UL << RoomAt(eye + o);
            for (var i = 0; i < n; i++) if (rooms[i].IsActiveAndEnabled && rooms[i].Contains(eye + o)) start |= 1UL << i; // where boxes meet, both
        }
        for (var i = 0; i <= n; i++) if ((start & (1UL << i)) != 0) Walk(i, _whole, -1, 0, false);
        for (var i = 0; i <= n; i++) if (_parts[i] > 0) RoomsSeen++;
    }

    private void Walk(int room, Rect view, int cameFrom, int depth, bool slit)
    {
        ref var count = ref _parts[room];
        var at = room * PartsPerRoom + Math.Min(count, PartsPerRoom - 1);
        if (count < PartsPerRoom) { _seen[at] = view; _slit[at] = slit; count++; }
        else { _seen[at] = _seen[at].Join(view); _slit[at] &= slit; }
        if (depth >= MaxDepth) return;
        for (var p = 0; p < _portals.Count; p++)
        {
            if (p == cameFrom) continue;
            int other;
            if (_sideA[p] == room) other = _sideB[p];
            else if (_sideB[p] == room) other = _sideA[p];
            else continue;
            if (other == room) continue;
            var portal = _portals[p];
            if (!portal.IsActiveAndEnabled) continue;
            var lo = portal.Owner.Position - portal.Size * 0.5f;
            var hi = portal.Owner.Position + portal.Size * 0.5f;
            if (!portal.Shut) { Through(other, view, lo, hi, p, depth, slit); continue; }
            // a shut leaf: the slits along its hinge and its free edge
            var across = portal.Axis == 1 ? 0 : 2 - portal.Axis; // the opening's width runs along the other horizontal axis
            var hinge = Component(portal.Door!.Position, across);
            var hingeAtLow = MathF.Abs(hinge - Component(lo, across)) <= MathF.Abs(hinge - Component(hi, across));
            var a = Component(lo, across); var b = Component(hi, across);
            var g0 = hingeAtLow ? portal.HingeGap : portal.EdgeGap;
            var g1 = hingeAtLow ? portal.EdgeGap : portal.HingeGap;
            Through(other, view, lo, With(hi, across, MathF.Min(b, a + g0)), p, depth, true);
            Through(other, view, With(lo, across, MathF.Max(a, b - g1)), hi, p, depth, true);
        }
    }

    private void Through(int other, Rect view, Vector3 lo, Vector3 hi, int portal, int depth, bool slit)
    {
        var r = view.Cut(Projected(lo, hi));
        if (r.Empty) return;
        // a room already seen through at least this much needs no second walk
        for (var k = 0; k < _parts[other]; k++)
        {
            var had = _seen[other * PartsPerRoom + k];
            if (slit || !_slit[other * PartsPerRoom + k])
                if (had.X0 <= r.X0 && had.Y0 <= r.Y0 && had.X1 >= r.X1 && had.Y1 >= r.Y1) return;
        }
        Walk(other, r, portal, depth + 1, slit);
    }

    // the box's outline on the view, cut at the near plane (empty when it lies wholly behind it): the corners
    // before the plane and the points where the box's edges cross it
    private Rect Projected(Vector3 lo, Vector3 hi)
    {
        var r = new Rect { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };
        Span<Vector3> v = stackalloc Vector3[8];
        var ahead = 0;
        for (var k = 0; k < 8; k++)
        {
            v[k] = Vector3.Transform(Corner(lo, hi, k), _view);
            if (v[k].Z < _near) continue;
            ahead++;
            Add(ref r, v[k].X / v[k].Z, v[k].Y / v[k].Z);
        }
        if (ahead == 0) return Rect.None;
        if (ahead == 8) return r;
        for (var k = 0; k < 8; k++)
            for (var bit = 1; bit <= 4; bit <<= 1)
            {
                if ((k & bit) != 0) continue;
                var p = v[k]; var q = v[k | bit];
                if (p.Z < _near == q.Z < _near) continue;
                var c = Vector3.Lerp(p, q, (_near - p.Z) / (q.Z - p.Z));
                Add(ref r, c.X / _near, c.Y / _near);
            }
        return r;

        static void Add(ref Rect r, float x, float y)
        {
            r.X0 = MathF.Min(r.X0, x); r.Y0 = MathF.Min(r.Y0, y); r.X1 = MathF.Max(r.X1, x); r.Y1 = MathF.Max(r.Y1, y);
        }
    }

    /// <summary>
    /// True when the world box touches a seen room and meets the part of the view that room is seen through;
    /// without <paramref name="throughSlits"/>, parts seen only through the slits of a shut door do not count.
    /// </summary>
    public bool Sees(Vector3 min, Vector3 max, bool throughSlits = true)
    {
        if (!Active) return true;
        var n = _rooms.Count;
        var computed = false; var box = default(Rect);
        for (var i = 0; i <= n; i++)
        {
            if (_parts[i] == 0 || !Touches(i, min, max)) continue;
            if (!computed)
            {
                computed = true;
                box = Projected(min, max);
                if (box.Empty) return false;
            }
            for (var k = 0; k < _parts[i]; k++)
                if ((throughSlits || !_slit[i * PartsPerRoom + k]) && box.Meets(_seen[i * PartsPerRoom + k])) return true;
        }
        return false;
    }

    private bool Touches(int room, Vector3 min, Vector3 max)
    {
        if (room < _rooms.Count)
        {
            var r = _rooms[room];
            var lo = r.Min; var hi = r.Max;
            return min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z;
        }
        // the outdoors: some corner (a centimetre in) or the centre of the box lies in no room
        var inset = Vector3.Min((max - min) * 0.5f, new Vector3(0.01f));
        var a = min + inset; var b = max - inset;
        if (RoomAt((a + b) * 0.5f) == _rooms.Count) return true;
        for (var k = 0; k < 8; k++) if (RoomAt(Corner(a, b, k)) == _rooms.Count) return true;
        return false;
    }

    private int RoomAt(Vector3 p)
    {
        for (var i = 0; i < _rooms.Count; i++)
            if (_rooms[i].IsActiveAndEnabled && _rooms[i].Contains(p)) return i;
        return _rooms.Count;
    }

    private static Vector3 Corner(Vector3 lo, Vector3 hi, int k) => new((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    private static Vector3 Unit(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
    private static Vector3 With(Vector3 v, int axis, float value) => axis switch { 0 => v with { X = value }, 1 => v with { Y = value }, _ => v with { Z = value } };
}
