// The training yard's rules: the player wins by reaching the flag with every friend who takes his orders
// still standing and within reach of it. He loses when he is shot down (the first-person rig's death fade
// then shows the fail panel), and when a friend falls: the flag can no longer be won, so the fail panel
// comes up a moment later and says who is down. Both panels offer a restart and the way home. While no panel is
// up the mouse turns the view (Tab frees it for the on-screen buttons).
using System.Numerics;
using Engine;
using Engine.Audio;
using Platform.FirstPerson;

namespace Game;

public sealed class YardGame : Component
{
    public FpsPlayer? player;
    public SceneObject? flag;
    /// <summary>How near the flag the player must stand.</summary>
    public float goalRadius = 4f;
    /// <summary>How near the flag each living friend must be.</summary>
    public float squadRadius = 10f;
    /// <summary>The friends to bring along (their objects carry the NPC brain).</summary>
    public List<SceneObject> friends = new();
    public SceneObject? hud;
    public SceneObject? completePanel;
    public SceneObject? failPanel;
    public SceneObject? crouchSit, crouchStand;
    /// <summary>The fail panel's title and body, rewritten when the yard is lost because a friend fell.</summary>
    public Engine.UI.UiText? failTitle, failBody;
    /// <summary>Seconds between a friend's fall and the fail panel.</summary>
    public float friendDownDelay = 2f;
    /// <summary>Seconds out of fire before the player's health comes back, and how fast it does (points a second).</summary>
    public float regenDelay = 5f;
    public float regenPerSecond = 8f;
    public FpsInput? playerInput;
    /// <summary>Played when the flag is reached, and when the player falls.</summary>
    public AudioClip? winSound, failSound;
    public AudioSource? sounds;
    /// <summary>The scene a restart loads, and the menu's index.</summary>
    public string yardScene = "Yard";
    public int homeScene = 1;

    private bool _pointerMode, _won, _failSounded;
    private float _friendDownAt = -1f;

    private static readonly RuntimeLocal<YardGame?> s_instance = new();
    /// <summary>The running runtime's yard, or null.</summary>
    public static YardGame? Instance { get => s_instance.Value; private set => s_instance.Value = value; }
    public bool Won => _won;
    public bool Failed => failPanel.Alive() && failPanel.ActiveSelf;

    protected override void OnFirstFrame()
    {
        Instance = this;
        InstallHooks();
        if (hud.Alive()) hud.SetActive(true);
        GameTime.Scale = 1f;
    }

    // The first-person package reaches the running level's panels through the run's hooks; the yard puts
    // its own in when it starts (the house does the same), so both levels work in any order within one run.
    private static readonly Func<SceneObject?> s_fail = static () => Instance.Alive() ? Instance.failPanel : null;
    private static readonly Func<SceneObject?> s_sit = static () => Instance.Alive() ? Instance.crouchSit : null;
    private static readonly Func<SceneObject?> s_stand = static () => Instance.Alive() ? Instance.crouchStand : null;
    private static readonly Func<bool> s_blocked = static () => Instance.Alive() && !Instance.Playing;

    private static void InstallHooks()
    {
        LevelHooks.FailPanel = s_fail;
        LevelHooks.CrouchSit = s_sit;
        LevelHooks.CrouchStand = s_stand;
        LevelHooks.InputBlocked = s_blocked;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        Input.CursorLocked = false;
    }

    /// <summary>The player has control: alive, no panel up.</summary>
    public bool Playing => player.Alive() && !player.IsDead && !_won && !Failed;

    protected override void OnFrameTick()
    {
        if (Input.WasPressed(Key.Tab)) _pointerMode = !_pointerMode;
        var playing = Playing;
        Input.CursorLocked = playing && !_pointerMode;
        if (playerInput.Alive())
        {
            playerInput.blocked = !playing;
            playerInput.pointerFree = _pointerMode;
        }
        if (Failed && !_failSounded)
        {
            _failSounded = true;
            if (failSound is not null && sounds.Alive()) sounds.PlayOneShot(failSound);
            if (hud.Alive()) hud.SetActive(false);
        }
        if (!playing) return;
        Regenerate();
        if (FirstFriendDown() is { } down)
        {
            if (_friendDownAt < 0f) _friendDownAt = GameTime.Now;
            else if (GameTime.Now >= _friendDownAt + friendDownDelay) LoseFriend(down);
            return;
        }
        if (flag.Alive() && FlagReached()) Win();
    }

    /// <summary>Out of fire for <see cref="regenDelay"/> seconds, the player heals back up to full.</summary>
    private void Regenerate()
    {
        if (!player.Alive() || !(regenPerSecond > 0f) || player.hitPoints >= player.maximumHitPoints) return;
        if (GameTime.Now < player.LastDamageTime + regenDelay) return;
        player.HealPlayer(regenPerSecond * GameTime.Delta);
    }

    /// <summary>True when the player stands at the flag and every friend is standing near it.</summary>
    public bool FlagReached()
    {
        if (!player.Alive() || !flag.Alive()) return false;
        return Flat(player.Owner.Position - flag.Position) <= goalRadius && MissingFriends == 0;
    }

    /// <summary>How many friends are not (yet) standing within reach of the flag: the fallen count as missing.</summary>
    public int MissingFriends
    {
        get
        {
            if (!flag.Alive()) return friends.Count;
            var missing = 0;
            foreach (var friend in friends)
                if (!FriendAlive(friend) || Flat(friend!.Position - flag.Position) > squadRadius) missing++;
            return missing;
        }
    }

    /// <summary>The first friend in the list who is down, or null.</summary>
    public SceneObject? FirstFriendDown()
    {
        foreach (var friend in friends)
            if (!FriendAlive(friend)) return friend;
        return null;
    }

    private void LoseFriend(SceneObject? friend)
    {
        var name = friend.Alive() ? friend.Name : "A friend";
        if (failTitle.Alive()) failTitle.Text = name + " is down!";
        if (failBody.Alive()) failBody.Text = "The flag counts only with every friend still standing.";
        if (failPanel.Alive()) failPanel.SetActive(true);
        Log.Debug("yard: " + name + " is down");
    }

    public static bool FriendAlive(SceneObject? friend)
    {
        if (!friend.Alive()) return false;
        var d = friend.GetComponent<Platform.Npc.NpcDamage>();
        return d is null || !d.IsDead;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private void Win()
    {
        _won = true;
        if (completePanel.Alive()) completePanel.SetActive(true);
        if (hud.Alive()) hud.SetActive(false);
        if (winSound is not null && sounds.Alive()) sounds.PlayOneShot(winSound);
        Log.Debug("yard: flag reached");
    }

    /// <summary>The restart button: the yard from the start.</summary>
    public void Restart() => Scenes.Load(yardScene);

    /// <summary>The home button: back to the main menu.</summary>
    public void Home() => Scenes.Load(homeScene);
}
