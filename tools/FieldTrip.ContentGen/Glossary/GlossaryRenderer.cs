/*
 * Looks up a drawing method by the term's id and runs it through a Sketch clipped to the top 400
 * rows, then lays the coloured band, the fitted label and the frame over the picture. The table
 * holds the methods of RiverArt and LandArt, which know nothing of the label or the size of the
 * finished card. The canvas state is saved before the clip and restored after the drawing, so the
 * later steps reach the whole square.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Glossary;

/// <summary>A 512 x 512 glossary picture: an illustration above, the term's English label below.</summary>
public static class GlossaryRenderer
{
    public const int Version = 1;
    public const int Size = 512;

    /// <summary>
    /// Ids are matched exactly, case included, so "Levee" would miss the "levee" entry.
    /// </summary>
    private static readonly Dictionary<string, Action<Sketch>> Drawings = new()
    {
        ["watershed"] = RiverArt.Watershed,
        ["tributary"] = RiverArt.Tributary,
        ["confluence"] = RiverArt.Confluence,
        ["meander"] = RiverArt.Meander,
        ["headwaters"] = RiverArt.Headwaters,
        ["estuary"] = RiverArt.Estuary,
        ["delta"] = RiverArt.Delta,
        ["floodplain"] = RiverArt.Floodplain,
        ["levee"] = RiverArt.Levee,
        ["tide"] = RiverArt.Tide,
        ["wetland"] = RiverArt.Wetland,
        ["riparian_buffer"] = RiverArt.RiparianBuffer,
        ["sediment"] = LandArt.Sediment,
        ["erosion"] = LandArt.Erosion,
        ["dam"] = LandArt.Dam,
        ["reservoir"] = LandArt.Reservoir,
        ["lock"] = LandArt.Lock,
        ["aquifer"] = LandArt.Aquifer,
        ["runoff"] = LandArt.Runoff,
        ["ford"] = LandArt.Ford,
        ["lime_kiln"] = LandArt.LimeKiln,
        ["blast_furnace"] = LandArt.BlastFurnace,
        ["mill_race"] = LandArt.MillRace,
        ["turbidity"] = LandArt.Turbidity,
    };

    /// <summary>
    /// False means that Render would still succeed for this id, but with the generic drop of water.
    /// </summary>
    public static bool HasDrawing(string id) => Drawings.ContainsKey(id);

    public static SKBitmap Render(GlossaryTerm term, FontSet fonts)
    {
        var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(250, 248, 240));
        canvas.Save();
        // The illustration area ends at row 400. Without the Restore below, this clip would also
        // cut away the band and the label.
        canvas.ClipRect(new SKRect(0, 0, Size, 400));
        using (var sketch = new Sketch(canvas))
            (Drawings.GetValueOrDefault(term.Id) ?? LandArt.Generic)(sketch);
        canvas.Restore();

        // The hue depends on the id alone, not on the label. Band and frame share it and differ
        // only in brightness, 0.42 against 0.3.
        var hue = StableHash.Seed(term.Id) % 360;
        using var band = new SKPaint { Color = ColorMath.Hsv(hue, 0.45, 0.42) };
        canvas.DrawRect(0, 400, Size, Size - 400, band);
        using var font = fonts.Font(60, bold: true);
        var w = font.MeasureText(term.Label);
        // Shrinks a long label to leave 20 pixels free on either side. A label measuring 590 at
        // size 60 gets 60 * 472 / 590 = 48; a shorter one is not enlarged.
        if (w > Size - 40) font.Size *= (Size - 40) / w;
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText(term.Label, Size / 2f, 478, SKTextAlign.Center, font, ink);
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = ColorMath.Hsv(hue, 0.45, 0.3) };
        canvas.DrawRect(4, 4, Size - 8, Size - 8, frame);
        canvas.Flush();
        return bmp;
    }
}
