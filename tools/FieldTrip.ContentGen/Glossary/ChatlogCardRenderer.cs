using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Glossary;

/// <summary>
/// A 512 x 320 conversation log card: the topic's picture on a ground of its language's colour, so
/// that the English and Spanish cards never pass for each other. The card carries no words: the
/// board shows a card small, and its title beside it as a text of its own, from the narration
/// sheet, at a size that can be read.
/// </summary>
public static class ChatlogCardRenderer
{
    public const int Version = 2;
    public const int Width = 512;
    public const int Height = 320;

    /// <summary>The file suffixes, as the log component names its fields.</summary>
    public const string English = "EN";
    public const string Spanish = "SP";

    private const float ArtScale = 0.6f;

    public static string Title(ChatTopic topic, string language) => language == Spanish ? topic.Spanish : topic.English;

    public static SKBitmap Render(ChatTopic topic, string language, FontSet fonts)
    {
        var spanish = language == Spanish;
        var accent = spanish ? new SKColor(168, 64, 36) : new SKColor(28, 78, 148);
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(spanish ? new SKColor(252, 242, 230) : new SKColor(236, 242, 250));

        var artW = 512 * ArtScale;
        canvas.Save();
        canvas.Translate((Width - artW) / 2, 18);
        canvas.Scale(ArtScale);
        canvas.ClipRect(new SKRect(0, 0, 512, 470));
        using (var sketch = new Sketch(canvas)) ChatlogArt.Draw(topic.Id, sketch);
        canvas.Restore();

        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = accent };
        canvas.DrawRect(4, 4, Width - 8, Height - 8, frame);
        canvas.Flush();
        return bmp;
    }
}
