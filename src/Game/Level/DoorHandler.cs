// One door or drawer: shut, open or shut and locked, its two sounds and the key that lies in it. The boy's
// use key, the household walking through and the bindable DoorOpen/DoorClose all change it here, so the
// state and the leaf's animation never disagree.
using Engine;
using Engine.Animation;
using Engine.Audio;

namespace Game;

/// <summary>A door's state. A locked door is shut; opening it with the key unlocks it for good.</summary>
public enum DoorState
{
    Closed,
    Open,
    Locked,
}

public partial class DoorHandler : Usable
{
    private SceneRef<Game.SoundCaptions> _captions;
    public const string OpenState = "DoorOpen", CloseState = "DoorClose", LockedState = "Doorlock";

    /// <summary>The door's state; the scene gives the starting one.</summary>
    public DoorState State = DoorState.Closed;
    /// <summary>Played when the player tries the door while it is locked.</summary>
    public AudioClip? doorLockClip;
    /// <summary>Played when the door is opened with the key.</summary>
    public AudioClip? doorOpenClip;
    /// <summary>The candidate key lying in this drawer, if any.</summary>
    public SceneObject? DrawerKey;
    /// <summary>Which key opens this door when it is locked: the key of the same name ("" is the front door's key).</summary>
    public string KeyName = "";

    public bool isLock => State == DoorState.Locked;
    public bool isOpen => State == DoorState.Open;
    public bool isClose => State != DoorState.Open;

    public override UseKind Kind => UseKind.OpenClose;

    /// <summary>
    /// The use key: closes an open door, opens a shut one (counting it for the alarm), opens a locked one
    /// with a carried key, or says where the key of a locked one is.
    /// </summary>
    public override void Use(RayCastChecker user)
    {
        Log.Debug("Door 01");
        switch (State)
        {
            case DoorState.Open:
                Log.Debug("Close");
                Swing(CloseState, DoorState.Closed);
                if (DrawerKey is not null) user.DrawerShut(DrawerKey);
                break;
            case DoorState.Closed:
                Log.Debug("Door 02");
                if (Squeaky) OpenSqueaky(user);
                else Swing(OpenState, DoorState.Open);
                user.DoorOpened(this);
                Log.Debug("Open");
                break;
            case DoorState.Locked when user.HoldsKey(KeyName):
                Log.Debug("Door 04");
                Animator()?.Play(OpenState);
                State = DoorState.Open;
                PlaySound(doorOpenClip);
                user.KeyUsed(KeyName);
                Log.Debug("Open");
                break;
            default:
                Log.Debug("Door 03");
                user.TriedLocked(this);
                Rattle();
                _captions.Of(Owner)?.Put(SoundCaptions.LockedRattle);
                break;
        }
    }

    /// <summary>Opens a shut door that is not locked, as someone walking through does: it swings and sounds, and counts for nothing.</summary>
    public bool OpenOnTheWay()
    {
        if (State != DoorState.Closed) return false;
        Swing(OpenState, DoorState.Open);
        return true;
    }

    /// <summary>Bindable: opens a shut door that is not locked; a locked one rattles and stays shut.</summary>
    public void DoorOpen()
    {
        if (State == DoorState.Locked) { Animator()?.Play(LockedState); return; }
        if (State != DoorState.Closed) return;
        Animator()?.Play(OpenState);
        State = DoorState.Open;
    }

    /// <summary>Bindable: closes an open door.</summary>
    public void DoorClose()
    {
        if (State != DoorState.Open) return;
        Animator()?.Play(CloseState);
        State = DoorState.Closed;
    }

    private void Swing(string animation, DoorState to)
    {
        Animator()?.Play(animation);
        State = to;
        GetComponent<AudioSource>()?.Play();
    }

    private void Rattle()
    {
        Animator()?.Play(LockedState);
        PlaySound(doorLockClip);
    }

    private void PlaySound(AudioClip? clip)
    {
        var audio = GetComponent<AudioSource>();
        if (audio is null) return;
        audio.Clip = clip;
        audio.Play();
    }

    // The leaf's own controller; a door built as a frame with the leaf as its first child moves that child.
    private AnimationController? Animator()
        => GetComponent<AnimationController>() ?? (Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<AnimationController>() : null);
}
