/*
 * Feeds the panorama decoder files it cannot decode: one absent, one of plain text and one real
 * JPEG damaged in memory. Failure comes back as a result with no bitmap and an error text, not as
 * an exception, and that text must give the reason and the file's name.
 */
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Tests.Content;

namespace FieldTrip.Desktop.Tests.Rendering;

public class DecodedPanoramaTests
{
    [Theory]
    [InlineData("missing.jpg", null, "does not exist")]
    [InlineData("notes.jpg", "this is text", "Cannot decode")]
    public async Task A_panorama_that_cannot_be_decoded_says_why_naming_the_file(string name, string? content, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("fieldtrip-pano-").FullName;
        var path = Path.Combine(dir, name);
        if (content is not null) File.WriteAllText(path, content);

        using var decoded = await DecodedPanorama.DecodeAsync(path, null);

        Assert.Null(decoded.Bitmap);
        Assert.Contains(reason, decoded.Error);
        Assert.Contains(name, decoded.Error);
    }

    [Fact]
    public async Task A_panorama_whose_header_is_damaged_says_so_naming_the_file()
    {
        var shipped = File.ReadAllBytes(Path.Combine(ShippedContentTests.ContentRoot(), "generated", "panoramas", "RIDGECUT.jpg"));
        // Renamed away, the quantisation tables are missing: the image data cannot be read at all.
        var file = (byte[])shipped.Clone();
        // Walks the JPEG segments from just after the two-byte start marker up to the scan at
        // 0xDA. A segment's big-endian length counts its own two bytes but not the marker, so
        // length bytes 00 43 mean a step of 2 + 67. Turning 0xDB into the application marker 0xEF
        // keeps the lengths valid, so a decoder skips the tables and fails later for want of them.
        for (var at = 2; file[at + 1] != 0xDA; at += 2 + (file[at + 2] << 8 | file[at + 3]))
            if (file[at + 1] == 0xDB) file[at + 1] = 0xEF;
        var path = Path.Combine(Directory.CreateTempSubdirectory("fieldtrip-pano-").FullName, "Damaged.jpg");
        await File.WriteAllBytesAsync(path, file);

        using var decoded = await DecodedPanorama.DecodeAsync(path, null);

        Assert.Null(decoded.Bitmap);
        Assert.Contains("Cannot decode the panorama", decoded.Error);
        Assert.Contains("Damaged.jpg", decoded.Error);
        Assert.Contains("Quantization table", decoded.Error);
    }
}
