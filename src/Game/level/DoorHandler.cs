// The state of one door or drawer: locked, open or closed, its two sounds and the key that lies in it.
// The sight-ray checker drives it through the use button; DoorOpen/DoorClose can also be bound to events.
using Engine;
using Engine.Animation;
using Engine.Audio;

namespace Game;

public class DoorHandler : Component
{
    public bool isLock;
    public bool isOpen;
    public bool isClose;
    /// <summary>Played when the player tries the door while it is locked.</summary>
    public AudioClip? doorLockClip;
    /// <summary>Played when the door is opened with the key.</summary>
    public AudioClip? doorOpenClip;
    /// <summary>The candidate key lying in this drawer, if any.</summary>
    public SceneObject? DrawerKey;

    /// <summary>Opens a closed door that is not locked; a locked one only rattles.</summary>
    public void DoorOpen()
    {
        var anim = ChildAnimator();
        if (isLock)
        {
            if (isClose) anim?.Play("DoorLock");
            return;
        }
        if (!isClose) return;
        anim?.Play("DoorOpen");
        isOpen = true;
        isClose = false;
    }

    /// <summary>Closes an open door that is not locked.</summary>
    public void DoorClose()
    {
        if (isLock || !isOpen) return;
        ChildAnimator()?.Play("DoorClose");
        isOpen = false;
        isClose = true;
    }

    private AnimationController? ChildAnimator() => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<AnimationController>() : null;
}
