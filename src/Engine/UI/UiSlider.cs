// Engine UI: a slider with a value from 0 to 1, drawn as a filled bar (the image on the Fill child, or
// FillImage) and an optional handle. Dragging sets the value from the pointer's position.
namespace Engine.UI;

public sealed class UiSlider : Component, IPointerTarget, IDragTarget
{
    private float _value;

    public List<MethodBinding> OnValueChanged = new();
    public bool Interactable = true;
    /// <summary>The bar's image (else the image of the child named "Fill").</summary>
    public UiImage? FillImage;
    /// <summary>A knob moved along the bar (optional).</summary>
    public UiRect? Handle;

    public event Action<float>? ValueChanged;

    /// <summary>0..1; setting it updates the bar and reports the change.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            Refresh();
            for (var i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i]?.Invoke();
            ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value) { _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Refresh(); }

    protected internal override void OnCreated()
    {
        FillImage ??= Owner.FindChild("Fill")?.GetComponent<UiImage>();
        Refresh();
    }

    private void Refresh()
    {
        if (FillImage.Alive()) FillImage.FillAmount = _value;
        if (Handle.Alive())
        {
            Handle.AnchorMin = Handle.AnchorMax = new Vector2(_value, 0.5f);
            Handle.Position = Vector2.Zero;
        }
    }

    public void PointerDown() { }
    public void PointerUp() { }
    public void Click() { }

    public void Drag(Vector2 point, UiRectangle rect)
    {
        if (!Interactable || rect.Width <= 0) return;
        Value = (point.X - rect.X) / rect.Width;
    }
}
