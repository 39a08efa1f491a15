using System.Diagnostics;
using System.Globalization;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Memory after each scene load of a bench ride, so growth across station changes shows: the
/// process's resident memory and the managed heap after the first load and after the last.
/// </summary>
public sealed class SceneChangeMemory
{
    private readonly List<(long Resident, long Managed, string Scene)> _afterLoad = new();

    public void Watch(GameHost host) => host.Scenes.SceneLoaded += (scene, _) =>
    {
        using var self = Process.GetCurrentProcess();
        _afterLoad.Add((self.WorkingSet64, GC.GetTotalMemory(false), scene.Name));
    };

    public string Report(FrameStats stats)
    {
        if (_afterLoad.Count == 0) return "ride: no scene was loaded";
        static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
        var (firstResident, firstManaged, _) = _afterLoad[Math.Min(1, _afterLoad.Count - 1)];
        var (lastResident, lastManaged, _) = _afterLoad[^1];
        var series = string.Join(", ", _afterLoad.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Scene} {Mb(l.Resident):0}")));
        var slowest = stats.SlowFrames.OrderByDescending(f => f.Ms).Take(8)
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"\n  {f.Ms,6:0.0} ms  {f.What}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"ride: {_afterLoad.Count} scene loads  worst frame {stats.Percentile(100):0.0} ms  p99.9 {stats.Percentile(99.9):0.0} ms  " +
            $"resident after the first change {Mb(firstResident):0} MB, after the last {Mb(lastResident):0} MB ({(lastResident - firstResident) * 100.0 / firstResident:+0;-0} %)  " +
            $"managed {Mb(firstManaged):0} -> {Mb(lastManaged):0} MB\n" +
            $"resident after each load (MB): {series}\n" +
            $"frames over {stats.SlowFrameMs:0.0} ms: {stats.SlowFrames.Count}, the slowest:{string.Concat(slowest)}");
    }
}
