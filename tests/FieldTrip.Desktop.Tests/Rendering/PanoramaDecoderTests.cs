/*
 * Checks how the panorama decoder picks its size, using a 2048×1024 JPEG that ffmpeg makes once
 * and later runs reuse. The decoder may shrink by halves down to an eighth, and must not go below
 * the width asked for.
 */
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.Rendering;

namespace FieldTrip.Desktop.Tests.Rendering;

public class PanoramaDecoderTests
{
    private static string Jpeg()
    {
        var path = Path.Combine(Path.GetTempPath(), "fieldtrip-test-media", "pano-2048.jpg");
        if (File.Exists(path)) return path;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var (code, _, errors) = FfmpegTools.Run(FfmpegTools.Ffmpeg, ["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=2048x1024", "-frames:v", "1", path + ".jpg"]);
        Assert.True(code == 0, errors);
        // Moving the finished file into place means an interrupted run leaves no partial picture
        // under the name that the check above trusts.
        File.Move(path + ".jpg", path, overwrite: true);
        return path;
    }

    [Theory]
    [InlineData(null, 2048)]   // full size when asked
    [InlineData(3000, 2048)]   // more than the file has: full size
    [InlineData(1500, 2048)]
    [InlineData(1024, 1024)]   // exactly half is enough
    [InlineData(900, 1024)]
    [InlineData(200, 256)]     // an eighth is as small as it goes
    [InlineData(10, 256)]
    public void A_panorama_is_decoded_at_the_smallest_scale_that_still_has_the_texels_needed(int? needed, int expectedWidth)
    {
        using var bitmap = PanoramaDecoder.Decode(Jpeg(), needed);
        Assert.NotNull(bitmap);
        // A request for 1500 gets 2048 because half size, 1024, would fall short, while 200 fits
        // within an eighth, 256.
        Assert.Equal((expectedWidth, expectedWidth / 2), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void A_file_that_is_no_image_decodes_to_nothing()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "not a picture");
        Assert.Null(PanoramaDecoder.Decode(path, null));
    }

    [Theory]
    [InlineData(720, 3900, 3930)]
    [InlineData(1080, 5870, 5890)]
    public void The_needed_width_puts_one_texel_under_a_pixel_mid_screen(int height, int low, int high)
    {
        // Mid-screen, a 60° view has (height / 2) / tan 30° pixels per radian, and the full circle
        // is 2π radians: about 3918 for 720 rows and 5877 for 1080.
        Assert.InRange(PanoramaDecoder.NeededWidth(height, 60f), low, high);
    }
}
