// Tells a cutscene's story in a few lines: each line shows from its start time (seconds after the object
// became active) until the next one; an empty line clears the caption.
using Engine;
using Engine.UI;

namespace Game;

public class CaptionSequence : Component
{
    public UiText? caption;
    /// <summary>The caption's backing bar, shown only while there is a line to read.</summary>
    public SceneObject? bar;
    public string[] lines = Array.Empty<string>();
    /// <summary>Start time of each line, in seconds after activation, rising.</summary>
    public float[] times = Array.Empty<float>();

    private double _startedAt;
    private int _shown = -2;
    private float _baseSize = -1f;

    protected override void OnBecameActive()
    {
        _startedAt = GameTime.NowPrecise;
        _shown = -2;
        Show(0f);
    }

    protected override void OnFrameTick() => Show((float)(GameTime.NowPrecise - _startedAt));

    private void Show(float t)
    {
        var index = -1;
        for (var i = 0; i < lines.Length && i < times.Length; i++)
            if (t + 1e-4f >= times[i]) index = i;
        if (index == _shown || caption is null) return;
        _shown = index;
        if (_baseSize < 0f) _baseSize = caption.FontSize;
        caption.FontSize = _baseSize * PlayerOptions.Current.CaptionScale; // the player's caption size
        caption.Text = index < 0 ? "" : lines[index];
        if (bar is not null) bar.SetActive(caption.Text.Length > 0);
    }
}
