using FieldTrip.Desktop.Rendering;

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
}
