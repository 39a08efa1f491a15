namespace FieldTrip.Desktop.Window;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "FieldTrip";

    /// <summary>Off for benchmarks, so frame times are the app's own and not the display's.</summary>
    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>
    /// Frames a second the loop is held to: null for the display's refresh rate (60 when it is not
    /// known), 0 for no cap (benchmarks, which measure the app's own frame times).
    /// </summary>
    public int? FrameRate { get; init; }

    /// <summary>
    /// Draws and presents a frame only when something on screen changed (the camera, a panel, a
    /// movie, an animation); otherwise the loop only runs the trip and reads input. Off for
    /// benchmarks of frame times, which must draw every frame.
    /// </summary>
    public bool DrawOnlyOnChange { get; init; } = true;

    public bool StartFullScreen { get; init; }

    /// <summary>
    /// 4× multisampling (FIELDTRIP_MSAA=1): smoother edges on panels and the ray. Off by default:
    /// under software GL it doubled the frame time (4.4 ms to 8.4 ms at 1280×720) for a few edges.
    /// </summary>
    public bool Multisample { get; init; } = Environment.GetEnvironmentVariable("FIELDTRIP_MSAA") == "1";

    /// <summary>Parses "1280x720".</summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0
            ? (w, h) : null;
    }
}
