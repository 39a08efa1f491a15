/*
 * Paints the sky's decoration straight onto the canvas, before the scene's shapes cover it. Clouds
 * and Birds place their shapes by random heading and elevation and draw them through Wrap.Draw,
 * while Hills builds outlines across the whole width. Sizes derive from eq.Scale or
 * eq.PxPerDegree, so they follow the picture's resolution. The order of the random draws decides
 * the result, so an added or moved draw changes what follows it.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>Clouds, birds and the ranges of hills on the horizon.</summary>
public static class SkyDecor
{
    public static void Clouds(SKCanvas canvas, Equirect eq, int count, Rng rng)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 215) };
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9 * eq.Scale);
        paint.MaskFilter = blur;
        for (var i = 0; i < count; i++)
        {
            var heading = rng.Range(-180, 180);
            var elev = rng.Range(10, 42);
            // The projection widens things away from the horizon, so clouds are widened to match:
            // about 1.35 times at 42 degrees.
            var stretch = (float)(1 / Math.Cos(elev * Math.PI / 180));
            var size = (float)rng.Range(3, 7) * eq.PxPerDegree;
            // The list fixes the random values; a lazy sequence would draw new ones each time the
            // callback below ran.
            var blobs = Enumerable.Range(0, 6).Select(_ => (dx: (float)rng.Range(-1.6, 1.6), dy: (float)rng.Range(-0.35, 0.25), r: (float)rng.Range(0.45, 0.9))).ToList();
            float cx = eq.X(heading), cy = eq.Y(elev);
            Wrap.Draw(canvas, eq.Width, c =>
            {
                foreach (var (dx, dy, r) in blobs)
                    c.DrawOval(cx + dx * size * stretch, cy + dy * size, r * size * stretch, r * size * 0.6f, paint);
            });
        }
    }

    public static void Birds(SKCanvas canvas, Equirect eq, Rng rng)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 40, 48), Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f * eq.Scale, StrokeCap = SKStrokeCap.Round };
        var flockHeading = rng.Range(-180, 180);
        for (var i = 0; i < 9; i++)
        {
            float x = eq.X(flockHeading + rng.Range(-8, 8)), y = eq.Y(rng.Range(14, 24));
            var s = (float)rng.Range(7, 12) * eq.Scale;
            using var path = new SKPath();
            // Two curved wings meet at the body (x, y). Y grows downwards, so subtracting lifts
            // the tips above it.
            path.MoveTo(x - s, y - s * 0.4f);
            path.QuadTo(x - s * 0.4f, y - s * 0.6f, x, y);
            path.QuadTo(x + s * 0.4f, y - s * 0.6f, x + s, y - s * 0.4f);
            Wrap.Draw(canvas, eq.Width, c => c.DrawPath(path, paint));
        }
    }

    /// <summary>Three ranges, lower where the river valley opens to north and south; periodic in heading so the seam is invisible.</summary>
    public static void Hills(SKCanvas canvas, Equirect eq, PanoramaPalette pal, Rng rng, double scale)
    {
        // Far to near with falling heights, so each range leaves the one behind it showing above.
        // The last number turns on the treetop bumps.
        var layers = new[] { (pal.HillFar, 12.0, 0), (pal.HillMid, 7.5, 0), (pal.HillNear, 4.0, 1) };
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var (color, height, forest) in layers)
        {
            // Whole-number frequencies make each wave end at the right edge exactly as it began at
            // the left.
            var terms = Enumerable.Range(1, 7).Select(k => (k, a: rng.Range(0.3, 1) / k, phase: rng.Range(0, 2 * Math.PI))).ToList();
            var bumps = Enumerable.Range(0, 4).Select(_ => (k: rng.Int(40, 90), phase: rng.Range(0, 2 * Math.PI))).ToList();
            using var path = new SKPath();
            path.MoveTo(0, eq.Y(-0.35));
            for (var x = 0; x <= eq.Width; x += 4)
            {
                var h = (x / (double)eq.Width - 0.5) * 2 * Math.PI;
                var ridge = 0.55 + 0.45 * terms.Sum(t => t.a * Math.Sin(t.k * h + t.phase));
                if (forest == 1) ridge += 0.12 * bumps.Sum(b => Math.Abs(Math.Sin(b.k * h + b.phase))) / bumps.Count;
                var deg = h * 180 / Math.PI;
                // Leaves 0.28 of the height due north and south, about 0.74 at 24 degrees from
                // either, and nearly all of it east and west.
                var valley = 1 - 0.72 * Math.Exp(-Math.Pow(deg / 24, 2)) - 0.72 * Math.Exp(-Math.Pow((180 - Math.Abs(deg)) / 24, 2));
                // The sum of waves can fall below zero, so 0.25 degrees keeps the ridge above the
                // horizon.
                path.LineTo(x, eq.Y(Math.Max(0.25, height * scale * ridge * valley)));
            }
            path.LineTo(eq.Width, eq.Y(-0.35));
            path.Close();
            paint.Color = color;
            canvas.DrawPath(path, paint);
        }
    }
}
