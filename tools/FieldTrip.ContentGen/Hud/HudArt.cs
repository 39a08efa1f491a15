/*
 * Lists the menu pictures to be generated, pairing each output path with a hash and a callback
 * that renders the picture. Plan is an iterator, so nothing runs until the caller enumerates it,
 * and the drawing waits until a callback is invoked. Each callback saves a PNG to the path it is
 * given and returns the picture's size as text.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Generation;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Hud;

/// <summary>The head-up menu's pictures: a gallery photo per station and for the fly-over, and the icons.</summary>
public static class HudArt
{
    public const string GalleryDir = "gallery";
    public const string IconDir = "hud";

    public static IEnumerable<GenItem> Plan(ContentSources sources, FontSet fonts, Func<object[], string> hash)
    {
        // The fly-over is let in by its id, so it is included even without a station.
        foreach (var place in sources.Panoramas.Where(p => p.Station is not null || p.Id == "FLYBY"))
            yield return new GenItem($"{GalleryDir}/{place.Id}.png", hash(["gallery", GalleryPicture.Version, place.Canonical]), 0.3, false, tmp =>
            {
                using var photo = GalleryPicture.Render(place, fonts);
                Save(photo, SKEncodedImageFormat.Png, 100, tmp);
                return $"{GalleryPicture.Width}x{GalleryPicture.Height}";
            });
        // The hash takes in the version and the name but not the drawing code, so a changed shape
        // needs a new HudIcon.Version to change it.
        foreach (var name in HudIcon.Names)
            yield return new GenItem($"{IconDir}/{name}.png", hash(["hud-icon", HudIcon.Version, name]), 0.01, false, tmp =>
            {
                using var icon = HudIcon.Render(name, fonts);
                Save(icon, SKEncodedImageFormat.Png, 100, tmp);
                return $"{HudIcon.PixelsOf(name)}x{HudIcon.PixelsOf(name)}";
            });
    }

    private static void Save(SKBitmap bmp, SKEncodedImageFormat format, int quality, string path)
    {
        using var data = bmp.Encode(format, quality);
        // File.Create replaces a file that already exists at this path.
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
