namespace FieldTrip.Desktop.Window;

/// <summary>Optional limits on a window run: the screenshot and bench commands end the run themselves.</summary>
public sealed class RunControl
{
    /// <summary>Close the window after this many seconds of the real clock.</summary>
    public double? StopAfterSeconds { get; init; }

    /// <summary>Write a screenshot here once <see cref="ScreenshotAfterSeconds"/> have passed, then close.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; } = 1.0;

    /// <summary>Frames not counted in the statistics while shaders, textures and caches warm up.</summary>
    public int WarmupFrames { get; init; } = 10;

    /// <summary>Seconds of the real clock not counted either, for measuring a scene once it has settled (its prefetches done).</summary>
    public double SettleSeconds { get; init; }

    /// <summary>Drives the window instead of the mouse and keyboard; the run ends when it does.</summary>
    public DesktopScript? Script { get; init; }

    public FrameStats Stats { get; } = new();

    public bool ScreenshotWritten { get; internal set; }

    /// <summary>Resident memory in the last frame, with everything still loaded.</summary>
    public long ResidentAtEnd { get; internal set; }

    /// <summary>The rate the loop was held to; 0 when it ran as fast as it could.</summary>
    public int FrameRate { get; internal set; }

    /// <summary>Sample the whole process tree's memory and CPU while the frames are counted (benchmarks).</summary>
    public bool WatchProcessTree { get; init; }

    /// <summary>The process tree over the counted frames, when <see cref="WatchProcessTree"/> asked for it.</summary>
    public ProcessTreeMonitor? Tree { get; private set; }

    private bool _measuring;

    internal void MeasuringStarted()
    {
        if (_measuring) return;
        _measuring = true;
        if (WatchProcessTree) Tree = new ProcessTreeMonitor(TimeSpan.FromMilliseconds(500));
    }

    internal void MeasuringEnded() => Tree?.Stop();
}
