namespace FieldTrip.Desktop.Window;

/// <summary>Frame times and managed allocations per frame, for the probe overlay and the benchmark.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private readonly List<long> _allocated = new(4096);
    private readonly List<long> _endedAt = new(4096);
    private readonly List<double> _tripMs = new(4096);
    private readonly List<bool> _drawn = new(4096);
    private readonly List<(double Ms, string What)> _slow = new();

    /// <summary>Frames longer than this are kept with what they spent their time on.</summary>
    public double SlowFrameMs { get; set; } = 1000.0 / 30;

    /// <summary>The slow frames, each with the scene and where its time went.</summary>
    public IReadOnlyList<(double Ms, string What)> SlowFrames => _slow;

    public int Count => _frameMs.Count;

    /// <summary>Frames drawn and presented; the others only ran the trip (nothing on screen changed).</summary>
    public int Drawn { get; private set; }

    /// <param name="tripMilliseconds">The part of the frame the trip itself ran (its components, a scene change); the rest is drawing.</param>
    public void Add(double frameMilliseconds, long allocatedBytes, bool drawn = true, double tripMilliseconds = 0)
    {
        if (drawn) Drawn++;
        _frameMs.Add(frameMilliseconds);
        _tripMs.Add(tripMilliseconds);
        _drawn.Add(drawn);
        _allocated.Add(allocatedBytes);
        _endedAt.Add(System.Diagnostics.Stopwatch.GetTimestamp());
    }

    /// <summary>Frame times of the frames that ended within <paramref name="window"/> after <paramref name="from"/> (a Stopwatch timestamp).</summary>
    public IEnumerable<double> FramesAfter(long from, TimeSpan window)
    {
        var until = from + (long)(window.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        for (var i = 0; i < _frameMs.Count; i++)
            if (_endedAt[i] >= from && _endedAt[i] <= until) yield return _frameMs[i];
    }

    /// <summary>
    /// The slowest frame that ended within <paramref name="window"/> after <paramref name="from"/>,
    /// with the trip's share of it and whether it was drawn; null when no frame did.
    /// </summary>
    public (double Ms, double TripMs, bool Drawn)? SlowestAfter(long from, TimeSpan window)
    {
        var until = from + (long)(window.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        var slowest = -1;
        for (var i = 0; i < _frameMs.Count; i++)
            if (_endedAt[i] >= from && _endedAt[i] <= until && (slowest < 0 || _frameMs[i] > _frameMs[slowest])) slowest = i;
        return slowest < 0 ? null : (_frameMs[slowest], _tripMs[slowest], _drawn[slowest]);
    }

    /// <summary>Keeps a frame over <see cref="SlowFrameMs"/> with what it spent its time on.</summary>
    public void NoteSlow(double frameMilliseconds, string what) => _slow.Add((frameMilliseconds, what));

    public void Clear()
    {
        Drawn = 0;
        _slow.Clear();
        _frameMs.Clear();
        _allocated.Clear();
        _endedAt.Clear();
        _tripMs.Clear();
        _drawn.Clear();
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
