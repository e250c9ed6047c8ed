// The training yard's small HUD: the player's health and what each friend is doing (following, staying,
// on the move, fighting, down), plus how far the squad still has to go, and what the use key would tell
// the friend in sight. Texts change only when their
// values do, so a steady frame writes nothing.
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Platform.FirstPerson;

namespace Game;

public sealed class YardHud : Component
{
    public FpsPlayer? player;
    public UiText? healthText;
    /// <summary>One line per friend, in the order of <see cref="friends"/>.</summary>
    public List<UiText> squadLines = new();
    public UiImage? healthBar;
    /// <summary>Width of the full health bar, in interface units.</summary>
    public float healthBarWidth = 240f;
    public List<SceneObject> friends = new();
    /// <summary>The player's use action, whose friend in sight the prompt names.</summary>
    public Platform.Npc.NpcUseAction? useAction;
    /// <summary>The prompt shown while a friend is in sight, and its text.</summary>
    public SceneObject? friendPrompt;
    public UiText? friendPromptText;

    private int _shownHealth = -1;
    private readonly int[] _shownState = new int[8];
    private readonly StringBuilder _sb = new();

    public static readonly string[] StateNames = { "down", "following you", "staying", "on the move", "fighting", "leading the way", "watching" };

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < _shownState.Length; i++) _shownState[i] = -1;
    }

    protected override void OnFrameTick()
    {
        ShowFriendPrompt();
        if (player.Alive())
        {
            var hp = (int)MathF.Ceiling(MathF.Max(0f, player.hitPoints));
            if (hp != _shownHealth)
            {
                _shownHealth = hp;
                if (healthText.Alive()) healthText.Text = "Health " + hp;
                if (healthBar.Alive())
                {
                    var r = healthBar.Owner.GetComponent<UiRect>();
                    if (r is not null) r.Size = new Vector2(healthBarWidth * MathEx.Clamp01(player.hitPoints / MathF.Max(1f, player.maximumHitPoints)), r.Size.Y);
                    healthBar.Color = hp > 50 ? new Color(0.3f, 0.8f, 0.35f) : hp > 25 ? new Color(0.95f, 0.7f, 0.2f) : new Color(0.9f, 0.25f, 0.2f);
                }
            }
        }
        for (var i = 0; i < friends.Count && i < _shownState.Length && i < squadLines.Count; i++)
        {
            var s = StateOf(friends[i]);
            if (s == _shownState[i] || !squadLines[i].Alive()) continue;
            _shownState[i] = s;
            _sb.Clear();
            _sb.Append(friends[i].Alive() ? friends[i].Name : "?").Append(": ").Append(StateNames[s]);
            squadLines[i].Text = _sb.ToString();
        }
    }

    private void ShowFriendPrompt()
    {
        var prompt = useAction.Alive() && useAction.Owner.ActiveInHierarchy ? useAction.Prompt : null;
        if (friendPrompt.Alive() && friendPrompt.ActiveSelf != (prompt is not null)) friendPrompt.SetActive(prompt is not null);
        if (prompt is not null && friendPromptText is not null && !ReferenceEquals(friendPromptText.Text, prompt)) friendPromptText.Text = prompt;
    }

    /// <summary>Index into the state names for a friend.</summary>
    public static int StateOf(SceneObject? friend)
    {
        if (!YardGame.FriendAlive(friend)) return 0;
        var ai = friend!.GetComponent<AI>();
        if (ai is null) return 0;
        return ai.RoutineName switch
        {
            "attack" => 4,
            "follow" => 1,
            "dead" => 0,
            _ when ai.orderedMove || (ai.agent is not null && ai.agent.HasPath && ai.stepInterval > 0f) => ai.leadPlayer ? 5 : 3,
            _ when ai.leadPlayer => 5,
            _ when ai.followOnUse => 2,
            _ => 6,
        };
    }
}
