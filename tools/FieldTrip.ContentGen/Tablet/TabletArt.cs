/*
 * Lazily plans one PNG per name in TabletPicture.Names; drawing happens only when an item's
 * callback runs, which writes to the path it is given and returns the size, such as 96x96 for
 * icon.
 */
using FieldTrip.ContentGen.Generation;
using SkiaSharp;

namespace FieldTrip.ContentGen.Tablet;

/// <summary>The tablet's pictures: its body, the compass dial and needle, the map markers, the avatars.</summary>
public static class TabletArt
{
    public const string Dir = "tablet";

    public static IEnumerable<GenItem> Plan(Func<object[], string> hash)
    {
        // The hash covers Version and name, not the drawing code, so changed drawing needs a new
        // Version to alter it.
        foreach (var name in TabletPicture.Names)
            yield return new GenItem($"{Dir}/{name}.png", hash(["tablet", TabletPicture.Version, name]), 0.02, false, tmp =>
            {
                using var bmp = TabletPicture.Render(name);
                using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
                using var f = File.Create(tmp);
                data.SaveTo(f);
                return $"{bmp.Width}x{bmp.Height}";
            });
    }
}
