// A member's sign at the doorway of their room: it shows while that doorway is in the boy's view (its door,
// shut or open, or the room through it), not while he merely stands nearby, so a sign always names the room
// behind the door he looks at.
using System.Numerics;
using Engine;

namespace Game;

public class DoorwaySign : Component
{
    /// <summary>The sign shown.</summary>
    public SceneObject? target;
    /// <summary>The doorway's opening round this object's position (width, height, depth through the wall).</summary>
    public Vector3 opening = new(1.0f, 2.1f, 0.4f);
    /// <summary>How far the boy can read a doorway.</summary>
    public float sightRange = 6f;
    /// <summary>The boy's sight ray (found on the level when empty).</summary>
    public RayCastChecker? checker;

    protected override void OnBecameActive()
    {
        if (target.Alive()) target.SetActive(false);
    }

    protected override void OnBecameInactive()
    {
        if (target.Alive()) target.SetActive(false);
    }

    protected override void OnFrameTick()
    {
        if (!checker.Alive()) checker = SceneObject.FindComponent<RayCastChecker>();
        var show = checker.Alive() && checker.Owner.ActiveInHierarchy && InView(checker.SightRay());
        if (target.Alive() && target.ActiveSelf != show) target.SetActive(show);
    }

    /// <summary>Whether the ray, up to the first thing it meets, passes through the doorway.</summary>
    public bool InView((Vector3 Origin, Vector3 Direction) ray)
    {
        var reach = Physics.Raycast(ray.Origin, ray.Direction, out var hit, sightRange) ? hit.Distance + 0.05f : sightRange;
        var o = Owner.InverseTransformPoint(ray.Origin);
        var d = Owner.InverseTransformDirection(ray.Direction);
        var half = opening * 0.5f;
        float near = 0f, far = reach;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-6f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        return true;
    }
}
