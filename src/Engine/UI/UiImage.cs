// Engine UI: a coloured (optionally textured, rounded, partly filled) rectangle. Panels and bars are images.
namespace Engine.UI;

public enum FillDirection { Horizontal, Vertical, HorizontalFromRight, VerticalFromTop }

public sealed class UiImage : Component
{
    public Color Color = Color.White;
    /// <summary>An image file under the content folder ("ui/key.png"), or a built-in: "circle", "ring".</summary>
    public string? Texture;
    /// <summary>Part of the image shown, 0..1, along <see cref="Fill"/> (a progress bar).</summary>
    public float FillAmount = 1f;
    public FillDirection Fill;
    /// <summary>Blocks the pointer (and lets it reach the widget on this object or its parents).</summary>
    public bool RaycastTarget = true;
    /// <summary>
    /// Corner rounding: 0 is square; up to 1 it is the part of the shorter side's half that is rounded
    /// (1: fully round ends); above 1 it is the corner radius in reference pixels.
    /// </summary>
    public float Rounding;

    /// <summary>The rounding as the fraction of the shorter side's half, for a rectangle of this size.</summary>
    public float RoundnessFor(float width, float height)
    {
        if (Rounding <= 1f) return Math.Max(0f, Rounding);
        var half = Math.Min(width, height) * 0.5f;
        return half <= 0 ? 0 : Math.Clamp(Rounding / half, 0f, 1f);
    }

    /// <summary>Colour multiplied in by a widget on the object (a button's hover and pressed looks).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>The filled part of <paramref name="r"/>.</summary>
    public UiRectangle FilledRect(UiRectangle r)
    {
        var f = Math.Clamp(FillAmount, 0f, 1f);
        return Fill switch
        {
            FillDirection.Vertical => new UiRectangle(r.X, r.Bottom - r.Height * f, r.Width, r.Height * f),
            FillDirection.VerticalFromTop => new UiRectangle(r.X, r.Y, r.Width, r.Height * f),
            FillDirection.HorizontalFromRight => new UiRectangle(r.Right - r.Width * f, r.Y, r.Width * f, r.Height),
            _ => new UiRectangle(r.X, r.Y, r.Width * f, r.Height),
        };
    }
}
