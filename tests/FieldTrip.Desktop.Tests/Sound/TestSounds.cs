using System.Globalization;
using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>Short tones made once per machine with ffmpeg, and a file that only looks like a sound.</summary>
public static class TestSounds
{
    public const double ToneSeconds = 0.4;

    private static readonly object Gate = new();

    private static string Dir => Path.Combine(Path.GetTempPath(), "fieldtrip-test-media");

    /// <summary>A 440 Hz tone of <see cref="ToneSeconds"/> as "wav", "ogg" or "mp3".</summary>
    public static string Tone(string extension)
    {
        var path = Path.Combine(Dir, $"tone-{ToneSeconds.ToString(CultureInfo.InvariantCulture)}.{extension}");
        lock (Gate)
        {
            if (File.Exists(path)) return path;
            Directory.CreateDirectory(Dir);
            var temp = path + ".part." + extension;
            var (code, _, errors) = FfmpegTools.Run(FfmpegTools.Ffmpeg,
            [
                "-v", "error", "-y", "-f", "lavfi",
                "-i", $"sine=frequency=440:sample_rate=44100:duration={ToneSeconds.ToString(CultureInfo.InvariantCulture)}",
                "-ac", "2", temp,
            ]);
            if (code != 0) throw new InvalidOperationException($"ffmpeg could not make the test tone: {errors}");
            File.Move(temp, path, overwrite: true);
            return path;
        }
    }

    /// <summary>A file with a sound's name and none of its insides.</summary>
    public static string Broken(string extension)
    {
        var path = Path.Combine(Dir, $"broken.{extension}");
        lock (Gate)
        {
            Directory.CreateDirectory(Dir);
            if (!File.Exists(path)) File.WriteAllText(path, "this is not a sound, only text with a sound's name");
            return path;
        }
    }
}
