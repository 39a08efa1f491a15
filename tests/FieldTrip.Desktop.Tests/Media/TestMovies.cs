using System.Globalization;
using System.Text;
using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Media;

/// <summary>
/// The frame-code movie: 640×360 at 30 fps, its frame number in 16 white-for-1 blocks of 40 px
/// along the top, MSB first, with a 440 Hz tone, on a dark blue ground where a bit is clear. The
/// tests make their own copy once per machine with ffmpeg, so what they read back does not depend
/// on how the content generator happens to draw its copy for the app.
/// </summary>
public static class TestMovies
{
    private static readonly object Gate = new();

    public static string FrameCode(int frames = 120)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fieldtrip-test-media");
        var path = Path.Combine(dir, $"framecode-{frames}.mp4");
        lock (Gate)
        {
            if (File.Exists(path)) return path;
            Directory.CreateDirectory(dir);
            var filter = new StringBuilder("format=yuv420p");
            for (var bit = 0; bit < 16; bit++)
                filter.Append(CultureInfo.InvariantCulture,
                    $",drawbox=x={bit * 40}:y=0:w=40:h=40:color=white:t=fill:enable='eq(mod(floor(n/{1 << (15 - bit)}),2),1)'");
            var temp = path + ".part.mp4";
            var (code, _, errors) = FfmpegTools.Run(FfmpegTools.Ffmpeg,
            [
                "-v", "error", "-y",
                "-f", "lavfi", "-i", "color=c=0x204060:s=640x360:r=30",
                "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
                "-vf", filter.ToString(), "-frames:v", frames.ToString(CultureInfo.InvariantCulture),
                "-c:v", "libx264", "-preset", "veryfast", "-g", "30", "-pix_fmt", "yuv420p",
                "-c:a", "aac", "-shortest", temp,
            ]);
            if (code != 0) throw new InvalidOperationException($"ffmpeg could not make the test movie: {errors}");
            File.Move(temp, path, overwrite: true);
            return path;
        }
    }
}
