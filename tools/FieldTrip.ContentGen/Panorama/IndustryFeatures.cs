/*
 * Places old works in a panorama as solids, openings and smoke, in scene coordinates with x east,
 * y north, z up and the eye above the origin. Each method adds its shapes to the context's
 * SceneBuilder, then reserves a range of headings with KeepOut. NatureFeatures.Trees tests those
 * ranges as it plants, so these methods must run before it. Openings and fires get an explicit
 * depth, the distance from the eye less a small offset, to rank them nearer than their wall.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>The old industries along the river: lime kilns, the iron furnace and the water mill.</summary>
public static class IndustryFeatures
{
    private static readonly SKColor KilnStone = new(168, 158, 140);
    private static readonly SKColor Dark = new(38, 30, 26);
    private static readonly SKColor Fire = new(244, 146, 52);

    public static void LimeKilns(FeatureContext c)
    {
        var s = c.S;
        const double front = -13;
        foreach (var y in new[] { -13.0, 0, 13 })
        {
            s.Stack(front - 3.5, y, 7.5, 6, 0, 7.5, ColorMath.Shade(KilnStone, c.Rng.Range(0.9, 1.05)));
            var depth = s.Eq.Distance(new Vec3(front, y, 3.5)) - 0.3;
            s.ArchOnXWall(front + 0.05, y, 1.3, 0, 1.6, Dark, depth);
            s.Disc(front - 0.4, y, 0.6, 0.8, 0.15, Fire, depth - 0.05);
            for (var k = 0; k < 4; k++)
                s.Puff(new Vec3(front - 3.5 + k * 0.8, y + k * 1.5, 8.5 + k * 2.2), 1.2 + k * 0.5, new SKColor(225, 225, 220, (byte)(150 - k * 25)), blur: 6);
        }
        // The outer mouths, at (-13, 13) and (-13, -13), lie at headings -45 and -135, so the
        // range leaves 15 degrees beyond each for the kilns' width.
        c.KeepOut(-150, -30);
    }

    public static void Furnace(FeatureContext c)
    {
        var s = c.S;
        double cx = -21, cy = 15;
        s.Stack(cx, cy, 10, 6.5, 0, 11, new SKColor(150, 132, 112));
        var depth = s.Eq.Distance(new Vec3(cx + 5, cy, 5)) - 0.3;
        s.ArchOnXWall(cx + 4.9, cy, 1.6, 0, 2.2, Dark, depth);
        s.Disc(cx + 4.2, cy, 0.9, 1.1, 0.2, Fire, depth - 0.05);
        s.Puff(new Vec3(cx + 4.6, cy, 1.6), 0.9, new SKColor(255, 170, 60, 160), blur: 8, depth: depth - 0.1);
        s.Box(cx, cy, 2.6, 2.6, 11, 33, new SKColor(138, 70, 50));
        s.Box(cx, cy, 3.1, 3.1, 33, 34.2, new SKColor(110, 56, 42));
        // Alpha falls from 190 to 58 as the smoke climbs from 36 to 54. A tenth puff would give
        // 190 - 198 = -8, which the byte cast would wrap to nearly opaque.
        for (var k = 0; k < 7; k++)
            s.Puff(new Vec3(cx + k * 1.4, cy + k * 2.4, 36 + k * 3), 2 + k * 0.9, new SKColor(90, 88, 86, (byte)(190 - k * 22)), blur: 10);
        s.House(cx + 2, cy - 13, 8, 10, 4, 3, new SKColor(176, 160, 136), new SKColor(70, 62, 60));
        s.Line(new Vec3(cx - 4, cy, 10.5), new Vec3(cx - 16, cy + 2, 12), 1.0, new SKColor(100, 80, 60));
        c.KeepOut(-115, -20);
    }

    public static void Mill(FeatureContext c)
    {
        var s = c.S;
        var e = c.River.East(14);
        s.House(e + 5.5, 14, 8, 11, 7, 4.5, new SKColor(196, 184, 160), new SKColor(82, 84, 96));
        var wallDepth = s.Eq.Distance(new Vec3(e + 1.5, 14, 3.5));
        // Two rows, at z 1.8 and 4.4, by two columns; x is 0.05 on the river side of the wall at e
        // + 1.5.
        for (var z = 1.8; z < 6; z += 2.6)
            foreach (var y in new[] { 11.0, 17 })
                s.Polygon([new(e + 1.45, y - 0.6, z), new(e + 1.45, y + 0.6, z), new(e + 1.45, y + 0.6, z + 1.3), new(e + 1.45, y - 0.6, z + 1.3)], new SKColor(50, 56, 70), wallDepth - 0.2);
        var wood = new SKColor(92, 64, 40);
        var hub = new Vec3(e - 0.6, 14, 2.6);
        s.WheelOnXPlane(hub, 2.9, wood, 0.22);
        s.Box(e - 0.6, 29, 1.3, 26, 5.5, 6.3, new SKColor(110, 80, 50));
        // Five posts, at y 19 to 39, each ending at 5.5, the underside of the trough they carry.
        for (var y = 19.0; y < 42; y += 5)
            s.Line(new(e - 0.6, y, 0), new(e - 0.6, y, 5.5), 0.2, wood);
        s.Polygon([new(e - 1.1, 16.2, 5.5), new(e - 0.1, 16.2, 5.5), new(e - 0.1, 15.5, 3.5), new(e - 1.1, 15.5, 3.5)], new SKColor(200, 225, 240, 200), s.Eq.Distance(hub) - 0.5);
        s.Polygon([new(e - 3.5, 11, 0.03), new(e - 0.2, 11, 0.03), new(e - 0.2, 17, 0.03), new(e - 3.5, 17, 0.03)], new SKColor(230, 240, 245, 150), s.Eq.Distance(hub) + 0.5);
        c.KeepOut(25, 75);
    }
}
