// The game's window icon: a small house, drawn in code so no image file is needed.
using Engine;
using Engine.Rendering;

namespace Game;

public static class GameIcon
{
    public static PixelImage Make()
    {
        var img = new PixelImage(64, 64);
        img.FillRect(14, 30, 36, 28, Rgb(230, 200, 150));                                   // walls
        for (var y = 0; y < 22; y++) img.FillRect(32 - y * 3 / 2 - 2, 8 + y, y * 3 + 4, 1, Rgb(190, 60, 50)); // roof
        img.FillRect(28, 40, 10, 18, Rgb(110, 70, 40));                                     // door
        return img;
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
