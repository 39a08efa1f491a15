/*
 * Adds the natural scenery and the signpost to a scene, with positions taken from the river's
 * banks and variation from the context's Rng. RockCut and Signpost reserve headings through
 * KeepOut; Trees reads them through IsFree, so it must run after whatever reserves space. The
 * methods draw from one shared Rng, so adding, removing or reordering a draw changes what is
 * placed afterwards.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>Trees, reeds, the rock cut and the signpost.</summary>
public static class NatureFeatures
{
    public static void Trees(FeatureContext c, int count)
    {
        var s = c.S;
        var placed = 0;
        // Rejected spots cost an attempt, so a scene with little free space ends with fewer than
        // count trees instead of looping forever.
        for (var attempt = 0; attempt < count * 30 && placed < count; attempt++)
        {
            var heading = c.Rng.Range(-180, 180);
            // The power crowds trees towards the near end of 14 to 114: a draw of 0.5 gives about
            // 47, not 64.
            var dist = 14 + 100 * Math.Pow(c.Rng.Unit(), 1.6);
            var x = dist * Math.Sin(heading * Math.PI / 180);
            var y = dist * Math.Cos(heading * Math.PI / 180);
            // Rejects a reserved heading, or a spot in the river or within 3 of either bank; &&
            // binds tighter than ||.
            if (!c.IsFree(heading) || x > c.River.West(y) - 3 && x < c.River.East(y) + 3) continue;
            placed++;
            var foot = new Vec3(x, y, 0);
            var green = ColorMath.Shade(c.Pal.Foliage, c.Rng.Range(0.75, 1.25));
            var height = c.Rng.Range(6, 14);
            s.Billboard(foot, [(-0.25, 0), (0.25, 0), (0.2, height * 0.4), (-0.2, height * 0.4)], new SKColor(80, 56, 36));
            if (c.Rng.Unit() < 0.5)
            {
                for (var k = 0; k < 3; k++)
                {
                    // Tiers overlap: the lowest spans 0.2 to 0.62 of the height and the next
                    // starts at 0.42. Each is ranked 0.01 nearer than the one below, so it covers
                    // that one's tip.
                    var v0 = height * (0.2 + k * 0.22);
                    var half = height * (0.3 - k * 0.07);
                    s.Billboard(foot, [(-half, v0), (half, v0), (0, v0 + height * 0.42)], ColorMath.Shade(green, 0.9 + k * 0.08), depth: s.Eq.Distance(foot) - 0.01 * k);
                }
            }
            else
            {
                foreach (var (u, v, r) in new[] { (-0.25, 0.55, 0.27), (0.3, 0.62, 0.25), (0, 0.78, 0.28) })
                    s.Puff(foot + new Vec3(0, 0, height * v), height * r, green, depth: s.Eq.Distance(foot) - 0.01 - v * 0.01, blur: 0);
            }
        }
    }

    public static void Reeds(FeatureContext c)
    {
        var s = c.S;
        for (var i = 0; i < 70; i++)
        {
            var y = c.Rng.Range(-90, 90);
            // Leaves the banks directly east and west of the viewer open.
            if (Math.Abs(y) < 5) continue;
            // On a river narrower than 120, every third clump goes to the east bank; on a wider
            // one they all stay on the west.
            var eastBank = i % 3 == 2 && c.River.Width < 120;
            var x = eastBank ? c.River.East(y) + c.Rng.Range(-3, 1) : c.River.West(y) + c.Rng.Range(-1.5, 4);
            var tone = ColorMath.Mix(new SKColor(150, 150, 70), new SKColor(110, 130, 60), c.Rng.Unit());
            for (var k = 0; k < 7; k++)
            {
                var foot = new Vec3(x + c.Rng.Range(-0.5, 0.5), y + c.Rng.Range(-0.5, 0.5), 0);
                var h = c.Rng.Range(1.2, 2.4);
                var top = foot + new Vec3(c.Rng.Range(-0.3, 0.3), c.Rng.Range(-0.3, 0.3), h);
                s.Line(foot, top, 0.05, tone);
                if (k % 3 == 0) s.Line(top - new Vec3(0, 0, 0.35), top - new Vec3(0, 0, 0.05), 0.12, new SKColor(96, 62, 36));
            }
        }
    }

    public static void RockCut(FeatureContext c)
    {
        var bands = new[] { new SKColor(150, 136, 118), new SKColor(176, 160, 130), new SKColor(132, 124, 116), new SKColor(188, 150, 110) };
        // The west wall faces east and the east wall faces west, both towards the river. With its
        // ends at y -70 and 70, the west one spans headings of about -171 to -9, just inside the
        // range reserved below.
        Cliff(c, -11, 1, bands);
        Cliff(c, c.River.East(0) + 5, -1, bands);
        c.KeepOut(-172, -8);
        c.KeepOut(26, 154);
    }

    private static void Cliff(FeatureContext c, double x, double facing, SKColor[] bands)
    {
        var s = c.S;
        const double y0 = -70, y1 = 70;
        // The skyline varies between 14 and 19.5, above the last level at 9.8, so the top band
        // never turns inside out. Using x in the noise gives the two walls different skylines.
        double Top(double y) => 14 + 3.5 * Noise.Value(y / 9 + x, 3.3) + 2 * Noise.Value(y / 3, x);
        var levels = new[] { 0.0, 3.2, 6.5, 9.8 };
        var normal = new Vec3(facing, 0, 0);
        for (var b = 0; b < levels.Length; b++)
        {
            var pts = new List<Vec3>();
            // The outline runs north along the band's lower edge and back south along its upper
            // one, so the points form a closed strip that does not cross itself.
            for (var y = y0; y <= y1; y += 2.5) pts.Add(new Vec3(x, y, levels[b]));
            for (var y = y1; y >= y0; y -= 2.5) pts.Add(new Vec3(x, y, b + 1 < levels.Length ? levels[b + 1] : Top(y)));
            // Fixed depths replace distances here: bands 500 to 497, cracks 490, boulders 480,
            // which keeps that order along the whole wall.
            s.Face(pts, bands[b], normal, depth: 500 - b);
        }
        for (var y = y0 + 2; y < y1; y += 2.7)
            s.Line(new Vec3(x + facing * 0.05, y, 0.6), new Vec3(x + facing * 0.05, y, Top(y) - 1.2), 0.07, new SKColor(100, 92, 84, 160), depth: 490);
        for (var i = 0; i < 30; i++)
        {
            var foot = new Vec3(x + facing * c.Rng.Range(0.5, 2.5), c.Rng.Range(y0, y1), 0);
            var r = c.Rng.Range(0.3, 0.9);
            s.Billboard(foot, [(-r, 0), (r, 0), (r * 0.6, r * 0.9), (-r * 0.4, r)], ColorMath.Shade(bands[i % 4], 0.8), depth: 480);
        }
    }

    public static void Signpost(FeatureContext c, Vec3 foot, string text)
    {
        var s = c.S;
        var d = s.Eq.Distance(foot);
        s.Line(foot, foot + new Vec3(0, 0, 2.7), 0.12, new SKColor(96, 66, 40), d);
        s.Billboard(foot, [(-1.45, 1.65), (1.45, 1.65), (1.45, 2.65), (-1.45, 2.65)], new SKColor(80, 54, 34), depth: d - 0.01);
        s.Billboard(foot, [(-1.35, 1.73), (1.35, 1.73), (1.35, 2.57), (-1.35, 2.57)], new SKColor(240, 230, 200), depth: d - 0.02);
        // Long texts shrink to fit the panel: up to 8 characters keep 0.5, while 20 give 2.5 /
        // 12.4, about 0.2. The Max keeps an empty text from dividing by zero.
        var height = Math.Min(0.5, 2.5 / Math.Max(1, text.Length * 0.62));
        s.Label(foot + new Vec3(0, 0, 2.15), text, height, new SKColor(40, 32, 24), d - 0.03);
        var h = Equirect.Heading(foot);
        c.KeepOut(h - 10, h + 10);
    }
}
