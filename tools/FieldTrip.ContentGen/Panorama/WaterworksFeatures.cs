/*
 * Draws river structures into the panorama scene that a FeatureContext carries. The public methods
 * don't call one another: each works out its own measurements, mostly from the context's river
 * banks, and adds boxes, polygons, lines and discs to the scene. Positive y is north of the viewer
 * and negative y south, so Dam and Ford build northwards, Bridge southwards and Lock in both
 * directions. Where a detail lies on a larger surface, the code usually passes it a depth slightly
 * smaller than that surface's.
 */
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>Structures in and across the river: dam, ford, bridge, lock and pier.</summary>
public static class WaterworksFeatures
{
    private static readonly SKColor Concrete = new(188, 186, 178);
    private static readonly SKColor Stone = new(150, 142, 128);
    private static readonly SKColor Wood = new(96, 66, 40);

    public static void Dam(FeatureContext c, double dist)
    {
        var s = c.S;
        double w = c.River.West(dist), e = c.River.East(dist), mid = (w + e) / 2, height = 26;
        // The wall runs 35 m past each bank, so the reserved headings reach 5 m beyond its ends.
        c.KeepOut(Heading(w - 40, dist), Heading(e + 40, dist));
        s.Box((w + e) / 2, dist + 3, e - w + 70, 6, -1, height, Concrete);
        // One depth, taken at the middle of the face, serves the whole wall. Ribs, spillway,
        // falling water, posts and handrail step down from it by 0.1 each, to 0.5, so their order
        // does not depend on how far from the middle they stand.
        var face = s.Eq.Distance(new Vec3(mid, dist, (height - 1) / 2));
        for (var x = w - 32; x < e + 35; x += 7)
            s.Line(new(x, dist - 0.02, 0), new(x, dist - 0.02, height), 0.35, ColorMath(Concrete, 0.8), face - 0.1);
        var spill = new SKColor(222, 236, 244);
        s.Polygon([new(mid - 6, dist - 0.05, 0), new(mid + 6, dist - 0.05, 0), new(mid + 6, dist - 0.05, height - 1), new(mid - 6, dist - 0.05, height - 1)], spill, face - 0.2);
        for (var x = mid - 5.5; x <= mid + 5.5; x += 1.1)
            s.Line(new(x, dist - 0.1, 0.5), new(x, dist - 0.1, height - 1.5), 0.18, new SKColor(180, 205, 222), face - 0.3);
        s.Polygon([new(mid - 10, dist - 12, 0.02), new(mid + 10, dist - 12, 0.02), new(mid + 7, dist - 0.2, 0.02), new(mid - 7, dist - 0.2, 0.02)], new SKColor(235, 242, 245, 200), dist - 4);
        for (var x = w - 32; x < e + 35; x += 2.5)
            s.Line(new(x, dist - 0.1, height), new(x, dist - 0.1, height + 1.1), 0.12, new SKColor(60, 60, 60), face - 0.4);
        s.Line(new(w - 32, dist - 0.1, height + 1.1), new(e + 33, dist - 0.1, height + 1.1), 0.15, new SKColor(60, 60, 60), face - 0.5);
        s.House(e + 14, dist + 3, 6, 6, height + 7, 3, new SKColor(170, 168, 160), new SKColor(90, 70, 60));
    }

    public static void Ford(FeatureContext c, double dist)
    {
        var s = c.S;
        var stone = new SKColor(140, 136, 128);
        for (var x = c.River.West(dist) + 1.2; x < c.River.East(dist) - 0.5; x += 2.1)
        {
            // Each stone takes four random values in a fixed order: offset, radius, top height and
            // shade. Adding, dropping or moving a call changes the later stones and whatever draws
            // on the same generator afterwards.
            var jitter = c.Rng.Range(-0.35, 0.35);
            var r = c.Rng.Range(0.6, 0.8);
            var top = c.Rng.Range(0.4, 0.55);
            // Pale water, dark base and stone top overlap, so their depths shrink by 0.05 from one
            // disc to the next.
            s.Disc(x, dist + jitter - 0.25, r * 1.5, r * 1.1, 0.01, new SKColor(230, 238, 242, 170), Depth(c, x, dist) + 0.1);
            s.Disc(x, dist + jitter, r, r * 0.8, 0.02, new SKColor(84, 80, 74), Depth(c, x, dist) + 0.05);
            s.Disc(x, dist + jitter, r * 0.9, r * 0.7, top, ColorMath(stone, c.Rng.Range(0.9, 1.15)), Depth(c, x, dist));
        }
        NatureFeatures.Signpost(c, new Vec3(-2.2, dist - 1.5, 0), "FORD");
    }

    public static void Bridge(FeatureContext c, double dist)
    {
        var s = c.S;
        var y = -dist;
        double w = c.River.West(y), e = c.River.East(y);
        s.Box((w + e) / 2, y - 2, e - w + 24, 4, 3.6, 5.2, Stone);
        s.Box((w + e) / 2, y - 0.4, e - w + 24, 0.6, 5.2, 6.1, ColorMath(Stone, 0.9));
        // Spans aim at 12 m: a 40 m river gives 3 spans of 13.3 m, while a 15 m river still gets
        // 2.
        var spans = Math.Max(2, (int)Math.Round((e - w) / 12));
        var span = (e - w) / spans;
        for (var i = 0; i <= spans; i++)
            s.Box(w + i * span, y - 2, 1.8, 4, -0.5, 3.7, Stone);
        for (var i = 0; i < spans; i++)
        {
            // Piers are 1.8 m wide and centred on the span ends, so the 0.9 m inset puts the
            // opening between their faces. A 13.3 m span leaves 11.5 m, making half about 5.8.
            double x0 = w + i * span + 0.9, x1 = w + (i + 1) * span - 0.9, half = (x1 - x0) / 2, cx = (x0 + x1) / 2;
            var pts = new List<Vec3> { new(x1, y, 3.65), new(x0, y, 3.65) };
            for (var k = 0; k <= 12; k++)
            {
                // The angle falls from pi to 0, so the arch runs from x0 back to x1 and closes the
                // outline begun along the top edge. The rise is capped at 2 m, which holds the
                // crown at 3.6, just under that edge at 3.65.
                var a = Math.PI - k * Math.PI / 12;
                pts.Add(new Vec3(cx + half * Math.Cos(a), y, 1.6 + Math.Min(2, half) * Math.Sin(a)));
            }
            s.Polygon(pts, ColorMath(Stone, 1.02), Depth(c, cx, y) - 0.3);
        }
    }

    public static void Lock(FeatureContext c, double dist)
    {
        var s = c.S;
        // The banks are read once, level with the viewer, so the chamber keeps straight walls even
        // if the river bends.
        double w = c.River.West(0), e = c.River.East(0), mid = (w + e) / 2;
        // The viewer stands on the west quay, so that side is only a flat coping; a full wall there would fill the view.
        s.Box(w - 0.3, 0, 0.6, dist * 2 + 8, -0.3, 0.08, ColorMath(Stone, 1.15));
        s.Box(e + 0.6, 0, 1.2, dist * 2 + 8, -0.3, 0.9, Stone);
        foreach (var y in new[] { dist, -dist })
        {
            var gate = ColorMath(Wood, 1.1);
            // At both gates the two leaves meet in mid-channel 1.4 m north of their hinges, so the
            // pairs point the same way.
            s.Polygon([new(w, y, -0.2), new(mid, y + 1.4, -0.2), new(mid, y + 1.4, 3.2), new(w, y, 3.2)], gate);
            s.Polygon([new(e, y, -0.2), new(mid, y + 1.4, -0.2), new(mid, y + 1.4, 3.2), new(e, y, 3.2)], gate);
            for (var z = 0.4; z < 3.2; z += 0.7)
            {
                s.Line(new(w, y - 0.05, z), new(mid, y + 1.35, z), 0.08, ColorMath(Wood, 0.6), Depth(c, mid, y) - 0.5);
                s.Line(new(e, y - 0.05, z), new(mid, y + 1.35, z), 0.08, ColorMath(Wood, 0.6), Depth(c, mid, y) - 0.5);
            }
            s.Line(new(w + 0.3, y, 3.5), new(w - 7.5, y - 1.2, 3.1), 0.4, Wood);
            s.Line(new(e - 0.3, y, 3.5), new(e + 7.5, y - 1.2, 3.1), 0.4, Wood);
            s.Line(new(w, y, -0.2), new(w, y, 3.6), 0.3, ColorMath(Wood, 0.7));
            s.Line(new(e, y, -0.2), new(e, y, 3.6), 0.3, ColorMath(Wood, 0.7));
        }
        s.House(e + 10, 7, 6, 8, 4.5, 3, new SKColor(214, 204, 182), new SKColor(120, 60, 45));
        c.KeepOut(Heading(e + 6, 2), Heading(e + 6, 12));
    }

    public static void Pier(FeatureContext c)
    {
        var s = c.S;
        // The deck starts just west of the viewer and ends 16 m east of the west bank.
        double y = 11, x0 = -1.5, x1 = c.River.West(y) + 16;
        s.Box((x0 + x1) / 2, y, x1 - x0, 2.4, 0.8, 1.05, ColorMath(Wood, 1.4));
        for (var x = x0 + 1; x <= x1; x += 2.5)
            foreach (var dy in new[] { -1.2, 1.2 })
                s.Line(new(x, y + dy, -0.4), new(x, y + dy, 1.5), 0.2, ColorMath(Wood, 0.8));
    }

    private static double Heading(double x, double y) => Equirect.Heading(new Vec3(x, y, 0));

    private static double Depth(FeatureContext c, double x, double y) => c.S.Eq.Distance(new Vec3(x, y, 0));

    /// <summary>
    /// This method hides the class of the same name here, so the call has to be qualified with
    /// Drawing.
    /// </summary>
    private static SKColor ColorMath(SKColor color, double k) => Drawing.ColorMath.Shade(color, k);
}
