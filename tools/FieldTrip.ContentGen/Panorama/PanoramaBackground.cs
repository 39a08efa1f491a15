/*
 * Paints a panorama's backdrop by turning each pixel into a heading and elevation. Fill sends
 * directions at or above the horizon to Sky; those below it meet the ground plane at a distance
 * east and north, where the first matching surface wins: planks, water, sand or grass. Ground
 * colours then fade into haze, and each pixel is packed with its dither offset. Rows run in
 * parallel, which works because each writes only its own pixels and the shared inputs are only
 * read.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>
/// Sky, sun, ground and water, worked out per pixel from the viewing direction: the ground is a plane
/// below the eye, so the river's banks converge on the horizon at north and south as they should.
/// Every pixel is dithered as it is cut to 8 bits, so the gradients show no rings.
/// </summary>
public static class PanoramaBackground
{
    public static unsafe void Fill(SKBitmap bmp, PanoramaEntry e, PanoramaPalette pal, Equirect eq)
    {
        var river = new RiverCourse(e);
        var sun = Dir(e.SunHeading, e.SunElevation);
        var w = bmp.Width;
        var h = bmp.Height;
        // Rows are addressed as y * w, so the bitmap must have 4 bytes per pixel and no padding
        // between rows.
        var pixels = (uint*)bmp.GetPixels();
        // A higher eye sees further: up to 6 the distance is 900, and at 60 it is 9000.
        var hazeDistance = 900 * Math.Max(1, e.Eye / 6);
        var platform = e.Eye < 5;
        Parallel.For(0, h, y =>
        {
            var elev = 90 - (y + 0.5) * 180.0 / h;
            var row = pixels + (long)y * w;
            for (var x = 0; x < w; x++)
            {
                var head = (x + 0.5) * 360.0 / w - 180;
                var d = Dir(head, elev);
                var cosSun = d.X * sun.X + d.Y * sun.Y + d.Z * sun.Z;
                Rgb c;
                if (elev >= 0)
                {
                    c = Sky(elev, cosSun, pal);
                }
                else
                {
                    // At 45 degrees down the distance equals the eye height; near the horizon it
                    // shoots up, hence the cap.
                    var dist = Math.Min(e.Eye / Math.Tan(-elev * Math.PI / 180), 1e6);
                    var east = dist * Math.Sin(head * Math.PI / 180);
                    var north = dist * Math.Cos(head * Math.PI / 180);
                    // Fades fine texture with distance, to half at 120, where it would otherwise
                    // turn to speckle.
                    var detail = 1 / (1 + dist / 120);
                    if (platform && dist < 0.45)
                        c = Planks(east, north);
                    else if (river.IsWater(east, north))
                        c = WaterAt(east, north, elev, dist, d, sun, pal, detail);
                    else if (east > river.West(north) - 1.4 && east < river.East(north) + 1.4)
                        c = Rgb.Of(pal.Sand) * (0.92 + 0.12 * Noise.Value(east * 2, north * 2) * detail);
                    else
                        c = GrassAt(east, north, pal, detail, e.Eye);
                    c = Rgb.Lerp(c, Rgb.Of(pal.Haze), 1 - Math.Exp(-dist / hazeDistance));
                }
                row[x] = c.Pack(Dither.At(x, y));
            }
        });
    }

    private static Rgb Sky(double elev, double cosSun, PanoramaPalette pal)
    {
        var c = Rgb.Lerp(Rgb.Of(pal.Horizon), Rgb.Of(pal.Zenith), Math.Pow(elev / 90, 0.55));
        var a = Math.Max(cosSun, 0);
        // A wide glow plus a tight one; they add up to 1.05 facing the sun, hence the Min.
        c = Rgb.Lerp(c, Rgb.Of(pal.SunGlow), Math.Min(1, 0.45 * Math.Pow(a, 10) + 0.6 * Math.Pow(a, 300)));
        // Rounding can push the cosine just past 1, for which Acos returns NaN.
        var angle = Math.Acos(Math.Clamp(cosSun, -1, 1)) * 180 / Math.PI;
        const double radius = 2.2;
        if (angle < radius + 0.25)
            c = Rgb.Lerp(c, new Rgb(1, 0.98, 0.9), Math.Clamp((radius + 0.25 - angle) / 0.25, 0, 1));
        return c;
    }

    private static Rgb WaterAt(double east, double north, double elev, double dist, (double X, double Y, double Z) d,
        (double X, double Y, double Z) sun, PanoramaPalette pal, double detail)
    {
        // Near 1 at grazing angles and 0 straight down, so the horizon colour's share runs from
        // 0.75 far off to 0.15 underfoot.
        var fresnel = Math.Pow(1 - Math.Sin(-elev * Math.PI / 180), 6);
        var c = Rgb.Lerp(Rgb.Of(pal.Water), Rgb.Of(pal.Horizon), 0.15 + 0.6 * fresnel);
        var ripple = Math.Sin(north * 1.7 + 2.2 * Math.Sin(east * 0.35)) * Math.Sin(east * 0.9 + north * 0.2);
        c *= 1 + 0.07 * ripple * detail;
        // Flipping the sign of d.Z compares the sun with the view ray as mirrored by flat water.
        var glint = d.X * sun.X + d.Y * sun.Y - d.Z * sun.Z;
        if (glint > 0.9) c = Rgb.Lerp(c, new Rgb(1, 0.97, 0.88), Math.Pow((glint - 0.9) / 0.1, 6) * (0.55 + 0.45 * ripple));
        return c;
    }

    private static Rgb GrassAt(double east, double north, PanoramaPalette pal, double detail, double eye)
    {
        var fine = Noise.Value(east / 3, north / 3) - 0.5;
        var patch = Noise.Value(east / 45 + 17, north / 45) - 0.5;
        // Fields of 90 by 70 appear only from an eye above 20. Their contrast shrinks with
        // distance, so beyond 1000 none can exceed the 0.3 that brings the sandy tint.
        var field = eye > 20 ? (Noise.Cell((int)Math.Floor((east + 37) / 90), (int)Math.Floor((north + 23) / 70)) - 0.5) / (1 + Math.Sqrt(east * east + north * north) / 1500) : 0;
        var c = Rgb.Of(pal.Grass) * (1 + 0.22 * fine * detail + 0.18 * patch + 0.35 * field);
        return field > 0.3 ? Rgb.Lerp(c, Rgb.Of(pal.Sand), 0.45) : c;
    }

    private static Rgb Planks(double east, double north)
    {
        var plank = Math.Floor((north + 5) / 0.22);
        // Boards 0.22 wide get their own shade, and the outer twentieth on each side is darkened
        // as a gap.
        var shade = 0.85 + 0.15 * Noise.Cell((int)plank, 3) - (Math.Abs((north + 5) / 0.22 - plank - 0.5) > 0.45 ? 0.25 : 0);
        return new Rgb(0.52, 0.36, 0.22) * shade;
    }

    private static (double X, double Y, double Z) Dir(double headingDeg, double elevDeg)
    {
        double h = headingDeg * Math.PI / 180, e = elevDeg * Math.PI / 180;
        // A unit vector with x east, y north, z up, so dot products of two are cosines; heading 90
        // at elevation 0 gives (1, 0, 0).
        return (Math.Cos(e) * Math.Sin(h), Math.Cos(e) * Math.Cos(h), Math.Sin(e));
    }
}
