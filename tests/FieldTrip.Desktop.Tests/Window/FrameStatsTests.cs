/*
 * Checks how FrameStats sums up the frames added to it: percentiles and mean allocation over the
 * whole run, and the slowest frame that ended within a span after a timestamp.
 */
using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Tests.Window;

public class FrameStatsTests
{
    [Theory]
    [InlineData(50, 5.0)]
    [InlineData(95, 10.0)]
    [InlineData(99, 10.0)]
    [InlineData(0, 1.0)]
    public void Percentiles_are_nearest_rank_over_the_frames(double percentile, double expected)
    {
        var stats = new FrameStats();
        // 1..9 ms and one slow 10 ms frame, out of order.
        foreach (var ms in new double[] { 9, 1, 10, 2, 8, 3, 7, 4, 6, 5 }) stats.Add(ms, allocatedBytes: 100);
        // Nearest rank picks a real sample: for 95, 0.95 × 10 rounds up to rank 10, which is 10
        // ms; 50 gives rank 5, so 5.0 and not 5.5.
        Assert.Equal(expected, stats.Percentile(percentile));
        Assert.Equal(100, stats.MeanAllocatedBytes);
    }

    [Fact]
    public void A_change_s_slowest_frame_keeps_the_trip_s_share_and_whether_it_was_drawn()
    {
        var stats = new FrameStats();
        stats.Add(40, 0, drawn: true, tripMilliseconds: 1);
        var change = System.Diagnostics.Stopwatch.GetTimestamp();
        // Until a frame has ended after the change, the answer is null.
        Assert.Null(stats.SlowestAfter(change, TimeSpan.FromSeconds(1)));
        stats.Add(12, 0, drawn: true, tripMilliseconds: 2);
        stats.Add(30, 0, drawn: false, tripMilliseconds: 29);
        stats.Add(8, 0, drawn: true, tripMilliseconds: 1);
        // The 40 ms frame ended before the change and is not its.
        Assert.Equal((30.0, 29.0, false), stats.SlowestAfter(change, TimeSpan.FromSeconds(1)));
    }
}
