/*
 * Builds a bare level in code for tests that need a working GamePlayManager without the real
 * house. The constructor starts an empty host, registers three empty scenes, creates the objects
 * the manager switches and lets the caller add more through the extra callback. The manager's own
 * object joins the scene last, when its references are filled in. Tests then drive frames through
 * Host, read state from Gm and the fakes, and dispose the fixture to end the host.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>
/// A small level built in code: a level manager with every object it switches, optional fake services,
/// and scene list entries 1 and 2 so that leaving the level can be observed.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly StepByStepHost Host;
    public GamePlayManager Gm = null!;
    public FakeMediation? Ads;
    public FakeAnalytics? Analytics;
    public SceneObject Root = null!;

    /// <summary>
    /// With services false, Ads and Analytics stay null and Events is empty. The extra callback
    /// runs inside this constructor, before the caller's own variable holds the fixture, so it
    /// should use the one passed to it.
    /// </summary>
    public LevelFixture(bool services = true, ulong seed = 1, Action<Scene, LevelFixture>? extra = null, string? dataDir = null)
    {
        Host = GameHost.Empty(seed, dataDir);
        var list = new SceneList();
        // Position in the list is the scene's index: Consent is 0, Menu 1 and House 2.
        list.Add("Consent", _ => { });
        list.Add("Menu", _ => { });
        list.Add("House", _ => { });
        Host.Runtime.Scenes.List = list;
        Host.Run(scene =>
        {
            if (services)
            {
                Ads = scene.CreateObject("Ads").AddComponent<FakeMediation>();
                Analytics = scene.CreateObject("Analytics").AddComponent<FakeAnalytics>();
            }
            // Root must exist before the manager's initializer runs, because Obj parents
            // everything it makes to it.
            Root = scene.CreateObject("Level");
            // Created outside the scene and attached at the very end, so the manager does not
            // enter the level with references still missing.
            var gmObj = new SceneObject("GameManager");
            var gm = new GamePlayManager
            {
                Env = Obj("Env", active: false),
                fpsPlayer = Obj("Player", active: false),
                fpsControl = Obj("Controls", active: false),
                CompletePanel = Obj("CompletePanel", active: false),
                PausePanel = Obj("PausePanel", active: false),
                FailPanel = Obj("FailPanel", active: false),
                CrouchSit = Obj("CrouchSit"),
                CrouchStand = Obj("CrouchStand", active: false),
                ShowerBtn = Obj("ShowerBtn", active: false),
                gameTimeText = Text("Clock"),
                VictoryLevelText = Text("LevelReward"),
                VictoryTotalText = Text("TotalReward"),
                FailCauseText = Text("FailCause"),
                EscapeTimeText = Text("EscapeTime"),
                OpenThing = Obj("OpenThing", active: false),
                KeyPick = Obj("KeyPick", active: false),
                Key = Obj("KeyIcon", active: false),
                Book = Animated("Book", "Book", active: false),
                ChildRoomKeys = new SceneObject?[] { Obj("Key1", false), Obj("Key2", false), Obj("Key3", false) },
                Brushhandle = Animated("Brush", "Brush"),
                BrushParti = new SceneObject?[] { Obj("Fx1", false), Obj("Fx2", false), Obj("Fx3", false) },
                startingCutscene = Obj("StartCutscene"),
                BathCutscene = Obj("BathCutscene", active: false),
            };
            var lockPanel = Obj("LockPanel", active: false);
            var lockText = new SceneObject("LockText");
            gm.LockDoorText = lockText.AddComponent<UiText>();
            lockText.SetParent(lockPanel);
            var alarm = Obj("Alarm");
            alarm.AddComponent<AudioSource>();
            gm.AlramAudioSource = alarm;
            gm.AlramAudioClip = new AudioClip?[] { SoundBank.Get("warning"), SoundBank.Get("alarm") };
            gmObj.AddComponent(gm);
            // Set ahead of the extra callback, so that the callback can already reach the manager
            // and its objects through the fixture.
            Gm = gm;
            extra?.Invoke(scene, this);
            scene.Attach(gmObj);
        });
    }

    private SceneObject Obj(string name, bool active = true)
    {
        var o = new SceneObject(name);
        // The active state is set before parenting, so an object asked for as inactive never
        // enters the level switched on.
        o.SetActive(active);
        o.SetParent(Root);
        return o;
    }

    private UiText Text(string name) => Obj(name).AddComponent<UiText>();

    private SceneObject Animated(string name, string preset, bool active = true)
    {
        var o = Obj(name, active);
        o.AddComponent(new AnimationController { Preset = preset });
        return o;
    }

    public static AnimationController Anim(SceneObject? o) => o!.GetComponent<AnimationController>()!;

    /// <summary>Index of the one active candidate key (-1 if none or several).</summary>
    public int ActiveKey()
    {
        // A second active key ends the search with -1: with keys 0 and 2 active, found becomes 0
        // and the loop returns at i = 2.
        var found = -1;
        for (var i = 0; i < Gm.ChildRoomKeys.Length; i++)
            if (Gm.ChildRoomKeys[i]!.ActiveSelf) { if (found >= 0) return -1; found = i; }
        return found;
    }

    /// <summary>
    /// Gives a copy of the events so far, so an array taken earlier does not grow with later
    /// events.
    /// </summary>
    public string[] Events => Analytics?.Events.ToArray() ?? Array.Empty<string>();

    public void Dispose() => Host.Dispose();
}
