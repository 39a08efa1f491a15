using FieldTrip.ContentGen.Jpeg;
using FieldTrip.ContentGen.Panorama;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Tests;

/// <summary>Panoramas drawn small (1024 x 512): what a screenshot test and a person rely on.</summary>
public class PanoramaTests
{
    private const int Width = 1024;

    private static SKBitmap Render(string id) => PanoramaRenderer.Render(Repo.Panorama(id), Width, Repo.Fonts);

    [Theory]
    [InlineData("demo", true)]
    [InlineData("UPPERDAM", false)]
    [InlineData("KEELHAVEN", false)]
    [InlineData("GameMenu", false)]
    public void Only_a_test_panorama_marks_north_with_the_magenta_square_and_nothing_else_is_that_colour(string id, bool marked)
    {
        using var bmp = Render(id);
        var mark = OrientationMark.Rect(Width, Width / 2);
        Assert.Equal(SKRectI.Create(504, 248, 16, 16), mark);
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
            {
                var inside = marked && mark.Contains(x, y);
                var pixel = bmp.GetPixel(x, y);
                if (inside) Assert.Equal(OrientationMark.Color, pixel);
                else Assert.False(OrientationMark.Looks(pixel), $"{id}: magenta-like pixel {pixel} at {x},{y}");
            }
    }

    /// <summary>
    /// Banding is a sky that steps one colour at a time in rings: looking up, the colour stays the
    /// same for a run of rows, then steps, then stays again. Dithered, neighbouring rows mix
    /// neighbouring levels and the runs are short, and they stay short once the picture has been
    /// through the JPEG encoder the generator uses.
    /// </summary>
    [Theory]
    [InlineData("UPPERDAM")]
    public void The_sky_shows_no_rings_of_one_colour_looking_up_even_after_jpeg(string id)
    {
        // At the shipped size, where a ring is a dozen rows deep.
        using var bmp = PanoramaRenderer.Render(Repo.Panorama(id), PanoramaEntry.DefaultWidth, Repo.Fonts);
        using var decoded = SKBitmap.Decode(PanoramaJpeg.Encode(bmp, Generation.Planner.JpegQuality));
        double drawn = MeanRun(bmp), compressed = MeanRun(decoded);
        Assert.True(drawn < 2 && compressed < 4, $"{id}: the sky keeps one colour for {drawn:0.0} rows at a time, {compressed:0.0} after JPEG");
    }

    /// <summary>How many rows on end, on average, a column of the sky above 36 degrees keeps the same green value.</summary>
    private static double MeanRun(SKBitmap bmp)
    {
        long rows = 0, runs = 0;
        var top = bmp.Height * 30 / 100;
        for (var x = 0; x < bmp.Width; x += 8)
        {
            var last = -1;
            for (var y = 2; y < top; y++)
            {
                var g = bmp.GetPixel(x, y).Green;
                if (g != last) { runs++; last = g; }
                rows++;
            }
        }
        return rows / (double)runs;
    }

    [Fact]
    public void The_mark_survives_jpeg_compression()
    {
        using var bmp = Render("demo");
        using var decoded = SKBitmap.Decode(PanoramaJpeg.Encode(bmp, Generation.Planner.JpegQuality));
        var mark = OrientationMark.Rect(Width, Width / 2);
        for (var y = mark.Top + 2; y < mark.Bottom - 2; y++)
            for (var x = mark.Left + 2; x < mark.Right - 2; x++)
                Assert.True(OrientationMark.Looks(decoded.GetPixel(x, y)), $"mark pixel {x},{y} is {decoded.GetPixel(x, y)}");
    }

    [Theory]
    [InlineData("UPPERDAM", "STONEFORD")]
    [InlineData("MARKETVILLE", "MILLBROOK")]
    [InlineData("KEELHAVEN", "KEELHAVEN2")]
    public void Two_scenes_look_clearly_different(string a, string b)
    {
        using var pa = Render(a);
        using var pb = Render(b);
        Assert.True(MeanDifference(pa, pb, (x, y) => (x, y)) > 12, $"{a} and {b} are too alike");
    }

    [Theory]
    [InlineData("RIDGECUT")]
    [InlineData("KEELHAVEN")]
    public void The_left_and_right_edges_meet_without_a_seam(string id)
    {
        using var bmp = Render(id);
        var seam = MeanDifference(bmp, bmp, (x, y) => (x == 0 ? bmp.Width - 1 : x, y), column: 0);
        var neighbours = MeanDifference(bmp, bmp, (x, y) => (x + 1, y), column: bmp.Width / 3);
        Assert.True(seam <= neighbours * 2 + 1, $"seam {seam:0.0} against neighbouring columns {neighbours:0.0}");
    }

    /// <summary>What the trip shows: every generated panorama a scene opens, as the generator wrote it, has no pixel of the mark's colour.</summary>
    [Fact]
    public void No_shipped_station_panorama_has_a_pixel_of_the_test_marks_colour()
    {
        var folder = Path.Combine(Repo.Content, "generated", "panoramas");
        var shipped = Repo.Sources.Panoramas.Where(p => !p.Has("mark")).Select(p => Path.Combine(folder, p.Id + ".jpg")).ToList();
        Assert.NotEmpty(shipped);
        var found = new List<string>();
        Parallel.ForEach(shipped, file =>
        {
            using var bmp = SKBitmap.Decode(file) ?? throw new InvalidDataException($"{file} cannot be read: run the generator");
            var pixels = bmp.Pixels;
            var hit = Array.FindIndex(pixels, OrientationMark.Looks);
            if (hit >= 0) lock (found) found.Add($"{Path.GetFileName(file)} at {hit % bmp.Width},{hit / bmp.Width}");
        });
        Assert.Empty(found);
    }

    [Fact]
    public void The_same_entry_draws_the_same_picture()
    {
        using var a = Render("LIMEKILN");
        using var b = Render("LIMEKILN");
        Assert.True(a.GetPixelSpan().SequenceEqual(b.GetPixelSpan()));
    }

    private static double MeanDifference(SKBitmap a, SKBitmap b, Func<int, int, (int X, int Y)> map, int? column = null)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < a.Height; y += column is null ? 3 : 1)
            for (var x = column ?? 0; x < (column + 1 ?? a.Width); x += column is null ? 3 : 1)
            {
                var (bx, by) = map(x, y);
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(bx, by);
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                n++;
            }
        return sum / n;
    }
}
