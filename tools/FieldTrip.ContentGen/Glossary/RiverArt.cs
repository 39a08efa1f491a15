/*
 * Paints pictures of a river's course and of its water levels on a 512 x 400 area through fixed
 * series of Sketch calls. Views from above mostly start with Land, while the views from the side
 * begin with a full background of sky. Rivers are strokes of one water colour, so channels that
 * overlap merge without a seam, and their width alone tells main river from side stream. The order
 * of calls is the order of layers, and arrows and marks come late so that nothing covers them.
 */
using SkiaSharp;

namespace FieldTrip.ContentGen.Glossary;

/// <summary>Pictures of the river's shape and its waters, mostly seen from above.</summary>
public static class RiverArt
{
    private static void Land(Sketch s) => s.Rect(0, 0, 512, 400, new SKColor(150, 196, 112));

    public static void Watershed(Sketch s)
    {
        Land(s);
        s.Poly(new SKColor(180, 214, 140), 40, 60, 200, 20, 380, 40, 480, 150, 430, 300, 300, 380, 180, 360, 60, 260);
        // Line leaves its path open, so the first point, 40, 60, is repeated at the end to close
        // the outline around the area filled above.
        s.Line(new SKColor(90, 90, 90), 4, 40, 60, 200, 20, 380, 40, 480, 150, 430, 300, 300, 380, 180, 360, 60, 260, 40, 60);
        s.Mountain(130, 110, 120, 80);
        s.Mountain(380, 120, 130, 90);
        s.Curve(Sketch.Water, 6, 130, 110, 170, 200, 250, 260, 270, 390);
        s.Curve(Sketch.Water, 5, 380, 120, 340, 200, 280, 240, 255, 265);
        s.Curve(Sketch.Water, 4, 90, 250, 170, 270, 240, 280, 262, 300);
        s.Arrow(Sketch.DeepWater, 262, 330, 266, 385, 5);
    }

    public static void Tributary(Sketch s)
    {
        Land(s);
        s.Curve(Sketch.Water, 28, 260, 0, 230, 130, 280, 260, 250, 400);
        // The side stream's last point, 270, 210, lies within the 28-wide main river, so its round
        // end disappears in the same colour.
        s.Curve(Sketch.Water, 11, 500, 90, 420, 140, 330, 180, 270, 210);
        s.Arrow(Sketch.DeepWater, 430, 115, 360, 150, 4);
    }

    public static void Confluence(Sketch s)
    {
        Land(s);
        s.Curve(Sketch.Water, 20, 80, 0, 140, 120, 230, 210, 256, 240);
        s.Curve(Sketch.Water, 20, 440, 0, 380, 120, 290, 210, 256, 240);
        // All three strokes share the point 256, 240. The lower one is 32 wide against 20 for each
        // arm, and the half-transparent disc drawn next marks the meeting point.
        s.Curve(Sketch.Water, 32, 256, 240, 250, 320, 256, 400);
        s.Circle(256, 240, 26, new SKColor(250, 250, 250, 120));
    }

    public static void Meander(Sketch s)
    {
        Land(s);
        s.Curve(Sketch.Water, 24, 60, 0, 60, 80, 200, 90, 320, 90, 440, 160, 320, 240, 180, 240, 80, 300, 180, 380, 300, 400);
        s.Oval(150, 160, 40, 14, new SKColor(222, 206, 160));
        s.Oval(360, 300, 40, 14, new SKColor(222, 206, 160));
    }

    public static void Headwaters(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        s.Mountain(170, 330, 320, 260);
        s.Mountain(360, 330, 300, 220);
        // The grass starts at 320 and the mountains stand on 330, so it hides their lowest 10
        // pixels and leaves no gap at the foot.
        s.Rect(0, 320, 512, 80, Sketch.Grass);
        s.Curve(Sketch.Water, 4, 200, 150, 190, 220, 230, 270, 250, 330);
        s.Curve(Sketch.Water, 4, 330, 170, 300, 240, 262, 290, 250, 330);
        // Both thin streams end at 250, 330, where this wider one begins. Moving the joint means
        // changing all three curves.
        s.Curve(Sketch.Water, 14, 250, 330, 240, 370, 260, 400);
        s.Circle(200, 148, 8, Sketch.DeepWater);
        s.Circle(330, 168, 8, Sketch.DeepWater);
    }

    public static void Estuary(Sketch s)
    {
        Land(s);
        // The channel widens from 50 at the top edge to 140 at y 200 and 280 at y 280, then takes
        // the full width from 300 down.
        s.Poly(Sketch.Water, 0, 300, 120, 280, 200, 200, 230, 90, 240, 0, 290, 0, 300, 90, 340, 200, 400, 280, 512, 300, 512, 400, 0, 400);
        s.Waves(20, 490, 350, Sketch.DeepWater);
        s.Waves(20, 490, 380, Sketch.DeepWater);
        // This arrow points down the channel with the river, and the paler one points up from the
        // wide water into the funnel.
        s.Arrow(new SKColor(30, 60, 110), 265, 40, 265, 160, 5);
        s.Arrow(new SKColor(230, 240, 250), 120, 330, 210, 260, 5);
    }

    public static void Delta(Sketch s)
    {
        Land(s);
        s.Rect(0, 300, 512, 100, Sketch.Water);
        s.Poly(new SKColor(214, 196, 140), 100, 300, 256, 120, 412, 300, 330, 330, 180, 330);
        s.Curve(Sketch.Water, 18, 256, 0, 256, 130);
        // Five arms leave from 256, 125, inside the main channel that ends at 130. The middle
        // point lies halfway across in x, for example 188 for the arm that ends at 120, and each
        // arm runs 20 pixels into the sea that starts at 300.
        foreach (var x in new[] { 120f, 200, 256, 312, 392 })
            s.Curve(Sketch.Water, 7, 256, 125, (256 + x) / 2, 220, x, 320);
    }

    public static void Floodplain(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        s.Poly(new SKColor(120, 150, 90), 0, 120, 90, 200, 422, 200, 512, 120, 512, 400, 0, 400);
        // Alpha 140 keeps the ground visible through the flood water, unlike the solid channel
        // below it.
        s.Rect(90, 205, 332, 40, new SKColor(140, 190, 230, 140));
        s.Line(Sketch.DeepWater, 3, 90, 205, 422, 205);
        s.Poly(Sketch.Water, 220, 240, 292, 240, 280, 270, 232, 270);
        s.Rect(0, 300, 512, 100, Sketch.Soil);
        // Two arrows over the same line with their ends swapped make one double-headed arrow.
        s.Arrow(Sketch.Dark, 110, 170, 400, 170, 4);
        s.Arrow(Sketch.Dark, 400, 170, 110, 170, 4);
    }

    public static void Levee(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        s.Rect(0, 280, 512, 120, Sketch.Soil);
        // One outline forms both banks, with crests at 170 and the river bed at 280 between them.
        // The water surface at 190 is thus 20 below the crests but 90 above the land outside,
        // where the house stands.
        s.Poly(Sketch.Grass, 0, 280, 120, 280, 170, 170, 210, 170, 230, 280, 282, 280, 302, 170, 342, 170, 392, 280, 512, 280, 512, 300, 0, 300);
        s.Poly(Sketch.Water, 212, 190, 300, 190, 284, 280, 228, 280);
        s.Rect(40, 250, 30, 30, new SKColor(220, 200, 170));
        s.Poly(new SKColor(170, 60, 50), 34, 250, 55, 230, 76, 250);
    }

    public static void Tide(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(30, 40, 80));
        s.Circle(420, 80, 40, new SKColor(240, 236, 210));
        s.Poly(new SKColor(214, 196, 140), 0, 400, 0, 250, 512, 330, 512, 400);
        // This translucent strip marks the upper water level, while the solid water drawn next
        // starts at 300. The sand slopes from 250 to 330, so it stays dry from the left edge to
        // about x 320.
        s.Rect(0, 200, 512, 10, new SKColor(120, 180, 230, 120));
        s.Poly(Sketch.Water, 0, 300, 512, 300, 512, 400, 0, 400);
        s.Arrow(SKColors.White, 150, 290, 150, 210, 5);
        s.Arrow(SKColors.White, 230, 210, 230, 290, 5);
        s.Line(SKColors.White, 3, 110, 205, 270, 205);
    }

    public static void Wetland(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        s.Rect(0, 250, 512, 150, new SKColor(120, 160, 90));
        s.Oval(170, 310, 130, 40, Sketch.Water);
        s.Oval(390, 350, 100, 30, Sketch.Water);
        // With their base at 320 and a height of 110, the reeds reach 210 and stand out against
        // the sky above the marsh edge at 250.
        foreach (var x in new[] { 40f, 58, 70, 280, 300, 312, 330, 460, 474, 490 }) s.Reed(x, 320, 110);
        s.Poly(Sketch.Dark, 190, 180, 214, 172, 236, 180, 214, 176);
    }

    public static void RiparianBuffer(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(214, 196, 120));
        // Ten furrows per side, 40 apart. Their round ends pass x 140 and 372 by 2 pixels, and the
        // green strip drawn afterwards covers them.
        for (var y = 20; y < 400; y += 40) s.Line(new SKColor(180, 160, 90), 4, 0, y, 140, y);
        for (var y = 20; y < 400; y += 40) s.Line(new SKColor(180, 160, 90), 4, 372, y, 512, y);
        s.Rect(140, 0, 232, 400, new SKColor(90, 150, 80));
        s.Curve(Sketch.Water, 50, 256, 0, 240, 200, 270, 400);
        // The trees stay on the strip to either side of the river: with a radius of 26 the inner
        // edges lie at 206 and 304 at the closest, clear of the 50-wide water.
        foreach (var (x, y) in new[] { (175f, 60f), (170, 180), (180, 300), (335, 90), (340, 220), (330, 340) })
            s.Circle(x, y, 26, Sketch.Tree);
    }
}
