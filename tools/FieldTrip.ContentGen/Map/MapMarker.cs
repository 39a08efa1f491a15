using SkiaSharp;

namespace FieldTrip.ContentGen.Map;

/// <summary>
/// The marker ringed round a number on the watershed map while its question is unanswered: a white ring with a soft
/// halo on a transparent ground, so the image showing it can tint it.
/// </summary>
public static class MapMarker
{
    public const int Version = 1;
    public const int Size = 64;

    public static SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var c = Size / 2f;
        using var halo = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90), Style = SKPaintStyle.Stroke, StrokeWidth = 10 };
        using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        canvas.DrawCircle(c, c, c - 7, halo);
        canvas.DrawCircle(c, c, c - 7, ring);
        canvas.Flush();
        return bmp;
    }
}
