/*
 * Times frames of the FrameBenchmark scene with a stopwatch and prints percentiles and bytes per
 * frame. With FT_SPY set, it then runs as many frames again under an AllocationSpy and lists the
 * sampled types.
 */
using System.Diagnostics;

namespace FieldTrip.Bench.Engine;

public static class FrameProbe
{
    public static void Run(int frames)
    {
        var bench = new FrameBenchmark();
        bench.Setup();
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            bench.Frame();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // Read before the sort and the printing, so that neither adds to the count; the times
        // array was likewise created before the first reading.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"frames {frames}: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, p99 {times[frames * 99 / 100]:F3} ms, allocated {allocated} B total ({(double)allocated / frames:F2} B/frame)");
        if (Environment.GetEnvironmentVariable("FT_SPY") is not null)
        {
            using var spy = new AllocationSpy();
            for (var i = 0; i < frames; i++) bench.Frame();
            foreach (var (type, count) in spy.Types) Console.WriteLine($"  sampled {count}x {type}");
        }
        bench.Cleanup();
    }
}
