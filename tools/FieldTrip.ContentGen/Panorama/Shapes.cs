/*
 * Breaks simple solids down into calls on SceneBuilder, so that features can be described by
 * centre, size and height in metres. Box, House and Stack hand over their sides with outward
 * normals, and Face shades them and drops those turned away, so no solid needs to know where the
 * viewer is. Disc, ArchOnXWall and WheelOnXPlane use Polygon or Line instead, which neither shade
 * nor drop anything. House builds its walls with Box, and Norm supplies unit normals for sloping
 * faces.
 */
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>Solids built from faces: boxes, houses, tapered stacks, discs and rings.</summary>
public static class Shapes
{
    /// <summary>
    /// The sizes are full extents around the centre, while z0 and z1 are absolute heights. There is
    /// no underside, and top is switched off when something else covers the box, as the roof does
    /// in House.
    /// </summary>
    public static void Box(this SceneBuilder s, double cx, double cy, double sx, double sy, double z0, double z1, SKColor color, bool top = true)
    {
        double x0 = cx - sx / 2, x1 = cx + sx / 2, y0 = cy - sy / 2, y1 = cy + sy / 2;
        s.Face([new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), new(x0, y0, z1)], color, new(-1, 0, 0));
        s.Face([new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1)], color, new(1, 0, 0));
        s.Face([new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)], color, new(0, -1, 0));
        s.Face([new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1)], color, new(0, 1, 0));
        if (top) s.Face([new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1)], color, new(0, 0, 1));
    }

    /// <summary>A house with a pitched roof; the ridge runs north-south or, with ridgeAlongY false, east-west.</summary>
    public static void House(this SceneBuilder s, double cx, double cy, double sx, double sy, double wallH, double roofH,
        SKColor wall, SKColor roof, bool ridgeAlongY = true)
    {
        s.Box(cx, cy, sx, sy, 0, wallH, wall, top: false);
        var top = wallH + roofH;
        const double eave = 0.4;
        if (ridgeAlongY)
        {
            double x0 = cx - sx / 2, x1 = cx + sx / 2, y0 = cy - sy / 2 - eave, y1 = cy + sy / 2 + eave;
            // Box ends at wallH, so these two triangles close the walls beneath the ridge.
            s.Face([new(cx - sx / 2, cy - sy / 2, wallH), new(cx + sx / 2, cy - sy / 2, wallH), new(cx, cy - sy / 2, top)], wall, new(0, -1, 0));
            s.Face([new(cx - sx / 2, cy + sy / 2, wallH), new(cx + sx / 2, cy + sy / 2, wallH), new(cx, cy + sy / 2, top)], wall, new(0, 1, 0));
            // The roof overhangs by 0.4 m and drops 0.3 m below the wall top. Its normal is
            // perpendicular to a slope rising roofH over half the width: with sx 8 and roofH 3 it
            // is (-0.6, 0, 0.8), which Face lights like a flat top because Z exceeds 0.5.
            s.Face([new(x0 - eave, y0, wallH - 0.3), new(x0 - eave, y1, wallH - 0.3), new(cx, y1, top), new(cx, y0, top)], roof, Norm(-roofH, 0, sx / 2));
            s.Face([new(x1 + eave, y0, wallH - 0.3), new(x1 + eave, y1, wallH - 0.3), new(cx, y1, top), new(cx, y0, top)], roof, Norm(roofH, 0, sx / 2));
        }
        else
        {
            // The same roof turned by a quarter: here x0 and x1 already include the eave, while y0
            // and y1 get it in the slopes below.
            double y0 = cy - sy / 2, y1 = cy + sy / 2, x0 = cx - sx / 2 - eave, x1 = cx + sx / 2 + eave;
            s.Face([new(cx - sx / 2, cy - sy / 2, wallH), new(cx - sx / 2, cy + sy / 2, wallH), new(cx - sx / 2, cy, top)], wall, new(-1, 0, 0));
            s.Face([new(cx + sx / 2, cy - sy / 2, wallH), new(cx + sx / 2, cy + sy / 2, wallH), new(cx + sx / 2, cy, top)], wall, new(1, 0, 0));
            s.Face([new(x0, y0 - eave, wallH - 0.3), new(x1, y0 - eave, wallH - 0.3), new(x1, cy, top), new(x0, cy, top)], roof, Norm(0, -roofH, sy / 2));
            s.Face([new(x0, y1 + eave, wallH - 0.3), new(x1, y1 + eave, wallH - 0.3), new(x1, cy, top), new(x0, cy, top)], roof, Norm(0, roofH, sy / 2));
        }
    }

    /// <summary>A square stack narrowing upwards, such as a kiln or furnace.</summary>
    public static void Stack(this SceneBuilder s, double cx, double cy, double baseSize, double topSize, double z0, double z1, SKColor color)
    {
        // The inward shift per metre of height, which is also the upward part of each side's
        // normal. A base of 8 and a top of 4 over 10 m give 0.2. z1 must lie above z0, since equal
        // heights divide by zero.
        double b = baseSize / 2, t = topSize / 2, lean = (b - t) / (z1 - z0);
        Vec3 P(double dx, double dy, double z) => new(cx + dx, cy + dy, z);
        s.Face([P(-b, -b, z0), P(-b, b, z0), P(-t, t, z1), P(-t, -t, z1)], color, Norm(-1, 0, lean));
        s.Face([P(b, -b, z0), P(b, b, z0), P(t, t, z1), P(t, -t, z1)], color, Norm(1, 0, lean));
        s.Face([P(-b, -b, z0), P(b, -b, z0), P(t, -t, z1), P(-t, -t, z1)], color, Norm(0, -1, lean));
        s.Face([P(-b, b, z0), P(b, b, z0), P(t, t, z1), P(-t, t, z1)], color, Norm(0, 1, lean));
        s.Face([P(-t, -t, z1), P(t, -t, z1), P(t, t, z1), P(-t, t, z1)], color, new(0, 0, 1));
    }

    /// <summary>A flat ellipse lying at height z, such as a stepping stone's top.</summary>
    public static void Disc(this SceneBuilder s, double cx, double cy, double rx, double ry, double z, SKColor color, double? depth = null) =>
        s.Polygon(Enumerable.Range(0, 18).Select(i => new Vec3(cx + rx * Math.Cos(i * Math.PI / 9), cy + ry * Math.Sin(i * Math.PI / 9), z)).ToList(), color, depth);

    /// <summary>An arched opening (door, kiln eye, bridge arch) on a wall facing east or west at x.</summary>
    public static void ArchOnXWall(this SceneBuilder s, double x, double cy, double halfWidth, double z0, double springZ, SKColor color, double depth)
    {
        // Starts with the two lower corners, south then north. The arc then runs from the north
        // side over the top to the south in steps of 15 degrees, so the outline never crosses
        // itself.
        var pts = new List<Vec3> { new(x, cy - halfWidth, z0), new(x, cy + halfWidth, z0) };
        for (var i = 0; i <= 12; i++)
        {
            var a = i * Math.PI / 12;
            pts.Add(new Vec3(x, cy + halfWidth * Math.Cos(a), springZ + halfWidth * Math.Sin(a)));
        }
        // The opening lies in the wall's own plane, so the caller has to give a depth smaller than
        // the wall's for it to show.
        s.Polygon(pts, color, depth);
    }

    /// <summary>A wheel standing in the plane x = const: rim, spokes and paddles.</summary>
    public static void WheelOnXPlane(this SceneBuilder s, Vec3 c, double r, SKColor color, double width)
    {
        Vec3 At(double a, double rr) => new(c.X, c.Y + rr * Math.Cos(a), c.Z + rr * Math.Sin(a));
        for (var i = 0; i < 24; i++)
        {
            // 24 chords of 15 degrees make the rim and an inner ring. Every second step adds a
            // paddle reaching 1.25 times the radius, 12 in all, and every third a spoke, 8 in all.
            double a0 = i * Math.PI / 12, a1 = (i + 1) * Math.PI / 12;
            s.Line(At(a0, r), At(a1, r), width, color);
            s.Line(At(a0, r * 0.55), At(a1, r * 0.55), width * 0.7, color);
            if (i % 2 == 0) s.Line(At(a0, r * 0.95), At(a0, r * 1.25), width * 1.3, color);
            if (i % 3 == 0) s.Line(c, At(a0, r), width * 0.7, color);
        }
    }

    /// <summary>
    /// Scales a direction to length 1, as the shading in Face expects. The three parts must not all
    /// be zero, or the result is NaN.
    /// </summary>
    public static Vec3 Norm(double x, double y, double z)
    {
        var l = Math.Sqrt(x * x + y * y + z * z);
        return new Vec3(x / l, y / l, z / l);
    }
}
