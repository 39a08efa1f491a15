using System.Diagnostics;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// Samples <see cref="ProcessTree"/> a few times a second on a thread of its own while a bench
/// runs: the tree's peak resident memory (a decoder lives for a few seconds, so a sample at the
/// end would miss it) and its CPU over the measured window.
/// </summary>
public sealed class ProcessTreeMonitor : IDisposable
{
    private readonly Timer _timer;
    private readonly object _gate = new();
    private readonly ProcessTree.Sample _first;
    private readonly long _startedAt = Stopwatch.GetTimestamp();
    private ProcessTree.Sample _last;
    private long _endedAt;
    private long _peak;
    private int _peakProcesses;
    private TimeSpan _peakAt;

    public ProcessTreeMonitor(TimeSpan every)
    {
        _first = _last = ProcessTree.Take();
        Note(_first);
        _timer = new Timer(_ => Note(ProcessTree.Take()), null, every, every);
    }

    /// <summary>The highest resident memory of the tree seen, how many processes it held then, and when (from the start).</summary>
    public (long Bytes, int Processes, TimeSpan At) Peak
    {
        get { lock (_gate) return (_peak, _peakProcesses, _peakAt); }
    }

    /// <summary>Cores busy on average over the window: the tree's CPU time over the wall time.</summary>
    public double Cores
    {
        get
        {
            var wall = Stopwatch.GetElapsedTime(_startedAt, _endedAt == 0 ? Stopwatch.GetTimestamp() : _endedAt).TotalSeconds;
            var last = _endedAt == 0 ? ProcessTree.Take() : _last;
            return wall <= 0 ? 0 : (last.Cpu - _first.Cpu).TotalSeconds / wall;
        }
    }

    public TimeSpan Window => Stopwatch.GetElapsedTime(_startedAt, _endedAt == 0 ? Stopwatch.GetTimestamp() : _endedAt);

    /// <summary>Ends the window: the last sample is taken now.</summary>
    public void Stop()
    {
        if (_endedAt != 0) return;
        _timer.Dispose();
        _last = ProcessTree.Take();
        _endedAt = Stopwatch.GetTimestamp();
        Note(_last);
    }

    private void Note(ProcessTree.Sample sample)
    {
        lock (_gate)
        {
            if (sample.ResidentBytes <= _peak) return;
            _peak = sample.ResidentBytes;
            _peakProcesses = sample.Processes;
            _peakAt = Stopwatch.GetElapsedTime(_startedAt);
        }
    }

    public void Dispose()
    {
        Stop();
        _timer.Dispose();
    }
}
