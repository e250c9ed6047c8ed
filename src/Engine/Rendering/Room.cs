// Engine rendering: a room, a box of space whose faces are walls, so the window host draws only what can be
// seen: it looks from room to room through the portals (Portal) between them. Everything outside every room
// counts as one more room, the outdoors. Depends on the scene objects only.
namespace Engine.Rendering;

public sealed class Room : Component
{
    /// <summary>Size of the room's box, centred on its object and lined up with the world axes.</summary>
    public Vector3 Size = new(4, 3, 4);

    public Vector3 Min => Owner.Position - Size * 0.5f;
    public Vector3 Max => Owner.Position + Size * 0.5f;

    public bool Contains(Vector3 p)
    {
        var lo = Min; var hi = Max;
        return p.X >= lo.X && p.Y >= lo.Y && p.Z >= lo.Z && p.X <= hi.X && p.Y <= hi.Y && p.Z <= hi.Z;
    }

    protected internal override void OnBecameActive() => RenderLists.Add(RenderLists.Of(this)?.RoomsList, this);
    protected internal override void OnBecameInactive() => RenderLists.Remove(Runtime?.FindSystem<RenderLists>()?.RoomsList, this);
}
