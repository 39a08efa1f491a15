/*
 * Plans the photo task's PNG files as GenItems, each pairing an output path and a hash with a
 * delegate that draws the picture. Plan is an iterator, so hashes are computed only as the caller
 * enumerates it, and pictures are drawn only when a delegate runs. Each delegate saves to the path
 * it is handed and returns a short description of the size.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Generation;
using FieldTrip.ContentGen.Panorama;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Photos;

/// <summary>The photo task's pictures: a photo per river station, the empty box and the chosen frame.</summary>
public static class PhotoArt
{
    public const string Dir = "photos";
    public const string EmptyFile = Dir + "/empty.png";
    public const string ChosenFile = Dir + "/chosen.png";

    public static IEnumerable<GenItem> Plan(ContentSources sources, FontSet fonts, Func<object[], string> hash)
    {
        // Without stations there is no photo task to draw for.
        if (sources.Stations.Count == 0) yield break;
        // The photo is cut from a rendered panorama, so the hash takes in the renderer's version
        // as well as the photo's own; a drawing change in either needs its version raised to alter
        // the hash.
        foreach (var place in sources.Stations)
            yield return new GenItem($"{Dir}/{place.Id}.png", hash(["station-photo", StationPhoto.Version, PanoramaRenderer.Version, place.Canonical]), 0.3, false, tmp =>
            {
                using var photo = StationPhoto.Render(place, fonts);
                Save(photo, tmp);
                return $"{StationPhoto.Width}x{StationPhoto.Height}";
            });
        yield return new GenItem(EmptyFile, hash(["photo-empty", PhotoTaskArt.Version]), 0.01, false, tmp =>
        {
            using var empty = PhotoTaskArt.Empty();
            Save(empty, tmp);
            return $"{PhotoTaskArt.EmptyWidth}x{PhotoTaskArt.EmptyHeight}";
        });
        yield return new GenItem(ChosenFile, hash(["photo-chosen", PhotoTaskArt.Version]), 0.01, false, tmp =>
        {
            using var frame = PhotoTaskArt.ChosenFrame();
            Save(frame, tmp);
            return $"{PhotoTaskArt.FrameSize}x{PhotoTaskArt.FrameSize}, border {PhotoTaskArt.FrameBorder}";
        });
    }

    private static void Save(SKBitmap bmp, string path)
    {
        // PNG is lossless, so the quality of 100 costs no detail.
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
