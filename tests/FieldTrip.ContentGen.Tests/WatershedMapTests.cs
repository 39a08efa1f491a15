/*
 * Checks the drawn watershed map by the geometry of its places and by pixel samples, and the map
 * marker by pixel samples alone. The two map tests read one shared render, while the marker test
 * draws and disposes its own bitmap.
 */
using FieldTrip.ContentGen.Map;
using SkiaSharp;

namespace FieldTrip.ContentGen.Tests;

public class WatershedMapTests
{
    /// <summary>
    /// Rendered on first use and then shared, so tests may read the picture and places but must not
    /// change them.
    /// </summary>
    private static readonly Lazy<(SKBitmap Picture, IReadOnlyList<WatershedPlace> Places)> Map =
        new(() => WatershedMap.Render(Repo.Sources.Stations, Repo.Fonts));

    [Fact]
    public void Nine_numbered_places_run_from_the_source_to_the_sea_with_whole_tags_that_never_touch()
    {
        var places = Map.Value.Places;
        Assert.Equal(Enumerable.Range(1, 9), places.Select(p => p.Number));
        Assert.Equal(places.Count, places.Select(p => p.Kind).Distinct().Count());
        Assert.True(places[0].Y < places[^1].Y, "the first place lies north of the last");
        const float r = WatershedMap.TagRadius;
        foreach (var p in places)
        {
            // A centre closer than one radius to an edge would have its disc cut off.
            Assert.InRange(p.X, r, WatershedMap.Width - r);
            Assert.InRange(p.Y, r, WatershedMap.Height - r);
            // Looking only at higher numbers tests each pair once, 36 pairs for nine places. Discs
            // of equal radius stay apart when their centres are more than two radii apart.
            foreach (var q in places.Where(q => q.Number > p.Number))
                Assert.True(SKPoint.Distance(new(p.X, p.Y), new(q.X, q.Y)) > 2 * r, $"tags {p.Number} and {q.Number} overlap");
        }
    }

    [Fact]
    public void Each_tag_is_a_pale_disc_so_its_number_reads_on_any_ground()
    {
        foreach (var p in Map.Value.Places)
        {
            // Halfway between the number's centre and the tag's rim lies paper, not map.
            var c = Map.Value.Picture.GetPixel((int)(p.X - WatershedMap.TagRadius / 2 - 1), (int)p.Y);
            Assert.True(c.Red > 220 && c.Green > 220 && c.Blue > 210, $"tag {p.Number}: {c}");
        }
    }

    [Fact]
    public void The_marker_is_a_white_ring_with_a_clear_middle_so_tinting_it_leaves_the_number_visible()
    {
        using var marker = MapMarker.Render();
        var c = MapMarker.Size / 2;
        Assert.Equal(0, marker.GetPixel(c, c).Alpha);
        Assert.Equal(0, marker.GetPixel(0, 0).Alpha);
        // Pure opaque white is required because a tint that multiplies colours comes out unchanged
        // only on white.
        Assert.Equal(SKColors.White, marker.GetPixel(c, 7));
    }
}
