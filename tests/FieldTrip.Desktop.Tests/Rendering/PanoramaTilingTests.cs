/*
 * Checks the plan that splits a panorama too large for one texture into tiles, by its tile count,
 * sizes, positions and texture coordinates.
 */
using FieldTrip.Desktop.Rendering;

namespace FieldTrip.Desktop.Tests.Rendering;

public class PanoramaTilingTests
{
    [Theory]
    [InlineData(8192, 4096, 16384, 1, 1)]
    [InlineData(8192, 4096, 8192, 1, 1)]
    [InlineData(16384, 8192, 8192, 2, 1)]
    [InlineData(32768, 16384, 16384, 2, 1)]
    [InlineData(20000, 10000, 8192, 3, 2)]
    public void Tiles_fit_the_limit_and_cover_the_image_exactly_once(int width, int height, int max, int cols, int rows)
    {
        var tiles = PanoramaTiling.Plan(width, height, max);

        Assert.Equal(cols * rows, tiles.Count);
        Assert.All(tiles, t => Assert.True(t.Width <= max && t.Height <= max));
        // Equal total area, together with the overlap check below, rules out gaps for tiles that
        // stay inside the image. At 20000×10000 with a limit of 8192 that takes 3 by 2 tiles.
        Assert.Equal((long)width * height, tiles.Sum(t => (long)t.Width * t.Height));
        foreach (var a in tiles)
            foreach (var b in tiles.Where(b => b != a))
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a} overlaps {b}");
        Assert.All(tiles, t => Assert.Equal(t.X / (float)width, t.Uv.U0, 6));
        Assert.Equal(1f, tiles.Max(t => t.Uv.U1));
    }
}
