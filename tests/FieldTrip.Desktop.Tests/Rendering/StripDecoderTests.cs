/*
 * Compares decodes of the same JPEG made in different ways. Each test goes through the Decode
 * helper, which allocates a bitmap and fills it with PanoramaDecoder, and then checks the strip
 * count and the pixels. JpegStrips.Find tells beforehand whether a file can be cut: a non-null
 * result goes with several strips on four cores, null with a single whole decode. The shipped
 * panorama is the shared input, and WithSize derives smaller pictures from it.
 */
using System.Buffers.Binary;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Tests.Content;
using SkiaSharp;

namespace FieldTrip.Desktop.Tests.Rendering;

/// <summary>Panoramas with restart markers, cut into strips and decoded on several cores.</summary>
public class StripDecoderTests
{
    /// <summary>
    /// Read once, on first use, and shared by the tests, so its bytes must not be changed in place.
    /// A missing file fails each test that asks for it, because Lazy keeps the exception.
    /// </summary>
    private static readonly Lazy<byte[]> Shipped = new(() =>
    {
        var file = Path.Combine(ShippedContentTests.ContentRoot(), "generated", "panoramas", "RIDGECUT.jpg");
        Assert.True(File.Exists(file), "the generated panoramas are missing: run the content generator");
        return File.ReadAllBytes(file);
    });

    private static readonly ParallelOptions OneCore = new() { MaxDegreeOfParallelism = 1 };
    private static readonly ParallelOptions FourCores = new() { MaxDegreeOfParallelism = 4 };

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(2048, 0, 0)]     // half size
    [InlineData(512, 0, 0)]      // an eighth: one pixel row per MCU row of chroma
    [InlineData(null, 6, 8)]     // the last MCU row and column only partly in the picture
    [InlineData(1024, 6, 8)]
    public void A_panorama_the_content_tool_wrote_decodes_in_strips_to_the_whole_file_decode_pixel_for_pixel(int? needed, int narrower, int shorter)
    {
        Assert.True(TurboJpeg.IsAvailable, "libturbojpeg0 is missing: the set-up installs it");
        var file = Shipped.Value;
        Assert.NotNull(JpegStrips.Find(file));
        // Only the header changes: 6 and 8 give a 4090 x 2040 picture over the same compressed
        // data.
        if (narrower + shorter > 0) file = WithSize(file, 4096 - narrower, 2048 - shorter);

        using var whole = Decode(file, needed, OneCore, out var wholeStrips);
        var bands = new List<(int Y, int Rows)>();
        // Bands may be reported from several threads at once and List is not thread-safe, hence
        // the lock.
        using var strips = Decode(file, needed, FourCores, out var stripCount, (y, rows) => { lock (bands) bands.Add((y, rows)); });

        Assert.Equal(1, wholeStrips);
        Assert.Equal(8, stripCount);
        // Sorted and spread out into single rows, the bands must count 0, 1, 2 and so on up to the
        // height, so a gap, an overlap or a band reported twice fails.
        Assert.Equal(Enumerable.Range(0, strips.Height), bands.OrderBy(b => b.Y).SelectMany(b => Enumerable.Range(b.Y, b.Rows)));
        Assert.True(whole.Bytes.AsSpan().SequenceEqual(strips.Bytes), "the strips differ from the whole-file decode");
    }

    [Fact]
    public void A_photo_without_restart_markers_decodes_whole_as_skia_sees_it()
    {
        using var bmp = new SKBitmap(1000, 500);
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1000, 500), [SKColors.OrangeRed, SKColors.SkyBlue], SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, 1000, 500, paint);
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 88);
        var file = data.ToArray();
        Assert.Null(JpegStrips.Find(file));

        using var decoded = Decode(file, null, FourCores, out var count);
        using var skia = SKBitmap.Decode(file);

        Assert.Equal(1, count);
        // Samples a grid of 72 rows by 77 columns instead of all 500,000 pixels, and allows each
        // channel to differ by one level.
        for (var y = 0; y < 500; y += 7)
            for (var x = 0; x < 1000; x += 13)
            {
                SKColor a = decoded.GetPixel(x, y), b = skia.GetPixel(x, y);
                Assert.True(Math.Abs(a.Red - b.Red) <= 1 && Math.Abs(a.Green - b.Green) <= 1 && Math.Abs(a.Blue - b.Blue) <= 1, $"{x},{y}: {a} against Skia's {b}");
            }
    }

    [Fact]
    public void A_file_cut_short_shows_the_rows_it_has()
    {
        var file = Shipped.Value[..(Shipped.Value.Length / 2)];
        Assert.Null(JpegStrips.Find(file));

        using var intact = Decode(Shipped.Value, 1024, OneCore, out _);
        using var cut = Decode(file, 1024, FourCores, out var count);

        Assert.Equal(1, count);
        // Only the top 100 rows are compared, since the rows beyond the cut have no data to match
        // the intact picture.
        Assert.True(intact.Bytes.AsSpan(0, intact.RowBytes * 100).SequenceEqual(cut.Bytes.AsSpan(0, cut.RowBytes * 100)));
    }

    /// <summary>
    /// The caller owns the returned bitmap and disposes it. A strip count of zero means the decode
    /// failed, and the error text becomes the assertion's message.
    /// </summary>
    private static SKBitmap Decode(byte[] file, int? needed, ParallelOptions parallel, out int strips, Action<int, int>? bands = null)
    {
        var bitmap = PanoramaDecoder.Allocate(file, needed);
        Assert.NotNull(bitmap);
        strips = PanoramaDecoder.DecodeInto(file, bitmap, parallel, bands, out var error);
        Assert.True(strips > 0, error);
        return bitmap;
    }

    /// <summary>The file claiming a smaller picture: its MCUs stay, the decoder drops what falls outside.</summary>
    internal static byte[] WithSize(byte[] jpeg, int width, int height)
    {
        var copy = (byte[])jpeg.Clone();
        // Skips the two-byte start marker, then hops from segment to segment until the baseline
        // frame header (0xC0). A segment's length counts its own two bytes but not the marker, so
        // one at 2 with length 16 puts the next at 20. The file must have a baseline header for
        // the walk to end there.
        var at = 2;
        while (copy[at + 1] != 0xC0) at += 2 + BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(at + 2));
        // In the frame header the height follows the marker (2 bytes), the length (2) and the
        // precision (1); the width comes right after it.
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(at + 5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(at + 7), (ushort)width);
        return copy;
    }
}
