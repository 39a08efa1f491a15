/*
 * Turns one PanoramaEntry into a finished bitmap, twice as wide as high. Render paints in layers,
 * each over the last: background pixels, clouds, birds, hills, the features, then grid, titles,
 * compass and mark. AddFeature maps a feature's kind to the method that adds its shapes to the
 * shared SceneBuilder, and those shapes reach the canvas only when the scene is drawn. The random
 * streams are seeded from the entry's Id.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>Draws one equirectangular panorama; see <see cref="Equirect"/> for the mapping.</summary>
public static class PanoramaRenderer
{
    /// <summary>Bumped whenever a change here changes the pictures, so cached ones are redrawn.</summary>
    public const int Version = 2;

    /// <summary>
    /// Midway between the compass headings, so a title is never centred on the same heading as a
    /// letter.
    /// </summary>
    private static readonly double[] TitleHeadings = [45, 135, -135, -45];
    private static readonly (string Letter, double Heading)[] Compass = [("N", 0), ("E", 90), ("S", 180), ("W", -90)];

    public static SKBitmap Render(PanoramaEntry e, int width, FontSet fonts)
    {
        var height = width / 2;
        var eq = new Equirect(width, height, e.Eye);
        var pal = new PanoramaPalette(e);
        var rng = new Rng(e.Id);
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        PanoramaBackground.Fill(bmp, e, pal, eq);
        using var canvas = new SKCanvas(bmp);
        // Clouds and birds draw from one stream in this order, so another cloud count also moves
        // the birds. Hills and features have their own seeds and stay put.
        SkyDecor.Clouds(canvas, eq, e.Clouds, rng);
        if (e.Has("birds")) SkyDecor.Birds(canvas, eq, rng);
        SkyDecor.Hills(canvas, eq, pal, new Rng(e.Id + "/hills"), e.Eye > 20 ? 0.5 : 1);

        var scene = new SceneBuilder(eq, e.SunHeading, fonts);
        var ctx = new FeatureContext(scene, e, pal, new Rng(e.Id + "/features"));
        foreach (var f in e.Features) AddFeature(ctx, f);
        // Trees come after the other features, whatever their place in the entry, so the KeepOut
        // calls of those features have already been made.
        foreach (var f in e.Features.Where(f => f.Kind == "trees")) NatureFeatures.Trees(ctx, (int)f.ArgOr(30));
        scene.Draw(canvas);

        if (e.Has("grid")) Overlay.Grid(canvas, eq, fonts);
        Overlay.Titles(canvas, eq, fonts, e.Title, e.Subtitle, TitleHeadings);
        Overlay.Compass(canvas, eq, fonts, Compass);
        // Only test panoramas carry the mark: in a station it reads as a missing texture.
        if (e.Has("mark"))
            using (var paint = new SKPaint { Color = OrientationMark.Color, IsAntialias = false })
                canvas.DrawRect(OrientationMark.Rect(width, height), paint);
        canvas.Flush();
        // Only the canvas is disposed here; the caller takes over the bitmap and must dispose it.
        return bmp;
    }

    private static void AddFeature(FeatureContext c, FeatureDef f)
    {
        switch (f.Kind)
        {
            case "dam": WaterworksFeatures.Dam(c, f.ArgOr(110)); break;
            case "ford": WaterworksFeatures.Ford(c, f.ArgOr(9)); break;
            case "bridge": WaterworksFeatures.Bridge(c, f.ArgOr(70)); break;
            case "lock": WaterworksFeatures.Lock(c, f.ArgOr(28)); break;
            case "pier": WaterworksFeatures.Pier(c); break;
            case "rockcut": NatureFeatures.RockCut(c); break;
            case "limekilns": IndustryFeatures.LimeKilns(c); break;
            case "furnace": IndustryFeatures.Furnace(c); break;
            case "mill": IndustryFeatures.Mill(c); break;
            case "market": SettlementFeatures.Market(c); break;
            case "boats": SettlementFeatures.Boats(c); break;
            case "lighthouse": SettlementFeatures.Lighthouse(c); break;
            case "bus": SettlementFeatures.Bus(c); break;
            case "flag": SettlementFeatures.Flag(c); break;
            case "reeds": NatureFeatures.Reeds(c); break;
            case "signpost": NatureFeatures.Signpost(c, new Vec3(-4, 9.5, 0), c.Entry.Sign ?? c.Entry.Title); break;
            // Render deals with these kinds itself. They are listed so that a valid entry does not
            // reach the throw below.
            case "trees" or "grid" or "birds" or "mark": break;
            default: throw new FormatException($"panorama '{c.Entry.Id}': unknown feature '{f.Kind}'");
        }
    }
}
