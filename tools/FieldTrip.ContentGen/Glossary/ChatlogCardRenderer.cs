using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Glossary;

/// <summary>
/// A 512 x 320 conversation log card: the topic's picture above, its title in one language below,
/// with a language badge and colour so that the English and Spanish cards never pass for each other.
/// </summary>
public static class ChatlogCardRenderer
{
    public const int Version = 1;
    public const int Width = 512;
    public const int Height = 320;

    /// <summary>The file suffixes, as the log component names its fields.</summary>
    public const string English = "EN";
    public const string Spanish = "SP";

    private const float ArtScale = 0.45f;
    private const float BandTop = 206;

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
        canvas.Translate((Width - artW) / 2, 12);
        canvas.Scale(ArtScale);
        canvas.ClipRect(new SKRect(0, 0, 512, 400));
        using (var sketch = new Sketch(canvas)) ChatlogArt.Draw(topic.Id, sketch);
        canvas.Restore();

        using var fill = new SKPaint { IsAntialias = true, Color = accent };
        canvas.DrawRect(0, BandTop, Width, Height - BandTop, fill);
        canvas.DrawRoundRect(new SKRect(Width - 92, 14, Width - 16, 62), 10, 10, fill);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using (var badge = fonts.Font(34, bold: true))
            canvas.DrawText(spanish ? "ES" : "EN", Width - 54, 51, SKTextAlign.Center, badge, ink);

        DrawTitle(canvas, Title(topic, language), fonts, ink);

        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = accent };
        canvas.DrawRect(4, 4, Width - 8, Height - 8, frame);
        canvas.Flush();
        return bmp;
    }

    // Long agency names go onto two lines before the type is shrunk, so they stay readable from afar.
    private static void DrawTitle(SKCanvas canvas, string title, FontSet fonts, SKPaint ink)
    {
        const float room = Width - 40;
        using var font = fonts.Font(46, bold: true);
        string[] lines = [title];
        if (font.MeasureText(title) > room && title.Contains(' '))
        {
            var words = title.Split(' ');
            lines = Enumerable.Range(1, words.Length - 1)
                .Select(k => new[] { string.Join(' ', words[..k]), string.Join(' ', words[k..]) })
                .MinBy(l => Math.Max(font.MeasureText(l[0]), font.MeasureText(l[1])))!;
            font.Size = 38;
        }
        var widest = lines.Max(l => font.MeasureText(l));
        if (widest > room) font.Size *= room / widest;
        var lineHeight = font.Size * 1.15f;
        var first = BandTop + (Height - BandTop - lineHeight * lines.Length) / 2 + font.Size * 0.95f;
        for (var i = 0; i < lines.Length; i++)
            canvas.DrawText(lines[i], Width / 2f, first + i * lineHeight, SKTextAlign.Center, font, ink);
    }
}
