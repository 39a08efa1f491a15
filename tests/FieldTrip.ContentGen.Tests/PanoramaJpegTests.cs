/*
 * Compares PanoramaJpeg's output with Skia's plain encoding of the same picture at the same
 * quality, and checks that JpegCoefficients refuses files it cannot handle. Restarts walks the
 * JPEG's segments by hand, so the marker counts do not depend on the encoder under test.
 */
using System.Buffers.Binary;
using FieldTrip.ContentGen.Jpeg;
using FieldTrip.ContentGen.Panorama;
using SkiaSharp;

namespace FieldTrip.ContentGen.Tests;

/// <summary>The panorama files the content tool writes: restart markers added, not a pixel changed.</summary>
public class PanoramaJpegTests
{
    [Theory]
    [InlineData("UPPERDAM", 1024, 512, false)]
    [InlineData("KEELHAVEN", 1000, 500, false)]  // rows and columns that end part-way into an MCU
    [InlineData("UPPERDAM", 1000, 500, true)]    // one component, whose MCU is a single block
    public void The_file_decodes_to_the_pixels_of_the_plain_encoding_with_a_marker_ending_each_mcu_row(string id, int width, int height, bool grey)
    {
        using var drawn = PanoramaRenderer.Render(Repo.Panorama(id), width, Repo.Fonts);
        using var picture = new SKBitmap(width, height, grey ? SKColorType.Gray8 : SKColorType.Rgba8888, SKAlphaType.Opaque);
        // Scales the drawing to the exact test size and, for Gray8, reduces it to one component.
        using (var canvas = new SKCanvas(picture)) canvas.DrawBitmap(drawn, new SKRect(0, 0, width, height));

        using var plain = picture.Encode(SKEncodedImageFormat.Jpeg, Generation.Planner.JpegQuality);
        var marked = PanoramaJpeg.Encode(picture, Generation.Planner.JpegQuality);

        var mcu = grey ? 8 : 16;
        var (interval, markers) = Restarts(marked);
        // Both divisions round up: 1000 x 500 in colour is 63 MCUs by 32 rows, in grey 125 by 63.
        Assert.Equal((width + mcu - 1) / mcu, interval);
        // One less than the rows, as no marker follows the last.
        Assert.Equal((height + mcu - 1) / mcu - 1, markers);
        using var expected = SKBitmap.Decode(plain);
        using var actual = SKBitmap.Decode(marked);
        Assert.Equal(expected.Bytes, actual.Bytes);
        // The markers may add at most a tenth to the file size.
        Assert.InRange(marked.Length, 0, plain.Size * 11 / 10);
    }

    /// <summary>
    /// The cases are a missing JPEG signature, a progressive frame header, and a segment whose
    /// declared length runs beyond the data.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "Not a JPEG")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC2, 0, 11, 8, 0, 16, 0, 16, 1, 1, 0x11, 0 }, "baseline")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDB, 0x10, 0 }, "past the end")]
    public void A_file_it_cannot_rewrite_is_refused_with_the_reason(byte[] file, string reason)
    {
        var e = Assert.ThrowsAny<Exception>(() => JpegCoefficients.Read(file));
        Assert.True(e is InvalidDataException or NotSupportedException);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>The restart interval the file declares and how many restart markers its image data holds.</summary>
    private static (int Interval, int Markers) Restarts(byte[] jpeg)
    {
        var interval = 0;
        // Skips the two-byte start-of-image marker, which has no length field.
        var at = 2;
        while (jpeg[at + 1] != 0xDA)
        {
            if (jpeg[at + 1] == 0xDD) interval = BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(at + 4));
            // A segment's length counts its own two bytes but not the marker's, hence the extra 2.
            // The interval sits behind both, at offset 4.
            at += 2 + BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(at + 2));
        }
        var markers = 0;
        // In JPEG scan data an FF value byte is followed by 00, so FF with D0 to D7 is a real
        // restart marker.
        for (var i = at + 2; i + 1 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] is >= 0xD0 and <= 0xD7) markers++;
        return (interval, markers);
    }
}
