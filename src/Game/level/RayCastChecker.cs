// The player's sight ray: every frame it finds what the boy looks at, highlights a door, drawer or key with
// an extra material and shows the matching button; the button then opens, closes, unlocks or picks up.
// It also counts the doors opened for the alarm rule: the fourth opening while the key is still hidden
// sounds the alarm.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;

namespace Game;

// The sight ray is cast after the input is read and the view turned, before the controls act, so that the
// use key acts on what the boy sees this step (docs/frame-order.md).
[TickOrder(-100)]
public class RayCastChecker : Component
{
    public const string InteractiveTag = "AnimatedObjects";
    public const string ShowerTag = "Shower";
    public const string KeyName = "Drawer Key";
    public const string FrontDoorName = "DoorMain";
    public const string WashroomHint = "Door Is Locked. Find The Key To Open The Door.\nHint: You can Find Key inside the Washroom";
    /// <summary>The front door's message, naming where this attempt's key lies (the washroom's wording, the place changed).</summary>
    public static string FrontDoorHint(string place) => "Door Is Locked. Find The Key To Open The Door.\nHint: You can Find Key inside the " + place;
    public const string DrawerHint = "Door Is Locked. Find The Key To Open The Door.\nHint: You can Find Key inside the Drawer";

    /// <summary>The highlight material appended to the looked-at object.</summary>
    public Material? newMaterial = Material.Highlight;
    /// <summary>The first material of the object most recently highlighted.</summary>
    public Material? originalMaterial { get; private set; }
    /// <summary>Length of the sight ray in world units.</summary>
    public int raycastDist = 3;
    /// <summary>Where each candidate key of the level manager lies, in the order of its `ChildRoomKeys`: the front door names this attempt's.</summary>
    public string[] keyPlaces = { "Washroom", "Kitchen", "Nightstand" };
    public MeshRenderer? currentDoorRenderer { get; private set; }
    /// <summary>What the buttons act on: the last object highlighted (kept after the highlight goes).</summary>
    public MeshRenderer? ThingtoOpen { get; private set; }
    public bool isChildKey { get; private set; }
    public int Count { get; private set; }
    public bool KeyDetect { get; private set; } = true;
    /// <summary>The ray's nearest hit this frame is a shower (the use key then means the shower, not a door still highlighted).</summary>
    public bool LookingAtShower { get; private set; }
    /// <summary>Where the sight ray ends this frame: its hit, or its full length when it hits nothing.</summary>
    public Vector3 SightPoint { get; private set; }

    private CameraControl? _camera;
    private bool _cameraLooked;

    /// <summary>
    /// The sight ray starts at the boy's eyes and points where the view looks, so that the same things are in
    /// reach in first and in third person (the camera alone would put them behind the boy).
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) SightRay()
    {
        if (!_cameraLooked) { _camera = GetComponent<CameraControl>(); _cameraLooked = true; }
        return _camera.Alive() ? (_camera.EyePosition, _camera.LookDirection) : (Owner.Position, Owner.Forward);
    }

    protected override void OnFrameTick()
    {
        var gm = GamePlayManager.Instance;
        LookingAtShower = false;
        var (origin, direction) = SightRay();
        if (!Physics.Raycast(origin, direction, out var hit, raycastDist))
        {
            SightPoint = origin + direction * raycastDist;
            if (currentDoorRenderer is not null) RemoveMaterialAtIndex(currentDoorRenderer, 1);
            return;
        }
        SightPoint = hit.Point;
        var obj = hit.Collider.Owner;
        if (obj.Tag == InteractiveTag)
        {
            var renderer = obj.GetComponent<MeshRenderer>();
            if (renderer == currentDoorRenderer) return;
            if (currentDoorRenderer is not null) RemoveMaterialAtIndex(currentDoorRenderer, 1);
            currentDoorRenderer = renderer;
            ThingtoOpen = renderer;
            if (renderer is null) return;
            originalMaterial = renderer.Materials.Count > 0 ? renderer.Materials[0] : null;
            AddMaterialToDoor(renderer);
            if (gm.Alive())
            {
                if (renderer.Owner.Name == KeyName) gm.KeyPick!.SetActive(true);
                else gm.OpenThing!.SetActive(true);
            }
        }
        else if (obj.Tag == ShowerTag)
        {
            LookingAtShower = true;
            if (gm.Alive()) gm.ShowerBtn!.SetActive(true);
        }
        else
        {
            if (currentDoorRenderer is not null) RemoveMaterialAtIndex(currentDoorRenderer, 1);
            if (gm.Alive()) gm.ShowerBtn!.SetActive(false);
        }
    }

    /// <summary>Appends the highlight material unless the renderer already carries it.</summary>
    public void AddMaterialToDoor(MeshRenderer doorRenderer)
    {
        var materials = doorRenderer.Materials;
        if (newMaterial is null || materials.Contains(newMaterial) || materials.Contains(Material.HighContrastHighlight)) return;
        materials.Add(PlayerOptions.Current.HighContrastHighlight ? Material.HighContrastHighlight : newMaterial);
    }

    /// <summary>Removes one material (the highlight sits at index 1) and hides the interaction buttons.</summary>
    public void RemoveMaterialAtIndex(MeshRenderer renderer, int index)
    {
        var materials = renderer.Materials;
        if (index < 0 || index >= materials.Count)
        {
            Log.Warning("Invalid material index.");
        }
        else
        {
            materials.RemoveAt(index);
            currentDoorRenderer = null;
        }
        var gm = GamePlayManager.Instance;
        if (gm.Alive())
        {
            gm.OpenThing!.SetActive(false);
            gm.KeyPick!.SetActive(false);
            gm.LockDoorText!.Owner.Parent!.SetActive(false);
        }
    }

    /// <summary>The open-or-close and pick-up buttons: acts on what was highlighted last.</summary>
    public void HitOpenClose()
    {
        if (ThingtoOpen is null) return;
        var obj = ThingtoOpen.Owner;
        var door = obj.GetComponent<DoorHandler>();
        var gm = GamePlayManager.Instance;

        if (door is null || obj.Name == KeyName)
        {
            PickUpKey(obj, gm);
            return;
        }

        Log.Debug("Door 01");
        var anim = obj.GetComponent<AnimationController>();
        var audio = obj.GetComponent<AudioSource>();
        if (!door.isClose)
        {
            Log.Debug("Close");
            anim?.Play("DoorClose");
            door.isClose = true;
            audio?.Play();
            door.isOpen = false;
            if (door.DrawerKey is not null)
            {
                SetOutline(door.DrawerKey, false);
                KeyDetect = true;
            }
        }
        else if (!door.isLock)
        {
            Log.Debug("Door 02");
            anim?.Play("DoorOpen");
            door.isClose = false;
            door.isOpen = true;
            audio?.Play();
            if (door.DrawerKey.Alive() && door.DrawerKey.ActiveInHierarchy)
            {
                SetOutline(door.DrawerKey, true);
                KeyDetect = false;
            }
            Count++;
            if (Count >= 4 && gm.Alive() && gm.AlramOn && KeyDetect) gm.AlramSutition();
            Log.Debug("Open");
        }
        else if (isChildKey)
        {
            Log.Debug("Door 04");
            anim?.Play("DoorOpen");
            door.isClose = false;
            door.isLock = false;
            door.isOpen = true;
            if (audio is not null)
            {
                audio.Clip = door.doorOpenClip;
                audio.Play();
            }
            isChildKey = false;
            if (gm.Alive())
            {
                gm.Key!.SetActive(false);
                gm.AlramOn = false;
            }
            Log.Debug("Open");
        }
        else
        {
            Log.Debug("Door 03");
            if (gm.Alive())
            {
                if (obj.Name == FrontDoorName) gm.LockDoorText!.Text = FrontDoorMessage(gm);
                else
                {
                    gm.LockDoorText!.Text = DrawerHint;
                    var alarm = gm.AlramAudioSource!.GetComponent<AudioSource>()!;
                    alarm.Clip = gm.AlramAudioClip[0];
                    alarm.Play();
                }
                gm.LockDoorText.Owner.Parent!.SetActive(true);
                Log.Debug("Open");
            }
            anim?.Play("Doorlock");
            if (audio is not null)
            {
                audio.Clip = door.doorLockClip;
                audio.Play();
            }
            SoundCaptions.Show(SoundCaptions.LockedRattle);
        }
    }

    // The key lies at a different spot every attempt: the front door's hint names that one, not always the washroom.
    private string FrontDoorMessage(GamePlayManager gm)
    {
        var spot = gm.KeySpot;
        return spot >= 0 && spot < keyPlaces.Length && !string.IsNullOrEmpty(keyPlaces[spot]) ? FrontDoorHint(keyPlaces[spot]) : WashroomHint;
    }

    private void PickUpKey(SceneObject key, GamePlayManager? gm)
    {
        var pickup = key.GetComponent<AudioSource>();
        key.SetActive(false);
        // The key is hidden at once, which silences its own source; its sound goes out from the eyes instead
        // so that it is heard in full.
        if (pickup?.Clip is { } clip)
        {
            var ears = GetComponent<AudioSource>();
            if (ears is not null) ears.PlayOneShot(clip, pickup.Volume);
        }
        isChildKey = true;
        if (gm.Alive())
        {
            gm.Key!.SetActive(true);
            gm.AlramOn = false;
        }
    }

    private static void SetOutline(SceneObject key, bool on)
    {
        var outline = key.GetComponent<Outline>();
        if (outline is null) return;
        outline.Enabled = on;
        if (on && PlayerOptions.Current.HighContrastHighlight) { outline.Color = Material.HighContrastHighlight.Color; outline.Width = MathF.Max(outline.Width, 0.05f); }
    }
}
