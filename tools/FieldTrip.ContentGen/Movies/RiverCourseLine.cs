using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>
/// The river's course on the map as a polyline from the headwaters (top, north) to the sea (bottom,
/// south), measured by arc length so that stations and the camera can be placed along it.
/// </summary>
public sealed class RiverCourseLine
{
    private readonly SKPoint[] points;
    private readonly double[] arc;

    public RiverCourseLine(int mapWidth, int mapHeight)
    {
        var list = new List<SKPoint>();
        for (var y = 140.0; y <= mapHeight - 160; y += 6)
        {
            var t = (y - 140) / (mapHeight - 300);
            var swing = 0.35 + 0.65 * Math.Sin(Math.PI * Math.Min(1, t * 1.3));
            var x = mapWidth * 0.5 + swing * (430 * Math.Sin(y / 560 + 0.4) + 170 * Math.Sin(y / 215 + 1.9));
            list.Add(new SKPoint((float)x, (float)y));
        }
        points = list.ToArray();
        arc = new double[points.Length];
        for (var i = 1; i < points.Length; i++)
            arc[i] = arc[i - 1] + SKPoint.Distance(points[i - 1], points[i]);
    }

    public IReadOnlyList<SKPoint> Points => points;
    public double Length => arc[^1];

    /// <summary>The point at a fraction 0..1 of the course's length.</summary>
    public SKPoint At(double fraction)
    {
        var s = Math.Clamp(fraction, 0, 1) * Length;
        var i = Array.BinarySearch(arc, s);
        if (i >= 0) return points[i];
        i = ~i;
        if (i <= 0) return points[0];
        if (i >= points.Length) return points[^1];
        var k = (float)((s - arc[i - 1]) / (arc[i] - arc[i - 1]));
        return new SKPoint(points[i - 1].X + (points[i].X - points[i - 1].X) * k, points[i - 1].Y + (points[i].Y - points[i - 1].Y) * k);
    }

    /// <summary>Width of the drawn river at a fraction of the course: a brook at the source, broad at the mouth.</summary>
    public static float WidthAt(double fraction) => (float)(8 + 46 * Math.Pow(fraction, 1.6));

    /// <summary>Where station n of count sits along the course.</summary>
    public static double StationFraction(int n, int count) => 0.07 + (n - 1) * (0.86 / Math.Max(1, count - 1));
}
