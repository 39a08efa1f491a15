/*
 * Turns one ffprobe run into a VideoInfo. TryProbe runs the tool and passes its JSON to Parse,
 * which picks the streams and fills gaps in their fields. Number and Rational give 0 for an absent
 * or unparsable value, and Parse takes 0 or less as its cue to try the next source. The class
 * holds no state of its own; VideoProbeCache calls it from pool threads while warming.
 */
using System.Globalization;
using System.Text.Json;

namespace FieldTrip.Desktop.Media;

/// <summary>Reads a movie's size, frame rate, frame count and audio track with ffprobe.</summary>
public static class VideoProbe
{
    /// <summary>The movie's facts, or null with <paramref name="error"/> saying why (missing, not a movie, no ffprobe).</summary>
    public static VideoInfo? TryProbe(string path, out string? error)
    {
        error = null;
        // File.Exists is false for a URL, so a remote path skips this check and ffprobe reports
        // whether it can be read.
        if (!MovieLocation.IsRemote(path) && !File.Exists(path)) { error = $"the movie {path} does not exist"; return null; }
        (int code, string output, string errors) result;
        try
        {
            result = FfmpegTools.Run(FfmpegTools.Ffprobe, ["-v", "error", "-show_streams", "-show_format", "-of", "json", path]);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = $"ffprobe could not be started ({e.Message}); install Debian's ffmpeg package";
            return null;
        }
        if (result.code != 0) { error = $"ffprobe cannot read {path}: {result.errors.Trim()}"; return null; }
        try
        {
            // A null from Parse is thrown as a FormatException so that it gets its message from
            // the catch below.
            return Parse(path, result.output) ?? throw new FormatException("it has no video stream");
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            error = $"{path}: {e.Message}";
            return null;
        }
    }

    public static VideoInfo? Parse(string path, string json)
    {
        using var doc = JsonDocument.Parse(json);
        JsonElement? video = null, audio = null;
        foreach (var s in doc.RootElement.GetProperty("streams").EnumerateArray())
        {
            var type = s.GetProperty("codec_type").GetString();
            // The first stream of each kind wins. Cover art in a sound file is listed as video
            // too, so without the check such a file would pass for a movie.
            if (type == "video" && video is null && !IsCoverArt(s)) video = s;
            if (type == "audio" && audio is null) audio = s;
        }
        if (video is not { } v) return null;
        var rate = Rational(v.TryGetProperty("avg_frame_rate", out var avg) ? avg.GetString() : null);
        if (rate <= 0) rate = Rational(v.GetProperty("r_frame_rate").GetString());
        var duration = Number(v, "duration");
        if (duration <= 0 && doc.RootElement.TryGetProperty("format", out var format)) duration = Number(format, "duration");
        // With no nb_frames, 10.01 s at 30000/1001 gives 300 frames; with no duration either, the
        // count stays 0.
        var frames = (long)Number(v, "nb_frames");
        // Containers without a frame count (Matroska, WebM) give a duration instead.
        if (frames <= 0) frames = (long)Math.Round(duration * rate);
        // An untagged movie is judged by height: 720 lines or more counts as BT.709.
        var colour = v.TryGetProperty("color_space", out var cs) ? cs.GetString() : null;
        var height = v.GetProperty("height").GetInt32();
        return new VideoInfo(path, v.GetProperty("width").GetInt32(), height, rate, frames, duration,
            audio is not null,
            audio is { } a ? (int)Number(a, "sample_rate") : 0,
            audio is { } b && b.TryGetProperty("channels", out var ch) ? ch.GetInt32() : 0,
            colour is null or "unknown" ? height >= 720 : colour.StartsWith("bt709", StringComparison.Ordinal));
    }

    private static bool IsCoverArt(JsonElement s) =>
        s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var p) && p.GetInt32() == 1;

    /// <summary>
    /// Takes quoted and bare numbers alike; the invariant culture keeps "29.97" from being misread
    /// where the decimal sign is a comma.
    /// </summary>
    private static double Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && double.TryParse(p.ValueKind == JsonValueKind.String ? p.GetString() : p.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>
    /// "30000/1001" gives about 29.97 and "25" gives 25. "0/0" gives 0 rather than NaN, which would
    /// slip past the caller's rate &lt;= 0 test and its fallback.
    /// </summary>
    private static double Rational(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        if (parts.Length == 1) return num;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) && den != 0 ? num / den : 0;
    }
}
