// A projectile of the weapon package: flies along its forward at a fixed speed, tests the stretch it
// covered each frame against the world (so a fast shot cannot skip a thin target) and registers its
// first hit, then is gone. Spent shots also vanish after their lifetime.
using System.Numerics;
using Engine;

namespace Platform.Weapons;

public sealed class Projectile : Component
{
    /// <summary>Metres per second.</summary>
    public float speed = 60f;
    /// <summary>Seconds before an unspent shot disappears.</summary>
    public float lifetime = 3f;
    /// <summary>Layers the shot can hit.</summary>
    public int hitLayers = Physics.DefaultRaycastLayers;
    /// <summary>Collider the shot never hits (the shooter's own body).</summary>
    public SceneObject? ignore;

    private float _age;

    /// <summary>The object of the last registered hit (for effects and tests).</summary>
    public SceneObject? LastHit { get; private set; }

    protected override void OnFrameTick()
    {
        var dt = GameTime.Delta;
        _age += dt;
        if (_age > lifetime) { Owner.Destroy(); return; }
        var from = Owner.Position;
        var to = from + Owner.Forward * speed * dt;
        if (Physics.Linecast(from, to, out var hit, hitLayers) && !IsIgnored(hit.Object))
        {
            LastHit = hit.Object;
            ProjectileHits.Register(hit.Object, ignore);
            Owner.Destroy();
            return;
        }
        Owner.Position = to;
    }

    private bool IsIgnored(SceneObject o) => ignore.Alive() && o.IsDescendantOf(ignore);
}
