using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// A panorama drawn in code for demos and benchmarks when no photographed one is at hand: hue by
/// longitude, a 15° grid, and marks a test can look for (magenta straight ahead, cyan to the
/// right, yellow overhead).
/// </summary>
public static class TestPanorama
{
    public static readonly Color AheadMark = new(255, 0, 255, 255);
    public static readonly Color RightMark = new(0, 255, 255, 255);
    public static readonly Color UpMark = new(255, 255, 0, 255);

    public static Image Generate(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, Color.Black);
        const int bands = 24, rows = 12;
        for (var b = 0; b < bands; b++)
            for (var r = 0; r < rows; r++)
            {
                var hue = b * 360f / bands;
                var value = (b + r) % 2 == 0 ? 0.55f : 0.35f;
                var colour = Raylib.ColorFromHSV(hue, 0.55f, value);
                int x0 = b * width / bands, x1 = (b + 1) * width / bands, y0 = r * height / rows, y1 = (r + 1) * height / rows;
                Raylib.ImageDrawRectangle(ref image, x0, y0, x1 - x0, y1 - y0, colour);
            }
        var line = Math.Max(1, width / 2048);
        for (var b = 0; b < bands; b++) Raylib.ImageDrawRectangle(ref image, b * width / bands, 0, line, height, Color.RayWhite);
        for (var r = 1; r < rows; r++) Raylib.ImageDrawRectangle(ref image, 0, r * height / rows, width, line, Color.RayWhite);
        Mark(ref image, 0.5f, 0.5f, AheadMark);
        Mark(ref image, 0.75f, 0.5f, RightMark);
        Raylib.ImageDrawRectangle(ref image, 0, 0, width, height / 36, UpMark);
        return image;
    }

    // About 4° across, so it fills several pixels at any window size.
    private static void Mark(ref Image image, float u, float v, Color colour)
    {
        var half = Math.Max(2, image.Width / 180);
        Raylib.ImageDrawRectangle(ref image, (int)(u * image.Width) - half, (int)(v * image.Height) - half, half * 2, half * 2, colour);
    }
}
