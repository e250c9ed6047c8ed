// The book corner of the boy's room: he reads by standing in it (the corner's zone opens the book). The book
// stand carries this, so that looking at it says how; the use key itself does nothing here.
using Engine;

namespace Game;

public enum BookCornerState
{
    Unread,
    Reading,
    Read,
}

public class BookCorner : Usable
{
    /// <summary>The chores card that times the reading (found on the level when empty).</summary>
    public ChoreList? chores;

    public override UseKind Kind => UseKind.Hint;
    public override bool CanUse => false;

    public BookCornerState State
    {
        get
        {
            var c = Chores();
            if (c is null) return BookCornerState.Unread;
            return c.ReadDone ? BookCornerState.Read : c.Reading ? BookCornerState.Reading : BookCornerState.Unread;
        }
    }

    public float Progress => Chores()?.ReadProgress ?? 0f;

    public override void Use(RayCastChecker user) { }

    private ChoreList? Chores()
    {
        if (!chores.Alive()) chores = SceneObject.FindComponent<ChoreList>();
        return chores;
    }
}
