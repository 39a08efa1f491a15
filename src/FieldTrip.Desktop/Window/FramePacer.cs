using System.Diagnostics;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// Holds the frame loop to a rate by sleeping until each frame's slot. The window's vsync hint
/// alone does nothing under Xvfb or on a desktop without a compositor, where the loop would run as
/// fast as it can and keep several cores busy for frames nobody sees. Slots are counted from a
/// running deadline, so a late frame is not made up for with a burst, and the sleep's rounding
/// does not drift the rate.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate when the display does not say its refresh rate.</summary>
    public const int DefaultRate = 60;

    private readonly long _interval;
    private long _next;

    /// <param name="framesPerSecond">0 or less: no cap, <see cref="Wait"/> returns at once.</param>
    public FramePacer(int framesPerSecond)
    {
        Rate = Math.Max(0, framesPerSecond);
        _interval = Rate == 0 ? 0 : Stopwatch.Frequency / Rate;
    }

    public int Rate { get; }

    /// <summary>The rate a window on a display refreshing at <paramref name="refreshRate"/> Hz runs at: the refresh, or 60 when it is unknown or absurd.</summary>
    public static int ForDisplay(int refreshRate) => refreshRate is > 0 and <= 500 ? refreshRate : DefaultRate;

    /// <summary>Sleeps until the next frame's slot. Returns the time slept.</summary>
    public TimeSpan Wait()
    {
        if (_interval == 0) return TimeSpan.Zero;
        var now = Stopwatch.GetTimestamp();
        // A frame that overran its slot by more than a whole one starts the count again.
        if (_next == 0 || now - _next > _interval) _next = now;
        var until = _next;
        _next += _interval;
        var remaining = until - now;
        if (remaining <= 0) return TimeSpan.Zero;
        var sleep = TimeSpan.FromSeconds(remaining / (double)Stopwatch.Frequency);
        // To the nearest whole millisecond, the running deadline absorbing the rest: spinning out
        // the remainder would cost a share of a core for a fraction of a millisecond.
        Thread.Sleep((int)Math.Round(sleep.TotalMilliseconds));
        return Stopwatch.GetElapsedTime(now);
    }
}
