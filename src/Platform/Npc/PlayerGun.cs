// The player's gun: the fire button shoots the projectile weapon; each shot notes its start on the
// rig's current weapon (NPCs hear gunfire by it), sounds and flashes at the muzzle. Seen from behind, the
// shot flies along the sight ray (from the boy's eyes the way the view looks), where the crosshair points,
// not from the camera behind him through whoever stands between.
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Platform.FirstPerson;
using Platform.Weapons;

namespace Platform.Npc;

public sealed class PlayerGun : Component
{
    public FpsInput? input;
    public ProjectileWeapon? weapon;
    /// <summary>The rig's weapon record (shot start, silencer); the one on this object when empty.</summary>
    public FpsWeapon? fpsWeapon;
    public AudioClip? fireSound;
    public float fireVolume = 0.8f;
    /// <summary>Shown for a moment at each shot.</summary>
    public SceneObject? muzzleFlash;
    /// <summary>The gun as seen from the eyes (its child objects but the flash): hidden while the view is from behind, where the figure holds its own.</summary>
    public bool hideInThirdPerson = true;

    private AudioSource? _audio;
    private IPlayerCamera? _camera;
    private float _flashUntil;

    protected override void OnFirstFrame()
    {
        weapon ??= GetComponent<ProjectileWeapon>();
        fpsWeapon ??= GetComponent<FpsWeapon>();
        if (!input.Alive()) input = GetComponentInParent<FpsInput>();
        _audio = GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        if (muzzleFlash.Alive()) muzzleFlash.SetActive(false);
        _camera = input.Alive() ? input.Owner.GetComponentInChildren<IPlayerCamera>(includeInactive: true) : null;
        GiveTheFigureAGun();
    }

    /// <summary>Seen from behind (third person) the boy's figure holds a gun too, in its right hand.</summary>
    private void GiveTheFigureAGun()
    {
        var rig = input.Alive() ? input.Owner : null;
        var model = rig?.GetComponentInChildren<FpsCharacterModel>(includeInactive: true);
        var arm = model?.Figure?.FindDescendant("ArmR");
        if (arm is null || arm.FindChild("Gun") is not null || Owner.Scene is null) return;
        var gun = Owner.Scene.CreateObject("Gun", arm);
        gun.LocalPosition = new Vector3(0f, -0.5f, 0.12f);
        var r = gun.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(0.05f, 0.09f, 0.34f);
        r.Material = Material.Of(new Color(0.12f, 0.12f, 0.13f));
    }

    private bool _shownFromEyes = true;

    protected override void OnLateFrameTick()
    {
        // the view's own gun rides on the camera: seen from behind it would float in front of the view
        var fromEyes = !hideInThirdPerson || _camera is not { ThirdPersonActive: true };
        if (fromEyes == _shownFromEyes) return;
        _shownFromEyes = fromEyes;
        foreach (var child in Owner.Children)
            if (child != muzzleFlash) child.SetActive(fromEyes);
        if (!fromEyes && muzzleFlash.Alive()) muzzleFlash.SetActive(false);
    }

    protected override void OnFrameTick()
    {
        if (_flashUntil > 0 && Runtime!.Clock.Time >= _flashUntil) { _flashUntil = 0; if (muzzleFlash.Alive()) muzzleFlash.SetActive(false); }
        if (input.Alive() && !input.blocked && input.fireHold) Fire();
    }

    /// <summary>One shot if the weapon is ready (the on-screen fire button calls it too).</summary>
    public void Fire()
    {
        if (!weapon.Alive()) return;
        var shot = _camera is { ThirdPersonActive: true } cam && cam.LookDirection.LengthSquared() > 1e-6f
            ? weapon.Shoot(cam.EyePosition, MathEx.LookRotation(Vector3.Normalize(cam.LookDirection)))
            : weapon.Shoot();
        if (shot is null) return;
        if (fpsWeapon.Alive()) fpsWeapon.shootStartTime = Runtime!.Clock.Time;
        if (fireSound is not null && _audio.Alive() && !(fpsWeapon.Alive() && fpsWeapon.silentShots)) _audio.PlayOneShot(fireSound, fireVolume);
        if (muzzleFlash.Alive() && _shownFromEyes) { muzzleFlash.SetActive(true); _flashUntil = Runtime!.Clock.Time + 0.06f; }
    }
}
