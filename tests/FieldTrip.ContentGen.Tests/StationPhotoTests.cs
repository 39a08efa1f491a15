/*
 * Renders station photos and photo-task artwork in memory and judges them by their pixels: the
 * photo by comparing two renders of one place, the artwork by sampling alpha at chosen points.
 */
using FieldTrip.ContentGen.Photos;
using SkiaSharp;

namespace FieldTrip.ContentGen.Tests;

public class StationPhotoTests
{
    /// <summary>
    /// Sizes are compared first because bitmaps of different shape, such as 2x8 and 4x4, can hold
    /// equally many bytes.
    /// </summary>
    private static bool SamePixels(SKBitmap a, SKBitmap b) => a.Width == b.Width && a.Height == b.Height && a.Bytes.AsSpan().SequenceEqual(b.Bytes);

    [Theory]
    [InlineData("UPPERDAM")]
    [InlineData("LIMEKILN")] // the land-side view
    public void A_station_photo_carries_no_words_so_one_picture_serves_both_languages(string id)
    {
        var place = Repo.Panorama(id);
        using var photo = StationPhoto.Render(place, Repo.Fonts);
        // Only the two texts differ from the first render, so a differing byte points to words
        // drawn in the picture.
        using var renamed = StationPhoto.Render(place with { Title = "Somewhere Else Entirely", Subtitle = "Station 99 · Estación 99" }, Repo.Fonts);
        Assert.Equal((StationPhoto.Width, StationPhoto.Height), (photo.Width, photo.Height));
        Assert.True(SamePixels(photo, renamed), "the title or subtitle shows in the photo");
    }

    [Fact]
    public void The_chosen_frame_is_a_ring_inside_its_slicing_border_and_the_empty_box_is_opaque()
    {
        using var frame = PhotoTaskArt.ChosenFrame();
        const int b = PhotoTaskArt.FrameBorder, n = PhotoTaskArt.FrameSize;
        for (var x = b; x < n - b; x++)
            for (var y = b; y < n - b; y++)
                Assert.Equal(0, frame.GetPixel(x, y).Alpha);
        // Samples the ring 4 pixels in from the top and left edges; without this a wholly
        // transparent frame would pass the loop above.
        Assert.True(frame.GetPixel(n / 2, 4).Alpha > 200 && frame.GetPixel(4, n / 2).Alpha > 200);

        using var empty = PhotoTaskArt.Empty();
        Assert.All(new[] { (0, 0), (empty.Width / 2, empty.Height / 2), (empty.Width - 1, empty.Height - 1) },
            p => Assert.Equal(255, empty.GetPixel(p.Item1, p.Item2).Alpha));
    }
}
