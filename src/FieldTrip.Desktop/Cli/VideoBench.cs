using System.Diagnostics;
using System.Globalization;
using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Cli;

/// <summary>
/// How fast a movie decodes through the app's own decoder (ffmpeg pipe, read into frame buffers),
/// unpaced: above the movie's frame rate means it keeps up in real time.
/// </summary>
public static class VideoBench
{
    public static int Run(string path, double seconds)
    {
        var info = VideoProbe.TryProbe(path, out var error);
        if (info is null)
        {
            Console.Error.WriteLine($"fieldtrip bench: {error}");
            return 1;
        }
        var errors = new List<string>();
        using var decoder = new FfmpegVideoDecoder(info, 0, loop: true, errors.Add);
        var started = Stopwatch.GetTimestamp();
        long frames = 0;
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < seconds)
        {
            if (decoder.TryTake(out var frame)) { frames++; decoder.Recycle(frame); }
            else if (decoder.ReachedEnd) break;
            else Thread.Yield();
        }
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench video {Path.GetFileName(path)} {info.Width}x{info.Height} @ {info.FrameRate:0.##} fps: decoded {frames} frames in {elapsed:0.00} s = {frames / elapsed:0.0} fps ({frames / elapsed / info.FrameRate:0.00}x real time)"));
        return errors.Count == 0 ? 0 : 1;
    }
}
