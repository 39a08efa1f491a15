/*
 * Draws a menu icon, chosen by name, on a transparent bitmap. All shapes use one 96-unit grid, and
 * a canvas scale fits that grid to the pixel size given by PixelsOf. Simple signs go through
 * Glyph, which centres a character, while the others are built from paths, circles and lines.
 * HudArt walks through Names and calls Render for each, so the list and the switch must agree.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Hud;

/// <summary>
/// The head-up menu's icons: white shapes on a transparent ground, 96 x 96 (the page dots 16 x 16), tinted by the image
/// that shows them. Glyphs come from DejaVu Sans; the shapes it lacks are drawn.
/// </summary>
public static class HudIcon
{
    public const int Version = 3;
    public const int Size = 96;

    /// <summary>
    /// A name added here needs a case in Render, or the switch throws when that icon is drawn. A
    /// new name that begins with "dot" also gets the 16-pixel size.
    /// </summary>
    public static readonly string[] Names =
        ["progress", "question", "location", "settings", "convo", "kayak", "menu", "info", "close", "bulb-on", "bulb-off", "lock", "prev", "next", "dot", "dot-on", "tab-idle", "tab-hover", "tab-active"];

    /// <summary>Page dots are shown at their picture's own size, so they are drawn small.</summary>
    public static int PixelsOf(string name) => name.StartsWith("dot", StringComparison.Ordinal) ? 16 : Size;

    public static SKBitmap Render(string name, FontSet fonts)
    {
        var pixels = PixelsOf(name);
        var bmp = new SKBitmap(new SKImageInfo(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        // Lets every case draw in 96-unit coordinates. For a page dot the factor is 16 / 96, so
        // the radius of 30 in "dot-on" becomes 5 pixels.
        canvas.Scale(pixels / (float)Size);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var stroke = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        switch (name)
        {
            case "progress": Glyph(canvas, fonts, "\u2691", fill); break;       // flag
            case "question": Glyph(canvas, fonts, "?", fill, bold: true); break;
            case "settings": Glyph(canvas, fonts, "\u2699", fill); break;       // gear
            case "menu": Glyph(canvas, fonts, "\u2630", fill); break;           // three bars
            case "info": Glyph(canvas, fonts, "i", fill, bold: true); break;
            case "close": Glyph(canvas, fonts, "\u2715", fill); break;
            case "prev": Glyph(canvas, fonts, "\u25C0", fill); break;
            case "next": Glyph(canvas, fonts, "\u25B6", fill); break;
            case "location":
                using (var pin = new SKPath())
                {
                    pin.AddCircle(48, 38, 24);
                    pin.MoveTo(28, 52);
                    pin.LineTo(48, 86);
                    pin.LineTo(68, 52);
                    pin.Close();
                    canvas.DrawPath(pin, fill);
                    // Clear mode erases the white already drawn and leaves a real hole. A
                    // transparent colour in the normal mode would change nothing.
                    using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
                    canvas.DrawCircle(48, 38, 9, hole);
                }
                break;
            case "convo":
                canvas.DrawRoundRect(new SKRect(12, 16, 84, 66), 14, 14, fill);
                using (var tail = new SKPath())
                {
                    // The tail begins at y 60, inside the bubble that ends at 66, so the two join
                    // without a gap.
                    tail.MoveTo(26, 60);
                    tail.LineTo(22, 84);
                    tail.LineTo(46, 62);
                    tail.Close();
                    canvas.DrawPath(tail, fill);
                }
                break;
            case "kayak":
                using (var hull = new SKPath())
                {
                    hull.MoveTo(6, 58);
                    // A quadratic curve reaches only halfway to its control point: at x 48 the
                    // lower edge is at 69 and the upper at 52. The circle drawn below, centred at
                    // 44 with radius 8, just touches that upper edge.
                    hull.QuadTo(48, 80, 90, 58);
                    hull.QuadTo(48, 46, 6, 58);
                    hull.Close();
                    canvas.DrawPath(hull, fill);
                }
                canvas.DrawLine(22, 24, 74, 76, stroke);
                canvas.DrawCircle(48, 44, 8, fill);
                break;
            case "bulb-on":
            case "bulb-off":
                // Both names share this drawing. The unlit bulb has fainter glass and no rays, but
                // the same solid base.
                var lit = name == "bulb-on";
                using (var glass = new SKPaint { IsAntialias = true, Color = lit ? SKColors.White : new SKColor(255, 255, 255, 90) })
                    canvas.DrawCircle(48, 40, 24, glass);
                canvas.DrawRect(new SKRect(38, 62, 58, 80), fill);
                if (lit)
                {
                    // Rays stop short of the glass. The top one ends at y 10, its round cap adds
                    // 3.5, and the glass starts at 16.
                    foreach (var (x1, y1, x2, y2) in new[] { (48f, 4f, 48f, 10f), (14f, 18f, 19f, 22f), (82f, 18f, 77f, 22f), (8f, 44f, 14f, 44f), (88f, 44f, 82f, 44f) })
                        canvas.DrawLine(x1, y1, x2, y2, stroke);
                }
                break;
            case "lock":
                canvas.DrawRoundRect(new SKRect(20, 44, 76, 88), 8, 8, fill);
                using (var shackle = new SKPath())
                {
                    // Starting at 180 degrees and sweeping 180 gives the upper half of the oval,
                    // which ends at its middle height of 35. The two lines below carry the legs on
                    // to 46, just inside the body that starts at 44.
                    shackle.AddArc(new SKRect(30, 14, 66, 56), 180, 180);
                    canvas.DrawPath(shackle, stroke);
                }
                canvas.DrawLine(30, 35, 30, 46, stroke);
                canvas.DrawLine(66, 35, 66, 46, stroke);
                break;
            case "dot":
                // Thinner and half transparent, so the page dot that is not current looks weaker
                // than the solid "dot-on".
                using (var ring = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 140), Style = SKPaintStyle.Stroke, StrokeWidth = 8 })
                    canvas.DrawCircle(48, 48, 22, ring);
                break;
            case "dot-on": canvas.DrawCircle(48, 48, 30, fill); break;
            // The three tabs bring their own colours instead of white and differ in nothing else.
            case "tab-idle": Tab(canvas, new SKColor(42, 58, 72)); break;
            case "tab-hover": Tab(canvas, new SKColor(30, 90, 160)); break;
            case "tab-active": Tab(canvas, new SKColor(222, 182, 56)); break;
            default: throw new ArgumentException($"no icon named {name}", nameof(name));
        }
        canvas.Flush();
        return bmp;
    }

    private static void Tab(SKCanvas canvas, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        // The top 8 rows stay transparent, while the shape fills the full width and reaches the
        // bottom edge.
        canvas.DrawRoundRect(new SKRect(0, 8, Size, Size), 16, 16, paint);
    }

    private static void Glyph(SKCanvas canvas, FontSet fonts, string text, SKPaint paint, bool bold = false)
    {
        using var font = fonts.Font(72, bold);
        font.MeasureText(text, out var bounds, paint);
        // Centres the visible ink rather than the text's advance width or line height. With bounds
        // from 4 to 44 across, MidX is 24, so the text starts at 24 and its ink spans 28 to 68,
        // the same distance from both sides. The vertical bounds are measured from the baseline,
        // so the same subtraction gives the baseline's y.
        canvas.DrawText(text, Size / 2f - bounds.MidX, Size / 2f - bounds.MidY, font, paint);
    }
}
