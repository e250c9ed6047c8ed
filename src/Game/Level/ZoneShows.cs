// A trigger volume that shows an object while the player stands inside it: the brush button appears in
// the washroom only.
using Engine;

namespace Game;

public class ZoneShows : Component
{
    public SceneObject? target;
    /// <summary>Tag of the body that counts as the player.</summary>
    public string playerTag = "Player";

    private int _inside;

    protected override void OnBecameActive()
    {
        _inside = 0;
        if (target.Alive()) target.SetActive(false);
    }

    protected override void OnTriggerBegan(Collider other)
    {
        if (other.Owner.Tag != playerTag) return;
        _inside++;
        if (target.Alive()) target.SetActive(true);
    }

    protected override void OnTriggerEnded(Collider other)
    {
        if (other.Owner.Tag != playerTag) return;
        _inside = Math.Max(0, _inside - 1);
        if (_inside == 0 && target.Alive()) target.SetActive(false);
    }
}
