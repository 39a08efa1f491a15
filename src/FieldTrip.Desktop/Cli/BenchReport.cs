using System.Diagnostics;
using System.Globalization;
using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Cli;

/// <summary>
/// What <c>fieldtrip bench</c> prints: frame-time percentiles, allocations per frame, the app's
/// memory, and the whole process tree's (the movie decoders are processes of their own) with its
/// CPU over the measured frames.
/// </summary>
public static class BenchReport
{
    public static string Format(string scene, RunControl control)
    {
        using var self = Process.GetCurrentProcess();
        var stats = control.Stats;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"bench {scene}: {stats.Count} frames  p50 {stats.Percentile(50):0.00} ms  p95 {stats.Percentile(95):0.00} ms  p99 {stats.Percentile(99):0.00} ms  " +
            $"allocated {stats.MeanAllocatedBytes:0} B/frame  resident {Mb(control.ResidentAtEnd):0} MB (peak {Mb(self.PeakWorkingSet64):0} MB)");
        if (control.Tree is not { } tree) return text;
        var (peak, processes, at) = tree.Peak;
        var seconds = tree.Window.TotalSeconds;
        var pace = control.FrameRate > 0
            ? string.Create(CultureInfo.InvariantCulture, $"held to {control.FrameRate} fps: {stats.Count / Math.Max(seconds, 1e-9):0.0} frames a second, {stats.Drawn} drawn")
            : "frame rate not held";
        return text + string.Create(CultureInfo.InvariantCulture,
            $"\nprocess tree: peak {Mb(peak):0} MB resident ({processes} processes, at {at.TotalSeconds:0.0} s), CPU {tree.Cores:0.00} cores over {seconds:0.0} s; {pace}");
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
