namespace FieldTrip.Desktop.Window;

/// <summary>Frame times and managed allocations per frame, for the probe overlay and the benchmark.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private readonly List<long> _allocated = new(4096);

    public int Count => _frameMs.Count;

    public void Add(double frameMilliseconds, long allocatedBytes)
    {
        _frameMs.Add(frameMilliseconds);
        _allocated.Add(allocatedBytes);
    }

    public void Clear()
    {
        _frameMs.Clear();
        _allocated.Clear();
    }

    /// <summary>The <paramref name="p"/>-th percentile (0..100) of frame times, nearest rank.</summary>
    public double Percentile(double p) => Percentile(_frameMs, p);

    public double MeanAllocatedBytes => _allocated.Count == 0 ? 0 : _allocated.Average();

    public double LastMs => _frameMs.Count == 0 ? 0 : _frameMs[^1];

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
