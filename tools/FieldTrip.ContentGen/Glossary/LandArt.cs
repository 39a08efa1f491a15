/*
 * Paints pictures of earth, groundwater and river works on a 512 x 400 area, each method issuing a
 * fixed series of Sketch calls. Shapes are laid from back to front, so a later one hides what it
 * overlaps, and changing the order changes the picture. Scene gives several of them a shared sky
 * and ground, while the others fill the background themselves. Coordinates are absolute, with y
 * growing downwards, so shapes that touch must be moved together.
 */
using SkiaSharp;

namespace FieldTrip.ContentGen.Glossary;

/// <summary>Pictures of soil, water underground and the works people built on the river, mostly side views.</summary>
public static class LandArt
{
    /// <summary>
    /// The ground value is the y of the horizon, and the grass takes what is left down to row 400:
    /// with 150 it is 250 high. It must stay within 0 to 400, or one of the heights turns negative.
    /// </summary>
    private static void Scene(Sketch s, float ground = 300)
    {
        s.Rect(0, 0, 512, ground, Sketch.Sky);
        s.Rect(0, ground, 512, 400 - ground, Sketch.Grass);
    }

    public static void Sediment(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(110, 170, 220));
        var layers = new[] { new SKColor(200, 170, 120), new SKColor(170, 130, 90), new SKColor(140, 104, 70), new SKColor(110, 84, 60) };
        // Four bands of 40 start at 240, 280, 320 and 360, so the last ends exactly on row 400.
        for (var i = 0; i < 4; i++) s.Rect(0, 240 + i * 40, 512, 40, layers[i]);
        var rng = new Drawing.Rng("sediment");
        // Grain centres go down to about 230 with radii up to about 8, which keeps them just above
        // the first band at 240.
        for (var i = 0; i < 40; i++) s.Circle((float)rng.Range(20, 490), (float)rng.Range(40, 230), (float)rng.Range(3, 8), new SKColor(150, 120, 80));
        for (var i = 0; i < 5; i++) s.Arrow(new SKColor(60, 90, 130), 60 + i * 95, 60, 60 + i * 95, 200, 4);
    }

    public static void Erosion(Sketch s)
    {
        Scene(s, 150);
        // The soil's right edge runs out from x 260 at the top to 290 and back to 280, so the bank
        // juts over the water that is drawn next from x 280.
        s.Poly(Sketch.Soil, 0, 150, 260, 150, 290, 220, 280, 400, 0, 400);
        s.Poly(Sketch.Water, 280, 250, 512, 250, 512, 400, 280, 400);
        s.Poly(Sketch.Soil, 290, 230, 320, 240, 310, 262, 286, 256);
        s.Circle(340, 300, 10, Sketch.Soil);
        s.Circle(380, 330, 8, Sketch.Soil);
        s.Arrow(new SKColor(30, 60, 110), 330, 370, 480, 370, 5);
        s.Waves(290, 500, 270, Sketch.DeepWater);
    }

    public static void Dam(Sketch s)
    {
        Scene(s);
        // The water behind the wall stands at 130 and the water below it at 280, which shows the
        // difference in level. This poly runs to x 250, ten pixels under the wall's upright face
        // at 240, so no gap shows between them.
        s.Poly(Sketch.Water, 0, 130, 250, 130, 250, 300, 0, 300);
        s.Poly(new SKColor(200, 198, 190), 240, 100, 290, 100, 370, 300, 240, 300);
        s.Poly(Sketch.Water, 370, 280, 512, 280, 512, 300, 370, 300);
        s.Arrow(SKColors.White, 300, 240, 360, 290, 4);
        s.Waves(10, 230, 150, Sketch.DeepWater);
    }

    public static void Reservoir(Sketch s)
    {
        Scene(s, 200);
        s.Mountain(110, 200, 260, 120, snow: false);
        s.Mountain(420, 200, 260, 100, snow: false);
        s.Oval(230, 290, 220, 70, Sketch.Water);
        // The lake oval spans x 10 to 450. This wall covers its right end from 440 to 462, and the
        // outflow curve starts on the wall's far face at 462.
        s.Rect(440, 230, 22, 120, new SKColor(200, 198, 190));
        s.Curve(Sketch.Water, 12, 462, 300, 490, 340, 512, 400);
        s.Waves(60, 380, 290, Sketch.DeepWater);
    }

    public static void Lock(Sketch s)
    {
        Scene(s);
        // Three pools step down from left to right with surfaces at 150, 210 and 250, and all end
        // on the ground line at 300. The gates are centred on the joints at x 170 and 342, and
        // each rises 40 above the higher pool beside it.
        s.Rect(0, 150, 170, 150, Sketch.Water);
        s.Rect(170, 210, 172, 90, Sketch.Water);
        s.Rect(342, 250, 170, 50, Sketch.Water);
        s.Rect(164, 110, 12, 190, new SKColor(110, 76, 46));
        s.Rect(336, 170, 12, 130, new SKColor(110, 76, 46));
        // The hull spans 200 to 226 and the middle pool's surface is at 210, so the boat sits 16
        // pixels deep. Move the two together.
        s.Poly(new SKColor(170, 60, 50), 200, 200, 310, 200, 296, 226, 214, 226);
        s.Rect(236, 176, 40, 24, new SKColor(240, 236, 226));
        s.Arrow(Sketch.Dark, 256, 150, 256, 110, 4);
    }

    public static void Aquifer(Sketch s)
    {
        s.Rect(0, 0, 512, 120, Sketch.Sky);
        s.Rect(0, 120, 512, 20, Sketch.Grass);
        s.Rect(0, 140, 512, 80, Sketch.Soil);
        s.Rect(0, 220, 512, 100, new SKColor(110, 160, 210));
        var rng = new Drawing.Rng("aquifer");
        // The lowest grains can reach about 322, past this layer's end at 320. The rock band is
        // drawn after them and trims the overrun.
        for (var i = 0; i < 60; i++) s.Circle((float)rng.Range(5, 507), (float)rng.Range(225, 315), (float)rng.Range(3, 7), new SKColor(200, 184, 150));
        s.Rect(0, 320, 512, 80, new SKColor(100, 96, 100));
        // The pipe ends at 260, which is 40 pixels inside the water-bearing layer that starts at
        // 220.
        s.Rect(244, 60, 24, 200, new SKColor(150, 150, 160));
        s.Rect(236, 50, 40, 14, Sketch.Dark);
        s.Arrow(Sketch.DeepWater, 256, 250, 256, 90, 5);
    }

    public static void Runoff(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        s.Oval(150, 60, 110, 40, new SKColor(150, 156, 170));
        // Six streaks, at x 70 to 220, each leaning 10 pixels to the left as it falls.
        for (var x = 70; x < 240; x += 30) s.Line(Sketch.DeepWater, 3, x, 100, x - 10, 140);
        s.Poly(new SKColor(130, 120, 110), 0, 170, 380, 330, 512, 330, 512, 400, 0, 400);
        s.Poly(Sketch.Water, 380, 330, 512, 330, 512, 360, 400, 350);
        // Each arrow starts 90 right of and 36 below the one before, close to the slope's fall of
        // 160 over 380, so all three run just beneath the surface.
        for (var i = 0; i < 3; i++) s.Arrow(Sketch.Water, 60 + i * 90, 210 + i * 36, 140 + i * 90, 246 + i * 36, 5);
    }

    public static void Ford(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(150, 196, 112));
        s.Rect(0, 120, 512, 170, Sketch.Water);
        // The remainder of x by 3 staggers the stones: 50 gives 2 and y 213, 130 gives 1 and y
        // 209, 210 gives 0 and y 205, and the pattern then repeats. They stand 80 apart and are 60
        // wide, leaving gaps of 20 for the water.
        foreach (var x in new[] { 50f, 130, 210, 290, 370, 450 }) s.Oval(x, 205 + (x % 3) * 4, 30, 22, Sketch.Stone);
        s.Arrow(new SKColor(30, 60, 110), 30, 320, 150, 320, 4);
        s.Arrow(new SKColor(30, 60, 110), 60, 150, 60, 260, 4);
    }

    public static void LimeKiln(Sketch s)
    {
        Scene(s);
        s.Poly(Sketch.Stone, 130, 300, 160, 110, 352, 110, 382, 300);
        s.Poly(Sketch.Dark, 220, 300, 220, 240, 256, 205, 292, 240, 292, 300);
        s.Oval(256, 285, 28, 12, Sketch.Fire);
        // Alpha 200 and then 160 let the sky show through, so the higher puff looks thinner.
        s.Circle(230, 80, 26, new SKColor(225, 225, 220, 200));
        s.Circle(270, 50, 32, new SKColor(225, 225, 220, 160));
        s.Rect(400, 260, 40, 40, new SKColor(245, 245, 240));
    }

    public static void BlastFurnace(Sketch s)
    {
        Scene(s);
        s.Poly(new SKColor(150, 130, 110), 150, 300, 180, 170, 330, 170, 360, 300);
        // The stack ends at 170, where the body's top edge lies, so the two must move together.
        s.Rect(232, 30, 48, 140, new SKColor(140, 70, 50));
        s.Poly(Sketch.Dark, 228, 300, 228, 250, 256, 225, 284, 250, 284, 300);
        s.Oval(256, 280, 24, 16, Sketch.Fire);
        s.Poly(new SKColor(250, 200, 60), 248, 30, 256, 0, 266, 30);
        s.Line(new SKColor(244, 140, 40), 8, 284, 292, 400, 300, 470, 300);
    }

    public static void MillRace(Sketch s)
    {
        Scene(s);
        s.Rect(0, 120, 300, 26, new SKColor(110, 76, 46));
        s.Rect(0, 112, 300, 14, Sketch.Water);
        s.Circle(330, 200, 86, new SKColor(110, 76, 46));
        // A smaller disc in the sky colour turns the brown one into a ring 16 wide. This works
        // because the wheel ends at 286, above the ground line at 300, with only sky behind it.
        s.Circle(330, 200, 70, Sketch.Sky);
        for (var i = 0; i < 8; i++)
        {
            var a = i * Math.PI / 4;
            // Spokes are 80 long, between the ring's inner radius of 70 and outer radius of 86, so
            // their ends vanish in the rim.
            s.Line(new SKColor(110, 76, 46), 6, 330, 200, 330 + 80 * (float)Math.Cos(a), 200 + 80 * (float)Math.Sin(a));
        }
        s.Rect(420, 120, 92, 180, new SKColor(200, 190, 170));
        s.Arrow(Sketch.DeepWater, 40, 100, 230, 100, 5);
        s.Curve(Sketch.Water, 10, 300, 120, 318, 150, 340, 290);
    }

    public static void Turbidity(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(236, 236, 230));
        // The two vessels stand at 150 and 362, each 106 from the centre line at 256, and differ
        // only in the colour of their water.
        foreach (var (x, water) in new[] { (150f, new SKColor(150, 200, 235)), (362, new SKColor(150, 120, 80)) })
        {
            s.Poly(water, x - 70, 150, x + 70, 150, x + 60, 350, x - 60, 350);
            // Line does not close its path, so the vessel stays open at the top.
            s.Line(new SKColor(90, 90, 100), 5, x - 78, 80, x - 60, 352, x + 60, 352, x + 78, 80);
        }
        // Both discs have the same size and depth. The dark one stands out against pale blue,
        // while the brown one nearly merges with its brown water.
        s.Circle(150, 250, 22, new SKColor(60, 60, 60));
        s.Circle(362, 250, 22, new SKColor(120, 96, 66));
    }

    /// <summary>For a term without a drawing of its own: a drop of water over waves.</summary>
    public static void Generic(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        s.Rect(0, 280, 512, 120, Sketch.Water);
        s.Waves(0, 512, 300, Sketch.DeepWater);
        s.Circle(256, 200, 60, Sketch.Water);
        // The base at y 170 lies 30 above the circle's centre, where a circle of radius 60 is
        // about 52 wide to each side: 256 - 52 = 204 and 256 + 52 = 308. The corners therefore
        // meet the circle's edge without a step.
        s.Poly(Sketch.Water, 204, 170, 256, 60, 308, 170);
    }
}
