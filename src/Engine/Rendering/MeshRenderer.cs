// Engine rendering: draws a mesh at its object's placement with a list of materials (see Material).
namespace Engine.Rendering;

public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    /// <summary>Materials[0] is the surface; each further one draws as an extra pass (highlights).</summary>
    public List<Material> Materials = new();
    public bool CastShadows = true;

    /// <summary>The surface material (first of the list), or null.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set { if (value is null) { if (Materials.Count > 0) Materials.RemoveAt(0); } else if (Materials.Count > 0) Materials[0] = value; else Materials.Add(value); }
    }

    /// <summary>True when <paramref name="material"/> (by reference) is in the list: how a caller checks its highlight.</summary>
    public bool HasMaterial(Material material)
    {
        foreach (var m in Materials) if (ReferenceEquals(m, material)) return true;
        return false;
    }

    protected internal override void OnBecameActive() => RenderLists.Add(RenderLists.Of(this)?.RenderersList, this);
    protected internal override void OnBecameInactive() => RenderLists.Remove(Runtime?.FindSystem<RenderLists>()?.RenderersList, this);

    /// <summary>World-space bounding sphere (centre, radius), for culling.</summary>
    public (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (Mesh is null) return (Owner.Position, 0);
            var s = Owner.LossyScale;
            var r = Mesh.BoundsRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (Owner.TransformPoint(Mesh.BoundsCenter), r);
        }
    }
}
