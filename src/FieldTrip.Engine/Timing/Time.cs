namespace FieldTrip.Engine.Timing;

/// <summary>Frame timing as components read it.</summary>
public sealed class Time
{
    /// <summary>The longest frame step game time takes, so a stall does not make timers jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds of the last frame, scaled by <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time: the sum of scaled frame times.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since the host started, read from the clock.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames run so far; 0 during the first frame.</summary>
    public long FrameCount { get; private set; } = -1;

    internal void Begin(double clockNow)
    {
        var unscaled = FrameCount < 0 ? 0.0 : Math.Max(0.0, clockNow - RealtimeSinceStartup);
        RealtimeSinceStartup = clockNow;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTime += unscaled;
        DeltaTime = Math.Min(UnscaledDeltaTime, MaximumDeltaTime) * TimeScale;
        GameTime += DeltaTime;
    }
}
