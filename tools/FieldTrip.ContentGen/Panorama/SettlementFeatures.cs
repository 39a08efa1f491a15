/*
 * Adds the built-up features to the scene: a market row with stalls, boats, a lighthouse, a bus
 * and a flag. Each public method takes a FeatureContext and places its shapes in metres around the
 * viewer, through SceneBuilder and the solids in Shapes. Details on a surface share one explicit
 * depth slightly smaller than the surface's, because sorting each by its own centre could put some
 * behind it. Market, Bus and Flag also register ranges with KeepOut, which have to follow if the
 * shapes are moved.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>Where people live and work: market houses, harbour boats, the lighthouse, the bus and its flag.</summary>
public static class SettlementFeatures
{
    private static readonly SKColor[] HouseColours =
    [
        new(226, 202, 150), new(198, 120, 88), new(232, 226, 212), new(150, 172, 192),
        new(190, 160, 118), new(214, 176, 160), new(170, 190, 150), new(236, 214, 120),
    ];

    private static readonly SKColor[] BoatColours =
    [
        new(190, 50, 40), new(240, 240, 236), new(40, 70, 140), new(40, 120, 80), new(230, 180, 40), new(60, 60, 66),
    ];

    /// <summary>
    /// Lines up 13 slots of 9.5 m beyond the east bank, following its bends, and puts the clock
    /// tower in the middle one, where y is 0. The houses are 8.6 m wide and their eaves add 0.4 m
    /// on each side, so neighbouring roofs stay 0.1 m apart.
    /// </summary>
    public static void Market(FeatureContext c)
    {
        var s = c.S;
        var i = 0;
        for (var y = -57.0; y <= 57; y += 9.5, i++)
        {
            var x0 = c.River.East(y) + 6;
            if (Math.Abs(y) < 1)
            {
                ClockTower(s, x0 + 2.5, y);
                continue;
            }
            double wallH = c.Rng.Range(6, 10), sx = 7;
            var wall = HouseColours[i % HouseColours.Length];
            s.House(x0 + sx / 2, y, sx, 8.6, wallH, c.Rng.Range(3, 4.5), wall, i % 3 == 0 ? new SKColor(70, 74, 84) : new SKColor(150, 68, 48), ridgeAlongY: false);
            // The distance to the middle of the front wall, less 0.2, so windows and door are
            // painted after that wall.
            var depth = s.Eq.Distance(new Vec3(x0, y, wallH / 2)) - 0.2;
            // Rows continue while their lower edge is more than 1 m below the wall top: a 9 m wall
            // gets them at 1.2, 3.8 and 6.4.
            for (var z = 1.2; z < wallH - 1; z += 2.6)
                foreach (var dy in new[] { -2.4, 2.4 })
                    if (!(z < 2 && dy > 0))
                        s.Polygon([new(x0 - 0.05, y + dy - 0.6, z), new(x0 - 0.05, y + dy + 0.6, z), new(x0 - 0.05, y + dy + 0.6, z + 1.4), new(x0 - 0.05, y + dy - 0.6, z + 1.4)], new SKColor(48, 58, 74), depth);
            s.Polygon([new(x0 - 0.05, y + 0.8, 0), new(x0 - 0.05, y + 2.2, 0), new(x0 - 0.05, y + 2.2, 2.2), new(x0 - 0.05, y + 0.8, 2.2)], new SKColor(86, 56, 36), depth);
        }
        foreach (var y in new[] { 8.0, -8 })
        {
            var foot = new Vec3(-6, y, 0);
            var d = s.Eq.Distance(foot);
            s.Box(-6, y, 2, 3.5, 0, 0.9, new SKColor(120, 86, 56));
            foreach (var u in new[] { -1.8, 1.8 })
                s.Billboard(foot, [(u - 0.05, 0), (u + 0.05, 0), (u + 0.05, 2.1), (u - 0.05, 2.1)], new SKColor(80, 60, 40), depth: d - 1.2);
            for (var k = 0; k < 6; k++)
            {
                // Six strips of 0.7 m span -2.1 to 2.1. Each one's top falls from 2.6 to 2.35,
                // giving a toothed edge, and the smaller depth lets the awning cover the post
                // tops.
                double u0 = -2.1 + k * 0.7, u1 = u0 + 0.7;
                s.Billboard(foot, [(u0, 2.0), (u1, 2.0), (u1, 2.35), (u0, 2.6)], k % 2 == 0 ? c.Pal.Accent : new SKColor(245, 240, 230), depth: d - 1.3);
            }
        }
        c.KeepOut(15, 165);
        c.KeepOut(-140, -40);
    }

    /// <summary>
    /// Builds a 17 m shaft with a pointed roof rising to 24 m and overhanging by 0.3 m. The roof
    /// has slopes to the west, south and north only, as the tower stands east of the viewer. Their
    /// normals have a Z of about 0.45, below the 0.5 limit in Face, so the sun's heading still
    /// shades them.
    /// </summary>
    private static void ClockTower(SceneBuilder s, double cx, double cy)
    {
        var stone = new SKColor(204, 194, 172);
        s.Box(cx, cy, 5, 5, 0, 17, stone);
        double t = 19 + 5, b = 17;
        s.Face([new(cx - 2.8, cy - 2.8, b), new(cx - 2.8, cy + 2.8, b), new(cx, cy, t)], new SKColor(70, 90, 86), Shapes.Norm(-1, 0, 0.5));
        s.Face([new(cx - 2.8, cy - 2.8, b), new(cx + 2.8, cy - 2.8, b), new(cx, cy, t)], new SKColor(70, 90, 86), Shapes.Norm(0, -1, 0.5));
        s.Face([new(cx - 2.8, cy + 2.8, b), new(cx + 2.8, cy + 2.8, b), new(cx, cy, t)], new SKColor(70, 90, 86), Shapes.Norm(0, 1, 0.5));
        var face = new Vec3(cx - 2.55, cy, 14);
        var depth = s.Eq.Distance(face) - 0.3;
        s.Polygon(Enumerable.Range(0, 24).Select(i => new Vec3(face.X, cy + 1.6 * Math.Cos(i * Math.PI / 12), 14 + 1.6 * Math.Sin(i * Math.PI / 12))).ToList(), new SKColor(245, 242, 230), depth);
        s.Line(face, face + new Vec3(0, 0, 1.2), 0.16, new SKColor(30, 30, 30), depth - 0.05);
        // Points north, which is to the left for a viewer looking east at the dial.
        s.Line(face, face + new Vec3(0, 0.8, -0.3), 0.16, new SKColor(30, 30, 30), depth - 0.05);
    }

    public static void Boats(FeatureContext c)
    {
        var s = c.S;
        for (var i = 0; i < 7; i++)
        {
            var y = c.Rng.Range(-90, 90);
            // Keeps boats from lying straight in front of the viewer: 4 becomes 24 and -4 becomes
            // -24. The 0.01 gives an exact 0 a direction, since Math.Sign(0) would leave it in
            // place.
            if (Math.Abs(y) < 10) y += 20 * Math.Sign(y + 0.01);
            var west = c.River.West(y);
            // Stays 8 m off the west bank and 6 m off the east one, and at most 90 m out. A river
            // 40 m wide allows 8 to 34 m from the west bank.
            var x = c.Rng.Range(west + 8, Math.Min(c.River.East(y) - 6, west + 90));
            Boat(s, x, y, c.Rng.Range(6, 11), BoatColours[i % BoatColours.Length], c.Rng.Unit() < 0.6, i % 2 == 0);
        }
    }

    private static void Boat(SceneBuilder s, double x, double y, double length, SKColor hull, bool sail, bool cabin)
    {
        var w = length * 0.36;
        Vec3 P(double dx, double dy, double z) => new(x + dx, y + dy, z);
        // Deck outline at 1 m height with the bow to the north, widest a quarter length ahead of
        // the middle and 85 percent of that at the stern.
        var outline = new[] { P(0, length / 2, 1), P(w / 2, length / 4, 1), P(w / 2 * 0.85, -length / 2, 1), P(-w / 2 * 0.85, -length / 2, 1), P(-w / 2, length / 4, 1) };
        for (var k = 0; k < outline.Length; k++)
        {
            Vec3 a = outline[k], b = outline[(k + 1) % outline.Length];
            var n = Shapes.Norm(b.Y - a.Y, -(b.X - a.X), 0);
            s.Face([a with { Z = 0 }, b with { Z = 0 }, b, a], hull, n);
        }
        s.Polygon(outline, new SKColor(170, 140, 100));
        if (cabin) s.Box(x, y - length * 0.1, w * 0.6, length * 0.3, 1, 2.3, new SKColor(236, 236, 230));
        if (!sail) return;
        var mast = P(0, length * 0.1, 1);
        s.Line(mast, mast + new Vec3(0, 0, length * 0.9), 0.15, new SKColor(60, 50, 40));
        // As a billboard, the sail turns to the viewer whichever way the hull points.
        s.Billboard(mast, [(0.1, 0.6), (0.1, length * 0.85), (length * 0.42, 0.8)], new SKColor(246, 240, 222));
    }

    public static void Lighthouse(FeatureContext c)
    {
        var s = c.S;
        var foot = new Vec3(45, -95, 0);
        s.Billboard(foot, [(-14, -0.5), (-9, 3), (-2, 4.5), (6, 3.8), (13, 1), (15, -0.5)], new SKColor(96, 92, 88));
        for (var k = 0; k < 6; k++)
        {
            // Each band's upper half-width is the next one's lower, so the tower tapers without
            // steps from 3 m to 1.68 m. It starts at 4 m, just below the rock's outline there,
            // which leaves no gap.
            double v0 = 4 + k * 4, v1 = v0 + 4, w0 = 3 - k * 0.22, w1 = 3 - (k + 1) * 0.22;
            s.Billboard(foot, [(-w0, v0), (w0, v0), (w1, v1), (-w1, v1)], k % 2 == 0 ? new SKColor(240, 238, 232) : new SKColor(190, 44, 40), depth: s.Eq.Distance(foot) - 0.1 - k * 0.01);
        }
        s.Billboard(foot, [(-1.6, 28), (1.6, 28), (1.6, 31), (-1.6, 31)], new SKColor(250, 226, 120), depth: s.Eq.Distance(foot) - 0.2);
        s.Billboard(foot, [(-2.1, 31), (2.1, 31), (0, 33.5)], new SKColor(50, 50, 54), depth: s.Eq.Distance(foot) - 0.2);
        s.House(foot.X - 9, foot.Y + 4, 6, 5, 3.4, 2.2, new SKColor(240, 238, 232), new SKColor(170, 60, 50));
    }

    public static void Bus(FeatureContext c)
    {
        var s = c.S;
        double x = -16, y = -22;
        s.Box(x, y, 2.6, 11, 0.5, 3.2, new SKColor(232, 180, 32));
        // Depth for the east side, the one turned to the viewer. Windows use it as it is, wheels
        // and lettering go slightly nearer.
        var side = s.Eq.Distance(new Vec3(x + 1.3, y, 1.8)) - 0.2;
        // Seven windows, from -4.2 to 4.2; the limit of 4.5 leaves room for rounding in the
        // repeated addition.
        for (var k = -4.2; k < 4.5; k += 1.4)
            s.Polygon([new(x + 1.35, y + k, 1.9), new(x + 1.35, y + k + 1.1, 1.9), new(x + 1.35, y + k + 1.1, 2.8), new(x + 1.35, y + k, 2.8)], new SKColor(50, 64, 80), side);
        foreach (var k in new[] { -3.5, 3.5 })
            s.Puff(new Vec3(x + 1.4, y + k, 0.5), 0.55, new SKColor(30, 30, 30), depth: side - 0.1);
        s.Label(new Vec3(x + 1.4, y, 1.2), "FIELD TRIP", 0.55, new SKColor(30, 30, 30), side - 0.15);
        c.KeepOut(-160, -120);
    }

    public static void Flag(FeatureContext c)
    {
        var s = c.S;
        var foot = new Vec3(-7, -3, 0);
        s.Line(foot, foot + new Vec3(0, 0, 8), 0.14, new SKColor(200, 200, 206));
        s.Billboard(foot, [(0.05, 6.2), (0.05, 7.9), (2.8, 7.5), (2.6, 6.5)], c.Pal.Accent, depth: s.Eq.Distance(foot) - 0.1);
        s.Disc(foot.X, foot.Y, 2.5, 2.5, 0.02, ColorMath.Shade(c.Pal.Sand, 0.9));
        // The pole stands at a heading of about -113 degrees, inside this range.
        c.KeepOut(-125, -95);
    }
}
