using SkiaSharp;

namespace FieldTrip.ContentGen.Ui;

/// <summary>
/// The rounded panel behind the narration and the conversation log: a small picture meant to be
/// sliced, its corners (all inside <see cref="Border"/>) kept as drawn however large the panel is.
/// </summary>
public static class PanelRenderer
{
    public const int Version = 1;
    public const int Size = 96;
    public const int Radius = 24;
    public const float RimWidth = 2;

    /// <summary>The slicing border that keeps the whole rounded corner: its radius on every side.</summary>
    public const int Border = Radius;

    /// <summary>The old flat panel colour, so the text on it reads as it did.</summary>
    public static readonly SKColor Fill = new(16, 32, 42, 221);

    public static readonly SKColor Rim = new(214, 228, 236, 235);

    public static SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        using var fill = new SKPaint { IsAntialias = true, Color = Fill };
        canvas.DrawRoundRect(new SKRect(0, 0, Size, Size), Radius, Radius, fill);
        // The rim's stroke is centred on its path: inset by half its width it lies wholly inside the picture.
        var inset = RimWidth / 2;
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = RimWidth, Color = Rim };
        canvas.DrawRoundRect(new SKRect(inset, inset, Size - inset, Size - inset), Radius - inset, Radius - inset, rim);
        canvas.Flush();
        return bmp;
    }
}
