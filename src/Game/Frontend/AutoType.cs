// Front end: types out the text of its text component one character a frame plus a short pause, with an
// optional click per character.
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game;

public sealed class AutoType : Component
{
    public float letterPause = 0.02f;
    public AudioClip? sound;
    private string message = "";
    public SceneObject? okBt;

    private UiText? _text;
    private AudioSource? _audio;

    /// <summary>The text being typed.</summary>
    public string Message => message;

    protected override void OnBecameActive()
    {
        if (okBt.Alive()) okBt.SetActive(false);
        _text = GetComponent<UiText>() ?? throw new InvalidOperationException("AutoType needs a text on its object");
        _audio = GetComponent<AudioSource>();
        // Re-activation types again what was shown so far: the text component is the source of truth.
        message = _text.Text ?? "";
        _text.Text = "";
        StartRoutine(TypeText());
    }

    private IEnumerator<Wait> TypeText()
    {
        foreach (var letter in message)
        {
            _text!.Text += letter;
            if (sound is not null && _audio.Alive()) _audio.PlayOneShot(sound);
            yield return Wait.NextFrame;
            yield return Wait.Seconds(letterPause);
        }
    }
}
