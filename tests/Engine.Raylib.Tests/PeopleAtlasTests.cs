using System.Numerics;
using Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Engine.Raylib.Tests;

using Raylib = Raylib_cs.Raylib;

/// <summary>The people's shared texture: each tile keeps its own picture at every mip level, and coordinates land in their tile.</summary>
public sealed class PeopleAtlasTests
{
    [Theory]
    [InlineData(0, 0f, 0f, 0f, 0f)]
    [InlineData(0, 1f, 1f, 0.25f, 0.5f)]
    [InlineData(3, 0.5f, 0.5f, 0.875f, 0.25f)]
    [InlineData(5, 0.25f, 0.75f, 0.3125f, 0.875f)]
    [InlineData(6, -0.5f, 1.5f, 0.5f, 1f)] // outside the picture: held at its edge, never in a neighbour
    public void Coordinates_land_inside_their_tile(int tile, float u, float v, float au, float av)
    {
        var at = SkinnedModels.IntoTile(tile, new Vector2(u, v));
        Assert.Equal(au, at.X, 5);
        Assert.Equal(av, at.Y, 5);
    }

    [Fact]
    public void Every_mip_level_of_a_tile_holds_only_its_own_picture()
    {
        // neighbours of very different colours: any level averaging across a tile edge shows as a mixed pixel
        var colours = new[] { new Raylib_cs.Color(255, 0, 0, 255), new Raylib_cs.Color(0, 0, 255, 255), new Raylib_cs.Color(0, 255, 0, 255), new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(10, 20, 30, 255) };
        var tiles = new[] { 0, 1, 2, 4, 7 };
        using var models = new SkinnedModels();
        for (var i = 0; i < tiles.Length; i++)
        {
            var img = Raylib.GenImageColor(SkinnedModels.TileSize, SkinnedModels.TileSize, colours[i]);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8); // PNGs without alpha come in as RGB
            models.AddTile(tiles[i], ref img);
            Raylib.UnloadImage(img);
        }
        for (var level = 0; SkinnedModels.TileSize >> level >= 1; level++)
        {
            var side = SkinnedModels.TileSize >> level;
            var width = SkinnedModels.TilesX * side;
            var pixels = models.AtlasLevel(level);
            Assert.Equal(width * SkinnedModels.TilesY * side * 4, pixels.Length);
            for (var i = 0; i < tiles.Length; i++)
            {
                int ox = tiles[i] % SkinnedModels.TilesX * side, oy = tiles[i] / SkinnedModels.TilesX * side;
                foreach (var (x, y) in new[] { (0, 0), (side - 1, 0), (0, side - 1), (side - 1, side - 1), (side / 2, side / 2) })
                {
                    var at = ((oy + y) * width + ox + x) * 4;
                    Assert.True(pixels[at] == colours[i].R && pixels[at + 1] == colours[i].G && pixels[at + 2] == colours[i].B,
                        $"level {level}, tile {tiles[i]}, pixel ({x}, {y}) is ({pixels[at]}, {pixels[at + 1]}, {pixels[at + 2]})");
                }
            }
        }
    }
}
