/*
 * Steps a PanoramaSwitch on the GL thread until it hands over a texture, once for a generated
 * panorama and once for a path with no file. The first test reads the texture back and compares
 * samples with the same file decoded directly; the second expects a placeholder and an error
 * naming the file. Both give up after 5000 steps, so a switch that keeps returning null fails an
 * assertion.
 */
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Tests.Content;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Gpu;

[Collection(GpuCollection.Name)]
public class PanoramaSwitchTests(GpuFixture gpu)
{
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public unsafe void A_switched_panorama_arrives_whole_with_every_band_where_it_belongs(bool mipmaps)
    {
        var file = Path.Combine(ShippedContentTests.ContentRoot(), "generated", "panoramas", "RIDGECUT.jpg");
        Assert.True(File.Exists(file), "the generated panoramas are missing: run the content generator");
        using var expected = PanoramaDecoder.Decode(file, 2048)!;
        var (width, height, levels, mismatches) = gpu.Run(() =>
        {
            using var change = new PanoramaSwitch(file, 2048, gpu.MaxTextureSize, mipmaps);
            PanoramaTexture? pano = null;
            for (var frame = 0; frame < 5000 && pano is null; frame++)
            {
                // Null means not there yet, so the loop sleeps and steps again. An error reported
                // here throws, and gpu.Run carries the exception back to the test's thread.
                pano = change.Step(TimeSpan.FromMilliseconds(1), e => throw new InvalidOperationException(e));
                if (pano is null) Thread.Sleep(1);
            }
            // -1 cannot be a count of wrong samples, and the zero size already fails the first
            // assertion.
            if (pano is null) return (0, 0, 0, -1);
            using (pano)
            {
                // Tile 0 has to hold the whole panorama: the size assertion below fails if it was
                // split.
                var texture = pano.Tiles[0].Texture;
                var image = Raylib.LoadImageFromTexture(texture);
                var wrong = 0;
                // One sample per band of 64 rows, at both ends of the row: a band put at the wrong
                // height or skipped shows here.
                for (var y = 5; y < image.Height; y += 64)
                    foreach (var x in new[] { 3, image.Width / 2, image.Width - 4 })
                    {
                        var got = Raylib.GetImageColor(image, x, y);
                        var want = expected.GetPixel(x, y);
                        // A difference of 2 per channel is let through. With 1024 rows, y runs 5,
                        // 69, ... 965, which makes 16 rows of three samples, 48 in all.
                        if (Math.Abs(got.R - want.Red) > 2 || Math.Abs(got.G - want.Green) > 2 || Math.Abs(got.B - want.Blue) > 2) wrong++;
                    }
                Raylib.UnloadImage(image);
                return (texture.Width, texture.Height, texture.Mipmaps, wrong);
            }
        });
        Assert.Equal((2048, 1024), (width, height));
        // With mipmaps the chain must be complete; without them the base level alone counts as 1.
        Assert.Equal(mipmaps ? MipChain.LevelCount(2048, 1024) : 1, levels);
        Assert.Equal(0, mismatches);
    }

    [DisplayFact]
    public void A_missing_file_becomes_the_named_placeholder_and_says_so()
    {
        var errors = new List<string>();
        var placeholder = gpu.Run(() =>
        {
            using var change = new PanoramaSwitch("/nowhere/NoSuchPlace.jpg", 2048, gpu.MaxTextureSize, mipmaps: false);
            PanoramaTexture? pano = null;
            for (var frame = 0; frame < 5000 && pano is null; frame++)
            {
                pano = change.Step(TimeSpan.FromMilliseconds(1), errors.Add);
                if (pano is null) Thread.Sleep(1);
            }
            // If the loop ran out, pano is null: using then disposes nothing and the result is a
            // null bool, which Assert.True rejects.
            using (pano) return pano?.IsPlaceholder;
        });
        Assert.True(placeholder);
        Assert.Single(errors, e => e.Contains("NoSuchPlace.jpg"));
    }
}
