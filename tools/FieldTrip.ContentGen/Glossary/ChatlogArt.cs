/*
 * Draws the picture for a conversation topic from simple shapes on a Sketch. Draw looks the
 * topic's id up in Drawings and runs the method found there, either one of those below or one
 * borrowed from RiverArt or LandArt. Each method paints its background first and then works
 * forward, since later shapes cover earlier ones; reordering calls changes the picture. River and
 * Fishy are shared pieces. Scattered details come from an Rng with a fixed seed, so a drawing
 * comes out the same on each run.
 */
using SkiaSharp;

namespace FieldTrip.ContentGen.Glossary;

/// <summary>
/// The pictures on the conversation log's topic cards, drawn on the same 512 x 400 area as the
/// glossary's; topics the glossary already pictures borrow its drawing so the two look alike.
/// </summary>
public static class ChatlogArt
{
    private static readonly SKColor Coal = new(36, 34, 38);
    private static readonly SKColor Hull = new(92, 60, 40);
    private static readonly SKColor Smoke = new(170, 166, 150);
    private static readonly SKColor Fish = new(150, 170, 180);

    /// <summary>
    /// Keys are topic ids and match by exact case. Two ids may share a drawing, as "dep" and "epa"
    /// do.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<Sketch>> Drawings = new Dictionary<string, Action<Sketch>>
    {
        ["watershed"] = RiverArt.Watershed,
        ["confluence"] = RiverArt.Confluence,
        ["tributary"] = RiverArt.Tributary,
        ["eroding"] = LandArt.Erosion,
        ["groundwater"] = LandArt.Aquifer,
        ["furnace"] = LandArt.BlastFurnace,
        ["anthracite"] = Anthracite,
        ["barge"] = Barge,
        ["brownfields"] = Brownfields,
        ["dep"] = Agency,
        ["epa"] = Agency,
        ["fishladder"] = FishLadder,
        ["geoSurvey"] = GeoSurvey,
        ["landfill"] = Landfill,
        ["packet"] = Packet,
        ["quarry"] = Quarry,
        ["shad"] = Shad,
        ["smelters"] = Smelters,
        ["spawning"] = Spawning,
        ["sox"] = SulphurOxides,
        ["superfund"] = Superfund,
    };

    /// <summary>
    /// An id without an entry falls back to the generic drawing instead of failing, so a misspelt
    /// key shows up only in the picture.
    /// </summary>
    public static void Draw(string id, Sketch s) => (Drawings.GetValueOrDefault(id) ?? LandArt.Generic)(s);

    /// <summary>
    /// Covers the full 512 x 400 area, so call it before drawing anything else. The water starts at
    /// y = 260, and hulls reaching from 250 to 300 therefore sit partly in it.
    /// </summary>
    private static void River(Sketch s)
    {
        s.Rect(0, 0, 512, 260, Sketch.Sky);
        s.Rect(0, 260, 512, 140, Sketch.Water);
        s.Waves(0, 512, 300, Sketch.DeepWater);
        s.Waves(0, 512, 350, Sketch.DeepWater);
    }

    /// <summary>
    /// Draws a fish facing left, with x and y at the middle of its body and the other measures
    /// scaled from len. For x = 240 and len = 300 the tail runs from 375 to 450 and the eye is at
    /// 135. The added 1 keeps a small fish's eye visible.
    /// </summary>
    private static void Fishy(Sketch s, float x, float y, float len, SKColor c)
    {
        s.Oval(x, y, len / 2, len / 6, c);
        s.Poly(c, x + len * 0.45f, y, x + len * 0.7f, y - len / 6, x + len * 0.7f, y + len / 6);
        s.Circle(x - len * 0.35f, y - len * 0.03f, len / 40 + 1, Sketch.Dark);
    }

    private static void Anthracite(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(226, 222, 212));
        s.Poly(new SKColor(60, 58, 64), 80, 340, 256, 120, 432, 340);
        var rng = new Drawing.Rng("anthracite");
        for (var i = 0; i < 18; i++)
        {
            // The three values are drawn in the order x, y, r, so swapping them changes every
            // lump. With x = 200, y = 300 and r = 20 the corners are (180, 300), (193, 280), (220,
            // 290) and (210, 310), and the pale line starts at the second of them.
            var (x, y, r) = ((float)rng.Range(110, 400), (float)rng.Range(220, 330), (float)rng.Range(14, 30));
            s.Poly(Coal, x - r, y, x - r / 3, y - r, x + r, y - r / 2, x + r / 2, y + r / 2);
            s.Line(new SKColor(140, 150, 170), 2, x - r / 3, y - r, x + r / 4, y - r * 0.6f);
        }
    }

    private static void Barge(Sketch s)
    {
        River(s);
        s.Poly(Hull, 70, 250, 440, 250, 410, 300, 100, 300);
        // The heaps stand on the hull's top edge at y = 250. Each is 100 wide at the base, which
        // leaves gaps of 16 between them: 90 to 190, 206 to 306 and 322 to 422.
        foreach (var x in new[] { 140f, 256, 372 }) s.Poly(Coal, x - 50, 250, x, 205, x + 50, 250);
    }

    private static void Packet(Sketch s)
    {
        River(s);
        s.Poly(Hull, 60, 250, 450, 250, 420, 300, 90, 300);
        s.Rect(140, 200, 240, 50, new SKColor(240, 236, 224));
        // Gives six windows, at x = 160 to 340 in steps of 36. The last ends at 358, inside the
        // cabin's right edge at 380.
        for (var x = 160; x < 370; x += 36) s.Rect(x, 214, 18, 18, Sketch.Sky);
        s.Rect(300, 110, 26, 90, Sketch.Dark);
        s.Circle(330, 90, 22, Smoke);
        s.Circle(360, 70, 28, Smoke);
        s.Line(new SKColor(200, 40, 40), 4, 160, 200, 160, 140);
        s.Poly(new SKColor(200, 40, 40), 160, 140, 200, 152, 160, 164);
    }

    private static void Brownfields(Sketch s)
    {
        s.Rect(0, 0, 512, 300, Sketch.Sky);
        s.Rect(0, 300, 512, 100, new SKColor(150, 120, 84));
        s.Poly(new SKColor(150, 100, 80), 90, 300, 90, 200, 170, 160, 170, 200, 250, 160, 250, 300);
        s.Rect(280, 150, 30, 150, new SKColor(130, 80, 60));
        s.Line(Sketch.Dark, 4, 60, 340, 120, 360, 180, 345, 260, 370, 330, 350, 400, 365);
        s.Line(Sketch.Dark, 3, 120, 200, 140, 230, 130, 260);
        foreach (var x in new[] { 360f, 410, 460 }) s.Reed(x, 300, 50);
    }

    private static void Agency(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(232, 238, 232));
        s.Poly(new SKColor(40, 110, 70), 256, 40, 390, 90, 370, 260, 256, 360, 142, 260, 122, 90);
        // The smaller, paler shield covers the middle of the green one, leaving a green rim.
        s.Poly(new SKColor(250, 250, 244), 256, 70, 360, 110, 344, 250, 256, 330, 168, 250, 152, 110);
        s.Oval(256, 200, 60, 90, Sketch.Tree);
        s.Line(new SKColor(96, 66, 40), 6, 256, 300, 256, 140);
        s.Line(new SKColor(96, 66, 40), 4, 256, 220, 220, 180);
        s.Line(new SKColor(96, 66, 40), 4, 256, 200, 292, 160);
    }

    private static void FishLadder(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        // Five steps go down to the right, each 90 across and 55 lower. Blocks are 100 wide, so
        // each overlaps the one before by 10, and the height 400 - y takes each down to the bottom
        // edge.
        for (var i = 0; i < 5; i++)
        {
            var (x, y) = (40 + i * 90f, 100 + i * 55f);
            s.Rect(x, y, 100, 400 - y, Sketch.Stone);
            s.Rect(x + 6, y - 18, 88, 22, Sketch.Water);
        }
        Fishy(s, 200, 170, 80, Fish);
        s.Arrow(Sketch.DeepWater, 420, 300, 120, 90, 5);
    }

    private static void GeoSurvey(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(240, 232, 206));
        // The rings must run from largest to smallest, because each covers the middle of the one
        // before; the other way round only the largest would show.
        foreach (var (r, c) in new[] { (170f, new SKColor(200, 210, 160)), (125, new SKColor(180, 196, 130)), (80, new SKColor(160, 170, 110)), (40, new SKColor(140, 130, 90)) })
            s.Oval(220, 210, r * 1.3f, r, c);
        s.Curve(Sketch.Water, 10, 20, 380, 120, 300, 90, 160, 200, 20);
        s.Circle(420, 90, 50, new SKColor(250, 250, 244));
        s.Poly(new SKColor(200, 40, 40), 420, 46, 432, 90, 408, 90);
        s.Poly(Sketch.Dark, 420, 134, 432, 90, 408, 90);
    }

    private static void Landfill(Sketch s)
    {
        s.Rect(0, 0, 512, 300, Sketch.Sky);
        s.Rect(0, 300, 512, 100, Sketch.Grass);
        s.Poly(new SKColor(130, 120, 90), 40, 320, 180, 150, 340, 140, 480, 320);
        var rng = new Drawing.Rng("landfill");
        // Each piece takes five random values in order: x, y, red, green, blue. Adding a draw
        // inside the loop shifts all the values after it.
        for (var i = 0; i < 14; i++)
            s.Rect((float)rng.Range(150, 360), (float)rng.Range(170, 290), 22, 14, new SKColor((byte)rng.Range(120, 240), (byte)rng.Range(80, 200), (byte)rng.Range(60, 200)));
        s.Poly(new SKColor(230, 190, 40), 380, 280, 440, 280, 440, 250, 410, 230, 380, 250);
    }

    private static void Quarry(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Sky);
        s.Rect(0, 120, 512, 280, new SKColor(190, 184, 170));
        // Each terrace is 50 further in on both sides, 55 lower and 18 darker, so the pit stays
        // centred on x = 256. The widths are 352, 252, 152 and 52; a fifth would be negative. The
        // height of 400 simply runs past the bottom edge.
        for (var i = 0; i < 4; i++) s.Rect(80 + i * 50, 160 + i * 55, 352 - i * 100, 400, new SKColor((byte)(170 - i * 18), (byte)(162 - i * 18), (byte)(150 - i * 18)));
        s.Rect(340, 330, 70, 30, new SKColor(230, 180, 40));
        s.Circle(355, 365, 10, Sketch.Dark);
        s.Circle(395, 365, 10, Sketch.Dark);
    }

    private static void Shad(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Water);
        s.Waves(0, 512, 60, Sketch.DeepWater);
        Fishy(s, 240, 200, 300, Fish);
        for (var i = 0; i < 4; i++) s.Circle(170 + i * 34, 190, 9, new SKColor(70, 80, 90));
        s.Oval(230, 226, 110, 16, new SKColor(220, 226, 230));
    }

    private static void Smelters(Sketch s)
    {
        s.Rect(0, 0, 512, 300, new SKColor(210, 200, 180));
        s.Rect(0, 300, 512, 100, new SKColor(120, 110, 96));
        s.Rect(60, 200, 320, 100, new SKColor(120, 70, 54));
        // The chimneys end at y = 200, where the building's roof begins. Each puff is centred 5 to
        // the right of its chimney's middle, so the smoke seems to drift.
        foreach (var x in new[] { 100f, 190, 280 })
        {
            s.Rect(x, 80, 30, 120, new SKColor(100, 60, 46));
            s.Circle(x + 20, 60, 24, Smoke);
        }
        s.Poly(Sketch.Fire, 400, 300, 430, 250, 470, 250, 500, 300);
        s.Rect(420, 300, 60, 20, Sketch.Fire);
    }

    private static void Spawning(Sketch s)
    {
        s.Rect(0, 0, 512, 400, Sketch.Water);
        s.Rect(0, 320, 512, 80, new SKColor(190, 170, 120));
        Fishy(s, 200, 170, 180, Fish);
        Fishy(s, 320, 240, 150, new SKColor(170, 160, 150));
        var rng = new Drawing.Rng("spawning");
        // The bed begins at y = 320 and the eggs are centred between 300 and 340, so some lie on
        // it and some just above.
        for (var i = 0; i < 30; i++) s.Circle((float)rng.Range(120, 400), (float)rng.Range(300, 340), 6, new SKColor(250, 210, 120));
    }

    private static void SulphurOxides(Sketch s)
    {
        s.Rect(0, 0, 512, 400, new SKColor(214, 210, 170));
        s.Rect(0, 330, 512, 70, new SKColor(110, 100, 86));
        s.Rect(90, 150, 40, 180, new SKColor(120, 70, 54));
        // The puffs start above the chimney and spread to the right, mostly growing and rising as
        // they go.
        foreach (var (x, y, r) in new[] { (120f, 120f, 34f), (170, 90, 44), (240, 70, 54), (330, 60, 64), (430, 70, 60) })
            s.Circle(x, y, r, new SKColor(190, 180, 90));
        s.Line(new SKColor(120, 110, 40), 5, 330, 150, 320, 200);
        s.Line(new SKColor(120, 110, 40), 5, 380, 150, 370, 210);
        s.Line(new SKColor(120, 110, 40), 5, 430, 150, 420, 200);
        s.Conifer(400, 330, 90);
    }

    private static void Superfund(Sketch s)
    {
        s.Rect(0, 0, 512, 300, Sketch.Sky);
        s.Rect(0, 300, 512, 100, new SKColor(150, 126, 90));
        foreach (var x in new[] { 150f, 260, 370 })
        {
            s.Rect(x - 40, 170, 80, 130, new SKColor(230, 190, 40));
            s.Rect(x - 40, 200, 80, 10, Sketch.Dark);
            s.Rect(x - 40, 260, 80, 10, Sketch.Dark);
        }
        s.Line(new SKColor(200, 40, 40), 6, 40, 330, 472, 330);
        // The limit is inclusive so that the seventh post, at 40 + 6 * 72 = 472, stands at the
        // rail's right end.
        for (var x = 40; x <= 472; x += 72) s.Line(Sketch.Dark, 6, x, 300, x, 360);
    }
}
