// Short captions for the sounds that tell the boy something: Dad's warning when he walks into the
// parents' room, a member's shout when the chase starts, the alarm, a locked door's rattle. They show
// what a player without sound (muted, or no sound device) would otherwise miss. One line at a time,
// the newest wins, each for a few seconds.
using Engine;
using Engine.UI;

namespace Game;

public class SoundCaptions : Component
{
    public const string ParentsRoomWarning = "[Warning beep: Dad heard you in his bedroom. Get out quick!]";
    public const string AlarmCaption = "[ALARM! The house alarm is ringing]";
    public const string LockedRattle = "[Rattle: the door is locked]";
    public const string DadComing = "[Footsteps: Dad is coming for you]";
    public const string DoorSqueak = "[The door squeaks]";

    public UiText? caption;
    /// <summary>The caption's backing, shown only while there is a line.</summary>
    public SceneObject? bar;
    public float seconds = 3f;

    private double _until = double.NegativeInfinity;
    private float _baseSize = -1f;

    /// <summary>The line on screen now ("" when none).</summary>
    public string Shown => caption is not null && GameTime.NowPrecise < _until ? caption.Text : "";

    protected override void OnBecameActive()
    {
        caption ??= Owner.GetComponentInChildren<UiText>(true);
        Hide();
    }

    /// <summary>Shows <paramref name="line"/>. The sounds' makers find the level's caption line in their own scene (a <see cref="SceneRef{T}"/>).</summary>
    public void Put(string line)
    {
        if (caption is null) return;
        var options = PlayerOptions.Current;
        if (!options.Captions) return; // the player switched captions off
        if (_baseSize < 0f) _baseSize = caption.FontSize;
        caption.FontSize = _baseSize * options.CaptionScale;
        caption.Text = line;
        _until = GameTime.NowPrecise + seconds;
        if (bar is not null) bar.SetActive(true);
    }

    protected override void OnFrameTick()
    {
        if (GameTime.NowPrecise >= _until && caption is not null && caption.Text.Length > 0) Hide();
    }

    private void Hide()
    {
        _until = double.NegativeInfinity;
        if (caption is not null) caption.Text = "";
        if (bar is not null) bar.SetActive(false);
    }
}
