// A key lying somewhere in the house (one of the level's candidate keys). The boy picks it up with the use
// key; a key that lies in a drawer can only be reached while that drawer stands open.
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Game;

public enum KeyState
{
    Lying,
    Taken,
}

public class KeyPickup : Usable
{
    /// <summary>How far from the middle of the key the sight ray may pass and still pick it: the key is small.</summary>
    public float pickRadius = 0.12f;
    /// <summary>The door this key opens: the locked door of the same key name ("" is the front door's key).</summary>
    public string KeyName = "";

    public KeyState State { get; private set; } = KeyState.Lying;

    private DoorHandler? _holder;
    private bool _holderLooked;

    public override UseKind Kind => UseKind.PickUp;

    /// <summary>The key lies in the scene and, if it lies in a drawer, the drawer is open.</summary>
    public override bool CanUse => State == KeyState.Lying && Owner.ActiveInHierarchy && (Holder() is not { } d || d.isOpen);

    /// <summary>Where the key is, for picking it near the sight ray.</summary>
    public Vector3 Centre => GetComponent<Collider>() is { } c && c.Bounds.Size.LengthSquared() > 0 ? c.Bounds.Center : Owner.Position;

    public override void Use(RayCastChecker user)
    {
        if (State == KeyState.Taken) return;
        var pickup = GetComponent<AudioSource>();
        Owner.SetActive(false);
        State = KeyState.Taken;
        user.KeyTaken(pickup, KeyName);
    }

    // the drawer whose key this is (the scene names it on the drawer, the key lies below it)
    private DoorHandler? Holder()
    {
        if (_holderLooked) return _holder;
        _holderLooked = true;
        for (var p = Owner.Parent; p is not null && _holder is null; p = p.Parent)
            if (p.GetComponent<DoorHandler>() is { } d && d.DrawerKey == Owner) _holder = d;
        return _holder;
    }
}
