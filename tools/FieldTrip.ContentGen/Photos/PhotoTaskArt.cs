using SkiaSharp;

namespace FieldTrip.ContentGen.Photos;

/// <summary>
/// The photo task's two plain pictures: the empty box (a dashed outline round a faint picture
/// sign, what a box shows before a drop and after a reset) and the frame round a chosen photo
/// (sliced, so it fits any photo).
/// </summary>
public static class PhotoTaskArt
{
    public const int Version = 1;
    public const int EmptyWidth = 320;
    public const int EmptyHeight = 180;
    public const int FrameSize = 48;

    /// <summary>The chosen frame's slicing border: the whole ring lies inside it.</summary>
    public const int FrameBorder = 16;

    public static SKBitmap Empty()
    {
        var bmp = new SKBitmap(new SKImageInfo(EmptyWidth, EmptyHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(20, 40, 52, 255));
        var pale = new SKColor(200, 214, 222, 200);
        using var dash = SKPathEffect.CreateDash([18, 12], 0);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = pale, PathEffect = dash };
        canvas.DrawRoundRect(new SKRect(8, 8, EmptyWidth - 8, EmptyHeight - 8), 14, 14, outline);
        // A faint picture sign: a frame, a hill and a sun.
        var cx = EmptyWidth / 2f;
        var cy = EmptyHeight / 2f;
        using var sign = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = pale.WithAlpha(120) };
        canvas.DrawRoundRect(new SKRect(cx - 42, cy - 30, cx + 42, cy + 30), 6, 6, sign);
        using var hill = new SKPath();
        hill.MoveTo(cx - 38, cy + 26);
        hill.LineTo(cx - 10, cy - 4);
        hill.LineTo(cx + 8, cy + 12);
        hill.LineTo(cx + 20, cy + 2);
        hill.LineTo(cx + 38, cy + 26);
        canvas.DrawPath(hill, sign);
        canvas.DrawCircle(cx + 20, cy - 14, 7, sign);
        canvas.Flush();
        return bmp;
    }

    public static SKBitmap ChosenFrame()
    {
        var bmp = new SKBitmap(new SKImageInfo(FrameSize, FrameSize, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        // Sky blue, not the focus ring's amber, so "chosen" and "focused" read apart.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(79, 195, 247) };
        canvas.DrawRoundRect(new SKRect(4, 4, FrameSize - 4, FrameSize - 4), 8, 8, ring);
        canvas.Flush();
        return bmp;
    }
}
