using SkiaSharp;

namespace FieldTrip.ContentGen.Tablet;

/// <summary>
/// Draws the tablet's pictures. The dial carries no letters (the quarter panels name the direction
/// in the participant's language): four coloured quarters and ticks, drawn so that the quarter the
/// participant faces comes under the fixed needle at the top as the dial turns against the heading,
/// which puts north-east at the upper left and north-west at the upper right of the unturned dial.
/// </summary>
public static class TabletPicture
{
    public const int Version = 1;

    public static readonly string[] Names = ["icon", "body", "dial", "needle", "marker", "ring", "heron", "otter", "kayaker"];

    /// <summary>The quarters' colours, north-east, south-east, south-west, north-west, as the panels' swatches show them.</summary>
    public static readonly SKColor[] QuarterColours = [new(0x3F, 0x8F, 0xD8), new(0x2E, 0xA0, 0x7A), new(0xD8, 0x9A, 0x32), new(0xB0, 0x5A, 0xC8)];

    public static SKBitmap Render(string name)
    {
        var (w, h) = name switch { "icon" => (96, 96), "body" => (128, 128), "needle" => (64, 64), "marker" => (64, 64), _ => (256, 256) };
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        switch (name)
        {
            case "icon": Icon(c); break;
            case "body": Body(c); break;
            case "dial": Dial(c); break;
            case "needle": Needle(c); break;
            case "marker": Marker(c); break;
            case "ring": Ring(c); break;
            default: Avatar(c, name); break;
        }
        return bmp;
    }

    private static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour };

    private static SKPaint Stroke(SKColor colour, float width) =>
        new() { IsAntialias = true, Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    // The open button's icon: a white tablet outline with its home dot, tinted by the image.
    private static void Icon(SKCanvas c)
    {
        using var edge = Stroke(SKColors.White, 7);
        c.DrawRoundRect(new SKRect(24, 12, 72, 84), 8, 8, edge);
        using var dot = Fill(SKColors.White);
        c.DrawCircle(48, 72, 5, dot);
        c.DrawRect(new SKRect(32, 22, 64, 60), dot);
    }

    // A dark slate with a lighter bezel; sliced with a 32 px border.
    private static void Body(SKCanvas c)
    {
        using var bezel = Fill(new SKColor(0x1A, 0x22, 0x2A, 0xF4));
        c.DrawRoundRect(new SKRect(2, 2, 126, 126), 26, 26, bezel);
        using var screen = Fill(new SKColor(0x24, 0x34, 0x44, 0xF4));
        c.DrawRoundRect(new SKRect(12, 12, 116, 116), 16, 16, screen);
        using var edge = Stroke(new SKColor(0x8A, 0xA8, 0xC0, 0xC0), 3);
        c.DrawRoundRect(new SKRect(3.5f, 3.5f, 124.5f, 124.5f), 25, 25, edge);
    }

    private static void Dial(SKCanvas c)
    {
        const float cx = 128, cy = 128, r = 120;
        using var rim = Fill(new SKColor(0x10, 0x18, 0x20));
        c.DrawCircle(cx, cy, r + 6, rim);
        // Quarter k is centred at 45 + 90 k degrees of heading; on the unturned dial a heading d lies
        // at d degrees anticlockwise from the top.
        for (var k = 0; k < 4; k++)
        {
            using var paint = Fill(QuarterColours[k]);
            using var path = new SKPath();
            path.MoveTo(cx, cy);
            // Skia's angles run clockwise from +x; anticlockwise from the top by d is -90 - d.
            var centre = -90f - (45f + 90f * k);
            path.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), centre - 45f, 90f, false);
            path.Close();
            c.DrawPath(path, paint);
        }
        using var tick = Stroke(SKColors.White.WithAlpha(0xD0), 3);
        for (var d = 0; d < 360; d += 15)
        {
            var a = (-90f - d) * MathF.PI / 180f;
            var inner = d % 90 == 0 ? r - 30 : r - 14;
            c.DrawLine(cx + MathF.Cos(a) * inner, cy + MathF.Sin(a) * inner, cx + MathF.Cos(a) * (r - 2), cy + MathF.Sin(a) * (r - 2), tick);
        }
        using var hub = Fill(new SKColor(0x10, 0x18, 0x20));
        c.DrawCircle(cx, cy, 26, hub);
        using var hubEdge = Stroke(SKColors.White, 3);
        c.DrawCircle(cx, cy, 26, hubEdge);
    }

    // A yellow wedge pointing down onto the dial's rim.
    private static void Needle(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(8, 6);
        path.LineTo(56, 6);
        path.LineTo(32, 60);
        path.Close();
        using var fill = Fill(new SKColor(0xFF, 0xD0, 0x20));
        c.DrawPath(path, fill);
        using var edge = Stroke(new SKColor(0x20, 0x18, 0x00), 3);
        c.DrawPath(path, edge);
    }

    // White, tinted by the image that shows it.
    private static void Marker(SKCanvas c)
    {
        using var fill = Fill(SKColors.White);
        c.DrawCircle(32, 32, 29, fill);
    }

    // A dashed ring that shows it turns.
    private static void Ring(SKCanvas c)
    {
        using var dash = Stroke(new SKColor(0xFF, 0xE0, 0x80, 0xD0), 8);
        for (var k = 0; k < 12; k++)
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(12, 12, 244, 244), k * 30f, 18f);
            c.DrawPath(arc, dash);
        }
    }

    private static void Avatar(SKCanvas c, string name)
    {
        var ground = name switch { "heron" => new SKColor(0x5C, 0x8F, 0xB8), "otter" => new SKColor(0x4E, 0x9A, 0x6A), _ => new SKColor(0xD0, 0x8A, 0x3C) };
        using var disc = Fill(ground);
        c.DrawCircle(128, 128, 104, disc);
        using var ink = Fill(new SKColor(0x1C, 0x24, 0x2C));
        using var light = Fill(new SKColor(0xF4, 0xF0, 0xE6));
        using var line = Stroke(new SKColor(0x1C, 0x24, 0x2C), 8);
        switch (name)
        {
            case "heron":
                c.DrawOval(new SKRect(92, 112, 172, 168), light);          // body
                c.DrawLine(150, 120, 160, 70, Stroke(new SKColor(0xF4, 0xF0, 0xE6), 12)); // neck
                c.DrawCircle(160, 64, 14, light);                            // head
                using (var beak = new SKPath())
                {
                    beak.MoveTo(170, 60);
                    beak.LineTo(206, 70);
                    beak.LineTo(170, 70);
                    beak.Close();
                    c.DrawPath(beak, Fill(new SKColor(0xF0, 0xB0, 0x30)));
                }
                c.DrawLine(120, 166, 116, 210, line);                        // legs
                c.DrawLine(140, 166, 144, 210, line);
                c.DrawCircle(163, 61, 3, ink);
                break;
            case "otter":
                var brown = new SKColor(0x6B, 0x46, 0x2A);
                c.DrawOval(new SKRect(72, 120, 184, 200), Fill(brown));     // body
                c.DrawCircle(128, 96, 40, Fill(brown));                     // head
                c.DrawCircle(98, 66, 10, Fill(brown));                      // ears
                c.DrawCircle(158, 66, 10, Fill(brown));
                c.DrawOval(new SKRect(104, 98, 152, 128), Fill(new SKColor(0xD8, 0xC0, 0xA0))); // muzzle
                c.DrawCircle(114, 88, 5, ink);
                c.DrawCircle(142, 88, 5, ink);
                c.DrawCircle(128, 104, 6, ink);
                break;
            default:
                c.DrawOval(new SKRect(40, 150, 216, 182), Fill(new SKColor(0xE0, 0x40, 0x30)));  // kayak
                c.DrawCircle(128, 100, 20, light);                                              // head
                c.DrawRect(new SKRect(112, 118, 144, 156), Fill(new SKColor(0x30, 0x60, 0xC0)));  // jacket
                c.DrawLine(64, 170, 192, 100, Stroke(new SKColor(0x1C, 0x24, 0x2C), 6));        // paddle
                c.DrawOval(new SKRect(52, 162, 78, 186), ink);
                c.DrawOval(new SKRect(180, 88, 206, 112), ink);
                break;
        }
    }
}
