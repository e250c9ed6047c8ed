// Engine core: copies of a template (instantiate). Settings (public fields) are copied; references into
// the copied subtree are re-pointed at the copies; working state starts fresh.
using System.Collections;
using System.Reflection;

namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>Copies <paramref name="template"/> into the running scene at a position and rotation; the copy is active if the template's own flag is.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // A parent's own scene wins, and the runtime is only consulted when there is none. A
        // detached parent therefore falls through to the running scene, and Attach then throws
        // because the scenes differ.
        var scene = parent?.Scene ?? GameRuntime.Running.Scenes.Active ?? throw new InvalidOperationException("no running scene");
        return Instantiate(template, scene, parent, position, rotation);
    }

    public static SceneObject Instantiate(SceneObject template, Scene scene, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        // Pairs each source object and component with its copy, by identity. It must be complete
        // before settings are copied, since a field may point at something later in the tree.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        // These local values are final for a root. Under a parent they are replaced after
        // attaching, when the world placement is converted into the parent's space.
        copy._localPosition = position;
        copy._localRotation = rotation;
        foreach (var (src, dst) in map)
            if (src is Component sc) CopySettings(sc, (Component)dst, map);
        // attach after settings are in place so created / became-active see them
        if (parent is null) { copy.SetSceneRecursive(scene); scene.AddRoot(copy); copy.MarkPlacementDirty(); copy.RefreshActive(); }
        else { scene.Attach(copy, parent); copy.Position = position; copy.Rotation = rotation; }
        return copy;
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        // The copy starts with no scene and inactive in the hierarchy, so nothing is activated
        // until the caller attaches it.
        var dst = new SceneObject(src.Name) { Tag = src.Tag, _layer = src._layer, _activeSelf = src._activeSelf };
        dst._localPosition = src._localPosition; dst._localRotation = src._localRotation; dst._localScale = src._localScale;
        map[src] = dst;
        foreach (var c in src._components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Owner = dst;
            cc.Enabled = c.Enabled;
            // Goes straight into the list because AddComponent would refresh the enabled state
            // before the settings are copied.
            dst._components.Add(cc);
            map[c] = cc;
        }
        foreach (var ch in src._children)
        {
            if (ch.IsDestroyed) continue;
            var cd = CloneTree(ch, map);
            cd._parent = dst;
            dst._children.Add(cd);
        }
        return dst;
    }

    private static void CopySettings(Component src, Component dst, Dictionary<object, object> map)
    {
        // Walks up the base types, stopping before Component, so Owner and the engine's own state
        // are not overwritten. DeclaredOnly keeps an inherited field from being visited twice.
        for (var t = src.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly) continue;
                f.SetValue(dst, Remap(f.GetValue(src), map));
            }
        }
        if (src is ICloneAware aware) aware.CopiedFrom(src, dst);
    }

    private static object? Remap(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            // A reference inside the copied subtree becomes its copy; one to anything outside
            // stays shared with the template.
            case SceneObject or Component: return map.TryGetValue(v, out var m) ? m : v;
            case MethodBinding b: return new MethodBinding { Target = b.Target is null ? null : (SceneObject)Remap(b.Target, map)!, Method = b.Method };
            case Array arr:
                var et = arr.GetType().GetElementType()!;
                if (et.IsValueType || et == typeof(string)) return arr.Clone();
                // Elements are remapped one by one: with door inside the subtree and lamp outside,
                // {door, lamp} becomes {copy of door, lamp}.
                var na = Array.CreateInstance(et, arr.Length);
                for (var i = 0; i < arr.Length; i++) na.SetValue(Remap(arr.GetValue(i), map), i);
                return na;
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var x in list) nl.Add(Remap(x, map));
                return nl;
            // Strings and boxed values end here, but so do dictionaries, List subclasses and plain
            // class instances, which template and copy then share.
            default: return v;
        }
    }
}
