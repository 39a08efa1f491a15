/*
 * Draws the river map with added land use, shrinks or stretches it to the output size, and numbers
 * nine places on it. Render hands LandUse to RiverMap.Draw, so land use is painted in full-size
 * map coordinates, while the tags are drawn afterwards in output pixels. Sites and LandUse give
 * the same course fractions and offsets for farmland, town and wetland; change one and the number
 * no longer points at its patch. The order of Sites must match that of Kinds.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Movies;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Map;

/// <summary>
/// The map survey's picture: the river map without station names, with a town, farmland, a floodplain and a wetland
/// added, and nine places numbered from the source down to the sea. Which kind of place each number is stays out of the
/// picture: that is what the participant answers.
/// </summary>
public static class WatershedMap
{
    public const int Version = 2;
    public const int Width = 720;
    /// <summary>
    /// Multiplying before dividing matters here: in whole numbers, Height / Width alone would lose
    /// the fraction of the ratio.
    /// </summary>
    public const int Height = Width * RiverMap.Height / RiverMap.Width;

    /// <summary>Radius of a number tag in the output picture; the marker image is drawn to ring it.</summary>
    public const float TagRadius = 30;

    /// <summary>
    /// Turns full-size map coordinates into output pixels. The cast keeps the division from being
    /// done in whole numbers.
    /// </summary>
    private const float Scale = Width / (float)RiverMap.Width;

    /// <summary>The kinds of place, in the order of their numbers on the map.</summary>
    public static readonly string[] Kinds =
        ["headwaters", "reservoir", "tributary", "farmland", "confluence", "town", "floodplain", "wetland", "estuary"];

    /// <summary>
    /// The caller receives the bitmap and has to dispose of it; the full-size image is disposed of
    /// here.
    /// </summary>
    public static (SKBitmap Picture, IReadOnlyList<WatershedPlace> Places) Render(IReadOnlyList<PanoramaEntry> stations, FontSet fonts)
    {
        var map = new RiverMap(stations, "");
        var course = map.Course;
        using var full = map.Draw(fonts, labelled: false, beforeRiver: canvas => LandUse(canvas, course));
        var sites = Sites(map);
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        using (var paint = new SKPaint())
            canvas.DrawImage(full, new SKRect(0, 0, Width, Height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        var places = new List<WatershedPlace>();
        for (var i = 0; i < sites.Length; i++)
        {
            var (at, angle) = sites[i];
            // Only the spot is scaled. The tag's distance and size are in output pixels, so they
            // do not change with the size of the river map.
            var spot = new SKPoint(at.X * Scale, at.Y * Scale);
            var rad = angle * Math.PI / 180;
            // The tag stands 56 pixels from its spot. The sine is subtracted because y grows
            // downwards: 90 degrees puts the tag straight above.
            var tag = new SKPoint(spot.X + (float)(Math.Cos(rad) * 56), spot.Y - (float)(Math.Sin(rad) * 56));
            Tag(canvas, fonts, spot, tag, i + 1);
            // The place reports the tag's centre, not the spot's, rounded to whole pixels; the tag
            // itself is drawn unrounded.
            places.Add(new WatershedPlace(i + 1, Kinds[i], MathF.Round(tag.X), MathF.Round(tag.Y)));
        }
        canvas.Flush();
        return (bmp, places);
    }

    // Each place on the full-size map, and the direction (degrees, 0 east, 90 north) in which its tag stands off it.
    private static (SKPoint At, double TagAngle)[] Sites(RiverMap map)
    {
        // The course runs from fraction 0 at the source to its last point at the sea. At least
        // three tributaries are needed, since indexes 1 and 2 are used.
        var course = map.Course;
        var streams = map.Tributaries;
        // Slightly upstream of the station's own fraction, as smaller fractions lie nearer the
        // source.
        var reservoir = RiverCourseLine.StationFraction(1, map.Stations.Count) - 0.022;
        return
        [
            (course.At(0), -20),
            (course.At(reservoir), 180),
            (MapDecor.AlongTributary(streams[1], 1, 0.3), 90),
            (Beside(course, 0.405, 1, 430), 0),
            (streams[2].Join, 200),
            (Beside(course, 0.565, 1, 330), 20),
            (Beside(course, 0.70, -1, 150), 180),
            (Beside(course, 0.86, -1, 360), 160),
            (course.Points[^1], 25),
        ];
    }

    /// <summary>
    /// The offset is purely horizontal, not square to the river: side 1 goes right and -1 left, by
    /// a distance in full-size map units.
    /// </summary>
    private static SKPoint Beside(RiverCourseLine course, double fraction, int side, float distance)
    {
        var p = course.At(fraction);
        return new SKPoint(p.X + side * distance, p.Y);
    }

    private static void LandUse(SKCanvas canvas, RiverCourseLine course)
    {
        // Farmland, Town and Wetland draw from this one generator in turn, so reordering them, or
        // changing how many numbers one takes, alters the look of those after it.
        var rng = new Rng("watershed-land-use");
        // Painted first, so that any patch overlapping the meadow lies on top of it.
        Floodplain(canvas, course);
        Farmland(canvas, rng, Beside(course, 0.405, 1, 430));
        Town(canvas, rng, Beside(course, 0.565, 1, 330));
        Wetland(canvas, rng, Beside(course, 0.86, -1, 360));
    }

    private static void Floodplain(SKCanvas canvas, RiverCourseLine course)
    {
        // The 420-wide stroke reaches 210 to each side of the course, so the floodplain's site,
        // 150 to the left at fraction 0.70, falls inside it.
        using var meadow = new SKPaint { IsAntialias = true, Color = new SKColor(196, 204, 128), Style = SKPaintStyle.Stroke, StrokeWidth = 420, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var band = new SKPath();
        band.MoveTo(course.At(0.665));
        for (var f = 0.67; f <= 0.735; f += 0.005)
            band.LineTo(course.At(f));
        canvas.DrawPath(band, meadow);
    }

    private static void Farmland(SKCanvas canvas, Rng rng, SKPoint c)
    {
        SKColor[] crops = [new(214, 190, 100), new(150, 170, 80), new(170, 130, 80), new(200, 205, 120)];
        using var paint = new SKPaint { IsAntialias = true };
        using var hedge = new SKPaint { IsAntialias = true, Color = new SKColor(70, 100, 50), Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        // The grid is laid out around (0, 0), then moved and tilted as a whole; Restore keeps the
        // tilt from reaching later drawing.
        canvas.Save();
        canvas.Translate(c.X, c.Y);
        canvas.RotateDegrees(-12);
        // Four by four fields, with indexes -2 to 1 centring them on c. Each is 114 by 84 on a
        // pitch of 120 by 90, leaving a gap of 6 for the hedges.
        for (var row = -2; row < 2; row++)
            for (var col = -2; col < 2; col++)
            {
                var r = new SKRect(col * 120, row * 90, col * 120 + 114, row * 90 + 84);
                paint.Color = crops[rng.Int(0, crops.Length)];
                canvas.DrawRect(r, paint);
                canvas.DrawRect(r, hedge);
            }
        canvas.Restore();
    }

    private static void Town(SKCanvas canvas, Rng rng, SKPoint c)
    {
        using var street = new SKPaint { IsAntialias = true, Color = new SKColor(200, 196, 186) };
        using var wall = new SKPaint { IsAntialias = true, Color = new SKColor(236, 228, 214) };
        using var roof = new SKPaint { IsAntialias = true };
        canvas.DrawRect(new SKRect(c.X - 230, c.Y - 10, c.X + 230, c.Y + 10), street);
        canvas.DrawRect(new SKRect(c.X - 10, c.Y - 200, c.X + 10, c.Y + 200), street);
        // These are 44 attempts, not 44 houses: those too near a street are dropped.
        for (var i = 0; i < 44; i++)
        {
            // The range leans left because x is the house's left edge: with a width of 30, houses
            // span -210 to 220 around the centre. The y range leans upwards for the same reason.
            var x = c.X + (float)rng.Range(-210, 190);
            var y = c.Y + (float)rng.Range(-185, 165);
            // Keeps houses off both streets, which reach 10 from the centre lines. At x = c.X -
            // 42, the nearest allowed on the left, the right edge is at -12.
            if (Math.Abs(x + 12 - c.X) < 30 || Math.Abs(y + 10 - c.Y) < 28) continue;
            roof.Color = ColorMath.Mix(new SKColor(170, 70, 50), new SKColor(120, 110, 110), rng.Unit());
            canvas.DrawRect(new SKRect(x, y, x + 30, y + 24), wall);
            canvas.DrawRect(new SKRect(x + 3, y + 3, x + 27, y + 15), roof);
        }
    }

    private static void Wetland(SKCanvas canvas, Rng rng, SKPoint c)
    {
        using var marsh = new SKPaint { IsAntialias = true, Color = new SKColor(96, 150, 100) };
        using var pool = new SKPaint { IsAntialias = true, Color = new SKColor(90, 150, 190) };
        using var reed = new SKPaint { IsAntialias = true, Color = new SKColor(50, 80, 40), Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round };
        // Marsh, pools and reeds are painted in that order, so reeds can stand in front of water.
        canvas.DrawOval(new SKRect(c.X - 260, c.Y - 150, c.X + 260, c.Y + 150), marsh);
        for (var i = 0; i < 18; i++)
        {
            // The point is the pool's top left corner, so the ranges stop short on the right and
            // at the bottom to leave room for its size.
            float x = c.X + (float)rng.Range(-190, 170), y = c.Y + (float)rng.Range(-100, 90);
            canvas.DrawOval(new SKRect(x, y, x + (float)rng.Range(30, 70), y + (float)rng.Range(16, 34)), pool);
        }
        for (var i = 0; i < 90; i++)
        {
            float x = c.X + (float)rng.Range(-220, 220), y = c.Y + (float)rng.Range(-110, 110);
            // A reed rises from its foot, hence the minus on y, and leans up to 6 to either side.
            canvas.DrawLine(x, y, x + (float)rng.Range(-6, 6), y - (float)rng.Range(14, 26), reed);
        }
    }

    private static void Tag(SKCanvas canvas, FontSet fonts, SKPoint spot, SKPoint tag, int number)
    {
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(30, 30, 30) };
        using var line = new SKPaint { IsAntialias = true, Color = new SKColor(30, 30, 30), Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(252, 252, 246) };
        using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(30, 30, 30), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        // The line runs to the tag's centre and must come first, so that the filled disc hides its
        // end.
        canvas.DrawLine(spot, tag, line);
        canvas.DrawCircle(spot, 5, ink);
        // The disc's radius is 23 and its rim reaches 24.5, within the 30 to which MapMarker's
        // halo extends (radius 25 plus half its stroke of 10).
        canvas.DrawCircle(tag, TagRadius - 7, fill);
        canvas.DrawCircle(tag, TagRadius - 7, rim);
        using var font = fonts.Font(31, bold: true);
        // Text is placed by its baseline, so it is lowered by 11 to bring the digit's middle near
        // the tag's centre.
        canvas.DrawText(number.ToString(System.Globalization.CultureInfo.InvariantCulture), tag.X, tag.Y + 11f, SKTextAlign.Center, font, ink);
    }
}
