using System.Globalization;
using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Cli;

/// <summary>What <c>fieldtrip bench</c> prints: frame-time percentiles, allocations per frame, peak memory.</summary>
public static class BenchReport
{
    public static string Format(string scene, FrameStats stats, long peakWorkingSetBytes, long workingSetBytes) =>
        string.Create(CultureInfo.InvariantCulture,
            $"bench {scene}: {stats.Count} frames  p50 {stats.Percentile(50):0.00} ms  p95 {stats.Percentile(95):0.00} ms  p99 {stats.Percentile(99):0.00} ms  " +
            $"allocated {stats.MeanAllocatedBytes:0} B/frame  resident {workingSetBytes / (1024.0 * 1024.0):0} MB (peak {peakWorkingSetBytes / (1024.0 * 1024.0):0} MB)");
}
