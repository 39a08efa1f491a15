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

    /// <summary>Drives the window instead of the mouse and keyboard; the run ends when it does.</summary>
    public DesktopScript? Script { get; init; }

    public FrameStats Stats { get; } = new();

    public bool ScreenshotWritten { get; internal set; }

    /// <summary>Resident memory in the last frame, with everything still loaded.</summary>
    public long ResidentAtEnd { get; internal set; }
}
