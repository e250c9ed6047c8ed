using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Tests.Support;
using Platform.FirstPerson;

namespace Game.Tests.Camera;

/// <summary>
/// The player rig of the house on an open floor: player (mover, input, movement, player, aim-and-bob), pivot
/// (mouse look, camera animation), weapon object and the main camera with its controller. Walls are added
/// by the test. The view toggle and the wheel are driven through the input system, like a player would.
/// </summary>
public sealed class CameraRig : IDisposable, IInputDevice
{
    public readonly StepByStepHost Host;
    public readonly Scene Scene;
    public SceneObject Player = null!, Pivot = null!, Weapon = null!, MainCamera = null!;
    public CameraControl Cam = null!;
    public FpsMovement Movement = null!;
    public FpsPlayer FpsPlayer = null!;
    public FpsInput FpsInput = null!;
    public FpsMouseLook Look = null!;
    public FpsAimBob AimBob = null!;
    public FpsWeapons Weapons = null!;
    public FpsCharacterModel? Model;
    public float Wheel;

    public CameraRig(bool animator = true, bool model = false, Action<Scene>? walls = null, Action<CameraControl>? settings = null)
    {
        Host = GameHost.Empty();
        Host.Runtime.Input.Device = this;
        Scene = Host.Run(scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
            walls?.Invoke(scene);

            Player = scene.CreateObject("Player");
            Player.Tag = "Player";
            Player.Layer = Engine.Layers.IgnoreRaycast;
            Player.AddComponent(new CharacterMover { Radius = 0.28f, Height = 1.5f, CrouchHeight = 0.95f });
            FpsInput = Player.AddComponent<FpsInput>();
            Movement = Player.AddComponent<FpsMovement>();
            Pivot = scene.CreateObject("Pivot", Player);
            Pivot.LocalPosition = new Vector3(0, 1.38f, 0);
            Weapon = scene.CreateObject("Weapon", Pivot);
            Weapons = Weapon.AddComponent<FpsWeapons>();
            Weapon.AddComponent<FpsGunSway>();
            FpsPlayer = (FpsPlayer)Player.AddComponent(new FpsPlayer { weaponObj = Weapon });
            AimBob = Player.AddComponent<FpsAimBob>();
            Look = Pivot.AddComponent<FpsMouseLook>();
            Pivot.AddComponent<FpsCameraAnims>();
            if (model)
            {
                var body = scene.CreateObject("Body", Player);
                Model = body.AddComponent<FpsCharacterModel>();
            }
            MainCamera = scene.CreateObject("MainCamera", Pivot);
            MainCamera.Tag = "MainCamera";
            MainCamera.AddComponent(new Engine.Rendering.Camera());
            if (animator) MainCamera.AddComponent<AnimationController>();
            Cam = new CameraControl { playerObj = Player, FPSPlayerComponent = FpsPlayer, offset = new Vector2(-0.5f, 1.55f), clipMask = ~0 };
            settings?.Invoke(Cam);
            MainCamera.AddComponent(Cam);
        });
    }

    // ---------------------------------------------------------------- input

    private readonly HashSet<Key> _held = new();
    public readonly HashSet<GamepadButton> PadHeld = new();

    public void Poll(InputFrame frame)
    {
        Array.Clear(frame.Keys);
        foreach (var k in _held) frame.Keys[(int)k] = true;
        Array.Clear(frame.PadButtons);
        foreach (var b in PadHeld) frame.PadButtons[(int)b] = true;
        frame.Wheel = Wheel;
        Wheel = 0f;
    }

    public void Hold(Key k) => _held.Add(k);
    public void Release(Key k) => _held.Remove(k);
    public void Move(Vector2 v) => Host.Runtime.Input.SetVirtualAxis(FpsActions.Move, v);

    // ---------------------------------------------------------------- stepping

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(double s) => Host.Seconds(s);

    /// <summary>Holds V for <paramref name="steps"/> steps (the press is the first of them), then releases it in the next step.</summary>
    public void HoldToggle(int steps)
    {
        Hold(Key.V);
        Frames(steps);
        Release(Key.V);
        Frames(1);
    }

    /// <summary>Starts the rig and lets it settle in first person.</summary>
    public CameraRig Started(double seconds = 1.2)
    {
        Seconds(seconds);
        return this;
    }

    /// <summary>Presses V and lets the third-person camera settle.</summary>
    public CameraRig InThirdPerson(double settle = 2)
    {
        HoldToggle(2);
        Seconds(settle);
        return this;
    }

    public Vector3 Eye => Cam.OrbitCentre;
    public float CameraGap => Vector3.Distance(MainCamera.Position, Cam.OrbitCentre);

    public void Dispose() => Host.Dispose();

    /// <summary>A solid box wall centred at <paramref name="at"/>.</summary>
    public static SceneObject Wall(Scene scene, string name, Vector3 at, Vector3 size, string? tag = null)
    {
        var w = scene.CreateObject(name);
        w.Position = at;
        if (tag is not null) w.Tag = tag;
        w.AddComponent(new BoxCollider { Size = size });
        return w;
    }
}
