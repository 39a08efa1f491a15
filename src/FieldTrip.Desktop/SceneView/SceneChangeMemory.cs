using System.Diagnostics;
using System.Globalization;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Memory across a bench ride, so growth across station changes shows: the process's resident
/// memory and the managed heap each time a scene is left, when its stay has settled (what was
/// prefetched for the next step is ready), from the first station on.
/// </summary>
public sealed class SceneChangeMemory
{
    /// <summary>Build indices from here on are the stations (the menu, intro, pre-test and tutorial come first).</summary>
    public const int FirstStationIndex = 5;

    private readonly List<(long Resident, long Managed, string Scene, int Index)> _onLeaving = new();
    private int _loads;
    private readonly List<(long At, string Scene)> _loadedAt = new();

    public void Watch(GameHost host)
    {
        host.Scenes.SceneLoaded += (scene, _) =>
        {
            _loads++;
            _loadedAt.Add((Stopwatch.GetTimestamp(), scene.Name));
        };
        host.Scenes.SceneUnloaded += scene =>
        {
            using var self = Process.GetCurrentProcess();
            _onLeaving.Add((self.WorkingSet64, GC.GetGCMemoryInfo().HeapSizeBytes, scene.Name, scene.BuildIndex));
        };
    }

    /// <summary>
    /// The stations ridden one way and back: each run in one direction is a lap, and the mean
    /// resident memory on leaving its stations shows whether the same stations cost more each time.
    /// </summary>
    private static string Laps(List<(long Resident, long Managed, string Scene, int Index)> stations)
    {
        var laps = new List<List<long>> { new() };
        var direction = 0;
        for (var i = 0; i < stations.Count; i++)
        {
            var step = i == 0 ? 0 : Math.Sign(stations[i].Index - stations[i - 1].Index);
            if (step != 0 && direction != 0 && step != direction) laps.Add(new List<long>());
            if (step != 0) direction = step;
            laps[^1].Add(stations[i].Resident);
        }
        if (laps.Count < 3) return "";
        var means = laps.Select(l => l.Average() / (1024.0 * 1024.0)).ToList();
        var list = string.Join(", ", means.Select(m => m.ToString("0", CultureInfo.InvariantCulture)));
        var change = (means[^1] - means[1]) * 100 / means[1];
        return string.Create(CultureInfo.InvariantCulture, $"laps: mean resident on leaving a station {list} MB; lap 2 to the last {change:+0.0;-0.0} %\n");
    }

    // The frame is the trip's own work (its components, the change itself) and the drawing (the
    // view, the panels, presenting); a frame not drawn kept the old picture up.
    private static string ChangeLine((string Scene, (double Ms, double TripMs, bool Drawn)? Frame) change) =>
        change.Frame is not { } f
            ? $"\n  {"-",6} ms  to {change.Scene}"
            : string.Create(CultureInfo.InvariantCulture,
                $"\n  {f.Ms,6:0.0} ms  to {change.Scene}: trip {f.TripMs:0.0} ms, drawing {f.Ms - f.TripMs:0.0} ms{(f.Drawn ? "" : " (not drawn)")}");

    public string Report(FrameStats stats)
    {
        if (_onLeaving.Count == 0)
        {
            // A ride within one scene (opening its panels, say): its slowest frames are the figure.
            var worst = stats.SlowFrames.OrderByDescending(f => f.Ms).Take(8)
                .Select(f => string.Create(CultureInfo.InvariantCulture, $"\n  {f.Ms,6:0.0} ms  {f.What}"));
            return string.Create(CultureInfo.InvariantCulture,
                $"ride: {_loads} scene loads, none left; worst frame {stats.Percentile(100):0.0} ms, frames over {stats.SlowFrameMs:0.0} ms: {stats.SlowFrames.Count}{string.Concat(worst)}");
        }
        static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
        var stations = _onLeaving.SkipWhile(l => l.Index < FirstStationIndex).ToList();
        if (stations.Count == 0) stations = _onLeaving;
        var (firstResident, firstManaged, firstScene, _) = stations[0];
        var (lastResident, lastManaged, lastScene, _) = stations[^1];
        var series = string.Join(", ", _onLeaving.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Scene} {Mb(l.Resident):0}")));
        // A change's own frames: from the load to a second after it (the new scene's first frames, its prefetch starting).
        var changes = _loadedAt.Select(l => (l.Scene, Frame: stats.SlowestAfter(l.At, TimeSpan.FromSeconds(1)))).ToList();
        var changeFrames = changes.Select(c => c.Frame?.Ms ?? 0).ToList();
        var worstChange = changeFrames.Count == 0 ? 0 : changeFrames.Max();
        var medianChange = changeFrames.Count == 0 ? 0 : changeFrames.Order().ElementAt(changeFrames.Count / 2);
        var laps = Laps(stations);
        var slowest = stats.SlowFrames.OrderByDescending(f => f.Ms).Take(8)
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"\n  {f.Ms,6:0.0} ms  {f.What}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"ride: {_loads} scene loads  worst frame {stats.Percentile(100):0.0} ms  p99.9 {stats.Percentile(99.9):0.0} ms  p99 {stats.Percentile(99):0.0} ms; " +
            $"the slowest frame of each change (its first second): worst {worstChange:0.0} ms, median {medianChange:0.0} ms{string.Concat(changes.Select(ChangeLine))}\n" +
            $"resident leaving {firstScene} {Mb(firstResident):0} MB, leaving {lastScene} {Mb(lastResident):0} MB ({(lastResident - firstResident) * 100.0 / firstResident:+0;-0} % over {stations.Count - 1} changes); " +
            $"managed heap {Mb(firstManaged):0} -> {Mb(lastManaged):0} MB\n" +
            $"resident on leaving each scene (MB): {series}\n" +
            $"{laps}" +
            $"frames over {stats.SlowFrameMs:0.0} ms: {stats.SlowFrames.Count}, the slowest:{string.Concat(slowest)}");
    }
}
