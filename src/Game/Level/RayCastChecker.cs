// The player's sight ray: every frame it picks what the boy looks at (the use key's target) and highlights a
// door, drawer or key with an extra material; the use key and the buttons then call the target's Use, and
// the HUD's buttons (UseButtons) show the pick. It also holds what the boy carries and counts the doors opened for the alarm
// rule: the fourth opening while the key is still hidden sounds the alarm.
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Game;

// The sight ray is cast after the input is read and the view turned, before the controls act, so that the
// use key acts on what the boy sees this step (docs/frame-order.md).
[TickOrder(-100)]
public class RayCastChecker : Component
{
    private SceneRef<GamePlayManager> _level;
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
    /// <summary>Where each candidate key of the level manager's `InnerKeys` lies: the inner locked door's hint names this attempt's.</summary>
    public string[] innerKeyPlaces = Array.Empty<string>();
    public MeshRenderer? currentDoorRenderer { get; private set; }
    /// <summary>The boy carries the front door's key.</summary>
    public bool isChildKey => _carried.Contains("");
    /// <summary>The keys the boy carries, by key name ("" is the front door's).</summary>
    public IReadOnlyCollection<string> KeysHeld => _carried;
    private readonly HashSet<string> _carried = new();

    /// <summary>The boy carries the key called <paramref name="keyName"/>.</summary>
    public bool HoldsKey(string keyName) => _carried.Contains(keyName);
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

    /// <summary>
    /// What the sight ray picked this frame: the highlighted thing, the shower in reach, or the usable thing
    /// the ray rests on (the book corner, which says how it is used); null when nothing usable is in view.
    /// </summary>
    public Usable? Target { get; private set; }
    /// <summary>The shower stays in reach from when the ray meets it until the ray meets something else.</summary>
    public bool ShowerInReach { get; private set; }

    private Usable? _shower;

    protected override void OnFrameTick()
    {
        LookingAtShower = false;
        var (origin, direction) = SightRay();
        var seen = Physics.Raycast(origin, direction, out var hit, raycastDist);
        SightPoint = seen ? hit.Point : origin + direction * raycastDist;
        // a key is small: the ray need only pass close by it, unless something usable stands in front of it
        var key = KeyNearRay(origin, direction, seen && hit.Collider.Owner.Tag == InteractiveTag ? hit.Distance : raycastDist);
        if (key is not null)
        {
            Highlight(key.Owner.GetComponent<MeshRenderer>());
            if (seen && hit.Collider.Owner.Tag != ShowerTag) ForgetShower();
            Target = key;
            return;
        }
        if (!seen)
        {
            Unhighlight();
            Target = _shower;
            return;
        }
        var obj = hit.Collider.Owner;
        if (obj.Tag == InteractiveTag && UsableOf(obj) is not { Kind: UseKind.PickUp, CanUse: false })
        {
            Highlight(obj.GetComponent<MeshRenderer>());
            Target = currentDoorRenderer is not null ? UsableOf(currentDoorRenderer.Owner) : null;
        }
        else if (obj.Tag == InteractiveTag)
        {
            // a key out of reach (in a shut drawer) is not offered
            Unhighlight();
            Target = null;
        }
        else if (obj.Tag == ShowerTag)
        {
            LookingAtShower = true;
            ShowerInReach = true;
            _shower = obj.GetComponent<Usable>();
            Target = _shower;
        }
        else
        {
            Unhighlight();
            ForgetShower();
            // a place used by standing in it is picked only to say how (the use key does nothing there)
            Target = obj.GetComponent<Usable>() is { Kind: UseKind.Hint } place ? place : null;
        }
    }

    /// <summary>The use key: acts on the target, if it can be used now.</summary>
    public void UseTarget() => Use(Target, 0f);

    /// <summary>Seconds the use control was held for the use going on now (0 for a press, a tap or a button).</summary>
    public float HeldSeconds { get; private set; }

    /// <summary>Uses <paramref name="thing"/> after the use control was held on it for <paramref name="heldSeconds"/>.</summary>
    public void Use(Usable? thing, float heldSeconds)
    {
        if (!thing.Alive() || !thing.CanUse) return;
        HeldSeconds = heldSeconds;
        try { thing.Use(this); }
        finally { HeldSeconds = 0f; }
    }

    private void Highlight(MeshRenderer? renderer)
    {
        if (renderer == currentDoorRenderer) return;
        Unhighlight();
        currentDoorRenderer = renderer;
        if (renderer is null) return;
        originalMaterial = renderer.Materials.Count > 0 ? renderer.Materials[0] : null;
        AddMaterialToDoor(renderer);
    }

    private void Unhighlight()
    {
        if (currentDoorRenderer is not null) RemoveMaterialAtIndex(currentDoorRenderer, 1);
    }

    private void ForgetShower()
    {
        _shower = null;
        ShowerInReach = false;
    }

    private static Usable? UsableOf(SceneObject o) => o.GetComponent<Usable>();

    /// <summary>
    /// The nearest key that lies within its pick radius of the sight ray, nearer than <paramref name="before"/>,
    /// can be taken now and is in plain view from the eyes.
    /// </summary>
    private KeyPickup? KeyNearRay(Vector3 origin, Vector3 direction, float before)
    {
        var keys = KeysInScene();
        KeyPickup? best = null;
        var bestAlong = before;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (!k.IsActiveAndEnabled || !k.CanUse) continue;
            var centre = k.Centre;
            var along = Vector3.Dot(centre - origin, direction);
            if (along <= 0f || along > raycastDist) continue;
            var off = centre - (origin + direction * along);
            if (off.LengthSquared() > k.pickRadius * k.pickRadius) continue;
            var reach = (centre - origin).Length();
            if (reach - k.pickRadius > bestAlong) continue;
            // nothing but the key itself between the eyes and its middle
            if (Physics.Linecast(origin, centre, out var block) && block.Collider.Owner != k.Owner && block.Distance < reach - 0.02f) continue;
            best = k;
            bestAlong = reach;
        }
        return best;
    }

    // The keys of the sight ray's own scene whose objects are active, in the order they became active: few,
    // so the ray looks at each of them every frame. The list is gathered again only after a component has
    // become active in the scene (one gone inactive since fails the ray's can-use check).
    private readonly List<KeyPickup> _keys = new();
    private Scene? _keysScene;
    private int _keysSeen = -1;

    private List<KeyPickup> KeysInScene()
    {
        var scene = Owner.Scene;
        if (scene is null) { _keys.Clear(); return _keys; }
        if (scene == _keysScene && scene.Activations == _keysSeen) return _keys;
        _keysScene = scene;
        _keysSeen = scene.Activations;
        _keys.Clear();
        var active = scene.ActiveComponents;
        for (var i = 0; i < active.Count; i++) if (active[i] is KeyPickup k) _keys.Add(k);
        return _keys;
    }

    /// <summary>Appends the highlight material unless the renderer already carries it.</summary>
    public void AddMaterialToDoor(MeshRenderer doorRenderer)
    {
        var materials = doorRenderer.Materials;
        if (newMaterial is null || materials.Contains(newMaterial) || materials.Contains(Material.HighContrastHighlight)) return;
        materials.Add(PlayerOptions.Current.HighContrastHighlight ? Material.HighContrastHighlight : newMaterial);
    }

    /// <summary>Removes one material (the highlight sits at index 1); the highlight is gone once it is removed.</summary>
    public void RemoveMaterialAtIndex(MeshRenderer renderer, int index)
    {
        var materials = renderer.Materials;
        if (index < 0 || index >= materials.Count)
        {
            Log.Warning("Invalid material index.");
            return;
        }
        materials.RemoveAt(index);
        currentDoorRenderer = null;
    }

    /// <summary>The open-or-close and pick-up buttons: act on what is highlighted (the thing the button stands for).</summary>
    public void HitOpenClose()
    {
        if (currentDoorRenderer is null || UsableOf(currentDoorRenderer.Owner) is not { } thing) return;
        // a press of the button on a thing used slowly was a hold, and the level's controls used it already
        if (_level.Of(Owner)?.GetComponent<LevelControls>()?.TakeButtonHold() == true) return;
        if (thing.CanUse) thing.Use(this);
    }

    /// <summary>The shower button: uses the shower in reach.</summary>
    public void UseShower()
    {
        if (ShowerInReach && _shower.Alive() && _shower.CanUse) _shower.Use(this);
    }

    /// <summary>A shut door was opened with the use key: it counts for the alarm, and a drawer shows its key.</summary>
    public void DoorOpened(DoorHandler door)
    {
        if (door.DrawerKey.Alive() && door.DrawerKey.ActiveInHierarchy)
        {
            SetOutline(door.DrawerKey, true);
            KeyDetect = false;
        }
        Count++;
        var gm = _level.Of(Owner);
        if (gm.Alive() && Count > gm.Scale.AlarmDoors && gm.AlramOn && KeyDetect) gm.RaiseAlarm();
    }

    /// <summary>A drawer that holds a key was shut: its key's outline goes, and the alarm may sound again.</summary>
    public void DrawerShut(SceneObject drawerKey)
    {
        SetOutline(drawerKey, false);
        KeyDetect = true;
    }

    /// <summary>A carried key opened its locked door: it is used up; the key icon goes with the last key, and the front key leaves the alarm off.</summary>
    public void KeyUsed(string keyName = "")
    {
        _carried.Remove(keyName);
        var gm = _level.Of(Owner);
        if (gm.Alive())
        {
            if (_carried.Count == 0) gm.Key!.SetActive(false);
            if (keyName.Length == 0) gm.AlramOn = false;
        }
    }

    /// <summary>A locked door tried without a key: the message says where its key is; a door other than the front one also warns.</summary>
    public void TriedLocked(DoorHandler door)
    {
        var gm = _level.Of(Owner);
        if (!gm.Alive()) return;
        if (door.Owner.Name == FrontDoorName) gm.LockDoorText!.Text = FrontDoorMessage(gm);
        else if (door.KeyName.Length > 0) gm.LockDoorText!.Text = InnerDoorMessage(gm);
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

    /// <summary>
    /// A key was picked up (already hidden): its sound, the key in hand and the icon. The front door's key
    /// also stops the alarm; an inner door's key leaves it armed, since the alarm guards the front key's spots.
    /// </summary>
    public void KeyTaken(AudioSource? pickup, string keyName = "")
    {
        // The key is hidden at once, which silences its own source; its sound goes out from the eyes instead
        // so that it is heard in full.
        if (pickup?.Clip is { } clip)
        {
            var ears = GetComponent<AudioSource>();
            if (ears is not null) ears.PlayOneShot(clip, pickup.Volume);
        }
        _carried.Add(keyName);
        var gm = _level.Of(Owner);
        if (gm.Alive())
        {
            gm.Key!.SetActive(true);
            if (keyName.Length == 0) gm.AlramOn = false;
        }
    }

    // The key lies at a different spot every attempt: the front door's hint names that one, not always the washroom.
    private string FrontDoorMessage(GamePlayManager gm)
    {
        var spot = gm.KeySpot;
        return spot >= 0 && spot < keyPlaces.Length && !string.IsNullOrEmpty(keyPlaces[spot]) ? FrontDoorHint(keyPlaces[spot]) : WashroomHint;
    }

    // the inner door's hint names where this attempt's inner key lies, in the front door's words
    private string InnerDoorMessage(GamePlayManager gm)
    {
        var spot = gm.InnerKeySpot;
        return spot >= 0 && spot < innerKeyPlaces.Length && !string.IsNullOrEmpty(innerKeyPlaces[spot]) ? FrontDoorHint(innerKeyPlaces[spot]) : DrawerHint;
    }

    private static void SetOutline(SceneObject key, bool on)
    {
        var outline = key.GetComponent<Outline>();
        if (outline is null) return;
        outline.Enabled = on;
        if (on && PlayerOptions.Current.HighContrastHighlight) { outline.Color = Material.HighContrastHighlight.Color; outline.Width = MathF.Max(outline.Width, 0.05f); }
    }
}
