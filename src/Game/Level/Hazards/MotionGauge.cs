// How fast something moves over the ground, measured from where it was the frame before. The hazards
// read the boy's pace with it, so they need nothing from his controls: a run is a run however he made it.
using System.Numerics;
using Engine;

namespace Game;

public struct MotionGauge
{
    /// <summary>Faster than this over one frame is a jump of place (a teleport, a cutscene's hand-over), not a pace.</summary>
    public const float ImplausibleSpeed = 15f;

    private SceneObject? _watched;
    private Vector3 _last;
    private bool _has;

    /// <summary>Ground speed in metres per second over the last frame measured (0 before a second frame).</summary>
    public float Speed { get; private set; }

    /// <summary>Ground metres covered since the gauge started watching (teleports left out).</summary>
    public float Distance { get; private set; }

    /// <summary>Takes this frame's position of <paramref name="who"/>; a change of the watched object starts afresh.</summary>
    public void Update(SceneObject? who, float delta)
    {
        if (!who.Alive()) { _watched = null; _has = false; Speed = 0f; return; }
        var p = who.Position;
        if (!ReferenceEquals(who, _watched) || !_has) { _watched = who; _last = p; _has = true; Speed = 0f; return; }
        if (delta <= 0f) return; // paused: the pace is held
        var moved = new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
        _last = p;
        var speed = moved / delta;
        if (speed > ImplausibleSpeed) { Speed = 0f; return; }
        Speed = speed;
        Distance += moved;
    }

    /// <summary>Forgets the watched object.</summary>
    public void Reset() { _watched = null; _has = false; Speed = 0f; }
}
