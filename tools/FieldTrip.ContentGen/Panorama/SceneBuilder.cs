/*
 * Gathers shapes in metres, with X east, Y north, Z up and the viewer at the origin, and paints
 * them as pixels. Polygon, Line and Label project at once and store a ScenePrimitive with a depth;
 * Face, Billboard and Puff end in Polygon. Draw then sorts the stored items, paints the largest
 * depth first and empties the list. Callers therefore add everything before Draw, and pass a
 * smaller depth to lay a detail over the surface that carries it.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>
/// Collects shapes given in metres around the viewer, projects them into the panorama (bending the
/// edges as the equirectangular mapping does) and paints them back to front.
/// </summary>
public sealed class SceneBuilder(Equirect eq, double sunHeading, FontSet fonts)
{
    private readonly List<ScenePrimitive> items = [];
    private readonly Vec3 eye = new(0, 0, eq.Eye);
    /// <summary>
    /// Horizontal unit vector from a heading counted clockwise from north: 90 gives (1, 0), due
    /// east. The sun's height plays no part in the shading.
    /// </summary>
    private readonly (double X, double Y) toSun = (Math.Sin(sunHeading * Math.PI / 180), Math.Cos(sunHeading * Math.PI / 180));

    public Equirect Eq => eq;

    public void Polygon(IReadOnlyList<Vec3> pts, SKColor color, double? depth = null, float blur = 0)
    {
        var path = Project(pts, closed: true);
        items.Add(new ScenePrimitive { Depth = depth ?? MeanDistance(pts), Color = color, Path = path, Blur = blur });
    }

    /// <summary>A flat face, lit by how squarely its normal faces the sun, and dropped when it faces away.</summary>
    public void Face(IReadOnlyList<Vec3> pts, SKColor color, Vec3 normal, double? depth = null)
    {
        var c = Centroid(pts);
        var toFace = c - eye;
        // The normal must point out of the solid; the order of the points does not matter. A wall
        // at x = 10 with normal (-1, 0, 0) gives -10 and stays, while one at x = 12 with normal
        // (1, 0, 0) gives 12 and is dropped.
        if (normal.X * toFace.X + normal.Y * toFace.Y + normal.Z * toFace.Z >= 0) return;
        // Upward faces get a fixed 1.08. Others run from 0.74, turned away from the sun, to 1.06,
        // squarely facing it.
        var lit = normal.Z > 0.5 ? 1.08 : 0.74 + 0.32 * Math.Max(0, normal.X * toSun.X + normal.Y * toSun.Y);
        Polygon(pts, ColorMath.Shade(color, lit), depth);
    }

    public void Line(Vec3 a, Vec3 b, double widthMetres, SKColor color, double? depth = null)
    {
        var mid = Vec3.Lerp(a, b, 0.5);
        // The width at the midpoint serves the whole line. The floor of 0.8 pixels keeps distant
        // lines visible, and a width above zero is also what makes Draw stroke the path instead of
        // filling it.
        var px = (float)Math.Max(eq.AngularSize(mid, widthMetres) * eq.PxPerDegree, 0.8);
        items.Add(new ScenePrimitive { Depth = depth ?? eq.Distance(mid), Color = color, Path = Project([a, b], closed: false), StrokeWidth = px });
    }

    /// <summary>A shape that always faces the viewer: (u across, v up) in metres from its foot point.</summary>
    public void Billboard(Vec3 foot, IEnumerable<(double U, double V)> shape, SKColor color, float blur = 0, double? depth = null)
    {
        var h = Math.Atan2(foot.X, foot.Y);
        // The viewer's right-hand direction: for a foot due north it is east (1, 0, 0), for one
        // due east it is south (0, -1, 0).
        var right = new Vec3(Math.Cos(h), -Math.Sin(h), 0);
        var pts = shape.Select(s => foot + right * s.U + new Vec3(0, 0, s.V)).ToList();
        Polygon(pts, color, depth ?? eq.Distance(foot), blur);
    }

    public void Puff(Vec3 centre, double radius, SKColor color, float blur = 0, double? depth = null) =>
        Billboard(centre, Enumerable.Range(0, 20).Select(i => (radius * Math.Cos(i * Math.PI / 10), radius * Math.Sin(i * Math.PI / 10))), color, blur, depth);

    public void Label(Vec3 at, string text, double heightMetres, SKColor color, double? depth = null)
    {
        var size = (float)(eq.AngularSize(at, heightMetres) * eq.PxPerDegree);
        var x = eq.X(Equirect.Heading(at));
        // Text is placed by its baseline, so moving it down by about a third of its size centres
        // the letters on the point.
        var y = eq.Y(eq.Elevation(at)) + size * 0.36f;
        items.Add(new ScenePrimitive { Depth = depth ?? eq.Distance(at) - 0.05, Color = color, Text = text, TextAt = new SKPoint(x, y), TextSize = size });
    }

    public void Draw(SKCanvas canvas)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The sort is stable: at equal depth, the shape added later is painted on top.
        foreach (var p in items.OrderByDescending(i => i.Depth))
        {
            paint.Color = p.Color;
            paint.Style = p.StrokeWidth > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill;
            paint.StrokeWidth = p.StrokeWidth;
            paint.StrokeCap = SKStrokeCap.Round;
            using var blur = p.Blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, p.Blur * eq.Scale) : null;
            paint.MaskFilter = blur;
            using var font = p.Text is null ? null : fonts.Font(p.TextSize, bold: true);
            // Paths may run past either edge, so each is drawn one picture width to both sides as
            // well and a shape on the seam shows at both ends.
            foreach (var offset in new[] { -eq.Width, 0, eq.Width })
            {
                canvas.Save();
                canvas.Translate(offset, 0);
                if (p.Path is not null) canvas.DrawPath(p.Path, paint);
                if (p.Text is not null) canvas.DrawText(p.Text, p.TextAt.X, p.TextAt.Y, SKTextAlign.Center, font!, paint);
                canvas.Restore();
            }
            paint.MaskFilter = null;
            p.Path?.Dispose();
        }
        items.Clear();
    }

    private SKPath Project(IReadOnlyList<Vec3> pts, bool closed)
    {
        var path = new SKPath();
        var edges = closed ? pts.Count : pts.Count - 1;
        double? lastHeading = null;
        for (var i = 0; i < edges; i++)
        {
            Vec3 a = pts[i], b = pts[(i + 1) % pts.Count];
            // One step per 1.2 degrees seen from the eye lets straight edges curve: an edge
            // spanning 3 degrees gets 3 steps.
            var steps = Math.Clamp((int)Math.Ceiling(AngleBetween(a, b) / 1.2), 1, 64);
            for (var s = 0; s < steps; s++)
            {
                var p = Vec3.Lerp(a, b, s / (double)steps);
                var head = Equirect.Heading(p);
                if (lastHeading is { } last)
                    head += 360 * Math.Round((last - head) / 360);
                lastHeading = head;
                var pt = new SKPoint(eq.X(head), eq.Y(eq.Elevation(p)));
                if (path.IsEmpty) path.MoveTo(pt); else path.LineTo(pt);
            }
        }
        // Each edge leaves out its end point, which is the next edge's start, so an open line
        // needs its last point added here.
        if (!closed)
        {
            var p = pts[^1];
            var head = Equirect.Heading(p);
            if (lastHeading is { } last) head += 360 * Math.Round((last - head) / 360);
            path.LineTo(eq.X(head), eq.Y(eq.Elevation(p)));
        }
        else path.Close();
        return path;
    }

    private double AngleBetween(Vec3 a, Vec3 b)
    {
        Vec3 da = a - eye, db = b - eye;
        // The floor prevents division by zero for a point at the eye, and the clamp below keeps
        // rounding errors from making Acos return NaN.
        var dot = (da.X * db.X + da.Y * db.Y + da.Z * db.Z) / Math.Max(1e-9, Length(da) * Length(db));
        return Math.Acos(Math.Clamp(dot, -1, 1)) * 180 / Math.PI;
    }

    private static double Length(Vec3 v) => Math.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    private double MeanDistance(IReadOnlyList<Vec3> pts) => eq.Distance(Centroid(pts));

    private static Vec3 Centroid(IReadOnlyList<Vec3> pts) =>
        new(pts.Average(p => p.X), pts.Average(p => p.Y), pts.Average(p => p.Z));
}
