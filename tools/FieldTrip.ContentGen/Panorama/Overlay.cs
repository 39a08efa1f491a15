/*
 * Draws text and lines over a panorama, placing them by heading and elevation through Equirect.
 * Sizes are given for a 4096-pixel width and multiplied by eq.Scale, so the overlay looks alike at
 * other widths. Titles, Compass and Grid are independent of each other, and all their text goes
 * through Outlined, which hands the drawing to Wrap.Draw with the image width.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>What helps a person orient: titles on the horizon, compass letters and the heading grid.</summary>
public static class Overlay
{
    private const double TitleElevation = 13.5;
    private const double CompassElevation = 23;
    private const double MaxTitleDegrees = 72;

    public static void Titles(SKCanvas canvas, Equirect eq, FontSet fonts, string title, string? subtitle, IEnumerable<double> headings)
    {
        using var font = fonts.Font(88 * eq.Scale, bold: true);
        var width = font.MeasureText(title);
        var max = (float)(MaxTitleDegrees * eq.PxPerDegree);
        // Text width grows with font size, so one scaling is enough. At 4096 pixels the limit is
        // about 819; a title measuring 1638 drops from size 88 to 44. The subtitle keeps its size.
        if (width > max) font.Size *= max / width;
        using var small = fonts.Font(38 * eq.Scale);
        foreach (var h in headings)
        {
            Outlined(canvas, title, eq.X(h), eq.Y(TitleElevation), font, SKColors.White, eq);
            if (subtitle is not null) Outlined(canvas, subtitle, eq.X(h), eq.Y(TitleElevation - 3.6), small, SKColors.White, eq);
        }
    }

    public static void Compass(SKCanvas canvas, Equirect eq, FontSet fonts, IEnumerable<(string Letter, double Heading)> points)
    {
        using var big = fonts.Font(124 * eq.Scale, bold: true);
        using var small = fonts.Font(34 * eq.Scale, bold: true);
        var yellow = new SKColor(255, 226, 90);
        foreach (var (letter, heading) in points)
        {
            Outlined(canvas, letter, eq.X(heading), eq.Y(CompassElevation), big, yellow, eq);
            // Turns signed headings into compass bearings: -90 becomes 270, and -180 and 180 both
            // read 180.
            Outlined(canvas, $"{(heading + 360) % 360:0}°", eq.X(heading), eq.Y(CompassElevation - 3.4), small, yellow, eq);
        }
    }

    public static void Grid(SKCanvas canvas, Equirect eq, FontSet fonts)
    {
        using var line = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90), Style = SKPaintStyle.Stroke, StrokeWidth = 2 * eq.Scale };
        using var font = fonts.Font(26 * eq.Scale, bold: true);
        // Stops short of 180, which is the same direction as -180 and would repeat that line.
        for (var h = -180; h < 180; h += 15)
            canvas.DrawLine(eq.X(h), eq.Y(75), eq.X(h), eq.Y(-75), line);
        for (var e = -75; e <= 75; e += 15)
            canvas.DrawLine(0, eq.Y(e), eq.Width, eq.Y(e), line);
        for (var h = -180; h < 180; h += 15)
        {
            var text = $"{(h + 360) % 360:000}";
            // Moved right of its line and just below the horizon, so neither grid line runs
            // through the digits.
            Outlined(canvas, text, eq.X(h) + 22 * eq.Scale, eq.Y(-2.6), font, SKColors.White, eq);
        }
    }

    private static void Outlined(SKCanvas canvas, string text, float x, float y, SKFont font, SKColor fill, Equirect eq) =>
        Wrap.Draw(canvas, eq.Width, c =>
        {
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = font.Size * 0.12f, Color = new SKColor(20, 24, 30, 200), StrokeJoin = SKStrokeJoin.Round };
            using var paint = new SKPaint { IsAntialias = true, Color = fill };
            // The stroke goes first so that the fill covers its inner half; about 0.06 of the font
            // size stays visible around each letter.
            c.DrawText(text, x, y, SKTextAlign.Center, font, stroke);
            c.DrawText(text, x, y, SKTextAlign.Center, font, paint);
        });
}
