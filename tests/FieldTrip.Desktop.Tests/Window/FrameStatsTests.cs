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
        Assert.Equal(expected, stats.Percentile(percentile));
        Assert.Equal(100, stats.MeanAllocatedBytes);
    }
}
