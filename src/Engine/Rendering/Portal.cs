// Engine rendering: an opening in a wall (a doorway, an open window) that joins the rooms on its two sides,
// for drawing only what can be seen (see Room and RoomVisibility). It may carry a door leaf: while the leaf
// lies across the opening only the slits along its hinge and its free edge are seen through. Depends on the
// scene objects only.
namespace Engine.Rendering;

public sealed class Portal : Component
{
    /// <summary>Size of the opening's box, centred on its object and lined up with the world axes; its thinnest side crosses the wall.</summary>
    public Vector3 Size = new(1f, 2.1f, 0.2f);
    /// <summary>The door leaf in the opening, if any: hinged at its object's origin and lying along its local +x.</summary>
    public SceneObject? Door;
    /// <summary>Width of the slits a shut leaf leaves open at its hinge and at its free edge, in metres.</summary>
    public float HingeGap = 0.012f, EdgeGap = 0.04f;

    /// <summary>The axis the opening is crossed along (0 x, 1 y, 2 z): the box's thinnest side.</summary>
    public int Axis => Size.X <= Size.Y && Size.X <= Size.Z ? 0 : Size.Z <= Size.Y ? 2 : 1;

    /// <summary>True while the door leaf lies across the opening (within a third of a degree of its plane).</summary>
    public bool Shut
    {
        get
        {
            if (Door is not { } d || !d.ActiveInHierarchy) return false;
            var across = d.Right;
            var normal = Axis switch { 0 => across.X, 1 => across.Y, _ => across.Z };
            if (MathF.Abs(normal) > 0.006f) return false;
            // and the hinge in the opening's wall
            var off = d.Position - Owner.Position;
            var depth = Axis switch { 0 => off.X, 1 => off.Y, _ => off.Z };
            var half = Axis switch { 0 => Size.X, 1 => Size.Y, _ => Size.Z } * 0.5f;
            return MathF.Abs(depth) <= half + 0.05f;
        }
    }

    protected internal override void OnBecameActive() => RenderLists.Add(RenderLists.Of(this)?.PortalsList, this);
    protected internal override void OnBecameInactive() => RenderLists.Remove(Runtime?.FindSystem<RenderLists>()?.PortalsList, this);
}
