using System.Diagnostics;

namespace FieldTrip.Engine.Timing;

/// <summary>Monotonic wall-clock time, for the running app.</summary>
public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
