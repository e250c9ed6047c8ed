// Engine rendering: a small picture in memory, 8-bit RGBA rows from the top (a window icon, for one),
// drawn in code so a game needs no image files.
namespace Engine.Rendering;

public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width; Height = height; Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes per pixel (red, green, blue, alpha), row by row from the top.</summary>
    public byte[] Rgba { get; }

    public Color this[int x, int y]
    {
        get { var i = (y * Width + x) * 4; return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f); }
        set
        {
            var i = (y * Width + x) * 4;
            Rgba[i] = ToByte(value.R); Rgba[i + 1] = ToByte(value.G); Rgba[i + 2] = ToByte(value.B); Rgba[i + 3] = ToByte(value.A);
        }
    }

    /// <summary>Fills a rectangle, clipped to the picture.</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
            for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
                this[px, py] = color;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);
}
