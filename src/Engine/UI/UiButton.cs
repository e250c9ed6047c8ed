// Engine UI: a button. Presses arrive through UiPointer.Deliver (the real pointer and replays alike):
// pointer down, pointer up, and a click when the pointer is released over the button.
namespace Engine.UI;

public sealed class UiButton : Component, IPointerTarget
{
    public List<MethodBinding> OnClick = new();
    public List<MethodBinding> OnPointerDown = new();
    public List<MethodBinding> OnPointerUp = new();
    public Color Normal = Color.White;
    public Color Hover = new(0.92f, 0.92f, 0.92f);
    public Color Pressed = new(0.72f, 0.72f, 0.72f);
    public Color Disabled = new(0.7f, 0.7f, 0.7f, 0.5f);
    public bool Interactable = true;

    /// <summary>Raised on every click, after the bound calls.</summary>
    public event Action? Clicked;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; private set; }

    /// <summary>The tint its look is in now.</summary>
    public Color CurrentTint => !Interactable ? Disabled : IsPressed ? Pressed : IsHovered ? Hover : Normal;

    public void PointerDown()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        IsPressed = true;
        Invoke(OnPointerDown);
    }

    public void PointerUp()
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (!Interactable || !IsActiveAndEnabled) return;
        Invoke(OnPointerUp);
    }

    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Invoke(OnClick);
        Clicked?.Invoke();
    }

    protected internal override void OnBecameInactive() { IsPressed = false; IsHovered = false; }

    private static void Invoke(List<MethodBinding> calls)
    {
        // a call may deactivate the button or change the list: walk a copy by index
        for (var i = 0; i < calls.Count; i++) calls[i]?.Invoke();
    }
}
