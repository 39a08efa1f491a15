/*
 * Samples pixels of the rendered UI panel to check its clear corners, light rim, dark fill and
 * suitability for nine-slice stretching.
 */
using FieldTrip.ContentGen.Ui;
using SkiaSharp;

namespace FieldTrip.ContentGen.Tests;

public class PanelTests
{
    /// <summary>
    /// Rendered once and shared by all cases, which must therefore only read it.
    /// </summary>
    private static readonly SKBitmap Panel = PanelRenderer.Render();

    [Theory]
    [InlineData(0, 0, "outside the rounded top-left corner")]
    [InlineData(95, 95, "outside the rounded bottom-right corner")]
    [InlineData(4, 4, "still outside the curve, 4 pixels in")]
    public void Outside_the_rounded_corners_the_panel_is_clear(int x, int y, string where)
    {
        Assert.True(Panel.GetPixel(x, y).Alpha == 0, $"{where}: alpha {Panel.GetPixel(x, y).Alpha}");
    }

    [Theory]
    [InlineData(48, 0)]
    [InlineData(48, 1)]
    [InlineData(0, 48)]
    [InlineData(95, 48)]
    [InlineData(48, 94)]
    public void A_two_pixel_light_rim_runs_round_the_edge(int x, int y)
    {
        var c = Panel.GetPixel(x, y);
        Assert.True(c.Red > 180 && c.Alpha > 200, $"({x}, {y}) is {c}");
    }

    [Fact]
    public void Inside_the_rim_is_the_semi_opaque_dark_fill()
    {
        // Besides the centre, row 3 is sampled, just inside the rim that covers rows 0 and 1.
        Assert.Equal(PanelRenderer.Fill, Panel.GetPixel(48, 48));
        Assert.Equal(PanelRenderer.Fill, Panel.GetPixel(48, 3));
        Assert.InRange(PanelRenderer.Fill.Alpha, 160, 240);
    }

    [Fact]
    public void Between_the_borders_every_row_and_column_is_uniform_so_slicing_stretches_it_faithfully()
    {
        // Slicing stretches only the span from b to n - b. Each row there must match its own pixel
        // at column b, and each column its pixel at row b; i runs over the full size, so the rim
        // is covered too.
        const int b = PanelRenderer.Border, n = PanelRenderer.Size;
        for (var i = 0; i < n; i++)
            for (var j = b; j < n - b; j++)
            {
                Assert.Equal(Panel.GetPixel(b, i), Panel.GetPixel(j, i));
                Assert.Equal(Panel.GetPixel(i, b), Panel.GetPixel(i, j));
            }
    }
}
