using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>Draws a shape three times, one image width apart, so that it continues across the seam at south.</summary>
public static class Wrap
{
    public static void Draw(SKCanvas canvas, int width, Action<SKCanvas> draw)
    {
        foreach (var offset in new[] { -width, 0, width })
        {
            canvas.Save();
            canvas.Translate(offset, 0);
            draw(canvas);
            canvas.Restore();
        }
    }
}
