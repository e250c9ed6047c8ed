// Engine core: copies of templates kept for reuse. A copy handed back is made inactive and waits; the next
// one asked for of the same template comes back at the new place instead of a new copy of the whole tree
// (a walker's figure is some forty objects and meshes: copying it cost tens of kilobytes and half a
// millisecond, and its garbage came due later).
namespace Engine;

public sealed class SceneObjectPool
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies waiting to be used again, over all templates.</summary>
    public int ParkedCount { get; private set; }

    /// <summary>
    /// A copy of <paramref name="template"/> at a position and rotation: a parked one when there is one in
    /// <paramref name="scene"/> (made ready by its <see cref="IReusable"/> components, which also see their first frame again, moved to the end of
    /// the scene's roots as a new copy would be, then activated), otherwise a new copy.
    /// </summary>
    public SceneObject Take(SceneObject template, Scene scene, Vector3 position, Quaternion rotation)
    {
        if (_parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                ParkedCount--;
                if (!copy.Alive() || copy.Scene != scene || copy.Parent is not null) { _templateOf.Remove(copy); continue; }
                var comps = copy.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not IReusable r) continue;
                    r.PrepareReuse(template);
                    comps[i]._firstFrameDone = false; // its first frame comes again, after the copy is back
                }
                scene.MoveRootToEnd(copy);
                copy.SetPositionAndRotation(position, rotation);
                copy.SetActive(true);
                return copy;
            }
        }
        var made = SceneObject.Instantiate(template, scene, null, position, rotation);
        _templateOf[made] = template;
        return made;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> in <paramref name="scene"/> and parks them until
    /// <paramref name="count"/> wait for it: done while a level loads, so that play never copies.
    /// </summary>
    public void Prewarm(SceneObject template, Scene scene, int count)
    {
        if (!template.Alive()) return;
        var have = _parked.TryGetValue(template, out var stack) ? stack.Count : 0;
        for (var i = have; i < count; i++)
        {
            var copy = SceneObject.Instantiate(template, scene, null, template.Position, template.Rotation);
            _templateOf[copy] = template;
            if (!Give(copy)) break; // a template whose copies start inactive is not pooled
        }
    }

    /// <summary>
    /// Hands a copy back: it becomes inactive (its components see became-inactive, its routines stop) and
    /// waits for <see cref="Take"/>. A copy this pool did not make, or one that is no longer active, is
    /// destroyed instead. Returns whether the copy was parked.
    /// </summary>
    public bool Give(SceneObject copy)
    {
        if (!copy.Alive()) return false;
        if (!_templateOf.TryGetValue(copy, out var template) || !template.Alive() || copy.Parent is not null || !copy.ActiveSelf)
        {
            _templateOf.Remove(copy);
            copy.Destroy();
            return false;
        }
        copy.SetActive(false);
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<SceneObject>();
        stack.Push(copy);
        ParkedCount++;
        return true;
    }

    /// <summary>Whether the copy waits in this pool.</summary>
    public bool IsParked(SceneObject copy) => copy.Alive() && !copy.ActiveSelf && _templateOf.ContainsKey(copy);
}
