using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Tests.Content;
using SkiaSharp;

namespace FieldTrip.Desktop.Tests.Rendering;

/// <summary>Pictures compressed with their mip levels a band of rows at a time, against the whole picture at once.</summary>
public class Dxt1BandsTests
{
    private static readonly ParallelOptions FourCores = new() { MaxDegreeOfParallelism = 4 };

    [Theory]
    [InlineData(64, 64, 64)]    // one band, every level square
    [InlineData(37, 23, 4)]     // odd sizes: blocks past both edges, last rows of odd levels dropped
    [InlineData(130, 66, 8)]    // a level one row taller than its buffer's multiple
    [InlineData(1, 9, 4)]       // one pixel wide: every level halves only its height
    [InlineData(300, 2, 4)]     // two rows: the last band is the whole picture and not four rows
    [InlineData(96, 300, 12)]   // bands of three block rows; lower levels gather across bands
    [InlineData(520, 260, 256)] // bands larger than a level's buffer
    public unsafe void Bands_compress_to_the_whole_pictures_blocks_at_every_level(int width, int height, int bandRows)
    {
        var rgba = Picture(width, height);
        fixed (byte* pixels = rgba)
        {
            using var whole = Dxt1.CompressWithMips(pixels, width, height, FourCores);
            using var bands = new Dxt1Bands(width, height, FourCores);
            for (var y = 0; y < height; y += bandRows) bands.Push(pixels + (long)y * width * 4, Math.Min(bandRows, height - y));
            using var banded = bands.Finish();
            AssertSameBlocks(whole, banded);
        }
    }

    [Fact]
    public unsafe void Rows_out_of_step_or_missing_are_refused()
    {
        var rgba = Picture(16, 16);
        fixed (byte* pixels = rgba)
        {
            var first = (nint)pixels;
            using var bands = new Dxt1Bands(16, 16);
            Assert.Throws<ArgumentException>(() => bands.Push((byte*)first, 6));        // only the last band may end mid-block
            bands.Push(pixels, 8);
            Assert.Throws<InvalidOperationException>(() => bands.Finish());       // half the rows
            Assert.Throws<ArgumentOutOfRangeException>(() => bands.Push((byte*)first, 12)); // more rows than the picture has
            bands.Push(pixels + 8 * 16 * 4, 8);
            using var done = bands.Finish();
            Assert.Equal(MipChain.LevelCount(16, 16), done.Count);
        }
    }

    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(6, 8, 3)]    // the last band part of a row of MCUs, and a column of blocks past the edge
    [InlineData(0, 0, 1)]
    public unsafe void A_shipped_panorama_decoded_in_bands_has_the_blocks_of_its_whole_decode(int narrower, int shorter, int cores)
    {
        Assert.True(TurboJpeg.IsAvailable, "libturbojpeg0 is missing: the set-up installs it");
        var file = File.ReadAllBytes(Path.Combine(ShippedContentTests.ContentRoot(), "generated", "panoramas", "UPPERDAM.jpg"));
        if (narrower + shorter > 0) file = StripDecoderTests.WithSize(file, 4096 - narrower, 2048 - shorter);
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = cores };

        using var banded = JpegBands.Compress(file, 8192, parallel);
        var decoded = PanoramaDecoder.Allocate(file, null)!;
        using (decoded)
        {
            Assert.True(PanoramaDecoder.DecodeInto(file, decoded, FourCores, null, out var error) > 0, error);
            using var whole = Dxt1.CompressWithMips((byte*)decoded.GetPixels(), decoded.Width, decoded.Height, FourCores);
            Assert.NotNull(banded);
            AssertSameBlocks(whole, banded);
        }
    }

    [Fact]
    public void A_photo_without_restart_markers_or_larger_than_wanted_is_left_to_the_whole_picture_decoder()
    {
        using var bmp = new SKBitmap(64, 32);
        bmp.Erase(SKColors.SeaGreen);
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 90);
        Assert.Null(JpegBands.Compress(data.ToArray(), 8192, FourCores));

        var shipped = File.ReadAllBytes(Path.Combine(ShippedContentTests.ContentRoot(), "generated", "panoramas", "RIDGECUT.jpg"));
        Assert.Null(JpegBands.Compress(shipped, 2048, FourCores));
        Assert.Null(JpegBands.Compress(shipped[..(shipped.Length / 2)], 8192, FourCores));
    }

    private static void AssertSameBlocks(CompressedLevels expected, CompressedLevels actual)
    {
        Assert.Equal((expected.Width, expected.Height, expected.Count, expected.TotalBytes), (actual.Width, actual.Height, actual.Count, actual.TotalBytes));
        for (var level = 0; level < expected.Count; level++)
        {
            ReadOnlySpan<byte> a = expected.Level(level), b = actual.Level(level);
            if (a.SequenceEqual(b)) continue;
            var at = a.CommonPrefixLength(b);
            Assert.Fail($"level {level} differs from the whole picture's first at block {at / 8} of {a.Length / 8}");
        }
    }

    /// <summary>Smooth shading with edges and noise: blocks of two colours, of gradients and of flat colour.</summary>
    private static byte[] Picture(int width, int height)
    {
        var random = new Random(width * 7919 + height);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var edge = (x / 5 + y / 3) % 2 == 0 ? 60 : 0;
                rgba[o] = (byte)Math.Clamp(x * 255 / Math.Max(1, width - 1) - edge + random.Next(8), 0, 255);
                rgba[o + 1] = (byte)Math.Clamp(y * 255 / Math.Max(1, height - 1) + edge / 2, 0, 255);
                rgba[o + 2] = (byte)Math.Clamp(128 + random.Next(-30, 30), 0, 255);
                rgba[o + 3] = 255;
            }
        return rgba;
    }
}
