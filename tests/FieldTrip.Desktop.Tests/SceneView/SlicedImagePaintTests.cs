/*
 * Checks nine-slice drawing with a small picture generated for the purpose. The test writes the
 * picture to a temporary folder, places it on a canvas as a sliced image beside a second sprite
 * whose file does not exist, paints the canvas through the GPU fixture and compares chosen pixels
 * with colours worked out by hand. The sample points sit just inside and just past each edge, so a
 * wrong slice size or a plain stretch changes at least one of them.
 */
using System.Numerics;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using SkiaSharp;
using Color = Raylib_cs.Color;
using EngineColor = FieldTrip.Engine.Rendering.Color;
using Image = FieldTrip.Engine.UI.Image;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>A sliced panel painted far larger than its picture on a screen-space canvas of scale 2, read back pixel by pixel.</summary>
[Collection(GpuCollection.Name)]
public sealed class SlicedImagePaintTests(GpuFixture gpu) : IDisposable
{
    private const int W = 480, H = 200, Scale = 2;
    /// <summary>
    /// xUnit makes a new instance for each test, so the folder is created per test and removed by
    /// Dispose.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("sliced");

    public void Dispose() => _dir.Delete(recursive: true);

    [DisplayFact]
    public void Corners_keep_their_size_edges_their_thickness_and_the_centre_its_tinted_fill()
    {
        var panel = new Sprite("panel", 32, 32, PanelPicture(), SpriteBorder.All(8));
        // This file is not written, which brings up the grey placeholder.
        var missing = new Sprite("gone", 32, 32, Path.Combine(_dir.FullName, "gone.png"), SpriteBorder.All(8));
        var scenes = new CodeSceneSource().Add("ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas", null);
            var c = canvas.AddComponent<Canvas>();
            (c.RenderMode, c.ScaleFactor) = (RenderMode.ScreenSpaceOverlay, Scale);
            // Positions count from the canvas centre in canvas units, 240 x 100 here. The panel's
            // centre at x = -40 is unit 80, pixel 160, and its 140 units span 280 pixels, from 20
            // to 300.
            void Sliced(Sprite sprite, Vector2 at, Vector2 size, EngineColor colour)
            {
                var o = scene.CreateObject(sprite.Name, canvas.Transform);
                var rect = o.AddComponent<RectTransform>();
                (rect.AnchoredPosition, rect.SizeDelta) = (at, size);
                var image = o.AddComponent<Image>();
                (image.Sprite, image.Type, image.Color) = (sprite, ImageType.Sliced, colour);
            }
            // 280 x 160 pixels from (20, 20), y counted from the top; the missing one 120 x 80 from (340, 60).
            Sliced(panel, new Vector2(-40, 0), new Vector2(140, 80), new EngineColor(1, 0.5f, 1));
            // White leaves the placeholder's grey untinted.
            Sliced(missing, new Vector2(80, 0), new Vector2(60, 40), EngineColor.White);
        });
        var pixels = CanvasRender.Paint(gpu, scenes, W, H, fontPixels: 32);

        // The picture: a 4-pixel red rim, green inside, its 4 x 4 corners cut away; border 8.
        // At scale 2 the rim is 8 pixels thick and each cut corner 8 x 8, however large the panel.
        var red = new Color(255, 0, 0, 255);
        // The tint halves green alone: 255 x 0.5 rounds to 128, while the rim's red is multiplied
        // by 1 and stays 255.
        var tintedGreen = new Color(0, 128, 0, 255);
        var (black, grey) = (new Color(0, 0, 0, 255), new Color(128, 128, 128, 255));
        (int X, int Y, Color Colour, string Where)[] expected =
        [
            (22, 22, black, "cut-away top-left corner"),
            (297, 177, black, "cut-away bottom-right corner"),
            (22, 30, red, "rim just below the cut corner (a stretched picture would still be cut away here)"),
            (30, 30, tintedGreen, "fill inside the corner piece"),
            (160, 23, red, "top edge, 3 pixels in"),
            (160, 26, red, "top edge, 6 pixels in"),
            (160, 31, tintedGreen, "past the top edge's 8 pixels"),
            (23, 100, red, "left edge"), (31, 100, tintedGreen, "past the left edge"),
            (296, 100, red, "right edge"), (288, 100, tintedGreen, "past the right edge"),
            (160, 176, red, "bottom edge"), (160, 169, tintedGreen, "past the bottom edge"),
            (160, 100, tintedGreen, "centre, in the image's tint"),
            (345, 65, grey, "a missing picture's placeholder"),
        ];
        // At (22, 30), 10 pixels below the panel's top, scale 2 reads picture row 5, which is rim.
        // Stretching 32 rows over 160 pixels would read row 2, inside the cut corner.
        Assert.All(expected, e => PixelAssert.IsNear(e.Colour, pixels[e.X, e.Y], e.Where, tolerance: 12));
    }

    private string PanelPicture()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(32, 32, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                // Distances to the nearest side, so one test serves all four corners: x = 29 gives
                // 2. Then (2, 2) is transparent, (2, 10) red and (5, 5) green, although it still
                // lies within the border of 8.
                int dx = Math.Min(x, 31 - x), dy = Math.Min(y, 31 - y);
                bitmap.SetPixel(x, y, dx < 4 && dy < 4 ? SKColors.Transparent : dx < 4 || dy < 4 ? SKColors.Red : new SKColor(0, 255, 0));
            }
        var file = Path.Combine(_dir.FullName, "panel.png");
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // The braceless using closes the stream here, so the file is complete before its path is
        // returned.
        using (var stream = File.Create(file)) data.SaveTo(stream);
        return file;
    }
}
