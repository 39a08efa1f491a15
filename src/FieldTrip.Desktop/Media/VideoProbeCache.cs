using System.Collections.Concurrent;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// What ffprobe said about each movie file, kept while the file is unchanged (same length and
/// write time). Starting ffprobe costs about 100 ms, which a scene that opens its transition movie
/// would otherwise spend inside one frame; <see cref="Warm"/> asks ahead, off the frame loop.
/// </summary>
public static class VideoProbeCache
{
    private readonly record struct Stamp(long Length, DateTime WrittenUtc);

    private static readonly ConcurrentDictionary<string, (Stamp Stamp, Lazy<VideoInfo?> Info)> Known = new(StringComparer.Ordinal);

    /// <summary>The movie's facts from the cache, or probed now; null with the reason as <see cref="VideoProbe.TryProbe"/> gives it.</summary>
    public static VideoInfo? TryProbe(string path, out string? error)
    {
        error = null;
        if (MovieLocation.IsRemote(path) || StampOf(path) is not { } stamp) return VideoProbe.TryProbe(path, out error);
        if (Known.TryGetValue(path, out var known) && known.Stamp == stamp && known.Info.Value is { } cached) return cached;
        var info = VideoProbe.TryProbe(path, out error);
        if (info is not null) Known[path] = (stamp, new Lazy<VideoInfo?>(info));
        return info;
    }

    /// <summary>
    /// Probes running at once while warming: each is mostly ffprobe starting, and the trip's
    /// eighteen movies probed one after another took about two seconds, longer than a participant
    /// takes to press Start on the menu. Each ffprobe is some 40 MB resident (the system's FFmpeg
    /// libraries), and four at once made the process tree's peak of the whole trip at its start.
    /// </summary>
    private const int ProbesAtOnce = 2;

    /// <summary>Probes the files not yet known off the frame loop, a few at a time; missing files are skipped.</summary>
    public static Task Warm(IEnumerable<string> paths)
    {
        var todo = new List<string>();
        foreach (var path in paths)
        {
            if (MovieLocation.IsRemote(path) || StampOf(path) is not { } stamp) continue;
            if (Known.TryGetValue(path, out var known) && known.Stamp == stamp) continue;
            // Whoever asks first waits for the same probe instead of starting a second one.
            Known[path] = (stamp, new Lazy<VideoInfo?>(() => VideoProbe.TryProbe(path, out _), LazyThreadSafetyMode.ExecutionAndPublication));
            todo.Add(path);
        }
        return todo.Count == 0 ? Task.CompletedTask : Task.Run(() =>
            Parallel.ForEach(todo, new ParallelOptions { MaxDegreeOfParallelism = ProbesAtOnce }, path =>
            {
                if (Known.TryGetValue(path, out var entry)) _ = entry.Info.Value;
            }));
    }

    /// <summary>True while a probe <see cref="Warm"/> started for this file is still running: asking now would wait for it.</summary>
    public static bool IsWarming(string path) =>
        Known.TryGetValue(path, out var known) && !known.Info.IsValueCreated && StampOf(path) == known.Stamp;

    /// <summary>Forgets everything (tests).</summary>
    public static void Clear() => Known.Clear();

    private static Stamp? StampOf(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists ? new Stamp(file.Length, file.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
