/*
 * Paints the parts of the river map onto a canvas the caller supplies, in map pixels. The river
 * course ties them together: forests, mountains, sea, side streams, reservoir and labels take
 * their positions from it or keep clear of it. Nothing is stored between calls, so the caller's
 * order decides what covers what; side streams, for instance, end on the river's centreline, and
 * drawing the river after them hides the joints. Where chance is involved it comes from the rng
 * passed in, so adding or reordering its calls changes what is drawn afterwards.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>The pieces of the river map, each drawn once into the map picture.</summary>
public static class MapDecor
{
    /// <summary>
    /// The side streams, the reservoir and the river share these two colours, so they merge into
    /// one body of water where they meet.
    /// </summary>
    private static readonly SKColor Water = new(70, 140, 200);
    private static readonly SKColor WaterEdge = new(40, 90, 140);

    /// <summary>
    /// Scatters 70 clumps of 26 circles beside random points of the course. A circle reaches at
    /// most 90 + 26 = 116 px sideways from its clump's centre, just short of the smallest offset of
    /// 120, so a clump stays to one side of the point it was placed from. The river may still bend
    /// under it higher up or lower down.
    /// </summary>
    public static void Forests(SKCanvas canvas, Rng rng, RiverCourseLine course)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 70; i++)
        {
            var along = course.At(rng.Unit());
            var side = rng.Unit() < 0.5 ? -1 : 1;
            var cx = along.X + side * (float)rng.Range(120, 700);
            var cy = along.Y + (float)rng.Range(-200, 200);
            for (var k = 0; k < 26; k++)
            {
                paint.Color = ColorMath.Mix(new SKColor(40, 90, 45), new SKColor(60, 110, 55), rng.Unit());
                canvas.DrawCircle(cx + (float)rng.Range(-90, 90), cy + (float)rng.Range(-70, 70), (float)rng.Range(12, 26), paint);
            }
        }
    }

    /// <summary>
    /// Makes 40 attempts in the northern part of the map and skips those too near the river, so
    /// fewer mountains than that may appear.
    /// </summary>
    public static void Mountains(SKCanvas canvas, Rng rng, RiverCourseLine course)
    {
        using var rock = new SKPaint { IsAntialias = true, Color = new SKColor(120, 110, 100) };
        using var shade = new SKPaint { IsAntialias = true, Color = new SKColor(90, 82, 76) };
        using var snow = new SKPaint { IsAntialias = true, Color = new SKColor(245, 245, 248) };
        for (var i = 0; i < 40; i++)
        {
            // The three values are drawn before the distance test, so a skipped mountain uses up
            // as many random numbers as a drawn one.
            float x = (float)rng.Range(60, RiverMap.Width - 60), y = (float)rng.Range(30, 620), s = (float)rng.Range(60, 130);
            var foot = new SKPoint(x, y + s * 0.3f);
            // Bigger mountains need more room: with s = 100, a course point closer than 170 px to
            // the foot rules the spot out.
            if (course.Points.Any(p => SKPoint.Distance(p, foot) < s + 70)) continue;
            using var left = Tri(x - s, y + s * 0.8f, x, y - s * 0.6f, x, y + s * 0.8f);
            using var right = Tri(x, y - s * 0.6f, x + s, y + s * 0.8f, x, y + s * 0.8f);
            // The cap's lower edge is 0.54 s below the peak, where the mountain is about 0.39 s
            // wide on either side; 0.32 s keeps the snow inside the rock.
            using var cap = Tri(x - s * 0.32f, y - s * 0.06f, x, y - s * 0.6f, x + s * 0.32f, y - s * 0.06f);
            canvas.DrawPath(left, rock);
            canvas.DrawPath(right, shade);
            canvas.DrawPath(cap, snow);
        }
    }

    /// <summary>
    /// Fills the area between a wavy shoreline and the map's bottom edge, with a bay where the
    /// river ends.
    /// </summary>
    public static void Sea(SKCanvas canvas, RiverCourseLine course)
    {
        var mouth = course.Points[^1];
        using var path = new SKPath();
        path.MoveTo(0, RiverMap.Height);
        for (var x = 0; x <= RiverMap.Width; x += 20)
        {
            // A bell curve centred on the mouth: it lifts the shore by 170 px there and by about
            // 63 px at 420 px to either side. At the mouth the shore thus lies 86 to 134 px above
            // the river's last point, so the river runs into the sea instead of stopping at its
            // edge.
            var bay = 170 * Math.Exp(-Math.Pow((x - mouth.X) / 420.0, 2));
            path.LineTo(x, (float)(mouth.Y + 60 - bay + 24 * Math.Sin(x / 130.0)));
        }
        path.LineTo(RiverMap.Width, RiverMap.Height);
        path.Close();
        using var sand = new SKPaint { IsAntialias = true, Color = new SKColor(222, 206, 160), Style = SKPaintStyle.Stroke, StrokeWidth = 36 };
        using var sea = new SKPaint { IsAntialias = true, Color = new SKColor(56, 120, 184) };
        // The sand goes first: the sea then covers the inner half of the 36 px stroke and leaves
        // an 18 px beach.
        canvas.DrawPath(path, sand);
        canvas.DrawPath(path, sea);
        using var wave = new SKPaint { IsAntialias = true, Color = new SKColor(120, 175, 220), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (var y = (int)mouth.Y + 120; y < RiverMap.Height; y += 55)
            for (var x = 60 + y % 110; x < RiverMap.Width; x += 220)
                canvas.DrawArc(new SKRect(x, y, x + 60, y + 24), 200, 140, false, wave);
    }

    /// <summary>Draws the side streams and returns each one's source and where it joins the river.</summary>
    public static IReadOnlyList<(SKPoint Start, SKPoint Join)> Tributaries(SKCanvas canvas, Rng rng, RiverCourseLine course)
    {
        var streams = new List<(SKPoint Start, SKPoint Join)>();
        using var edge = new SKPaint { IsAntialias = true, Color = WaterEdge, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        using var water = new SKPaint { IsAntialias = true, Color = Water, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        foreach (var f in new[] { 0.16, 0.33, 0.47, 0.61, 0.78 })
        {
            var join = course.At(f);
            // Picks the side from the first decimal of f: odd goes right, even goes left. 0.16
            // gives 1.6 and so right, 0.47 gives 4.7 % 2 = 0.7 and so left.
            var side = f * 10 % 2 < 1 ? -1 : 1;
            var start = new SKPoint(join.X + side * (float)rng.Range(500, 900), join.Y - (float)rng.Range(250, 600));
            using var path = new SKPath();
            path.MoveTo(start);
            // AlongTributary repeats these control points, so a change here has to be made there
            // too, or things placed on a stream will leave its drawn line.
            path.CubicTo(start.X - side * 120, start.Y + 260, join.X + side * 260, join.Y - 220, join.X, join.Y);
            edge.StrokeWidth = 9;
            water.StrokeWidth = 6;
            canvas.DrawPath(path, edge);
            canvas.DrawPath(path, water);
            streams.Add((start, join));
        }
        return streams;
    }

    /// <summary>A point on a side stream's curve, <paramref name="t"/> from its source (0) to its join (1).</summary>
    public static SKPoint AlongTributary((SKPoint Start, SKPoint Join) stream, int side, double t)
    {
        var (start, join) = stream;
        SKPoint c1 = new(start.X - side * 120, start.Y + 260), c2 = new(join.X + side * 260, join.Y - 220);
        double u = 1 - t;
        return new SKPoint(
            (float)(u * u * u * start.X + 3 * u * u * t * c1.X + 3 * u * t * t * c2.X + t * t * t * join.X),
            (float)(u * u * u * start.Y + 3 * u * u * t * c1.Y + 3 * u * t * t * c2.Y + t * t * t * join.Y));
    }

    /// <summary>
    /// Draws the lake as an oval between the dam and a point 4.5% of the course upstream, with the
    /// wall across its lower end.
    /// </summary>
    public static void Reservoir(SKCanvas canvas, RiverCourseLine course, double damFraction)
    {
        var dam = course.At(damFraction);
        var up = course.At(damFraction - 0.045);
        using var lake = new SKPaint { IsAntialias = true, Color = Water };
        using var shore = new SKPaint { IsAntialias = true, Color = WaterEdge, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        var angle = (float)(Math.Atan2(dam.Y - up.Y, dam.X - up.X) * 180 / Math.PI);
        canvas.Save();
        canvas.Translate((dam.X + up.X) / 2, (dam.Y + up.Y) / 2);
        // From here the x axis points downstream and the origin is midway between the two points,
        // so the dam lies at x = half and the wall at half + 6, over the oval's tip at half + 10.
        canvas.RotateDegrees(angle);
        var half = SKPoint.Distance(dam, up) / 2;
        var r = new SKRect(-half - 30, -70, half + 10, 70);
        canvas.DrawOval(r, lake);
        canvas.DrawOval(r, shore);
        using var wall = new SKPaint { IsAntialias = true, Color = new SKColor(200, 200, 196), Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
        canvas.DrawLine(half + 6, -56, half + 6, 56, wall);
        canvas.Restore();
    }

    public static void River(SKCanvas canvas, RiverCourseLine course)
    {
        var pts = course.Points;
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        // The whole edge pass comes before the water pass, leaving a 2.5 px rim on both sides.
        // Doing both per segment would let the next segment's edge paint over finished water.
        foreach (var (color, extra) in new[] { (WaterEdge, 5f), (Water, 0f) })
        {
            paint.Color = color;
            for (var i = 1; i < pts.Count; i++)
            {
                // Each segment has its own width, so the river broadens in small steps; the round
                // caps close the gaps at the bends.
                paint.StrokeWidth = RiverCourseLine.WidthAt(i / (double)pts.Count) + extra;
                canvas.DrawLine(pts[i - 1], pts[i], paint);
            }
        }
    }

    public static void RiverLabel(SKCanvas canvas, FontSet fonts, RiverCourseLine course, string name)
    {
        using var font = fonts.Font(44, bold: true, oblique: true);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(24, 60, 110) };
        using var halo = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 170), Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        foreach (var f in new[] { 0.23, 0.665 })
        {
            // The two points lie either side of the label, and the line between them gives the
            // river's local direction.
            SKPoint a = course.At(f - 0.01), b = course.At(f + 0.01);
            var angle = (float)(Math.Atan2(b.Y - a.Y, b.X - a.X) * 180 / Math.PI);
            // Half a turn keeps the name upright: 120 degrees becomes -60, which follows the same
            // line but is not upside down.
            if (angle > 90) angle -= 180;
            if (angle < -90) angle += 180;
            canvas.Save();
            canvas.Translate(course.At(f).X, course.At(f).Y);
            canvas.RotateDegrees(angle);
            // The baseline is a full river width plus 14 px off the centreline, about 26 px at
            // 0.23. The halo goes first so that the ink stays sharp on top.
            canvas.DrawText(name, 0, -RiverCourseLine.WidthAt(f) - 14, SKTextAlign.Center, font, halo);
            canvas.DrawText(name, 0, -RiverCourseLine.WidthAt(f) - 14, SKTextAlign.Center, font, paint);
            canvas.Restore();
        }
    }

    public static void Station(SKCanvas canvas, FontSet fonts, SKPoint at, int number, string title, bool labelLeft)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(250, 250, 246) };
        using var ring = new SKPaint { IsAntialias = true, Color = new SKColor(180, 40, 30), Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        canvas.DrawCircle(at, 26, fill);
        canvas.DrawCircle(at, 26, ring);
        using var numberFont = fonts.Font(30, bold: true);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(30, 30, 30) };
        // The y given to DrawText is the baseline, so 11 px down centres the digits in the circle.
        canvas.DrawText(number.ToString(), at.X, at.Y + 11, SKTextAlign.Center, numberFont, ink);
        using var font = fonts.Font(40, bold: true);
        var w = font.MeasureText(title);
        // With 12 px of padding the box starts 34 px from the centre on either side, clear of the
        // ring, whose outer edge is at 29. Placing it on the left needs the measured width.
        var x = labelLeft ? at.X - 46 - w : at.X + 46;
        using var box = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 250, 225) };
        canvas.DrawRoundRect(new SKRect(x - 12, at.Y - 34, x + w + 12, at.Y + 20), 10, 10, box);
        canvas.DrawText(title, x, at.Y + 5, SKTextAlign.Left, font, ink);
    }

    public static void CompassRose(SKCanvas canvas, FontSet fonts, SKPoint c)
    {
        using var disc = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 250, 200) };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(40, 40, 40) };
        using var red = new SKPaint { IsAntialias = true, Color = new SKColor(190, 40, 30) };
        canvas.DrawCircle(c, 110, disc);
        using var north = Tri(c.X - 26, c.Y, c.X, c.Y - 90, c.X + 26, c.Y);
        using var south = Tri(c.X - 26, c.Y, c.X, c.Y + 90, c.X + 26, c.Y);
        canvas.DrawPath(north, red);
        canvas.DrawPath(south, ink);
        using var font = fonts.Font(44, bold: true);
        // The baseline is 106 px above the centre, clear of the needle's tip at 90. The letter
        // rises past the disc's edge at 110, so c needs room above it.
        canvas.DrawText("N", c.X, c.Y - 100 - 6, SKTextAlign.Center, font, ink);
    }

    /// <summary>
    /// The caller owns the returned path and has to dispose of it.
    /// </summary>
    private static SKPath Tri(float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        p.LineTo(x2, y2);
        p.Close();
        return p;
    }
}
