using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Panorama;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Hud;

/// <summary>
/// A gallery photo of a place: a view cut from its panorama, looking downstream-east from heading
/// 15 to 75 degrees (the river and the place's title lie there; the orientation mark at
/// heading 0 and the compass letters at 90 do not), a band from 24 degrees above the horizon down.
/// </summary>
public static class GalleryPicture
{
    public const int Version = 3;
    public const int Width = 512;
    public const int Height = 288;
    private const int PanoramaWidth = 3072;
    private const double FromHeading = 15;
    private const double TopElevation = 24;

    public static SKBitmap Render(PanoramaEntry place, FontSet fonts)
    {
        using var panorama = PanoramaRenderer.Render(place, PanoramaWidth, fonts);
        var left = (int)(PanoramaWidth * (0.5 + FromHeading / 360));
        var top = (int)(panorama.Height * (0.5 - TopElevation / 180));
        var photo = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(photo);
        canvas.DrawBitmap(panorama, new SKRect(left, top, left + Width, top + Height), new SKRect(0, 0, Width, Height));
        // A thin pale frame, so the photo reads as a print on the dark page.
        using var frame = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(240, 236, 224) };
        canvas.DrawRect(new SKRect(3, 3, Width - 3, Height - 3), frame);
        canvas.Flush();
        return photo;
    }
}
