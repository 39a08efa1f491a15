using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Panorama;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Photos;

/// <summary>
/// A photo of a station for the photo task: a view 60 degrees wide from its viewpoint towards what
/// the place is known by (north-east over the river, or north-west to the works on the land), with
/// no words in it, so the one picture serves both languages; the scene writes the name under it
/// from the sheet.
/// </summary>
public static class StationPhoto
{
    public const int Version = 1;
    public const int Width = 320;
    public const int Height = 180;
    private const int PanoramaWidth = 3072;
    private const double Degrees = 60;

    // Centre heading and top of the view: the kilns and the furnace stand tall on the land side,
    // west of the river, below the compass letter W at -90 and its figure (elevation 19 up).
    private static readonly (double Centre, double Top) RiverView = (25, 14);
    private static readonly (double Centre, double Top) LandView = (-50, 28);

    public static SKBitmap Render(PanoramaEntry place, FontSet fonts)
    {
        // The titles and subtitle are left off; a signpost keeps the words it would carry.
        var wordless = place with { Title = "", Subtitle = null, Sign = place.Sign ?? place.Title };
        using var panorama = PanoramaRenderer.Render(wordless, PanoramaWidth, fonts);
        var pxPerDegree = PanoramaWidth / 360.0;
        var (centre, topElevation) = place.Has("limekilns") || place.Has("furnace") ? LandView : RiverView;
        var left = (float)(PanoramaWidth * (0.5 + (centre - Degrees / 2) / 360));
        var top = (float)(panorama.Height * (0.5 - topElevation / 180));
        var across = (float)(Degrees * pxPerDegree);
        var down = across * Height / Width;
        var photo = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(photo);
        using var image = SKImage.FromBitmap(panorama);
        using var paint = new SKPaint();
        canvas.DrawImage(image, new SKRect(left, top, left + across, top + down), new SKRect(0, 0, Width, Height),
            new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        // A pale print border, so the photo reads as a print on the dark panel and in a box.
        using var frame = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(240, 236, 224) };
        canvas.DrawRect(new SKRect(3, 3, Width - 3, Height - 3), frame);
        canvas.Flush();
        return photo;
    }
}
